/*
 * Checks how a picture is divided into strips, from the numbers of each piece to the pixels cut
 * out for it. CutGeometry.Cut and ForSet return pieces with bounds, a pivot, an outline and one
 * shape per joining state. The tests compare these with hand-worked values, then stack
 * neighbouring pieces by their shape offsets and sample points to find gaps or overlaps. Grid
 * supplies the sample points, NearOutline drops those too close to an edge to judge, and
 * AssertShapes checks the offsets of every expected state.
 */
using System.Numerics;
using SkiaSharp;
using StripSort.content;

using StripSort.board;

namespace StripSort.Tests.Content;

public class CutGeometryTests
{
    // A 100x300 picture in three strips, teeth 20 px deep: boundary lines at 100 and 200.
    [Theory]
    [InlineData(PieceCutType.ZigZag)]
    [InlineData(PieceCutType.Curved)]
    public void Shaped_pieces_have_offsets_and_colliders_for_each_state(PieceCutType cut)
    {
        // Each tooth reaches half its depth to either side of its boundary line, so the line at
        // 100 gives the first piece a bottom of 110 and the second a top of 90. The Default
        // offsets are half the bounds' height (110 / 2 = 55). A joined side is measured to the
        // boundary line instead, which is 10 less: 45 for the first piece's lower side.
        var pieces = CutGeometry.Cut(100, 300, 3, cut, toothDepth: 20, teeth: 4);

        Assert.Equal([PieceProperties.PieceType.ConnectBelow, PieceProperties.PieceType.ConnectBothSide, PieceProperties.PieceType.ConnectAbove], pieces.Select(p => p.role));
        Assert.Equal([new SKRectI(0, 0, 100, 110), new SKRectI(0, 90, 100, 210), new SKRectI(0, 190, 100, 300)], pieces.Select(p => p.bounds));

        // state, upper offset, lower offset; size.y = U + L, offset.y = (U - L) / 2.
        AssertShapes(pieces[0], (PieceProperties.PieceType.Default, 55, 55), (PieceProperties.PieceType.ConnectBelow, 55, 45));
        AssertShapes(pieces[1], (PieceProperties.PieceType.Default, 60, 60), (PieceProperties.PieceType.ConnectAbove, 50, 60), (PieceProperties.PieceType.ConnectBelow, 60, 50), (PieceProperties.PieceType.ConnectBothSide, 50, 50));
        AssertShapes(pieces[2], (PieceProperties.PieceType.Default, 55, 55), (PieceProperties.PieceType.ConnectAbove, 45, 55));

        var both = pieces[1].Shape(PieceProperties.PieceType.ConnectBothSide)!.Value;
        Assert.Equal(new Vector2(100, 100), both.size);
        // Joined above, the middle piece reaches 50 up and 60 down, so the size is 110 and the
        // offset (50 - 60) / 2 = -5. A negative offset therefore moves the shape down, while y in
        // the bounds grows downwards.
        var above = pieces[1].Shape(PieceProperties.PieceType.ConnectAbove)!.Value;
        Assert.Equal(new Vector2(100, 110), above.size);
        Assert.Equal(new Vector2(0, -5), above.offset);
        // The top piece has no neighbour above it, so that state has no shape and the lookup gives
        // null.
        Assert.Null(pieces[0].Shape(PieceProperties.PieceType.ConnectAbove));
    }

    [Fact]
    public void Straight_pieces_are_sub_rectangles_with_one_shape()
    {
        // 100 does not divide by 3, so the cuts at 33.3 and 66.7 are rounded to 33 and 67 and the
        // strips are 33, 34 and 33 high. Each strip begins where the last one ends, so no row is
        // lost or used twice.
        var pieces = CutGeometry.Cut(90, 100, 3, PieceCutType.Straight, toothDepth: 20);
        Assert.Equal([new SKRectI(0, 0, 90, 33), new SKRectI(0, 33, 90, 67), new SKRectI(0, 67, 90, 100)], pieces.Select(p => p.bounds));
        foreach (var piece in pieces)
        {
            Assert.Equal(PieceProperties.PieceType.Default, piece.role);
            var shape = Assert.Single(piece.shapes);
            Assert.Equal(new Vector2(90, piece.bounds.Height), shape.size);
            Assert.Equal(Vector2.Zero, shape.offset);
            var b = piece.bounds;
            Assert.Equal([new(0, b.Top), new(90, b.Top), new(90, b.Bottom), new(0, b.Bottom)], piece.outline);
        }
    }

