using System.Numerics;

using StripSort.board;

namespace StripSort.content;

/// <summary>A piece's collider shape for one connection state, with the distances from its pivot to the shape's edges.</summary>
/// <remarks>
/// In the piece's local space: origin at the piece's pivot (the centre of its bitmap), y up, one unit per picture
/// pixel until <see cref="Scaled"/>. As for every collider shape, upperOffset = size.y / 2 + offset.y and
/// lowerOffset = size.y / 2 - offset.y.
/// </remarks>
public readonly record struct PieceShapeRecord(PieceProperties.PieceType state, Vector2 offset, Vector2 size, float upperOffset, float lowerOffset)
{
    /// <summary>The shape for a collider spanning from <paramref name="upperOffset"/> above the pivot to <paramref name="lowerOffset"/> below it.</summary>
    public static PieceShapeRecord FromEdges(PieceProperties.PieceType state, float width, float upperOffset, float lowerOffset) =>
        new(state, new Vector2(0, (upperOffset - lowerOffset) / 2), new Vector2(width, upperOffset + lowerOffset), upperOffset, lowerOffset);

    /// <summary>The same shape in other units (e.g. world units per pixel of the sprite).</summary>
    public PieceShapeRecord Scaled(float factor) => new(state, offset * factor, size * factor, upperOffset * factor, lowerOffset * factor);
}
