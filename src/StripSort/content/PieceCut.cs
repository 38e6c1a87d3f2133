using System.Numerics;
using SkiaSharp;

using StripSort.board;

namespace StripSort.content;

/// <summary>One piece of a cut picture: its outline, the bitmap rectangle holding it, and its collider shapes.</summary>
public sealed class PieceCut
{
    internal PieceCut(int index, PieceProperties.PieceType role, SKRectI bounds, IReadOnlyList<Vector2> outline, IReadOnlyList<PieceShapeRecord> shapes)
    {
        this.index = index;
        this.role = role;
        this.bounds = bounds;
        this.outline = outline;
        this.shapes = shapes;
    }

    /// <summary>The piece's correct index, 0 at the top of the picture.</summary>
    public int index { get; }

    /// <summary>Which sides can join: ConnectBelow for the top piece, ConnectAbove for the bottom one, ConnectBothSide between, Default when the shape never changes.</summary>
    public PieceProperties.PieceType role { get; }

    /// <summary>The piece's bitmap in picture pixels (y down), teeth above and below included.</summary>
    public SKRectI bounds { get; }

    /// <summary>The closed outline in picture pixels (y down): the top edge left to right, then the bottom edge back.</summary>
    public IReadOnlyList<Vector2> outline { get; }

    /// <summary>One shape per connection state the piece's role uses, Default first.</summary>
    public IReadOnlyList<PieceShapeRecord> shapes { get; }

    /// <summary>The pivot the shapes are measured from: the centre of <see cref="bounds"/>, in picture pixels.</summary>
    public Vector2 pivot => new((bounds.Left + bounds.Right) / 2f, (bounds.Top + bounds.Bottom) / 2f);

    /// <summary>The shape of a connection state, or null when the piece's role never shows it.</summary>
    public PieceShapeRecord? Shape(PieceProperties.PieceType state)
    {
        foreach (var shape in shapes)
            if (shape.state == state) return shape;
        return null;
    }

    /// <summary>The outline as a path in picture pixels, for clipping the picture.</summary>
    public SKPath ToPath()
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(outline[0].X, outline[0].Y);
        for (int i = 1; i < outline.Count; i++) builder.LineTo(outline[i].X, outline[i].Y);
        builder.Close();
        return builder.Detach();
    }
}
