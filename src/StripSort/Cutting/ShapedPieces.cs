using System.Numerics;
using StripSort.Board;
using StripSort.Content;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using static StripSort.Board.PieceProperties;

namespace StripSort.Cutting;

/// <summary>Cuts a column along zigzag or wave lines; each piece is clipped along its cuts, teeth included.</summary>
/// <remarks>
/// A piece stands on its nominal strip (the column divided evenly); its picture reaches half a tooth beyond
/// each inner cut (and two pixels more below). Joined neighbours stack one strip height apart, so their shared
/// cut interlocks exactly; pieces that are not joined stack as far apart as their teeth reach, so no teeth overlap.
/// The shape records hold those two distances for every connection state a piece's role allows.
/// </remarks>
public static class ShapedPieces
{
    private const int SamplesPerTooth = 24;

    public static IReadOnlyList<PieceShape> Cut(LevelDefinition def, Rect column, int pieces, float texScale, CutSource picture)
    {
        float h = column.height / pieces;
        float depth = def.toothDepth * h;
        int teeth = Math.Max(1, def.teeth);
        var list = new List<PieceShape>(pieces);
        for (int i = 0; i < pieces; i++)
        {
            bool teethAbove = i > 0, teethBelow = i < pieces - 1;
            float top = column.y + i * h - (teethAbove ? depth / 2 : 0);
            float bottom = column.y + (i + 1) * h + (teethBelow ? depth / 2 : 0);
            // The picture runs two texture pixels past the cut below, under the next piece's soft edge, so a joined
            // cut shows no hairline where the two antialiased edges meet; not joined below, the piece takes that room.
            float bleed = teethBelow ? 2f / texScale : 0;
            var sprite = ClipPiece(picture, def.cutType, column, i, pieces, h, depth, teeth, top, bottom + bleed, bleed, texScale, picture.texture.name);
            float up = h / 2 + (teethAbove ? depth / 2 : 0);
            float down = h / 2 + (teethBelow ? depth / 2 + bleed : 0);
            var records = new List<BoundingBox> { Box(PieceType.Default, column.width, up, down) };
            if (teethAbove) records.Add(Box(PieceType.ConnectAbove, column.width, h / 2, down));
            if (teethBelow) records.Add(Box(PieceType.ConnectBelow, column.width, up, h / 2));
            if (teethAbove && teethBelow) records.Add(Box(PieceType.ConnectBothSide, column.width, h / 2, h / 2));
            var d = records[0];
            list.Add(new PieceShape(sprite, (d._Size, d._Offset), records)
            {
                cutBelow = teethBelow ? CutLine(def.cutType, column.width, h, depth, teeth, i) : [],
            });
        }
        return list;
    }

    /// <summary>The record of a shape reaching <paramref name="up"/> above and <paramref name="down"/> below the pivot.</summary>
    internal static BoundingBox Box(PieceType state, float width, float up, float down) =>
        BoundingBox.Capture(state, new Vector2(width, up + down), new Vector2(0, (up - down) / 2));

    // Points per tooth of a cut's drawn line: every corner of a zigzag, and a wave smooth at the board's size.
    private const int LinePointsPerTooth = 12;

    /// <summary>Cut <paramref name="cut"/> (below piece <paramref name="cut"/>) in that piece's local units, left to right.</summary>
    private static Vector2[] CutLine(PieceCutType cutType, float width, float h, float depth, int teeth, int cut)
    {
        int n = LinePointsPerTooth * teeth;
        var line = new Vector2[n + 1];
        for (int k = 0; k <= n; k++)
        {
            float x = width * k / n;
            // The column's y runs down and the piece's up; its pivot is its nominal strip's middle.
            line[k] = new Vector2(x - width / 2, -(h / 2 + CutOffset(cutType, x, width, depth, teeth, cut)));
        }
        return line;
    }

    /// <summary>Vertical offset of cut <paramref name="cut"/> at x (0..width), within ±depth/2.</summary>
    internal static float CutOffset(PieceCutType cutType, float x, float width, float depth, int teeth, int cut)
    {
        float t = x / width * teeth;
        // Alternate the phase from cut to cut so neighbouring cuts do not look the same.
        if (cut % 2 == 1) t += 0.5f;
        float frac = t - MathF.Floor(t);
        float unit = cutType == PieceCutType.Curved
            ? MathF.Sin(2 * MathF.PI * frac)
            : (frac < 0.5f ? 4 * frac - 1 : 3 - 4 * frac);
        return unit * depth / 2;
    }

    private static Sprite ClipPiece(CutSource picture, PieceCutType cutType, Rect column, int i, int pieces, float h, float depth,
        int teeth, float top, float bottom, float bleed, float texScale, string name)
    {
        int w = Math.Max(1, (int)MathF.Round(column.width * texScale));
        // Whole pixels at the texture's own scale, so the picture is not stretched and joined cuts meet exactly.
        int ph = Math.Max(1, (int)MathF.Ceiling((bottom - top) * texScale - 0.01f));
        bottom = top + ph / texScale;
        // The piece is cut from the picture when it is first drawn; its size and shapes are known now.
        int cut = picture.Add();
        var tex = new Texture(w, ph, () => picture.Cut(cut, p => Clip(p, cutType, column, i, pieces, h, depth, teeth, top, bottom, bleed, texScale, w, ph)),
            $"{name} piece {i + 1}");
        float nominalCentre = column.y + (i + 0.5f) * h;
        var pivot = new Vector2(0.5f, (bottom - nominalCentre) / (bottom - top));
        return new Sprite(tex, new Rect(0, 0, w, ph), texScale, pivot);
    }

    private static byte[] Clip(Texture picture, PieceCutType cutType, Rect column, int i, int pieces, float h, float depth,
        int teeth, float top, float bottom, float bleed, float texScale, int w, int ph)
    {
        int samples = SamplesPerTooth * teeth;
        var outline = new Vector2[2 * (samples + 1)];
        int n = 0;
        // Top edge, left to right: the cut above, or the column's straight top.
        for (int k = 0; k <= samples; k++)
        {
            float x = column.width * k / samples;
            float y = i == 0 ? column.y : column.y + i * h + CutOffset(cutType, x, column.width, depth, teeth, i - 1);
            outline[n++] = new Vector2(x * texScale, (y - top) * texScale);
        }
        // Bottom edge, right to left: the cut below, or the column's straight bottom.
        for (int k = samples; k >= 0; k--)
        {
            float x = column.width * k / samples;
            float y = i == pieces - 1 ? column.y + pieces * h : column.y + (i + 1) * h + CutOffset(cutType, x, column.width, depth, teeth, i) + bleed;
            outline[n++] = new Vector2(x * texScale, (y - top) * texScale);
        }
        return TextureOps.ClipToPolygon(picture, new Vector2(column.x * texScale, top * texScale),
            new Vector2((column.x + column.width) * texScale, bottom * texScale), w, ph, outline);
    }
}
