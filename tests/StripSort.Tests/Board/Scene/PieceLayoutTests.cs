/*
 * Checks the heights at which pieces and blocks are placed in a set. Most numbers come from small
 * fixture boards whose piece heights, start order and reference height are given, so the expected
 * centres can be worked out by hand: start at the reference, go down by the part of a piece above
 * its pivot, then by the part below it, and repeat. The last test uses real levels and checks that
 * a drop without a move shifts nothing.
 */
using System.Numerics;
using StripSort.Board;
using StripSort.Testing;
using StripSort.Tests.Board.Scene.Support;
using static StripSort.Board.PieceProperties;

namespace StripSort.Tests.Board.Scene;

public class PieceLayoutTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// For heights 1, 2, 0.5 from reference 4: the first centre is 4 - 0.5 = 3.5 and its bottom
    /// edge 3, the second is 3 - 1 = 2 with its bottom at 1, and the third is 1 - 0.25 = 0.75.
    /// </summary>
    [Theory]
    // heights of the pieces (correct order = start order), reference height, expected centres
    [InlineData(new[] { 2f, 1f }, 10f, new[] { 9f, 7.5f })]
    [InlineData(new[] { 1f, 2f, 0.5f }, 4f, new[] { 3.5f, 2f, 0.75f })]
    public void Straight_layout_hangs_free_pieces_edge_to_edge_from_the_reference(float[] heights, float reference, float[] expected)
    {
        // No drop is made here, so the pieces are not yet joined although they start in the
        // correct order, and localPosition is still relative to the set.
        var order = Enumerable.Range(0, heights.Length).ToArray();
        using var board = new FixtureBoard(PieceCutType.Straight,
            new FixtureSet(heights.Select(h => new FixturePiece(h)).ToArray(), order, reference));
        for (int i = 0; i < heights.Length; i++)
            Assert.Equal(expected[i], board.Piece(0, i + 1).localPosition.Y, Eps);
    }

    [Fact]
    public void Each_set_of_a_several_set_level_hangs_from_its_own_reference_point()
    {
        // Both sets use the same two heights, so only the order and the reference differ. Orders
        // hold zero-based indexes, while Piece takes numbers from 1.
        var pieces = new[] { new FixturePiece(2), new FixturePiece(1) };
        using var board = new FixtureBoard(PieceCutType.Straight,
            new FixtureSet(pieces, new[] { 1, 0 }, 10f, x: -2.5f),
            new FixtureSet(pieces, new[] { 0, 1 }, 6f, x: 2.5f));
        // Set 1 starts with its second piece on top: 1 above 2.
        Assert.Equal(new[] { 2, 1 }, board.Numbers(0));
        // From reference 10: 10 - 0.5 = 9.5 for the piece of height 1, whose bottom edge is 9,
        // then 9 - 1 = 8 for the piece of height 2.
        Assert.Equal(9.5f, board.Piece(0, 2).localPosition.Y, Eps);
        Assert.Equal(8f, board.Piece(0, 1).localPosition.Y, Eps);
        // The second set starts again from its own reference: 6 - 1 = 5, then 4 - 0.5 = 3.5.
        Assert.Equal(5f, board.Piece(1, 1).localPosition.Y, Eps);
        Assert.Equal(3.5f, board.Piece(1, 2).localPosition.Y, Eps);
        // The reference node is no set.
        Assert.Equal(2, board.controller._SetParents._List.Count);
    }

    [Fact]
    public void Shaped_layout_stacks_pieces_by_their_upper_and_lower_offsets()
    {
        // Collider height 2 with offset 0.2: 1.2 above the pivot, 0.8 below.
        var first = new FixturePiece(2f, offsetY: 0.2f, role: PieceType.Default);
        var second = new FixturePiece(1f, role: PieceType.Default);
        using var board = new FixtureBoard(PieceCutType.ZigZag, new FixtureSet(new[] { first, second }, new[] { 0, 1 }, 10f));
        var a = board.Piece(0, 1);
        var b = board.Piece(0, 2);
        Assert.Equal(1.2f, a.GetComponent<PieceProperties>()!._UpperOffset, Eps);
        // The reference 10 less the upper offset 1.2; half the height alone would give 9.
        Assert.Equal(8.8f, a.localPosition.Y, Eps);
        // The next top edge is 8.8 - 0.8 = 8.0; the second piece reaches 0.5 above its pivot.
        Assert.Equal(7.5f, b.localPosition.Y, Eps);
    }

    [Fact]
    public void A_block_is_laid_out_as_one_entry_of_its_pieces_summed_height()
    {
        // Pieces 1..4 of heights 1, 2, 1, 1 start as 3 1 2 4; the first drop joins {1,2} into a block of height 3.
        var heights = new[] { 1f, 2f, 1f, 1f };
        using var board = new FixtureBoard(PieceCutType.Straight,
            new FixtureSet(heights.Select(h => new FixturePiece(h)).ToArray(), new[] { 2, 0, 1, 3 }, 10f));
        // A tap is a drop without a move, but it still triggers the check that joins 1 and 2. The
        // block must exist before the lookup below.
        board.Tap(board.Piece(0, 3));
        var block = GameHarness.EntryOf(board.Piece(0, 1));
        Assert.Equal(GameController.BlockName, block.name);
        Assert.Same(block, GameHarness.EntryOf(board.Piece(0, 2)));
        Assert.Equal(3f, block.GetComponent<StripSort.Engine.Physics.BoxCollider2D>()!.size.Y, Eps);

        // Piece 4 goes to the top: 4 3 [1 2]; the block hangs under piece 3 as one entry.
        board.Drag(board.Piece(0, 4), toSlot: 0);
        Assert.Equal(new[] { 4, 3, 1, 2 }, board.Numbers(0));
        var gc = board.controller;
        Assert.Equal(9.5f, board.Piece(0, 4).localPosition.Y, Eps);
        Assert.Equal(8.5f, board.Piece(0, 3).localPosition.Y, Eps);
        // Pieces 1 and 2 are now children of the block, so their localPosition is no longer
        // relative to the set and SetY is used. The block's top edge is 8, which gives 8 - 0.5 =
        // 7.5 and 7 - 1 = 6.
        Assert.Equal(7.5f, BoardQueries.SetY(gc, 0, board.Piece(0, 1)), Eps);
        Assert.Equal(6f, BoardQueries.SetY(gc, 0, board.Piece(0, 2)), Eps);
        // The block's own centre: 8 - 3 / 2 = 6.5.
        Assert.Equal(6.5f, GameHarness.EntryOf(board.Piece(0, 1)).localPosition.Y, Eps);
    }

    [Theory]
    [InlineData(2)] // straight
    [InlineData(4)] // zigzag
    [InlineData(6)] // curved
    [InlineData(9)] // two sets
    public void A_drop_that_changes_nothing_leaves_every_piece_where_it_was(int level)
    {
        using var game = LevelPlay.Open(level);
        var gc = game.controller;
        // Takes in the pieces of all sets, so a tap in the first set may not disturb another. The
        // array fixes which node each index means.
        var pieces = gc._SetCorrectPieces.SelectMany(s => s._List).ToArray();
        // World positions, because joining moves pieces under a block and changes their
        // localPosition even when they stay in place.
        var before = pieces.Select(p => p.position).ToArray();
        var tapped = gc._SetPieces[0]._List[1];
        // Start and end are the same point, so the piece is pressed and released without travel.
        game.DragWorld(tapped.position, tapped.position, steps: 3);
        game.Settle();
        Assert.Equal(0, gc._StepsTaken);
        for (int i = 0; i < pieces.Length; i++)
            Assert.True(Vector3.Distance(before[i], pieces[i].position) < 1e-4f, $"{pieces[i].path} moved from {before[i]} to {pieces[i].position}");
    }
}