    [Theory]
    [InlineData(PieceCutType.ZigZag, 5)]
    [InlineData(PieceCutType.Curved, 3)]
    public void Joined_neighbours_interlock_with_no_gap_and_no_overlap(PieceCutType cut, int teeth)
    {
        const int width = 120, height = 400;
        var pieces = CutGeometry.Cut(width, height, 4, cut, toothDepth: 30, teeth);
        for (int i = 0; i + 1 < pieces.Count; i++)
        {
            var upper = pieces[i];
            var lower = pieces[i + 1];
            // Stack the pair as the shaped layout does: the lower pivot sits (L of upper + U of lower) below the upper one.
            float gap = upper.Shape(i == 0 ? PieceProperties.PieceType.ConnectBelow : PieceProperties.PieceType.ConnectBothSide)!.Value.lowerOffset
                + lower.Shape(i + 1 == pieces.Count - 1 ? PieceProperties.PieceType.ConnectAbove : PieceProperties.PieceType.ConnectBothSide)!.Value.upperOffset;
            // Zero means that joining puts the pieces back where they were in the picture, so both
            // paths can be tested below without moving either. For the first pair the offsets are
            // 42.5 + 50 = 92.5, the distance between pivots at 57.5 and 150.
            float shift = upper.pivot.Y + gap - lower.pivot.Y;
            Assert.Equal(0, shift, 3);

            using var a = upper.ToPath();
            using var b = lower.ToPath();
            int samples = 0;
            foreach (var p in Grid(0, width, upper.bounds.Top + 0.01f, lower.bounds.Bottom, 0.73f))
            {
                // Points on or beside an outline are left out, since rounding could put them on
                // either side of the edge.
                if (NearOutline(p, upper) || NearOutline(p, lower)) continue;
                bool inUpper = a.Contains(p.X, p.Y), inLower = b.Contains(p.X, p.Y);
                // Between the pair's outer cuts (clear of their teeth) every point is in exactly one of the two.
                bool inBand = p.Y > (i == 0 ? 0 : upper.bounds.Top + 30) && p.Y < (i + 2 == pieces.Count ? height : lower.bounds.Bottom - 30);
                // In the outer teeth of a middle pair a point may belong to a piece outside the
                // pair, so there it may be in neither path but still not in both. For the second
                // pair, with bounds 85 to 215 and 185 to 315, the strict band runs from 115 to
                // 285.
                if (inBand) Assert.True(inUpper ^ inLower, $"cut {i + 1}: ({p.X}, {p.Y}) in upper {inUpper}, lower {inLower}");
                else Assert.False(inUpper && inLower, $"cut {i + 1}: ({p.X}, {p.Y}) in both");
                samples++;
            }
            // Guards against a pass without evidence, should the grid be empty or NearOutline
            // reject nearly every point.
            Assert.True(samples > 10000);
        }
    }

    [Theory]
    [InlineData(PieceCutType.ZigZag)]
    [InlineData(PieceCutType.Curved)]
    public void Free_neighbours_stacked_by_their_default_shapes_never_overlap(PieceCutType cut)
    {
        var pieces = CutGeometry.Cut(80, 240, 3, cut, toothDepth: 24, teeth: 2);
        var upper = pieces[0];
        var lower = pieces[1];
        // Default shapes reach to the tips of the teeth: 46 down from the upper piece and 52 up
        // from the lower give 98. The pivots are 74 apart in the picture, so the lower piece ends
        // up one full tooth depth, 24, further down.
        float gap = upper.Shape(PieceProperties.PieceType.Default)!.Value.lowerOffset + lower.Shape(PieceProperties.PieceType.Default)!.Value.upperOffset;
        float shift = upper.pivot.Y + gap - lower.pivot.Y; // the lower piece stands this far lower than in the picture
        Assert.Equal(24, shift, 3);
        Assert.Equal(upper.bounds.Bottom, lower.bounds.Top + shift, 3); // the teeth's tips just touch
        using var a = upper.ToPath();
        using var b = lower.ToPath();
        // The lower path keeps its picture coordinates, so the point is moved up by the shift
        // instead of moving the path down.
        foreach (var p in Grid(0, 80, 0, 240, 0.91f))
            Assert.False(a.Contains(p.X, p.Y) && b.Contains(p.X, p.Y - shift), $"({p.X}, {p.Y}) in both");
    }

