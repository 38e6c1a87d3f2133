using StripSort.Board;
using StripSort.Board.Rules;
using StripSort.Content;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Testing;
using StripSort.Tests.Board.Scene.Support;
using static StripSort.Board.PieceProperties;

namespace StripSort.Tests.Board.Scene;

public class ShapedPieceTests
{
    /// <summary>The connection state whose shape record the piece's collider shows now; null if none matches.</summary>
    private static PieceType? StateOf(Node piece)
    {
        var pp = piece.GetComponent<PieceProperties>()!;
        var box = pp._Coll2D!;
        foreach (var r in pp._Colls)
            if (r._Size == box.size && r._Offset == box.offset && r._UpperOffset == pp._UpperOffset && r._LowerOffset == pp._LowerOffset)
                return r._PieceType;
        return null;
    }

    // Level 4 (lipstick, ZigZag, four pieces) starts as 4 2 1 3.
    [Theory]
    [InlineData(1, 0, new[] { 1, 4, 2, 3 }, new[] { PieceType.Default, PieceType.ConnectBelow, PieceType.ConnectAbove, PieceType.Default })]
    [InlineData(1, 3, new[] { 4, 2, 3, 1 }, new[] { PieceType.Default, PieceType.ConnectBelow, PieceType.ConnectAbove, PieceType.Default })]
    [InlineData(1, 1, new[] { 4, 1, 2, 3 }, new[] { PieceType.ConnectBelow, PieceType.ConnectBothSide, PieceType.ConnectAbove, PieceType.Default })]
    [InlineData(2, 3, new[] { 4, 1, 3, 2 }, new[] { PieceType.Default, PieceType.Default, PieceType.Default, PieceType.Default })]
    public void After_a_drop_every_piece_shows_the_shape_of_its_connections(int piece, int toSlot, int[] order, PieceType[] states)
    {
        using var game = LevelPlay.Open(4);
        Assert.Equal(new[] { 4, 2, 1, 3 }, game.Numbers(0));
        game.Drag(game.Piece(4, 0, piece), toSlot, farHalf: true, steps: PlayerSteps.LegSteps);
        game.Settle();
        Assert.Equal(order, game.Numbers(0));
        for (int n = 1; n <= 4; n++)
            Assert.True(states[n - 1] == StateOf(game.Piece(4, 0, n)), $"piece {n} shows {StateOf(game.Piece(4, 0, n))}, not {states[n - 1]}");
        // A top piece that ends last in the column says so in the log.
        if (order[^1] == 1) Assert.True(game.runtime.log.Contains("Index : "));
    }

    [Fact]
    public void Pieces_keep_their_authored_shapes_until_the_first_drop()
    {
        using var game = LevelPlay.Open(10);
        for (int n = 1; n <= 6; n++) Assert.Equal(PieceType.Default, StateOf(game.Piece(10, 0, n)));
    }

    /// <summary>Strip height h (the top piece's flat top is half a strip above its pivot) and the level's tooth depth d.</summary>
    private static (float h, float d) Strip(GameHarness game, int set)
    {
        var gc = game.controller;
        var top = gc._SetCorrectPieces[set]._List[0].GetComponent<PieceProperties>()!;
        float h = 2 * top._Colls.First(r => r._PieceType == PieceType.Default)._UpperOffset;
        return (h, ContentLibrary.For(game.runtime).levels.all[gc.localLevel - 1].toothDepth * h);
    }

    /// <summary>
    /// Checks every neighbouring pair of the column: edge to edge by their shape records, one strip height apart when
    /// joined (their shared cut interlocks: the pictures' edges meet along it, to the pixel), and when not, as far
    /// apart again as their teeth reach (half a tooth on each side that has teeth), so no teeth overlap.
    /// </summary>
    private static void AssertColumnInterlocks(GameHarness game, int set, string when)
    {
        var gc = game.controller;
        var (h, d) = Strip(game, set);
        Assert.True(d > 0.05f * h, $"tooth depth {d} for strip {h}");
        var pieces = gc._SetPieces[set]._List;
        var correct = gc._SetCorrectPieces[set]._List;
        var reference = gc._SetReferencePoint._List[set].localPosition.Y;
        var first = pieces[0].GetComponent<PieceProperties>()!;
        Assert.True(MathF.Abs(reference - first._UpperOffset - BoardQueries.SetY(gc, set, pieces[0])) < 1e-3f, $"{when}: the top piece does not hang from the reference");
        for (int i = 0; i + 1 < pieces.Count; i++)
        {
            Node a = pieces[i], b = pieces[i + 1];
            var pa = a.GetComponent<PieceProperties>()!;
            var pb = b.GetComponent<PieceProperties>()!;
            float gap = BoardQueries.SetY(gc, set, a) - BoardQueries.SetY(gc, set, b);
            bool joined = correct.IndexOf(b) == correct.IndexOf(a) + 1;
            string pair = $"{when}: {a.name} over {b.name} ({(joined ? "joined" : "not joined")})";
            Assert.True(MathF.Abs(gap - (pa._LowerOffset + pb._UpperOffset)) < 1e-3f, $"{pair}: {gap} apart, records say {pa._LowerOffset + pb._UpperOffset}");
            float teeth = (correct.IndexOf(a) < correct.Count - 1 ? d / 2 : 0) + (correct.IndexOf(b) > 0 ? d / 2 : 0);
            if (joined) Assert.True(MathF.Abs(gap - h) < 1e-3f, $"{pair}: {gap} apart, strip {h}");
            else Assert.True(gap >= h + teeth - 1e-3f && gap < h + teeth + 0.02f * h, $"{pair}: {gap} apart, strip {h}, teeth {teeth}");
            var (lowest, highest) = EdgeMismatch(a, b, gap);
            if (joined)
                // The upper picture runs two pixels past the cut, under the lower one's soft edge: no hairline gap.
                Assert.True(lowest > -3f && highest < -1f, $"{pair}: the cut does not meet: {lowest:F2}..{highest:F2} px");
            else
                Assert.True(lowest > -1.5f, $"{pair}: the teeth overlap by {-lowest:F2} px");
        }
    }

