using System.Numerics;
using StripSort.Board;
using StripSort.Composition;
using StripSort.Engine.Hosting;
using StripSort.Engine.Scene;
using StripSort.Progress;
using StripSort.Screens;
using StripSort.Services;
using StripSort.Shell;
using StripSort.Tests.Support;

namespace StripSort.Tests.Shell;

/// <summary>The real game with test services attached first and the shell screens wired in as the game scene wires
/// them; starts levels the way a level button does and solves boards through the pointer.</summary>
internal static class ShellGame
{
    public static readonly IReadOnlyDictionary<string, int> TutorialDone = new Dictionary<string, int> { [DataStrings._Tutorial] = 1 };

    /// <summary>Starts the game; <paramref name="services"/> runs before every build, so its services are the ones the game uses.</summary>
    public static GameHarness Start(IReadOnlyDictionary<string, int>? prefs = null, Action<Runtime>? services = null, bool shell = true) =>
        GameHarness.Custom(scene => services?.Invoke(scene.runtime), shell ? AddShell : null, prefs);

    /// <summary>Preferences with the tutorial done and these integer values besides.</summary>
    public static IReadOnlyDictionary<string, int> Done(params (string key, int value)[] more)
    {
        var d = new Dictionary<string, int>(TutorialDone);
        foreach (var (k, v) in more) d[k] = v;
        return d;
    }

    /// <summary>The lines the game scene gets: the shell screens over the canvas and a pause button in the top bar.</summary>
    /// <remarks>Skipped once the game scene builds them itself (its canvas then carries the router).</remarks>
    public static void AddShell(SceneGraph scene)
    {
        var canvas = scene.Find("Canvas")!;
        if (canvas.GetComponent<EscapeKeyRouter>() != null) return;
        var content = ContentLibrary.For(scene.runtime);
        var gameView = canvas.Find("GameView")!;
        var shell = SettingsBuilder.Build(canvas, (n, px) => content.Icon(n, px), scene.FindComponent<SoundManager>()!,
            scene.FindComponent<GUIManager>()!, gameView);
        Ui.PushButton(gameView.Find("TopBar")!, "PauseButton", Ui.TopLeft, new Vector2(215, -70), new Vector2(110, 110), GameScene.Accent,
            icon: content.Icon("pause", 96), onClick: shell.OpenPause);
    }

    public static EscapeKeyRouter Shell(this GameHarness game) => game.Find<EscapeKeyRouter>();

    /// <summary>What a level button does: the level numbers, the board, the game view, the start event.</summary>
    public static void StartLevel(this GameHarness game, int internalLevel, int? externalLevel = null)
    {
        var levels = LevelManager.Instance!;
        var key = levels.node.GetChild(internalLevel - 1);
        levels._ExternalLevel = externalLevel ?? internalLevel;
        levels.SetLocalLevel(key);
        game.Find("Canvas/GameView").SetActive(true);
        // As a level button does: the menu gives way to the game view.
        game.scene.Find("Canvas/LevelSelection")?.SetActive(false);
        game.controller.StartGame(key);
        PublishingSDKManager.Instance?.LevelStartedEvent(levels._ExternalLevel);
        game.RunFor(0.2f);
    }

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
