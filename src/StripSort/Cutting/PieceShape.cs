using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Rendering;

namespace StripSort.Cutting;

/// <summary>One cut piece: its picture, its collider shapes and the cut below it, in the piece's local units (art units).</summary>
public sealed record PieceShape(Sprite sprite, (Vector2 size, Vector2 offset) defaultShape, IReadOnlyList<PieceProperties.BoundingBox> records)
{
    /// <summary>The cut below the piece, left to right; empty for a column's last piece.</summary>
    public Vector2[] cutBelow { get; init; } = [];
}
