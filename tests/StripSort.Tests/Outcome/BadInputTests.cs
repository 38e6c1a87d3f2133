using StripSort.Board;
using StripSort.Desktop.Autoplay;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Progress.Record;
using StripSort.Shop;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;

namespace StripSort.Tests.Outcome;

public class BadInputTests
{
    private static List<Node> GameViewButtons(GameHarness game)
    {
        var buttons = new List<Button>();
        game.Find("Canvas/GameView").GetComponentsInChildren(buttons, includeInactive: true);
        // Pause has its own screen and tests; here it would only stop the clock the hammer needs.
        return buttons.Select(b => b.node).Where(n => n.name != "PauseButton").ToList();
    }

    private static void AssertSaveReadable(GameHarness game)
    {
        if (!File.Exists(game.SaveFilePath())) return;
        var data = game.ReadSaveFile();
        Assert.NotEmpty(data._ListOfChapters);
        Assert.True(data._InGameCurrency >= 0);
    }

    /// <summary>Taps the middle of a widget whether or not it shows: the tap lands on whatever is drawn there.</summary>
    private static void Tap(GameHarness game, Node widget)
    {
        if (widget.GetComponent<RectTransform>() is { } rt) game.headless.Tap(rt.GetScreenRect().center);
    }

    private static void RandomDrag(GameHarness game, Random random)
    {
        var sets = BoardReader.Read(game.controller);
        if (sets.Count == 0) return;
        var set = sets[random.Next(sets.Count)];
        if (set.entries.Count == 0) return;
        var entry = set.entries[random.Next(set.entries.Count)];
        if (entry.isDestroyed || !entry.activeInHierarchy) return;
        var piece = entry.name == GameController.BlockName && entry.childCount > 0 ? entry.GetChild(0) : entry;
        game.Drag(piece, random.Next(set.entries.Count), steps: random.Next(1, 14));
    }

    /// <summary>The shop button reloads to the menu with the shop open; a player closes it before picking a level.</summary>
    private static void CloseShop(GameHarness game)
    {
        var shop = game.scene.FindComponent<StripSort.Shop.ShopScreen>();
        if (shop?.screen is { activeInHierarchy: true } && shop.closeButton != null)
        {
            shop.closeButton.onClick.Invoke();
            game.RunFor(0.5f);
        }
    }

    private static bool OnMenu(GameHarness game) => !game.Find("Canvas/GameView").activeSelf;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Hammering_every_control_through_level_ends_breaks_nothing(int seed)
    {
        using var game = GameHarness.TutorialDone(seed);
        var watch = new ExceptionWatch(game);
        var random = new Random(seed);
        game.OpenLevel(2);
        var scene = game.scene;
        var buttons = GameViewButtons(game);
        int ratings = 0;
        bool rating = false;
        var planner = new MovePlanner();

        // Counted at every frame: a hurried rating can begin and end within one action.
        game.runtime.FrameStarted += () =>
        {
            bool now = GameController.Instance?._PerformanceRater?._IsInRatingProcess ?? false;
            if (now && !rating) ratings++;
            rating = now;
        };
        float end = game.runtime.clock.unscaledTime + 120;
        while (game.runtime.clock.unscaledTime < end)
        {
            if (game.scene != scene)
            {
                scene = game.scene;
                buttons = GameViewButtons(game);
                planner.Clear();
            }
            // Back, the shop and a locked next level reload to the menu; a player picks the next level there.
            if (OnMenu(game))
            {
                game.RunFrames(random.Next(1, 30));
                CloseShop(game);
                if (OnMenu(game)) game.OpenLevel(LevelLauncher.NextLevel(game.saved));
            }

            int roll = random.Next(100);
            if (roll < 45) Tap(game, buttons[random.Next(buttons.Count)]);
            else if (roll < 70) RandomDrag(game, random);
            else if (roll < 92)
            {
                // Progress: the player's next good drop, so level ends come round again and again.
                if (planner.Next(BoardReader.Read(game.controller)) is { } d && d.entry.activeInHierarchy)
                    game.Drag(d.entry.name == GameController.BlockName ? d.entry.GetChild(0) : d.entry, d.toEntry);
            }
            else game.RunFrames(random.Next(1, 90));
            game.RunFrames(random.Next(0, 12));

            AssertSaveReadable(game);
            watch.AssertNone();
        }
        Assert.True(ratings >= 2, $"only {ratings} level ends were reached");
        // Every level end is rated once: no board is completed, and paid, a second time.
        Assert.InRange(game.Events("gameanalytics", "LevelComplete").Count, ratings - 1, ratings + 1);

        // And a level can still be played to its end screen.
        int completed = game.saved._LevelsCompleted;
        game.RunUntil(() => !game.Rater()._IsInRatingProcess && !game.controller._GameCompleted, 30, "a quiet moment");
        if (game.controller._MysteryBoxPanel!.activeInHierarchy)
        {
            Tap(game, game.controller._OpenMysteryBoxBtn!);
            game.RunUntil(() => !game.controller._MysteryBoxPanel.activeInHierarchy, 10, "the mystery box closing");
        }
        game.RunFor(1);
        CloseShop(game);
        if (OnMenu(game)) game.OpenLevel(LevelLauncher.NextLevel(game.saved));
        if (game.controller._TransitionPanel!.activeInHierarchy)
        {
            game.RunToEndScreen(30);
            game.Click(game.Rater()._RetryBtn!);
            game.RunFor(0.5f);
        }
        int level = LevelManager.Instance!._ExternalLevel;
        // A hint shown takes only its own piece; the player does that drop first.
        var hint = game.controller._HintManager!;
        if (hint._IsHintActive && hint._PieceToMove is { } hinted)
        {
            game.Drag(hinted.name == GameController.BlockName ? hinted.GetChild(0) : hinted, 0);
            game.RunFor(0.4f);
        }
        Assert.False(hint._IsHintActive);
        game.Solve();
        game.RunToEndScreen();
        Assert.Equal(LevelState.Completed, game.ReadSaveFile().LevelRecord(level)._UnlockState);
        Assert.True(game.saved._LevelsCompleted >= completed);
        watch.AssertNone();
    }
}
