/*
 * Plays pointer drags on a straight six-piece column and checks the resulting order and the move
 * counter. The usual path is to open a fresh game, drag, call Settle so the check after the drop
 * can dissolve and rejoin the blocks, and then read the controller's lists. Heights used for
 * comparison are read before the drag, because the drop reorders those lists. One test drives the
 * pointer by hand to look at the board in mid-drag.
 */
using System.Numerics;
using StripSort.Board;
using StripSort.Testing;
using StripSort.Tests.Board.Scene.Support;

namespace StripSort.Tests.Board.Scene;

public class DraggingTests
{
    // Level 5 (headphones, one straight set of six) starts as 4 2 5 1 3 6.
    private const int Level = 5;

    /// <summary>
    /// World heights in column order, so the index is the slot. Comparing them before and after a
    /// drop works because the pieces share one height; with mixed heights a reorder would shift the
    /// centres.
    /// </summary>
    private static float[] SlotHeights(GameHarness game) =>
        game.controller._SetPieces[0]._List.Select(p => p.position.Y).ToArray();

    [Theory]
    [InlineData(1, 0, new[] { 1, 4, 2, 5, 3, 6 })] // up past three neighbours
    [InlineData(5, 1, new[] { 4, 5, 2, 1, 3, 6 })] // up past one
    [InlineData(2, 3, new[] { 4, 5, 1, 2, 3, 6 })] // down past two
    [InlineData(4, 5, new[] { 2, 5, 1, 3, 6, 4 })] // from the top to the bottom
    public void A_drop_into_another_slot_counts_one_move_and_lands_in_that_slot(int piece, int toSlot, int[] expected)
    {
        using var game = LevelPlay.Open(Level);
        Assert.Equal(new[] { 4, 2, 5, 1, 3, 6 }, game.Numbers(0));
        var slots = SlotHeights(game);
        // Holds the node itself, so its final height can be checked wherever it ends up in the
        // list.
        var dragged = game.Piece(Level, 0, piece);
        game.Drag(dragged, toSlot);
        game.Settle();
        Assert.Equal(1, game.controller._StepsTaken);
        Assert.Equal(expected, game.Numbers(0));
        Assert.Equal(slots[toSlot], dragged.position.Y, 1e-4f);
        // The column stays tight: the same slot heights, one piece in each.
        Assert.Equal(slots, SlotHeights(game), new FloatEq());
    }

    [Fact]
    public void Dragging_past_a_neighbour_and_back_in_one_drag_counts_no_move()
    {
        using var game = LevelPlay.Open(Level);
        var slots = SlotHeights(game);
        var piece = game.Piece(Level, 0, 5); // slot 2
        var start = piece.position;
        // Piece 2, in slot 1, is the upper neighbour. Both positions must be read before the drag,
        // which moves the pieces.
        var upper = game.controller._SetPieces[0]._List[1].position;
        // Back down a little past where it started, so it really passes its neighbour again.
        game.DragThrough(start, upper + new Vector3(0, 0.2f, 0), start - new Vector3(0, 0.1f, 0));
        game.Settle();
        Assert.Equal(0, game.controller._StepsTaken);
        Assert.Equal(new[] { 4, 2, 5, 1, 3, 6 }, game.Numbers(0));
        // Compared without tolerance: the piece must return to exactly the position it was grabbed
        // from.
        Assert.Equal(start, piece.position);
        Assert.Equal(slots, SlotHeights(game), new FloatEq());
    }

    [Fact]
    public void Successive_drags_count_one_move_each_only_when_the_index_changed()
    {
        using var game = LevelPlay.Open(Level);
        var gc = game.controller;
        game.Drag(game.Piece(Level, 0, 1), toSlot: 0); // 1 4 2 5 3 6
        game.Settle();
        // Piece 5 sits in slot 3 after the first drag. Its wiggle of 0.1 upwards is too small to
        // pass a neighbour, so the count must still be 1.
        var still = game.Piece(Level, 0, 5);
        game.DragWorld(still.position, still.position + new Vector3(0.4f, 0.1f, 0)); // wiggle, stays in its slot
        game.Settle();
        Assert.Equal(1, gc._StepsTaken);
        game.Drag(game.Piece(Level, 0, 4), toSlot: 5); // 1 2 5 3 6 4
        game.Settle();
        Assert.Equal(2, gc._StepsTaken);
        Assert.Equal(new[] { 1, 2, 5, 3, 6, 4 }, game.Numbers(0));
    }

