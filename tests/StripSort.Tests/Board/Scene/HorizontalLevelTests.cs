/*
 * Checks that a level whose column runs across the screen is laid out and dragged along x instead
 * of y. The tests read the same controller lists as for a vertical column, with slot 0 at the left
 * end. Drags are given in world points, and Settle must run before the order and the move count
 * are read.
 */
using System.Numerics;
using StripSort.Board;
using StripSort.Tests.Board.Scene.Support;

namespace StripSort.Tests.Board.Scene;

public class HorizontalLevelTests
{
    // Level 8 (sneaker) is authored with the board turned a quarter turn: the column runs across the screen,
    // its first slot on the left. It starts as 2 4 3 1 5.
    private const int Level = 8;

    [Fact]
    public void The_column_of_a_horizontal_level_runs_across_the_screen()
    {
        using var game = LevelPlay.Open(Level);
        var gc = game.controller;
        Assert.Equal(DragDirection.Horizontal, gc._DragDirection);
        var pieces = gc._SetPieces[0]._List;
        // Starts at 1 because each piece is compared with its left neighbour.
        for (int i = 1; i < pieces.Count; i++)
        {
            Assert.True(pieces[i].position.X > pieces[i - 1].position.X, $"slot {i} is not right of slot {i - 1}");
            Assert.Equal(pieces[0].position.Y, pieces[i].position.Y, 1e-4f);
        }
    }

    [Fact]
    public void A_drag_along_the_screen_x_axis_reorders_the_set()
    {
        using var game = LevelPlay.Open(Level);
        var gc = game.controller;
        Assert.Equal(new[] { 2, 4, 3, 1, 5 }, game.Numbers(0));
        // Copied before the drag, so slots[0] remains the old left end.
        var slots = gc._SetPieces[0]._List.Select(p => p.position).ToArray();
        var one = game.Piece(Level, 0, 1);
        var from = one.position;
        // Left, past pieces 3, 4 and 2, to the far left of the column.
        game.DragThrough(from, new Vector3(slots[0].X - 0.5f, from.Y, 0));
        game.Settle();
        Assert.Equal(1, gc._StepsTaken);
        // Piece 1 leaves slot 3, and 2, 4 and 3 each shift one slot to the right.
        Assert.Equal(new[] { 1, 2, 4, 3, 5 }, game.Numbers(0));
        Assert.True(Vector3.Distance(slots[0], one.position) < 1e-3f);
        // The drop puts 1 directly before 2, so the check joins them into the first entry.
        Assert.Equal(new[] { 1, 2 }, BoardQueries.Entries(gc, 0)[0]);
    }

    [Fact]
    public void A_drag_along_the_screen_y_axis_moves_nothing_out_of_its_slot()
    {
        using var game = LevelPlay.Open(Level);
        var gc = game.controller;
        var one = game.Piece(Level, 0, 1);
        var from = one.position;
        var h = game.headless;
        // The press stays down across the position checks; after a release, the piece could merely
        // have returned to its slot.
        h.PointerDown(game.ScreenOf(from));
        h.Frame();
        h.PointerMove(game.ScreenOf(from + new Vector3(0, 3, 0)));
        h.Frame();
        // Across the column the piece stays locked.
        Assert.Equal(from.Y, one.position.Y, 1e-4f);
        Assert.Equal(from.X, one.position.X, 1e-4f);
        h.PointerUp();
        h.Frame();
        game.Settle();
        // The release after 3 units of travel across the column must not count as a move.
        Assert.Equal(0, gc._StepsTaken);
        Assert.Equal(new[] { 2, 4, 3, 1, 5 }, game.Numbers(0));
    }
}
