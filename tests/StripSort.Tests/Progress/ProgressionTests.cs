/*
 * Checks the rules by which completed levels, stars and chapters progress, and how the saved
 * record is kept level with the buttons on the level screen. Tests act through game.helper:
 * SetLevelAsCompleted changes one level, SetupLevelUI refreshes the screen, and SaveData writes
 * and can also extend the level list. Level numbers start at 1 and run on across chapters, while
 * chapter indexes start at 0. A completion reaches the disk at the end of the frame, so tests call
 * Frame before they read the file. The later tests cover the list growing near its end, and
 * records and screens of unequal length.
 */
using StripSort.Progress.Record;
using StripSort.Tests.Progress.Support;
using static StripSort.Tests.Progress.Support.TestRecords;

namespace StripSort.Tests.Progress;

public sealed class ProgressionTests
{
    /// <summary>
    /// The total gains the difference to the old best, not the new result: for 1 then 3 stars it
    /// goes 0, 1, 3 rather than 4, and for 3 then 2 it stays at 3. A result of 0 stars still
    /// completes the level and never lowers an earlier best.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3, 3)]
    [InlineData(1, 3, 3, 3)]
    [InlineData(2, 2, 2, 2)]
    [InlineData(0, 1, 1, 1)]
    [InlineData(3, 0, 3, 3)]
    public void A_level_keeps_its_best_stars_and_the_total_grows_only_by_improvements(int first, int second, int best, int total)
    {
        using var game = new ProgressGame(new() { tutorial = 1 });

        game.helper.SetLevelAsCompleted(5, first);
        game.helper.SetLevelAsCompleted(5, second);
        game.Frame();

        var saved = game.ReadSave();
        Assert.Equal(best, saved.LevelAt(5)._StarsAcquired);
        Assert.Equal(total, saved._TotalStarsAchieved);
        Assert.Equal(LevelState.Completed, saved.LevelAt(5)._UnlockState);
        Assert.True(saved.LevelAt(5)._IsLevelCompleted);
    }

    /// <summary>
    /// The product is looked up by _InternelLevel, not by the completed level's number, and the
    /// table counts from 1: 2 gives Sneaker and 3 gives Teapot. Both 0 and 4 fall outside the three
    /// names, so level 12 keeps Camera.
    /// </summary>
    [Theory]
    [InlineData(2, "Sneaker")]
    [InlineData(3, "Teapot")]
    [InlineData(4, "Camera")]
    [InlineData(0, "Camera")]
    public void A_completed_level_records_the_product_of_the_authored_level_played_there(int internalLevel, string expected)
    {
        using var game = new ProgressGame(new() { tutorial = 1, productNames = ["Perfume Bottle", "Sneaker", "Teapot"] });
        game.record.LevelAt(12)._ContentID = "Camera";
        // Enough stars for level 12's chapter to be open, as it is for a player who plays there.
        game.record._TotalStarsAchieved = 100;
        game.levelManager!._InternelLevel = internalLevel;

        game.helper.SetLevelAsCompleted(12, 2);
        game.Frame();

        // A level outside the product table keeps its content ID, and the completion still counts.
        var saved = game.ReadSave().LevelAt(12);
        Assert.Equal((expected, LevelState.Completed, 2), (saved._ContentID, saved._UnlockState, saved._StarsAcquired));
    }

    /// <summary>
    /// The shipped record has 40 levels, so 0 and 41 are the nearest numbers outside it. The two
    /// extremes of int would expose index arithmetic that overflows before the range is checked.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(41)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_number_that_names_no_level_changes_nothing(int level)
    {
        using var game = new ProgressGame(new() { tutorial = 1 });
        // A valid completion comes first so that a save file exists to compare with, and so that a
        // stray write to a level with progress would show.
        game.helper.SetLevelAsCompleted(12, 1);
        game.Frame();
        var before = game.record.ToJson();
        var file = File.ReadAllText(game.saveFilePath);

        game.helper.SetLevelAsCompleted(level, 3);
        game.Frame();

        Assert.Equal(before, game.record.ToJson());
        Assert.Equal(file, File.ReadAllText(game.saveFilePath));
        Assert.Equal(1, game.record.LevelAt(12)._StarsAcquired);
    }

