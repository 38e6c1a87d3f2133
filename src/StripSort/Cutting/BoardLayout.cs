using System.Numerics;
using StripSort.Board;
using StripSort.Content;
using StripSort.Engine.Mathematics;

namespace StripSort.Cutting;

/// <summary>Where a level's board sits: its bounds in board space and the scale that fits it on the card.</summary>
public sealed class BoardLayout
{
    /// <summary>World centre of the board area, between the HUD above and the controls below.</summary>
    public static readonly Vector2 Centre = new(0, -0.3f);

    /// <summary>The largest board, in world units, that fits inside the card.</summary>
    public static readonly Vector2 MaxSize = new(9.2f, 12.0f);

    /// <summary>The most a board grows past its built size, into the room a wide window gives it beside the portrait screen.</summary>
    public const float MaxGrowth = 2f;

    /// <summary>How much larger than built this board can be shown: a board its width holds back can grow until
    /// it stands as tall as the board area; its pictures are drawn that sharp.</summary>
    public float growthRoom => Math.Clamp(MaxSize.Y / (bounds.height * scale), 1f, MaxGrowth);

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
            // Shaped pieces that are not joined stand as far apart as their teeth reach, so the column grows
            // (at most a tooth per cut) below its top, which stays at the picture's top: leave it the room.
            float grow = ColumnGrowth(level, set, r);
            if (level.dragDirection == DragDirection.Horizontal)
                Add(set.position + new Vector2(grow / 2, 0), new Vector2(r.width + grow, r.height));
            else
                Add(set.position - new Vector2(0, grow / 2), new Vector2(r.width, r.height + grow));
        }
        foreach (var p in level.products) Add(p.position, artSize(p.art));
        bounds = Rect.FromMinMax(xMin, yMin, xMax, yMax);
        scale = MathF.Min(MaxSize.X / bounds.width, MaxSize.Y / bounds.height);
    }

    /// <summary>How much longer than its picture a set's column can stand: one tooth per cut in ZigZag and Curved levels.</summary>
    private static float ColumnGrowth(LevelDefinition level, SetDefinition set, PictureRegion r)
    {
        if (level.cutType == PieceCutType.Straight || set.pieces < 2) return 0;
        // A Horizontal level's column runs along the picture's width (the board is turned a quarter turn).
        float length = level.dragDirection == DragDirection.Horizontal ? r.width : r.height;
        return (set.pieces - 1) * level.toothDepth * length / set.pieces;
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

    /// <summary>A set's part of its picture (the whole picture when no region is given), y down from the top-left.</summary>
    public static PictureRegion RegionOf(SetDefinition set, Func<string, Vector2> artSize)
    {
        if (set.region is { } r) return r;
        var s = artSize(set.art);
        return new PictureRegion(0, 0, s.X, s.Y);
    }
}
