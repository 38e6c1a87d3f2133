using System.Numerics;
using StripSort.Testing;
using StripSort.Tests.Board.Scene.Support;

namespace StripSort.Tests.Board.Scene;

public class QuickRegrabTests
{
    private const int Level = 5;

    // The check after a drop dissolves the blocks at the end of the next frame and joins them again one frame
    // later. A press before then is ignored (it would grab an entry about to be destroyed or re-parented);
    // from then on the grab works as usual.
    [Theory]
    [InlineData(0, 2, false)] // the block, grabbed before it is dissolved
    [InlineData(1, 2, false)] // its pieces, grabbed between dissolving and joining
    [InlineData(2, 2, true)]
    [InlineData(0, 3, false)]
    [InlineData(1, 3, false)]
    [InlineData(2, 3, true)]
    public void A_grab_right_after_a_drop_leaves_a_consistent_board(int framesBetween, int grabbedPiece, bool grabbed)
    {
        using var game = LevelPlay.Open(Level);
        var gc = game.controller;
        var slots = gc._SetPieces[0]._List.Select(p => p.position.Y).OrderByDescending(y => y).ToArray();
        game.Drag(game.Piece(Level, 0, 1), toSlot: 4); // 4 2 5 3 1 6
        game.Settle();
        game.Drag(game.Piece(Level, 0, 2), toSlot: 4); // [4 5] 3 [1 2] 6
        game.Settle();
        Assert.Equal(new[] { 4, 5, 3, 1, 2, 6 }, game.Numbers(0));

        // Drop piece 6 at the top, then grab again within the few frames the completion check takes.
        var six = game.Piece(Level, 0, 6);
        game.DragThrough(six.position, new Vector3(six.position.X, slots[0] + 0.3f, 0));
        game.RunFrames(framesBetween);
        var piece = game.Piece(Level, 0, grabbedPiece);
        game.DragThrough(piece.position, new Vector3(piece.position.X, slots[0] + 3f, 0));
        game.Settle();

        var entries = gc._SetStickiedPieces[0]._List;
        Assert.All(entries, e => Assert.False(e.isDestroyed, $"destroyed entry {e.path} in the set's entries"));
        var flat = BoardQueries.Entries(gc, 0).SelectMany(e => e).ToArray();
        Assert.Equal(game.Numbers(0), flat);
        Assert.Equal(Enumerable.Range(1, 6), flat.Order());
        var heights = gc._SetPieces[0]._List.Select(p => p.position.Y).ToArray();
        for (int i = 0; i < slots.Length; i++)
            Assert.True(MathF.Abs(slots[i] - heights[i]) < 1e-3f, $"slot {i} at {heights[i]}, not {slots[i]}; order {string.Join(" ", game.Numbers(0))}; entries {LevelPlay.Describe(gc, 0)}");
        // The grabbed entry (piece 3, or the block [1 2]) went to the top, or nothing moved.
        int[] expected = !grabbed ? new[] { 6, 4, 5, 3, 1, 2 } : grabbedPiece == 3 ? new[] { 3, 6, 4, 5, 1, 2 } : new[] { 1, 2, 6, 4, 5, 3 };
        Assert.Equal(expected, game.Numbers(0));
        Assert.Equal(grabbed ? 4 : 3, gc._StepsTaken);
    }
}