    /// <summary>
    /// Chapters hold ten levels, so 11 is the first of chapter index 1 and 25 lies in index 2. A
    /// number that names no level gives unlocked and index 0, the same answer as level 1, so
    /// callers cannot use these results to check a number.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0)]
    [InlineData(10, false, 0)]
    [InlineData(11, true, 1)]
    [InlineData(25, true, 2)]
    [InlineData(40, true, 3)]
    [InlineData(0, false, 0)]
    [InlineData(-3, false, 0)]
    [InlineData(41, false, 0)]
    public void Levels_are_found_by_their_number_across_chapters(int level, bool locked, int chapter)
    {
        using var game = new ProgressGame();

        Assert.Equal(locked, game.helper.IsLevelLocked(level));
        Assert.Equal(chapter, game.helper.GetChapterIndexForLevel(level));
    }

    /// <summary>
    /// Five levels in the two authored chapters at 3 stars each make 15 possible stars. The level
    /// counts include the repeated chapter: 2 + 3 + 3 = 8 levels, of which 1 + 2 = 3 are completed.
    /// </summary>
    [Fact]
    public void The_star_total_counts_authored_chapters_only_while_level_counts_take_every_chapter()
    {
        var repeated = Chapter(90, Level(LevelState.Completed, 3), Level(LevelState.Locked), Level(LevelState.Completed, 1));
        repeated._IsRepititiveChap = true;
        var record = Record(
            Chapter(0, Level(LevelState.Completed, 2), Level(LevelState.Unlocked)),
            Chapter(20, Level(LevelState.Locked), Level(LevelState.Locked), Level(LevelState.Locked)),
            repeated);
        // The levels' own stars add up to 2 + 3 + 1 = 6, so finding 77 in the file shows that a
        // save does not recompute the stars achieved.
        record._TotalStarsAchieved = 77;

        using var game = new ProgressGame(new() { tutorial = 1, authored = record });
        game.helper.SaveData();

        var saved = game.ReadSave();
        Assert.Equal(15, saved._TotalStars);
        Assert.Equal(8, saved._TotalLevels);
        Assert.Equal(3, saved._LevelsCompleted);
        Assert.Equal(77, saved._TotalStarsAchieved);
    }

    /// <summary>
    /// The requirement is 30 and is met by equality. At 29 even the completed second level is shown
    /// as locked; from 30 on the locked level opens and the completed one keeps its state.
    /// </summary>
    [Theory]
    [InlineData(29, new[] { LevelState.Locked, LevelState.Locked, LevelState.Locked }, true)]
    [InlineData(30, new[] { LevelState.Unlocked, LevelState.Completed, LevelState.Unlocked }, false)]
    [InlineData(31, new[] { LevelState.Unlocked, LevelState.Completed, LevelState.Unlocked }, false)]
    public void A_chapter_opens_when_the_star_total_reaches_its_requirement(int stars, LevelState[] expected, bool coverShown)
    {
        var record = Record(
            Chapter(0, 10),
            Chapter(30, Level(LevelState.Locked), Level(LevelState.Completed, 2), Level(LevelState.Unlocked)),
            Chapter(1000, 10, LevelState.Locked));
        record._TotalStarsAchieved = stars;

        // The screen's chapter sizes match the record's, which makes buttons 11 to 13 the three
        // levels of the middle chapter.
        using var game = new ProgressGame(new() { tutorial = 1, authored = record, screenChapters = [10, 3, 10] });
        game.helper.SetupLevelUI();

        Assert.Equal(expected, game.record._ListOfChapters[1]._ListOfLevels.Select(l => l._UnlockState));
        Assert.Equal(expected, Enumerable.Range(11, 3).Select(n => game.screen!.Button(n).shownState!.Value));
        Assert.Equal(coverShown, game.screen!.CoverShown(1));
        Assert.False(game.screen.CoverShown(0));
        Assert.True(game.screen.CoverShown(2));
        Assert.Equal(stars, game.screen.starTotalsShown[^1]);
    }

    /// <summary>
    /// A completed first level keeps its chapter open without the 30 stars. The second level also
    /// stays Locked, where reaching the requirement would have opened it, so the refresh leaves
    /// these states as they were.
    /// </summary>
    [Fact]
    public void A_chapter_whose_first_level_is_completed_stays_open_whatever_the_star_total()
    {
        var record = Record(
            Chapter(0, 10),
            Chapter(30, Level(LevelState.Completed, 1), Level(LevelState.Locked), Level(LevelState.Unlocked), Level(LevelState.Completed, 2)),
            Chapter(1000, 10, LevelState.Locked));

        using var game = new ProgressGame(new() { tutorial = 1, authored = record, screenChapters = [10, 4, 10] });
        game.helper.SetupLevelUI();

        Assert.Equal(
            [LevelState.Completed, LevelState.Locked, LevelState.Unlocked, LevelState.Completed],
            game.record._ListOfChapters[1]._ListOfLevels.Select(l => l._UnlockState));
        Assert.False(game.screen!.CoverShown(1));
    }

