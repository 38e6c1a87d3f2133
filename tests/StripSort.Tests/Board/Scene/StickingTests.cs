using StripSort.Board;
using StripSort.Engine.Physics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;

using StripSort.Testing;
using StripSort.Tests.Board.Scene.Support;

namespace StripSort.Tests.Board.Scene;

public class StickingTests
{
    private static int[] Zero(int[] numbers) => numbers.Select(n => n - 1).ToArray();

    /// <summary>The blocks of a set in the order they were formed (their sibling order), each as its piece numbers.</summary>
    private static int[][] BlocksInFormingOrder(FixtureBoard board, int set)
    {
        var gc = board.controller;
        var correct = gc._SetCorrectPieces[set]._List;
        return board.SetNode(set).children.Where(c => c.name == GameController.BlockName)
            .Select(b => b.children.OrderByDescending(p => BoardQueries.SetY(gc, set, p)).Select(p => correct.IndexOf(p) + 1).ToArray())
            .ToArray();
    }

    public static TheoryData<int[], int, int[][]> OneSetOrders => new()
    {
        // start numbers, piece tapped (a drop that changes nothing), blocks in forming order
        { new[] { 3, 1, 2, 4, 5 }, 3, new[] { new[] { 4, 5 }, new[] { 1, 2 } } },
        { new[] { 2, 1, 4, 3 }, 2, Array.Empty<int[]>() },
        { new[] { 1, 2, 4, 3, 5, 6 }, 4, new[] { new[] { 5, 6 }, new[] { 1, 2 } } },
        { new[] { 4, 5, 6, 1, 2, 3 }, 1, new[] { new[] { 4, 5, 6 }, new[] { 1, 2, 3 } } },
        { new[] { 5, 1, 2, 3, 4 }, 5, new[] { new[] { 1, 2, 3, 4 } } },
    };

    [Theory]
    [MemberData(nameof(OneSetOrders))]
    public void The_first_drop_joins_exactly_the_maximal_runs_longest_first_then_by_higher_start(int[] start, int tapped, int[][] blocks)
    {
        using var board = FixtureBoard.Straight(Zero(start));
        Assert.Empty(BlocksInFormingOrder(board, 0)); // nothing is joined before the first drop
        board.Tap(board.Piece(0, tapped));
        Assert.Equal(start, board.Numbers(0));
        Assert.Equal(blocks, BlocksInFormingOrder(board, 0));
        // Every piece is in one entry; the free ones are entries themselves.
        var entries = BoardQueries.Entries(board.controller, 0);
        Assert.Equal(start, entries.SelectMany(e => e).ToArray());
        Assert.Equal(blocks.Length + start.Length - blocks.Sum(b => b.Length), entries.Length);
        Assert.Equal(blocks, board.controller._PreviousMatchingList[0].Select(r => r.ToArray()).ToArray());
    }

