using System.Numerics;
using StripSort.Board;
using StripSort.Composition;
using StripSort.Engine.Hosting;
using StripSort.Engine.Scene;
using StripSort.Progress;
using StripSort.Screens;
using StripSort.Services;
using StripSort.Shell;
using StripSort.Testing;

namespace StripSort.Tests.Shell.Support;

/// <summary>The real game with test services attached first; solves boards through the pointer.</summary>
internal static class ShellGame
{
    public static readonly IReadOnlyDictionary<string, int> TutorialDone = GameHarness.TutorialDonePrefs;

    /// <summary>Starts the game; <paramref name="services"/> runs before every build, so its services are the ones the game uses.</summary>
    public static GameHarness Start(IReadOnlyDictionary<string, int>? prefs = null, Action<Runtime>? services = null, bool everyLevelOpen = false) =>
        GameHarness.Custom(scene => services?.Invoke(scene.runtime), prefs: prefs, everyLevelOpen: everyLevelOpen);

    /// <summary>Preferences with the tutorial done and these integer values besides.</summary>
    public static IReadOnlyDictionary<string, int> Done(params (string key, int value)[] more)
    {
        var d = new Dictionary<string, int>(TutorialDone);
        foreach (var (k, v) in more) d[k] = v;
        return d;
    }

    public static EscapeKeyRouter Shell(this GameHarness game) => game.Find<EscapeKeyRouter>();

    /// <summary>Drags entries into order, one move at a time, until the board is solved.</summary>
    public static void SolveBoard(this GameHarness game, int maxMoves = 40)
    {
        var gc = game.controller;
        for (int move = 0; move < maxMoves && !gc._GameCompleted; move++)
        {
            // While a hint shows only its piece moves: it goes where the hand shows.
            var hint = gc._HintManager;
            if (hint is { _IsHintActive: true, _PieceToMove: { } shown })
            {
                game.Drag(shown, hint._ExpectedTargetIndex);
                game.RunFor(0.5f);
                continue;
            }
            if (!NextMove(gc, out var piece, out int slot)) break;
            game.Drag(piece, slot);
            game.RunFor(0.5f);
        }
        game.RunUntil(() => gc._GameCompleted, 5, "board solved");
    }

    private static bool NextMove(GameController gc, out Node piece, out int slot)
    {
        for (int s = 0; s < gc._SetPieces.Count; s++)
        {
            var current = gc._SetPieces[s]._List;
            var correct = gc._SetCorrectPieces[s]._List;
            for (int k = 0; k < correct.Count; k++)
            {
                bool inPlace = k == 0 ? current[0] == correct[0] : current.IndexOf(correct[k]) == current.IndexOf(correct[k - 1]) + 1;
                if (inPlace) continue;
                // Piece k heads its entry (a block is a run, so k - 1 would stand right above it); it goes just after k - 1.
                var entries = gc._SetStickiedPieces[s]._List;
                piece = correct[k];
                if (k == 0) { slot = 0; return true; }
                int from = entries.IndexOf(GameHarness.EntryOf(piece));
                int after = entries.IndexOf(GameHarness.EntryOf(correct[k - 1]));
                slot = from > after ? after + 1 : after;
                return true;
            }
        }
        piece = null!;
        slot = 0;
        return false;
    }
}