    [Fact]
    public void The_level_refresh_shows_every_level_on_its_button_and_skips_levels_without_one()
    {
        var record = ProgressGame.ShippedRecord();
        record._ListOfChapters[0]._ListOfLevels[2] = Level(LevelState.Completed, 2, "Smartphone");

        // The screen shows two chapters of the record's four.
        using var game = new ProgressGame(new() { tutorial = 1, authored = record, screenChapters = [10, 10] });
        game.helper.SetupLevelUI();

        Assert.Equal((LevelState.Completed, 2), (game.screen!.Button(3).shownState, game.screen.Button(3).shownStars));
        Assert.Equal(LevelState.Unlocked, game.screen.Button(4).shownState);
        Assert.Equal(LevelState.Locked, game.screen.Button(11).shownState);
        // Chapter index 3 and level index 9 are the record's last level, although the screen ends
        // at button 20. The refresh therefore walks the whole record and passes over levels that
        // have no button.
        Assert.Equal((3, 9), (game.helper.chapLvl, game.helper.lvl));
        Assert.True(game.shopRefreshes > 0);
    }

    /// <summary>
    /// The list grows once the completed levels plus 4 reach the button count: 35 + 4 = 39 stays
    /// below 40.
    /// </summary>
    [Fact]
    public void Far_from_the_end_of_the_list_nothing_is_appended()
    {
        using var game = new ProgressGame(new()
        {
            tutorial = 1,
            saveFile = ProgressGame.SaveFileOf(TestRecords.AuthoredWithCompleted(35)),
            screenChapters = ProgressSetup.ShippedScreen,
        });

        Assert.Empty(game.screen!.makeCalls);
        Assert.Equal(4, game.record._ListOfChapters.Count);
        Assert.Equal(40, game.screen.levelParents.Count);
    }

    /// <summary>
    /// One request asks for at least 5 more buttons and is met in whole chapters. Copies of ten
    /// levels need one chapter, asking 60 + 3 * 10 = 90 stars; copies of three need two, asking 60
    /// + 9 = 69 and 69 + 9 = 78. With a hidden chapter to use, a single chapter at 90 is enough.
    /// </summary>
    [Theory]
    [InlineData(10, 0, new[] { 90 })]
    [InlineData(3, 0, new[] { 69, 78 })]
    [InlineData(3, 1, new[] { 90 })]
    public void Near_the_end_whole_chapters_are_appended_with_requirements_growing_by_three_a_level(int copyLevels, int hidden, int[] requirements)
    {
        // 36 of 40 levels done at one star each: 36 + 4 reaches the 40 buttons.
        var file = ProgressGame.SaveFileOf(TestRecords.AuthoredWithCompleted(36, stars: 1));

        using var game = new ProgressGame(new()
        {
            tutorial = 1,
            saveFile = file,
            screenChapters = ProgressSetup.ShippedScreen,
            copyLevels = copyLevels,
            hiddenChapters = hidden,
        });

        var screen = game.screen!;
        Assert.Equal([5], screen.makeCalls);
        var appended = game.record._ListOfChapters.Skip(4).ToList();
        Assert.Equal(requirements, appended.Select(c => c._NumberOfStarsRequired));
        Assert.All(appended, c => Assert.True(c._IsRepititiveChap && !c._IsUnlocked));
        Assert.All(appended.SelectMany(c => c._ListOfLevels), l => Assert.Equal(LevelState.Locked, l._UnlockState));
        // Screen and record line up again, and the appended levels are numbered on from 41.
        Assert.Equal(screen.levelParents.Count, game.record._TotalLevels);
        Assert.True(game.record._TotalLevels >= 45);
        Assert.Equal(LevelState.Locked, screen.Button(41).shownState);
        Assert.True(screen.CoverShown(4));
        // Still 40 authored levels at 3 stars each, because appended chapters are marked as
        // repeated and add nothing to the possible stars.
        Assert.Equal(120, game.record._TotalStars);
        game.Frame();
        Assert.Equal(game.record.ToJson(), game.ReadSave().ToJson());
    }

