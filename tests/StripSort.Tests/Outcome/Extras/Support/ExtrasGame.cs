using StripSort.Board;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Outcome;
using StripSort.Progress;
using StripSort.Progress.LevelScreen;
using StripSort.Progress.Record;
using StripSort.Testing;
using StripSort.Tests.Board.Scene.Support;

namespace StripSort.Tests.Outcome.Extras.Support;

/// <summary>The real game, levels started from their buttons on the level-selection screen.</summary>
internal sealed class ExtrasGame : IDisposable
{
    public const int NormalLevels = 40;
    public const int BonusLevels = 3;

    public readonly GameHarness game;
    private readonly List<string> log = new();

    /// <summary>The time limit <see cref="StartBonusTimer"/> gives the bonus level in play.</summary>
    public float bonusTime = 60;

    private ExtrasGame(GameHarness game)
    {
        this.game = game;
        game.runtime.log.LineWritten += log.Add;
    }

    /// <summary>A returning player: the tutorial done and the authored record saved once.</summary>
    /// <param name="everyLevelOpen">Start from a save in which every level can be pressed.</param>
    public static ExtrasGame Start(bool everyLevelOpen = false)
    {
        var g = new ExtrasGame(everyLevelOpen ? GameHarness.EveryLevelOpen() : GameHarness.TutorialDone());
        GameSaveHelper.Instance!.SaveData();
        return g;
    }

    /// <summary>A fresh install: the tutorial runs in level 1 (no level buttons are pressed by the test).</summary>
    public static ExtrasGame FreshInstall() => new(GameHarness.FreshInstall());

    public GameController gc => game.controller;

    public HintManager hints => gc._HintManager!;

    public PerformanceRating rater => gc._PerformanceRater!;

    public UIManager hud => UIManager.Instance!;

    public SavedData saved => game.saved;

    public float now => game.runtime.clock.time;

    private Node Root(int index) => gc._LevelParent!.GetChild(index);

    /// <summary>The board root of a bonus level (0-based index in the bonus list).</summary>
    public Node BonusRoot(int index) => Root(NormalLevels + index);

    /// <summary>The level root shown now.</summary>
    public Node ShownRoot => gc._LevelParent!.children.Single(c => c.activeSelf);

    public void OpenLevel(int external) => game.OpenLevel(external);

    public void OpenBonus(int index) => game.OpenBonus(index);

    /// <summary>Presses the start control of the bonus intro panel, the level's limit being <see cref="bonusTime"/>.</summary>
    /// <remarks>The bonus buttons pass the shipped limits; the tests keep their own short ones.</remarks>
    public void StartBonusTimer()
    {
        gc._BonusLevelTime = bonusTime;
        game.Click("Canvas/GameView/BonusIntro/Card/StartButton");
    }

    /// <summary>Piece <paramref name="number"/> (1-based, correct order) of a set of the level in play.</summary>
    public Node Piece(int number, int set = 0) => game.Piece(LevelManager.Instance!._InternelLevel, set, number);

    /// <summary>The pieces of a set in current order, as their numbers.</summary>
    public int[] CurrentNumbers(int set = 0) => StripSort.Tests.Board.Scene.Support.BoardQueries.Numbers(gc, set);

    /// <summary>Drags a piece's entry into a slot of its set's entries and lets the drop settle.</summary>
    public void Drag(int number, int toSlot, int set = 0)
    {
        game.Drag(Piece(number, set), toSlot);
        game.RunFrames(4);
    }

    public void Click(string path) => game.Click(path);

    public void RunFor(float seconds) => game.RunFor(seconds);

    public void RunFrames(int n) => game.RunFrames(n);

    public void RunUntil(Func<bool> condition, float timeoutSeconds = 30, string? what = null) => game.RunUntil(condition, timeoutSeconds, what);

    /// <summary>Skips the level in play with the skip button and waits for the end screen's continue button.</summary>
    public void SkipToEndScreen()
    {
        game.Click("Canvas/GameView/BottomBar/SkipButton");
        game.RunToEndScreen();
    }

    /// <summary>The record as the save file on disk holds it now.</summary>
    public SavedData OnDisk() => SaveFiles.Read(game.saveFilePath);

    /// <summary>How many debug log lines so far start with <paramref name="prefix"/>.</summary>
    public int LogCount(string prefix) => log.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>Fails when any handler or routine threw (the engine logs and contains those).</summary>
    public void AssertNoExceptions() => Assert.DoesNotContain(log, l => l.StartsWith("Exception", StringComparison.Ordinal));

    /// <summary>The floating reward labels alive now, by their text.</summary>
    public List<string> RewardLabels()
    {
        var parent = gc._TransitionPanel!.parent!;
        return parent.children
            .Where(c => c != gc._RewardPrefab && c.activeSelf && c.name.StartsWith(gc._RewardPrefab!.name, StringComparison.Ordinal))
            .Select(c => c.Find("Text")!.GetComponent<Text>()!.text)
            .ToList();
    }

    public void Dispose() => game.Dispose();
}