    /// <summary>
    /// Per pixel column, the distance in texture pixels from the lower piece's top edge up to the upper piece's bottom
    /// edge (positive: a gap, negative: overlap), as the range over all columns.
    /// </summary>
    private static (float lowest, float highest) EdgeMismatch(Node upper, Node lower, float gap)
    {
        var sa = upper.GetComponent<SpriteRenderer>()!.sprite!;
        var sb = lower.GetComponent<SpriteRenderer>()!.sprite!;
        float ppu = sa.pixelsPerUnit;
        Assert.Equal(ppu, sb.pixelsPerUnit);
        int w = Math.Min((int)sa.region.width, (int)sb.region.width);
        float lowest = float.MaxValue, highest = float.MinValue;
        // Skip the antialiased outermost columns.
        for (int x = 2; x < w - 2; x++)
        {
            float bottomA = BottomEdge(sa, x); // local units, relative to the piece's pivot
            float topB = TopEdge(sb, x);
            float mismatch = (bottomA + gap - topB) * ppu;
            lowest = MathF.Min(lowest, mismatch);
            highest = MathF.Max(highest, mismatch);
        }
        return (lowest, highest);
    }

    private static float Alpha(Sprite s, int x, int row) => s.texture.pixels[((int)s.region.y + row) * s.texture.width * 4 + ((int)s.region.x + x) * 4 + 3] / 255f;

    /// <summary>Local y (pivot at 0) where the picture ends at the bottom of column x: coverage counted up from the bottom.</summary>
    private static float BottomEdge(Sprite s, int x)
    {
        int ph = (int)s.region.height;
        float bottom = -s.pivot.Y * ph; // in pixels
        float empty = 0;
        for (int row = ph - 1; row >= 0; row--)
        {
            float a = Alpha(s, x, row);
            empty += 1 - a;
            if (a > 0.999f) break;
        }
        return (bottom + empty) / s.pixelsPerUnit;
    }

    private static float TopEdge(Sprite s, int x)
    {
        int ph = (int)s.region.height;
        float top = (1 - s.pivot.Y) * ph;
        float empty = 0;
        for (int row = 0; row < ph; row++)
        {
            float a = Alpha(s, x, row);
            empty += 1 - a;
            if (a > 0.999f) break;
        }
        return (top - empty) / s.pixelsPerUnit;
    }

    [Theory]
    [InlineData(4)]  // ZigZag
    [InlineData(6)]  // Curved
    [InlineData(10)] // Curved, six pieces
    public void Joined_pieces_interlock_and_the_others_stand_a_tooth_apart_through_a_whole_solve(int level)
    {
        using var game = LevelPlay.Open(level);
        var gc = game.controller;
        AssertColumnInterlocks(game, 0, "at the start");
        var plan = MoveSolver.Solve(BoardQueries.SolverOrder(gc, 0));
        int step = 0;
        foreach (var move in plan)
        {
            game.Drag(gc._SetCorrectPieces[0]._List[move.piece], move.toEntry, farHalf: true, steps: PlayerSteps.LegSteps);
            game.Settle();
            step++;
            AssertColumnInterlocks(game, 0, $"after drop {step} ({string.Join(" ", game.Numbers(0))})");
        }
        Assert.True(gc._GameCompleted);
        // Solved, the column is exactly the picture's height: n strips.
        var (h, _) = Strip(game, 0);
        var pieces = gc._SetPieces[0]._List;
        var top = pieces[0].GetComponent<PieceProperties>()!;
        var bottom = pieces[^1].GetComponent<PieceProperties>()!;
        float span = BoardQueries.SetY(gc, 0, pieces[0]) + top._UpperOffset - (BoardQueries.SetY(gc, 0, pieces[^1]) - bottom._LowerOffset);
        Assert.Equal(pieces.Count * h, span, 1e-3f);
    }
}
