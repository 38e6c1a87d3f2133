using System.Numerics;
using SkiaSharp;

using StripSort.board;

namespace StripSort.content;

/// <summary>Cuts a picture of W×H pixels into n horizontal strips: straight, zigzag or curved, with matching collider shapes.</summary>
/// <remarks>
/// Strip k spans rows round(k·H/n) to round((k+1)·H/n). A shaped cut runs about that boundary line, reaching half the
/// tooth depth above and below it: a zigzag of straight teeth, or a cosine wave. Both pieces along a cut use the very
/// same points, so joined pieces meet with no gap and no overlap.
///
/// Shapes: a free edge reaches the tips of the piece's teeth (its bitmap edge); a joined edge stops at the boundary
/// line. So two joined neighbours stacked by their offsets stand exactly as in the picture, their teeth interlocking by
/// the tooth depth, while a free edge keeps the full depth clear and no teeth ever overlap.
/// A Horizontal level's column is turned a quarter turn: cut its picture turned the same way (W and H swapped).
/// </remarks>
public static class CutGeometry
{
    private const int SegmentsPerWave = 24;

    /// <summary>The pieces of a set of a level, for its picture (or region) rasterised at <paramref name="width"/>×<paramref name="height"/>.</summary>
    public static IReadOnlyList<PieceCut> ForSet(LevelDefinition level, int set, int width, int height)
    {
        int pieces = level.sets[set].pieces;
        float depth = level.cutType == PieceCutType.Straight ? 0 : level.toothDepth * height / pieces;
        return Cut(width, height, pieces, level.cutType, depth, level.teeth);
    }

    /// <summary>Cuts a <paramref name="width"/>×<paramref name="height"/> picture into <paramref name="pieces"/> strips, top first.</summary>
    /// <param name="toothDepth">Total depth of the teeth in pixels (rounded to an even number); ignored for Straight cuts.</param>
    /// <param name="teeth">Teeth (or waves) across the width.</param>
    public static IReadOnlyList<PieceCut> Cut(int width, int height, int pieces, PieceCutType cutType, float toothDepth = 0, int teeth = 4)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"picture {width}x{height} is empty");
        if (pieces <= 0 || pieces > height) throw new ArgumentOutOfRangeException(nameof(pieces), $"{pieces} strips of a {height} px picture");
        bool shaped = cutType != PieceCutType.Straight && pieces > 1;
        int halfDepth = shaped ? (int)MathF.Round(toothDepth / 2) : 0;
        if (shaped && teeth < 1) throw new ArgumentOutOfRangeException(nameof(teeth), "a shaped cut needs teeth");

        var lines = new int[pieces + 1];
        for (int k = 0; k <= pieces; k++) lines[k] = (int)Math.Round((double)k * height / pieces);
        int thinnest = Enumerable.Range(0, pieces).Min(k => lines[k + 1] - lines[k]);
        if (2 * halfDepth >= thinnest)
            throw new ArgumentOutOfRangeException(nameof(toothDepth), $"teeth {2 * halfDepth} px deep do not fit strips {thinnest} px high");

        // cuts[k]: the cut above strip k, left to right (k = 1 .. pieces-1).
        var cuts = new Vector2[pieces][];
        for (int k = 1; k < pieces; k++)
            cuts[k] = cutType switch
            {
                _ when !shaped => [new(0, lines[k]), new(width, lines[k])],
                PieceCutType.ZigZag => ZigZag(width, lines[k], halfDepth, teeth, flip: k % 2 == 0),
                _ => Wave(width, lines[k], halfDepth, teeth, flip: k % 2 == 0),
            };

        var result = new PieceCut[pieces];
        for (int i = 0; i < pieces; i++)
        {
            var outline = new List<Vector2>();
            outline.AddRange(i == 0 ? [new(0, 0), new(width, 0)] : cuts[i]);
            if (i == pieces - 1) outline.AddRange([new(width, height), new(0, height)]);
            else for (int p = cuts[i + 1].Length - 1; p >= 0; p--) outline.Add(cuts[i + 1][p]);

            int top = i == 0 ? 0 : lines[i] - halfDepth;
            int bottom = i == pieces - 1 ? height : lines[i + 1] + halfDepth;
            var bounds = new SKRectI(0, top, width, bottom);
            float pivotY = (top + bottom) / 2f;

            // Distances from the pivot: free edges to the teeth's tips, joined edges to the boundary line.
            float freeUp = pivotY - top, freeDown = bottom - pivotY;
            float joinedUp = pivotY - lines[i], joinedDown = lines[i + 1] - pivotY;
            PieceProperties.PieceType role = !shaped ? PieceProperties.PieceType.Default
                : i == 0 ? PieceProperties.PieceType.ConnectBelow
                : i == pieces - 1 ? PieceProperties.PieceType.ConnectAbove
                : PieceProperties.PieceType.ConnectBothSide;
            var shapes = new List<PieceShapeRecord> { PieceShapeRecord.FromEdges(PieceProperties.PieceType.Default, width, freeUp, freeDown) };
            if (role is PieceProperties.PieceType.ConnectAbove or PieceProperties.PieceType.ConnectBothSide)
                shapes.Add(PieceShapeRecord.FromEdges(PieceProperties.PieceType.ConnectAbove, width, joinedUp, freeDown));
            if (role is PieceProperties.PieceType.ConnectBelow or PieceProperties.PieceType.ConnectBothSide)
                shapes.Add(PieceShapeRecord.FromEdges(PieceProperties.PieceType.ConnectBelow, width, freeUp, joinedDown));
            if (role is PieceProperties.PieceType.ConnectBothSide)
                shapes.Add(PieceShapeRecord.FromEdges(PieceProperties.PieceType.ConnectBothSide, width, joinedUp, joinedDown));

            result[i] = new PieceCut(i, role, bounds, outline, shapes);
        }
        return result;
    }

    private static Vector2[] ZigZag(int width, int line, int halfDepth, int teeth, bool flip)
    {
        var points = new Vector2[2 * teeth + 1];
        for (int j = 0; j < points.Length; j++)
        {
            int side = (j % 2 == 0) != flip ? 1 : -1;
            points[j] = new Vector2((float)((double)j * width / (2 * teeth)), line + side * halfDepth);
        }
        return points;
    }

    private static Vector2[] Wave(int width, int line, int halfDepth, int teeth, bool flip)
    {
        int segments = SegmentsPerWave * teeth;
        var points = new Vector2[segments + 1];
        for (int j = 0; j <= segments; j++)
        {
            // Whole numbers of waves per half period keep the crests exactly on the sample points.
            double phase = 2 * Math.PI * j / SegmentsPerWave;
            double y = Math.Cos(phase) * (flip ? -1 : 1);
            points[j] = new Vector2((float)((double)j * width / segments), line + (float)(y * halfDepth));
        }
        return points;
    }
}