    [Theory]
    [InlineData(3, +4f, 0)] // pulled far above the column
    [InlineData(1, -4f, 5)] // pulled far below it
    public void Pulling_past_the_end_of_the_column_drops_into_the_end_slot(int fromSlot, float beyond, int expectedSlot)
    {
        using var game = LevelPlay.Open(Level);
        var gc = game.controller;
        var slots = SlotHeights(game);
        var piece = gc._SetPieces[0]._List[fromSlot];
        // The sign of beyond picks the end: for +4 the target lies 4 units above the centre of
        // slot 0, for -4 it lies 4 units below the last slot.
        var end = beyond > 0 ? gc._SetPieces[0]._List[0].position : gc._SetPieces[0]._List[^1].position;
        game.DragWorld(piece.position, new Vector3(piece.position.X, end.Y + beyond, 0));
        game.Settle();
        Assert.Equal(expectedSlot, gc._SetPieces[0]._List.IndexOf(piece));
        Assert.Equal(slots[expectedSlot], piece.position.Y, 1e-4f);
        // One drag is one move however many neighbours it passes: three on the way from slot 3 to
        // 0, four from slot 1 to 5.
        Assert.Equal(1, gc._StepsTaken);
    }

    [Fact]
    public void The_grabbed_piece_stays_in_its_column_while_the_pointer_wanders_sideways()
    {
        using var game = LevelPlay.Open(Level);
        var gc = game.controller;
        var piece = game.Piece(Level, 0, 1);
        float x = piece.localPosition.X;
        var h = game.headless;
        // Pressed by hand instead of through a drag helper, because the checks below need the
        // pointer still down. Each pointer event gets its own frame to be processed.
        h.PointerDown(game.ScreenOf(piece.position));
        h.Frame();
        h.PointerMove(game.ScreenOf(piece.position + new Vector3(3, 0.1f, 0)));
        h.Frame();
        // Shows that the piece is really held; without this, an unchanged x could just mean that
        // the press missed.
        Assert.True(game.Find<DragScript>()._IsOnPart);
        Assert.Equal(x, piece.localPosition.X);
        h.PointerUp();
        h.Frame();
        game.Settle();
        Assert.Equal(0, gc._StepsTaken);
    }

    [Fact]
    public void A_block_moves_as_one_entry_and_its_entry_index_decides_the_move()
    {
        using var game = LevelPlay.Open(Level);
        var gc = game.controller;
        game.Drag(game.Piece(Level, 0, 1), toSlot: 4); // 4 2 5 3 1 6: no run yet
        game.Settle();
        game.Drag(game.Piece(Level, 0, 2), toSlot: 4); // 4 5 3 1 2 6: {1,2} joins
        game.Settle();
        Assert.Equal(new[] { 4, 5, 3, 1, 2, 6 }, game.Numbers(0));
        var block = GameHarness.EntryOf(game.Piece(Level, 0, 1));
        Assert.Equal(GameController.BlockName, block.name);
        // 4 5 and 1 2 are runs now: [4 5] 3 [1 2] 6.
        Assert.Equal(2, gc._SetStickiedPieces[0]._List.IndexOf(block));

        // Grabbing piece 2 of the block drags the whole block; up past piece 3 is one move.
        game.Drag(game.Piece(Level, 0, 2), toSlot: 1);
        game.Settle();
        // Two drags to set up and one for the block. Its target 1 was an entry index, so the block
        // landed behind [4 5], at piece slots 2 and 3.
        Assert.Equal(3, gc._StepsTaken);
        Assert.Equal(new[] { 4, 5, 1, 2, 3, 6 }, game.Numbers(0));
        // Now 1 2 3 stand together and form one block.
        Assert.Equal(new[] { new[] { 4, 5 }, new[] { 1, 2, 3 }, new[] { 6 } }, BoardQueries.Entries(gc, 0));
    }

    [Fact]
    public void A_press_on_empty_space_grabs_nothing()
    {
        using var game = LevelPlay.Open(Level);
        var top = game.controller._SetPieces[0]._List[0];
        // The press lands 6 units above the top piece and the pointer then moves onto it, so
        // sliding over a piece with the pointer already down must not grab it either.
        game.DragWorld(top.position + new Vector3(0, 6, 0), top.position);
        game.Settle();
        Assert.False(game.Find<DragScript>()._IsOnPart);
        Assert.Equal(0, game.controller._StepsTaken);
        Assert.Equal(new[] { 4, 2, 5, 1, 3, 6 }, game.Numbers(0));
    }

    private sealed class FloatEq : IEqualityComparer<float>
    {
        /// <summary>
        /// Heights are computed floats, so anything closer than 1e-4 counts as equal.
        /// </summary>
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values within the tolerance must share a hash code, and no hash of the exact value can
        /// promise that, so a constant is returned.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
