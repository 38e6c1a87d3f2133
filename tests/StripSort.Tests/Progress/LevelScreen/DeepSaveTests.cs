using System.Globalization;
using System.Numerics;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Progress.LevelScreen;
using StripSort.Progress.Record;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;
using StripSort.Tests.Progress.LevelScreen.Support;
using StripSort.Tests.Progress.Support;
using StripSort.Visuals;
using static StripSort.Tests.Progress.Support.TestRecords;

namespace StripSort.Tests.Progress.LevelScreen;

public sealed class DeepSaveTests
{
    /// <summary>Three authored chapters, then repeated ones up to <paramref name="levels"/>, all completed at three
    /// stars but the last chapter, which is locked ahead of the player.</summary>
    private static SavedData Deep(int levels)
    {
        var chapters = new List<ChapterData>();
        for (int c = 0; c * 10 < levels; c++)
        {
            bool last = (c + 1) * 10 >= levels;
            var chapter = Chapter(30 * c, Enumerable.Range(0, 10).Select(_ => last ? Level(LevelState.Locked) : Level(LevelState.Completed, 3)).ToArray());
            chapter._IsRepititiveChap = c >= 3;
            if (last) chapter._NumberOfStarsRequired = 30 * c + 100;
            chapters.Add(chapter);
        }
        var record = Record(chapters.ToArray());
        record._TotalStarsAchieved = 3 * (levels - 10);
        record._LastPlayedLevel = levels - 11;
        return record;
    }

    private static int CountNodes(Node n) => 1 + n.children.Sum(CountNodes);

    [Fact]
    public void A_player_100000_levels_deep_sees_the_last_chapters_while_only_those_near_the_view_are_made()
    {
        using var game = new LevelScreenGame(Deep(100_000));

        Assert.Equal(100_000, game.screen._LevelParents.Count);
        Assert.Equal(10_000, game.screen.chapterCount);
        // Opened at the last level played: its chapter and the locked one below it are made and drawn from the record.
        Assert.True(game.screen._LevelParents.TryGetMade(99_989, out var played));
        Assert.Equal("99990", LevelScreenGame.LabelOf(played!));
        Assert.True(LevelScreenGame.Shown(played!, "Completed"));
        Assert.Equal(3, LevelScreenGame.StarsShown(played!));
        Assert.True(game.Chapter(10_000).Find("ChapterCover")!.activeSelf);
        Assert.Equal("Chapter 10000", game.Chapter(10_000).Find("Heading/ChapterNumber")!.GetComponent<Text>()!.text);
        // Far up the list, the chapters do not exist: the list holds the authored ones and a few near the view.
        Assert.False(game.screen._LevelParents.TryGetMade(50_000, out _));
        Assert.Null(game.screen.ShownChapter(5_000));
        Assert.InRange(game.screen._ChapParent!.childCount, 4, 3 + 2 * LevelScreenManager.MadeChapterBudget + 1);
        Assert.InRange(CountNodes(game.screen._ChapParent), 1, (LevelScreenManager.MadeChapterBudget + 3) * 200);
        Assert.False(game.Logged("Exception in"));
    }

    [Fact]
    public void Scrolled_anywhere_along_a_long_list_the_chapters_made_stand_where_they_would_if_every_chapter_were_there()
    {
        using var game = new LevelScreenGame(Deep(3_000));
        var screen = game.screen;
        float Top(Node chapter) => chapter.GetComponent<RectTransform>()!.GetScreenRect().yMax;
        var random = new Random(3);

        for (int step = 0; step < 12; step++)
        {
            screen._ScrollRect!.content!.anchoredPosition = new Vector2(0f, random.Next(0, 300 * 624));
            game.host.RunFrames(2);
            float first = Top(screen.ShownChapter(0)!), pitch = Top(screen.ShownChapter(0)!) - Top(screen.ShownChapter(1)!);
            int made = 0;
            for (int c = 3; c < screen.chapterCount; c++)
            {
                if (screen.ShownChapter(c) is not { } chapter) continue;
                made++;
                Assert.Equal(first - c * pitch, Top(chapter), 0.5f);
                Assert.Equal("Chapter " + (c + 1), chapter.Find("Heading/ChapterNumber")!.GetComponent<Text>()!.text);
                Assert.Equal((10 * c + 1).ToString(CultureInfo.InvariantCulture), LevelScreenGame.LabelOf(chapter.Find("Level_Grid")!.GetChild(0)));
            }
            Assert.InRange(made, 1, LevelScreenManager.MadeChapterBudget);
        }
        Assert.False(game.Logged("Exception in"));
    }

    [Fact]
    public void Buttons_asked_for_one_after_another_down_a_long_list_keep_the_made_chapters_within_the_budget()
    {
        using var game = new LevelScreenGame(Deep(2_000));
        var buttons = game.screen._LevelParents;

        for (int level = 100; level <= 2_000; level += 10)
        {
            var button = buttons[level - 1];
            Assert.Equal(level.ToString(CultureInfo.InvariantCulture), LevelScreenGame.LabelOf(button));
            Assert.Equal(level <= 1_990, LevelScreenGame.Shown(button, "Completed"));
        }

        int made = Enumerable.Range(3, game.screen.chapterCount - 3).Count(c => game.screen.ShownChapter(c) != null);
        Assert.InRange(made, 1, LevelScreenManager.MadeChapterBudget);
        game.host.RunFrames(2);
        Assert.False(game.Logged("Exception in"));
    }