    [Theory]
    [InlineData(PieceCutType.Straight)]
    [InlineData(PieceCutType.ZigZag)]
    [InlineData(PieceCutType.Curved)]
    public void Cut_bitmaps_share_out_every_pixel_of_the_picture_exactly_once(PieceCutType cut)
    {
        const int width = 64, height = 150;
        // Every source pixel is opaque and has its own colour, as x * 4 stays at or below 252 and
        // y below 150. Alpha 0 in a cut bitmap can then only mean that the pixel was left out, and
        // a misplaced or half-transparent pixel fails the colour comparison.
        using var picture = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                picture.SetPixel(x, y, new SKColor((byte)(x * 4), (byte)y, (byte)(x ^ y), 255));

        var pieces = CutGeometry.Cut(width, height, 5, cut, toothDepth: 12, teeth: 3);
        var bitmaps = pieces.Select(p => PieceImageCutter.Cut(picture, p)).ToList();
        try
        {
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    int owners = 0;
                    for (int i = 0; i < pieces.Count; i++)
                    {
                        var b = pieces[i].bounds;
                        if (y < b.Top || y >= b.Bottom) continue;
                        // A cut bitmap spans the picture's full width but starts at the top of its
                        // piece, so only y needs converting.
                        var pixel = bitmaps[i].GetPixel(x, y - b.Top);
                        if (pixel.Alpha == 0) continue;
                        owners++;
                        Assert.Equal(picture.GetPixel(x, y), pixel);
                    }
                    Assert.True(owners == 1, $"pixel ({x}, {y}) belongs to {owners} pieces");
                }
        }
        finally
        {
            foreach (var bitmap in bitmaps) bitmap.Dispose();
        }
    }

    [Fact]
    public void A_level_gives_its_tooth_depth_as_a_share_of_the_strip()
    {
        var level = new LevelDefinition
        {
            fileName = "04-lipstick.json", internalLevel = 4, isBonus = false, number = 4, slug = "lipstick",
            productName = "Lipstick", colour = "#cc3355", dragDirection = DragDirection.Vertical,
            cutType = PieceCutType.ZigZag, fillDirection = FillDirection.FromBottom, toothDepth = 0.25f, teeth = 5,
            sets = [new SetDefinition { art = "art/products/lipstick.svg", pieces = 4, startOrder = [2, 0, 3, 1], position = Vector2.Zero }],
            products = [new ProductDefinition { art = "art/products/lipstick.svg", position = Vector2.Zero }],
            movesFor3Stars = 4, fewestMoves = 2,
        };
        // The share is taken of one strip: 800 / 4 = 200, and 0.25 of that is 50. Half of it, 25,
        // is added beyond the lines at 200 and 400.
        var pieces = CutGeometry.ForSet(level, 0, 600, 800);
        Assert.Equal(4, pieces.Count);
        Assert.Equal(new SKRectI(0, 175, 600, 425), pieces[1].bounds); // strips of 200, teeth 50 deep
    }

    [Theory]
    [InlineData(PieceCutType.ZigZag, 3, 40f)]
    [InlineData(PieceCutType.Curved, 4, 26f)]
    public void Refuses_teeth_deeper_than_a_strip(PieceCutType cut, int pieces, float depth)
    {
        // The strips are 33.3 and 25 high here, just under the depths of 40 and 26.
        Assert.Throws<ArgumentOutOfRangeException>(() => CutGeometry.Cut(50, 100, pieces, cut, depth));
    }

    private static void AssertShapes(PieceCut piece, params (PieceProperties.PieceType state, float up, float down)[] expected)
    {
        // Comparing the whole list of states also catches extra, missing or reordered shapes,
        // which the loop below would not notice.
        Assert.Equal(expected.Select(e => e.state), piece.shapes.Select(s => s.state));
        foreach (var (state, up, down) in expected)
        {
            var shape = piece.Shape(state)!.Value;
            Assert.Equal((up, down), (shape.upperOffset, shape.lowerOffset));
            Assert.Equal(up + down, shape.size.Y);
            Assert.Equal((up - down) / 2, shape.offset.Y);
            Assert.Equal(0, shape.offset.X);
            Assert.Equal(up, shape.size.Y * 0.5f + shape.offset.Y);
            Assert.Equal(down, shape.size.Y * 0.5f - shape.offset.Y);
        }
    }

    private static IEnumerable<Vector2> Grid(float x0, float x1, float y0, float y1, float step)
    {
        // The uneven starting offsets keep the first row and column off the edges of the area, and
        // the far edges are excluded.
        for (float y = y0 + step / 3; y < y1; y += step)
            for (float x = x0 + step / 7; x < x1; x += step)
                yield return new Vector2(x, y);
    }

    private static bool NearOutline(Vector2 p, PieceCut piece)
    {
        var o = piece.outline;
        for (int i = 0; i < o.Count; i++)
        {
            var a = o[i];
            // The modulo joins the last point to the first, so the closing edge is measured too.
            var b = o[(i + 1) % o.Count];
            var ab = b - a;
            // Finds the nearest point on the segment: t is the projection of p along it, held to
            // 0..1 so that points past an end are measured to that end.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            if (Vector2.Distance(p, a + t * ab) < 0.01f) return true;
        }
        return false;
    }
}