    /// <summary>
    /// Level 39 being open is enough to extend the list, with no level of the last chapter
    /// completed.
    /// </summary>
    [Fact]
    public void An_open_second_to_last_level_also_extends_the_list()
    {
        var record = ProgressGame.ShippedRecord();
        foreach (var level in record._ListOfChapters[3]._ListOfLevels) level._UnlockState = LevelState.Unlocked;
        // The last chapter asks 60 stars. With fewer, the refresh would lock its levels again and
        // the condition under test would be gone.
        record._TotalStarsAchieved = 60;

        using var game = new ProgressGame(new() { tutorial = 1, saveFile = ProgressGame.SaveFileOf(record), screenChapters = ProgressSetup.ShippedScreen });

        Assert.Equal([5], game.screen!.makeCalls);
        Assert.Equal(5, game.record._ListOfChapters.Count);
        Assert.Equal(90, game.record._ListOfChapters[4]._NumberOfStarsRequired);
    }

    [Fact]
    public void After_a_reload_a_long_record_is_caught_up_chapter_by_chapter()
    {
        // A record played far past the authored chapters, loaded into a fresh screen of 40 buttons.
        string file;
        using (var first = new ProgressGame(new() { tutorial = 1, screenChapters = ProgressSetup.ShippedScreen }))
        {
            // The order matters: numbers past 40 name a level only after earlier completions have
            // extended the list, and a number that names no level is ignored.
            for (int level = 1; level <= 300; level++) first.helper.SetLevelAsCompleted(level, 3);
            // The lower bound is 300 completed levels plus the margin of 4; the upper one leaves
            // room for growth by whole chapters.
            Assert.InRange(first.record._TotalLevels, 304, 320);
            first.Frame();
            file = File.ReadAllText(first.saveFilePath);
        }

        using var second = new ProgressGame(new() { tutorial = 1, saveFile = file, screenChapters = ProgressSetup.ShippedScreen });

        var r = second.record;
        // The second screen starts with 40 buttons, so equal counts mean that it grew to the
        // length of the loaded record.
        Assert.Equal(second.screen!.levelParents.Count, r._TotalLevels);
        Assert.Equal(300, r._LevelsCompleted);
        Assert.Equal(LevelState.Completed, second.screen.Button(300).shownState);
        Assert.False(second.AnyExceptionLogged());
    }

    /// <summary>
    /// The record has 30 levels and the screen 40. The new requirements continue from the third
    /// chapter's 40 stars by 30 for ten levels, giving 70 and then 100, and the record for the
    /// screen's fourth chapter is marked as repeated too.
    /// </summary>
    [Fact]
    public void A_screen_ahead_of_the_record_gets_records_for_its_shown_chapters()
    {
        var record = ProgressGame.ShippedRecord();
        record._ListOfChapters.RemoveAt(3);

        using var game = new ProgressGame(new() { tutorial = 1, saveFile = ProgressGame.SaveFileOf(record), screenChapters = ProgressSetup.ShippedScreen });

        var chapters = game.record._ListOfChapters;
        Assert.Equal(game.screen!.levelParents.Count, game.record._TotalLevels);
        Assert.Equal([70, 100], chapters.Skip(3).Select(c => c._NumberOfStarsRequired));
        Assert.All(chapters.Skip(3), c => Assert.True(c._IsRepititiveChap));
    }

    /// <summary>
    /// One saved level faces ten on the first shown chapter, so adding whole chapters cannot bring
    /// the two into line. The mismatch is logged, and the further saves must not keep adding
    /// buttons: 50 to 80 bounds the growth.
    /// </summary>
    [Fact]
    public void A_record_with_shorter_chapters_than_the_screen_does_not_make_the_list_grow_without_end()
    {
        var record = Record(Chapter(0, 1));

        using var game = new ProgressGame(new() { tutorial = 1, saveFile = ProgressGame.SaveFileOf(record), screenChapters = ProgressSetup.ShippedScreen });
        game.helper.SaveData();
        game.helper.SaveData();

        Assert.True(game.Logged("The saved chapters do not line up with the level list"));
        Assert.InRange(game.screen!.levelParents.Count, 50, 80);
        Assert.False(game.AnyExceptionLogged());
    }

    [Fact]
    public void A_screen_that_cannot_grow_does_not_stall_the_refresh()
    {
        var record = ProgressGame.ShippedRecord();
        using var game = new ProgressGame(new() { tutorial = 1, authored = record, screenChapters = ProgressSetup.ShippedScreen, copyLevels = 0 });
        // Without a save file the game plays this very record object, so changing it after the
        // start reaches the game. Growth is thus first needed at the SaveData below.
        foreach (var level in record.AllLevels()) level._UnlockState = LevelState.Completed;

        game.helper.SaveData();

        Assert.True(game.Logged("The level list did not grow"));
        // With copyLevels at 0 a new chapter brings no buttons, so the attempt is given up with a
        // log line and the record gets no chapter that the screen lacks.
        Assert.Equal(4, game.record._ListOfChapters.Count);
    }
}
