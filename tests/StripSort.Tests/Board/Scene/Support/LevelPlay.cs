using StripSort.Board;
using StripSort.Board.Rules;
using StripSort.Content;
using StripSort.Testing;

namespace StripSort.Tests.Board.Scene.Support;

/// <summary>Shipped levels opened from their level buttons and solved through the pointer.</summary>
public static class LevelPlay
{
    /// <summary>A game whose tutorial is done and every level open, with <paramref name="level"/> pressed on the level screen.</summary>
    public static GameHarness Open(int level)
    {
        var game = level <= 10 ? GameHarness.TutorialDone() : GameHarness.EveryLevelOpen();
        game.OpenShippedLevel(level);
        return game;
    }

    /// <summary>Opens shipped level <paramref name="level"/> (its file's number): a normal level from its button, a
    /// bonus level from its bonus button, as the continue flow presses it.</summary>
    public static void OpenShippedLevel(this GameHarness game, int level)
    {
        var all = ContentLibrary.For(game.runtime).levels.all;
        if (!all[level - 1].isBonus)
        {
            game.OpenLevel(level);
            return;
        }
        game.OpenBonus(all.Take(level - 1).Count(d => d.isBonus));
    }

    public static int[] Numbers(this GameHarness game, int set) => BoardQueries.Numbers(game.controller, set);

    /// <summary>Solves one set with the fewest moves, one pointer drag per move; returns the number of drags.</summary>
    public static int SolveSet(this GameHarness game, int level, int set)
    {
        var gc = game.controller;
        var plan = MoveSolver.Solve(BoardQueries.SolverOrder(gc, set));
        foreach (var move in plan)
        {
            // A move names the entry by its top piece; the drag takes its entry to the entry index.
            var piece = gc._SetCorrectPieces[set]._List[move.piece];
            int before = gc._StepsTaken;
            game.Drag(piece, move.toEntry, farHalf: true, steps: PlayerSteps.LegSteps);
            game.Settle();
            Assert.True(gc._StepsTaken == before + 1 || gc._GameCompleted,
                $"level {level} set {set}: dragging piece {move.piece + 1} to entry {move.toEntry} counted no move; order now {string.Join(" ", game.Numbers(set))}");
        }
        return plan.Count;
    }

    /// <summary>The pieces a set's entry holds, by number; for messages.</summary>
    public static string Describe(GameController gc, int set) =>
        string.Join(" | ", BoardQueries.Entries(gc, set).Select(e => string.Join(" ", e)));
}