    [Fact]
    public void A_one_set_block_collider_is_twice_the_widest_piece_and_as_high_as_its_pieces()
    {
        var pieces = new[] { new FixturePiece(1, width: 2), new FixturePiece(1.5f, width: 3), new FixturePiece(1, width: 2) };
        using var board = new FixtureBoard(PieceCutType.Straight, new FixtureSet(pieces, new[] { 2, 0, 1 }, 4f));
        board.Tap(board.Piece(0, 3));
        var block = GameHarness.EntryOf(board.Piece(0, 1));
        var box = block.GetComponent<BoxCollider2D>()!;
        Assert.Equal(6f, box.size.X, 1e-4f);
        Assert.Equal(2.5f, box.size.Y, 1e-4f);
        Assert.False(board.Piece(0, 1).GetComponent<BoxCollider2D>()!.enabled);
        Assert.False(board.Piece(0, 2).GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal(BlockLayer, block.layer);
        Assert.NotNull(block.GetComponent<PieceProperties>());
    }

    private const int BlockLayer = GameController.BlockLayer;

    [Fact]
    public void In_a_several_set_level_a_block_is_as_wide_as_its_widest_piece_and_a_solved_set_is_one_block_without_collider()
    {
        var pieces = Enumerable.Range(0, 4).Select(_ => new FixturePiece(1, width: 2)).ToArray();
        using var board = new FixtureBoard(PieceCutType.Straight,
            new FixtureSet(pieces, new[] { 0, 1, 2, 3 }, 4f, x: -2.5f), // already in order
            new FixtureSet(pieces, new[] { 2, 3, 1, 0 }, 4f, x: 2.5f));
        board.Tap(board.Piece(0, 2));
        Assert.False(board.controller._GameCompleted);
        var solved = board.controller._SetStickiedPieces[0]._List;
        var whole = Assert.Single(solved);
        Assert.Equal(GameController.BlockName, whole.name);
        Assert.Equal(4, whole.childCount);
        Assert.Null(whole.GetComponent<BoxCollider2D>());

        // The other set: 3 4 2 1 joins {3,4}, a block as wide as one piece.
        board.Tap(board.Piece(1, 1));
        var block = GameHarness.EntryOf(board.Piece(1, 3));
        Assert.Equal(2f, block.GetComponent<BoxCollider2D>()!.size.X, 1e-4f);

        // The solved set can no longer be grabbed.
        var before = board.Piece(0, 2).position;
        board.DragThrough(before, before + new System.Numerics.Vector3(0, -2.5f, 0));
        board.Settle();
        Assert.False(board.runtime.scene.FindComponent<DragScript>()!._IsOnPart);
        Assert.Equal(before, board.Piece(0, 2).position);
        Assert.Equal(0, board.controller._StepsTaken);
    }

    /// <summary>Runs frames and returns, per piece number, the lowest sprite alpha seen.</summary>
    private static float[] LowestAlphas(FixtureBoard board, int set, int frames)
    {
        var pieces = board.controller._SetCorrectPieces[set]._List;
        var low = Enumerable.Repeat(1f, pieces.Count).ToArray();
        for (int f = 0; f < frames; f++)
        {
            board.Frame();
            for (int i = 0; i < pieces.Count; i++) low[i] = MathF.Min(low[i], pieces[i].GetComponent<SpriteRenderer>()!.color.a);
        }
        return low;
    }

    private static int[] Blinked(float[] lowest) => lowest.Select((a, i) => (a, i)).Where(t => t.a < 0.9f).Select(t => t.i + 1).ToArray();

    [Fact]
    public void A_new_run_blinks_once_and_blinks_again_with_all_its_pieces_when_it_grows()
    {
        using var board = FixtureBoard.Straight(Zero(new[] { 1, 4, 2, 3, 5 }));
        board.Tap(board.Piece(0, 4));
        Assert.Equal(new[] { 2, 3 }, Blinked(LowestAlphas(board, 0, 40)));

        // A drop that leaves {2,3} as it was: no blink.
        board.Drag(board.Piece(0, 5), toSlot: 1); // 1 5 4 [2 3]
        Assert.Equal(new[] { 1, 5, 4, 2, 3 }, board.Numbers(0));
        Assert.Empty(Blinked(LowestAlphas(board, 0, 40)));

        // The block joins piece 1: {1,2,3} is a new run, all three blink.
        board.Drag(board.Piece(0, 2), toSlot: 1); // [1 2 3] 5 4
        Assert.Equal(new[] { 1, 2, 3, 5, 4 }, board.Numbers(0));
        Assert.Equal(new[] { 1, 2, 3 }, Blinked(LowestAlphas(board, 0, 40)));
        Assert.Equal(new[] { new[] { 2, 3 }, new[] { 1, 2, 3 } }, board.controller._PreviousMatchingList[0].Select(r => r.ToArray()).ToArray());
    }

    [Fact]
    public void A_run_that_breaks_and_forms_again_does_not_blink_again()
    {
        using var board = FixtureBoard.Straight(Zero(new[] { 1, 2, 4, 3, 5 }));
        var gc = board.controller;
        board.Tap(board.Piece(0, 4));
        Assert.Equal(new[] { 1, 2 }, Blinked(LowestAlphas(board, 0, 40)));

        // Blocks move whole, so under the pointer a run only grows. Break {1,2} the way the board does between
        // drops: dissolve the blocks, then join the runs of the new order 2 1 4 3 5 (there are none).
        gc.StartRoutine(gc.ResetStickiedPieces(false));
        board.RunFor(0.1f);
        Node one = board.Piece(0, 1), two = board.Piece(0, 2);
        (one.localPosition, two.localPosition) = (two.localPosition, one.localPosition);
        GameController.SortByHeight(gc._SetPieces[0]._List);
        gc.StickPieces();
        Assert.Equal(new[] { 2, 1, 4, 3, 5 }, board.Numbers(0));
        Assert.All(BoardQueries.Entries(gc, 0), e => Assert.Single(e));

        // Piece 1 back on top: {1,2} forms again, without a blink.
        board.Drag(one, toSlot: 0);
        Assert.Equal(new[] { 1, 2, 4, 3, 5 }, board.Numbers(0));
        Assert.Equal(new[] { 1, 2 }, BoardQueries.Entries(gc, 0)[0]);
        Assert.Empty(Blinked(LowestAlphas(board, 0, 40)));
    }

    [Fact]
    public void In_a_bonus_level_each_newly_joined_piece_pays_once()
    {
        using var board = FixtureBoard.Straight(Zero(new[] { 1, 2, 5, 3, 6, 4 }));
        var gc = board.controller;
        gc._IsBonusLevel = true;
        gc._CoinPerPiece = 10;
        board.Tap(board.Piece(0, 5)); // joins {1,2}: two pieces
        Assert.Equal(20, gc._BonusLevelTotalReward);
        board.Tap(board.Piece(0, 5)); // nothing new
        Assert.Equal(20, gc._BonusLevelTotalReward);
        board.Drag(board.Piece(0, 4), toSlot: 3); // [1 2] 5 [3 4] 6: four pieces in blocks
        Assert.Equal(new[] { 1, 2, 5, 3, 4, 6 }, board.Numbers(0));
        Assert.Equal(40, gc._BonusLevelTotalReward);
        Assert.Equal(1, gc._StepsTaken);
    }
}
