using StripSort.Board;
using StripSort.Desktop.Autoplay;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;

namespace StripSort.Tests.Board.Scene;

/// <summary>A reset pressed while the last drop's check is still joining the blocks (a fast double action, the
/// built-in player) must leave the same board a reset leaves at rest.</summary>
public class ResetAfterDropTests
{
    [Theory]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(9, 1)] // two sets
    [InlineData(4, 1)] // shaped pieces
    public void Reset_within_frames_of_a_drop_rebuilds_every_set_from_its_own_pieces(int level, int framesBetween)
    {
        using var game = GameHarness.EveryLevelOpen();
        game.OpenLevel(level);
        game.RunFor(0.5f);
        var gc = game.controller;
        var pieceCounts = gc._SetCorrectPieces.Select(s => s._List.Count).ToList();

        // A drop that joins a run (the check then makes a block), and the reset button right after it.
        var board = BoardReader.Read(gc);
        var drop = new MovePlanner().Next(board)!.Value;
        var entry = board[drop.set].entries[drop.fromEntry];
        game.Drag(entry.name == GameController.BlockName ? entry.GetChild(0) : entry, drop.toEntry);
        game.RunFrames(framesBetween);
        OutcomePlay.ButtonOf(game.Find("Canvas/GameView/BottomBar/ResetButton")).onClick.Invoke();
        game.RunFor(1);

        Assert.Equal(0, gc._StepsTaken);
        for (int s = 0; s < pieceCounts.Count; s++)
        {
            var pieces = gc._SetPieces[s]._List;
            Assert.Equal(pieceCounts[s], pieces.Count);
            Assert.All(pieces, p => Assert.StartsWith("Piece ", p.name));
            Assert.Equal(pieces.OrderBy(p => p.name), gc._SetCorrectPieces[s]._List.OrderBy(p => p.name));
        }
        // And the board still plays to its end.
        game.Solve();
        game.RunToEndScreen();
    }
}