    [Fact]
    public void A_long_save_loaded_into_a_fresh_list_is_caught_up_without_writing_the_file()
    {
        var record = Deep(10_000);
        using var game = new LevelScreenGame(record);
        var written = SaveFiles.Seal(record);

        Assert.Equal(10_000, game.screen._LevelParents.Count);
        Assert.Equal(1_000, game.record._ListOfChapters.Count);
        // The record already covers every chapter and the player is not near its end: there is nothing to write.
        Assert.Equal(written, File.ReadAllText(game.saveFilePath));
    }

    [Fact]
    public void A_record_of_one_long_chapter_grows_the_list_to_its_player_and_stops()
    {
        var record = Record(Chapter(0, 1_000, LevelState.Completed));
        record._TotalStarsAchieved = 3_000;

        using var game = new LevelScreenGame(record);

        // Grown a chapter at a time until the list is ahead of the 1,000 completed levels, never running away.
        Assert.InRange(game.screen._LevelParents.Count, 1_004, 1_020);
        Assert.False(game.Logged("Exception in"));
    }

    [Fact]
    public void A_level_end_100000_levels_deep_redraws_the_button_played_and_moves_the_mark_to_the_next()
    {
        // The chapter ahead opened, so level 99,991 is the one to play.
        var record = SaveFiles.Deep(100_000, GameHarness.InstallFolder);
        var ahead = record._ListOfChapters[^1];
        ahead._NumberOfStarsRequired = record._TotalStarsAchieved;
        foreach (var level in ahead._ListOfLevels) level._UnlockState = LevelState.Unlocked;
        using var game = GameHarness.Custom(null, prefs: GameHarness.TutorialDonePrefs, files: folder => SaveFiles.Write(folder, record));
        // Going back to the list builds the scene again: the list is looked up anew.
        LevelScreenManager Screen() => LevelScreenManager.Instance ?? throw new InvalidOperationException("no level list");
        void AssertShown(Func<int, Node> button)
        {
            var played = game.saved.LevelAt(99_991);
            Assert.Equal(LevelState.Completed, played._UnlockState);
            Assert.True(LevelScreenGame.Shown(button(99_991), "Completed"));
            Assert.Equal(played._StarsAcquired, LevelScreenGame.StarsShown(button(99_991)));
            Assert.True(LevelScreenGame.Shown(button(99_990), "Completed"));
            foreach (var (level, next) in new[] { (99_992, true), (99_993, false) })
            {
                Assert.True(LevelScreenGame.Shown(button(level), "Unlocked"), $"level {level} open");
                Assert.Equal(next, button(level).Find("Unlocked")!.GetComponent<Pulse>()!.enabled);
            }
        }

        game.OpenLevel(99_991);
        game.Solve();
        game.RunToEndScreen();
        // The level end's refresh redrew the buttons the list holds, the one played among them.
        AssertShown(level => Screen()._LevelParents.TryGetMade(level - 1, out var b) ? b! : throw new InvalidOperationException($"level {level} has no button"));

        game.Click(game.rater._ContinueBtn!);
        game.WaitForLevel(99_992);
        game.Click("Canvas/GameView/TopBar/BackButton");
        game.RunUntil(() => LevelScreenManager.Instance is { } list && list.node.activeInHierarchy && !list._ScrollRect!.isGliding, 10, "the level list shown, at rest");
        // A list built anew makes the chapter when its buttons are asked for, and draws it from the record.
        AssertShown(level => Screen()._LevelParents[level - 1]);
        Assert.False(game.runtime.log.Contains("Exception in"));
    }

    [Fact]
    public void A_save_of_a_million_levels_is_kept_aside_as_unreadable_and_the_game_starts_on_the_authored_record()
    {
        var json = "{\"_ListOfChapters\":[{\"_ListOfLevels\":[" + string.Join(",", Enumerable.Repeat("{}", 1_000_000)) + "]}]}";
        var file = EncryptorClass.Encrypt(json);

        using var game = new ProgressGame(new() { tutorial = 1, saveFile = file, screenChapters = ProgressSetup.ShippedScreen });
        game.RunFrames(2);

        Assert.Same(game.authored, game.record);
        Assert.False(game.SaveExists);
        Assert.Single(game.AsideFiles());
        // Its levels lack the keys every save holds, which the load check finds first; a complete one would be
        // refused for its million levels.
        Assert.True(game.Logged("1000000 levels, more than a save can have") || game.Logged("not a complete SavedData record"));
    }

    [Fact]
    public void Absurd_counters_in_a_save_neither_hang_nor_break_the_start()
    {
        var record = Deep(60);
        record._LastPlayedLevel = int.MaxValue;
        record._TotalLevels = int.MaxValue;
        record._LevelsCompleted = int.MinValue;
        record._TotalStarsAchieved = int.MaxValue;
        record._InGameCurrency = int.MaxValue;
        record._LevelPlayedWithoutBonus = int.MaxValue;
        // Negative counters and a box that is no number fail the load check (SaveRecoveryTests); these are the
        // absurd values a save can still hold.

        using var game = new LevelScreenGame(record, bonusLevels: 2);
        game.host.RunFrames(30);

        // The derived totals are counted again from the chapters; every chapter opens on the huge star total.
        Assert.Equal(60, game.record._TotalLevels);
        Assert.Equal(50, game.record._LevelsCompleted);
        Assert.All(game.screen._ChapterCovers, c => Assert.False(c.activeSelf));
        Assert.False(game.Logged("Exception in"));
    }
}
