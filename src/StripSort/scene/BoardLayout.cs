using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.content;

namespace StripSort.scene;

/// <summary>Where a level's board sits: its bounds in board space and the scale that fits it on the card.</summary>
public sealed class BoardLayout
{
    /// <summary>World centre of the board area, between the HUD above and the controls below.</summary>
    public static readonly Vector2 Centre = new(0, -0.3f);

    /// <summary>The largest board, in world units, that fits inside the card.</summary>
    public static readonly Vector2 MaxSize = new(9.2f, 12.0f);

    /// <summary>Camera pixels per world unit (an orthographic size of 9.6 over 1920 pixels).</summary>
    public const float PixelsPerUnit = 100f;

    public BoardLayout(LevelDefinition level, Func<string, Vector2> artSize)
    {
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        void Add(Vector2 centre, Vector2 size)
        {
            xMin = MathF.Min(xMin, centre.X - size.X / 2); xMax = MathF.Max(xMax, centre.X + size.X / 2);
            yMin = MathF.Min(yMin, centre.Y - size.Y / 2); yMax = MathF.Max(yMax, centre.Y + size.Y / 2);
        }
        foreach (var set in level.sets)
        {
            var r = RegionOf(set, artSize);
            var size = new Vector2(r.width, r.height);
            // Pieces that are not joined stand a tooth apart, so a shaped column is taller while it is unsolved.
            float gaps = ColumnGrowth(level, set, artSize);
            if (level.dragDirection == board.DragDirection.Horizontal) size.X += gaps; else size.Y += gaps;
            Add(set.position, size);
        }
        foreach (var p in level.products) Add(p.position, artSize(p.art));
        bounds = Rect.FromMinMax(xMin, yMin, xMax, yMax);
        scale = MathF.Min(MaxSize.X / bounds.width, MaxSize.Y / bounds.height);
    }

    /// <summary>The board in board space (art units, y up, as seen on screen).</summary>
    public Rect bounds { get; }

    /// <summary>World units per art unit.</summary>
    public float scale { get; }

    /// <summary>The board-space point as a world point, the board's middle on the board area's centre.</summary>
    public Vector2 ToWorld(Vector2 board) => Centre + (board - bounds.center) * scale;

    /// <summary>The card behind the board, in screen pixels (y up), with a margin around the pieces.</summary>
    public Rect CardScreenRect(float margin)
    {
        var c = ToWorld(bounds.center) * PixelsPerUnit + new Vector2(540, 960);
        var size = bounds.size * scale * PixelsPerUnit + new Vector2(margin * 2, margin * 2);
        return new Rect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>How much longer than its picture a set's column can stand: a tooth depth between each pair of pieces.</summary>
    public static float ColumnGrowth(LevelDefinition level, SetDefinition set, Func<string, Vector2> artSize)
    {
        if (level.cutType == board.PieceCutType.Straight || set.pieces < 2) return 0;
        var r = RegionOf(set, artSize);
        float along = level.dragDirection == board.DragDirection.Horizontal ? r.width : r.height;
        float depth = level.toothDepth * along / set.pieces;
        return (set.pieces - 1) * depth;
    }

    /// <summary>A set's part of its picture (the whole picture when no region is given), y down from the top-left.</summary>
    public static PictureRegion RegionOf(SetDefinition set, Func<string, Vector2> artSize)
    {
        if (set.region is { } r) return r;
        var s = artSize(set.art);
        return new PictureRegion(0, 0, s.X, s.Y);
    }
}
