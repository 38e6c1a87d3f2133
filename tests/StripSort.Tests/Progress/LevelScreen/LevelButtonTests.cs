/*
 * Checks how level buttons look after the load and what pressing them does. Each test builds a
 * LevelScreenGame over the record from ThreeChapters, fetches buttons by their 1-based number,
 * then clicks with the pointer, invokes the handler or calls SetLocalLevel directly. The screen's
 * events and the buttons' handlers append strings to game.calls, so comparing that list proves
 * both which steps ran and in what order. Click presses at the widget's centre, so buttons further
 * down are scrolled into view first.
 */
using System.Globalization;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Progress.LevelScreen;
using StripSort.Progress.Record;
using StripSort.Shell;
using StripSort.Tests.Progress.LevelScreen.Support;
using static StripSort.Tests.Progress.Support.TestRecords;

namespace StripSort.Tests.Progress.LevelScreen;

public sealed class LevelButtonTests
{
    // Chapter 1 open with two completed levels; chapter 2 needs 15 stars (the player has 4); chapter 3 needs 40.
    private static SavedData ThreeChapters()
    {
        // Chapter 1 asks for 0 stars, so it is open. The star total is a separate field, set by
        // hand to match the 3 + 1 stars of the two completed levels.
        var first = Chapter(0, 10);
        first._ListOfLevels[0] = Level(LevelState.Completed, 3);
        first._ListOfLevels[1] = Level(LevelState.Completed, 1);
        var record = Record(first, Chapter(15, 10, LevelState.Locked), Chapter(40, 10, LevelState.Locked));
        record._TotalStarsAchieved = 4;
        return record;
    }

    [Fact]
    public void The_refresh_shows_each_level_state_its_stars_the_star_total_and_the_covers()
    {
        using var game = new LevelScreenGame(ThreeChapters());

        var done3 = game.Button(1);
        Assert.True(LevelScreenGame.Shown(done3, "Completed"));
        Assert.False(LevelScreenGame.Shown(done3, "Unlocked"));
        Assert.False(LevelScreenGame.Shown(done3, "Locked"));
        Assert.Equal(3, LevelScreenGame.StarsShown(done3));
        Assert.Equal(1, LevelScreenGame.StarsShown(game.Button(2)));
        Assert.True(game.Button(2).GetComponent<LevelDetailScript>()!._Stars[0].activeSelf);

        var open = game.Button(3);
        Assert.True(LevelScreenGame.Shown(open, "Unlocked"));
        Assert.False(LevelScreenGame.Shown(open, "Completed"));
        Assert.Equal(0, LevelScreenGame.StarsShown(open));
        Assert.True(open.GetComponent<Button>()!.interactable);

        // Chapters hold ten levels, so button 11 is the first one of chapter 2.
        var locked = game.Button(11);
        Assert.True(LevelScreenGame.Shown(locked, "Locked"));
        Assert.False(LevelScreenGame.Shown(locked, "Unlocked"));
        Assert.False(locked.GetComponent<Button>()!.interactable);

        Assert.Equal("4", game.screen._StarsAcquiredText!.text);
        Assert.False(game.screen._ChapterCovers[0].activeSelf);
        Assert.True(game.screen._ChapterCovers[1].activeSelf);
        Assert.True(game.screen._ChapterCovers[2].activeSelf);
        Assert.Equal("15", game.screen._ChapterCovers[1].Find("Requirement/Count")!.GetComponent<Text>()!.text);
        Assert.Equal("Chapter 2", game.Chapter(2).Find("Heading/ChapterNumber")!.GetComponent<Text>()!.text);
        // Numbers run on across chapters instead of restarting. LabelOf reads the label under
        // "Unlocked", so it is checked even on locked and completed buttons, where that child is
        // hidden.
        Assert.Equal(Enumerable.Range(1, 30).Select(n => n.ToString(CultureInfo.InvariantCulture)), game.screen._LevelParents.Select(LevelScreenGame.LabelOf));
    }

    [Theory]
    [InlineData(1, true)]    // completed
    [InlineData(3, true)]    // open
    [InlineData(10, true)]   // open, last of its chapter
    [InlineData(11, false)]  // locked chapter, under its cover
    [InlineData(25, false)]
    public void Only_open_and_completed_levels_start_when_pressed(int level, bool starts)
    {
        using var game = new LevelScreenGame(ThreeChapters());
        game.ScrollTo(game.Button(level));

        game.Click(game.Button(level));

        Assert.Equal(starts, game.calls.Contains("start Level" + level));
        // The prefix also matches "started", so a press that starts some other level fails here
        // too.
        if (!starts) Assert.DoesNotContain(game.calls, c => c.StartsWith("start", StringComparison.Ordinal));
    }

    [Fact]
    public void A_locked_button_out_from_under_its_cover_still_cannot_be_pressed()
    {
        using var game = new LevelScreenGame(ThreeChapters());
        // With the cover gone the pointer reaches the button itself, so the empty call list shows
        // that the button refuses the press, not that the cover caught it.
        game.Chapter(2).Find("ChapterCover")!.SetActive(false);
        game.ScrollTo(game.Button(12));

        game.Click(game.Button(12));

        Assert.Empty(game.calls);
    }

    [Fact]
    public void Pressing_a_level_records_its_number_and_chapter_then_starts_its_key_node_and_leaves_the_screen()
    {
        var record = ThreeChapters();
        // 20 stars pass chapter 2's 15 but not chapter 3's 40, so the load opens level 14, the
        // fourth of chapter 2.
        record._TotalStarsAchieved = 20;
        using var game = new LevelScreenGame(record);
        game.ScrollTo(game.Button(14));

        game.Click(game.Button(14));

        // Chapter and level are recorded before the start is requested; the handler given to the
        // builder comes last.
        Assert.Equal(new[] { "chapter 2", "level 14", "start Level14", "started 14", "pressed Level14" }, game.calls);
        // The record counts levels from 0 while externalLevel counts from 1, hence 13 beside 14.
        Assert.Equal(13, game.record._LastPlayedLevel);
        Assert.Equal(14, game.screen.externalLevel);
        Assert.Equal(2, game.screen.selectedChapter);
        // The NaN default makes the comparison fail if the scroll position was not stored.
        Assert.Equal(game.screen._Content!.position.Y, game.runtime.prefs.GetFloat(DataStrings._LastScrollPos, float.NaN));
    }

    [Fact]
    public void A_completed_level_can_be_played_again()
    {
        using var game = new LevelScreenGame(ThreeChapters());

        game.Click(game.Button(1));

        Assert.Equal(new[] { "chapter 1", "level 1", "start Level1", "started 1", "pressed Level1" }, game.calls);
    }

    [Theory]
    [InlineData("7", 7)]
    [InlineData("Level 7", 0)]
    [InlineData("", 0)]
    [InlineData("7.5", 0)]
    public void The_level_number_is_read_from_the_label_and_a_label_that_is_no_whole_number_selects_level_0(string label, int level)
    {
        using var game = new LevelScreenGame(ThreeChapters());
        var button = game.Button(3);
        button.Find("Unlocked/LevelNumber")!.GetComponent<Text>()!.text = label;

        game.screen.SetLocalLevel(button, 1);

        Assert.Equal(level, game.screen.externalLevel);
        // A label that does not parse gives level 0, which leaves -1 in the record.
        Assert.Equal(level - 1, game.record._LastPlayedLevel);
        Assert.Equal(new[] { "chapter 1", "level " + level }, game.calls);
    }

    [Fact]
    public void A_button_without_its_label_logs_and_keeps_the_level_numbers()
    {
        var record = ThreeChapters();
        record._LastPlayedLevel = 5;
        using var game = new LevelScreenGame(record);
        // Puts known values in place first: externalLevel 4 and, over the 5 set above, last played
        // level 3.
        game.screen.SetLocalLevel(game.Button(4), 1);
        var button = game.Button(3);
        button.Find("Unlocked/LevelNumber")!.name = "Caption";

        game.screen.SetLocalLevel(button, 2);

        Assert.True(game.Logged("Couldn't parse level number"));
        Assert.Equal(4, game.screen.externalLevel);
        Assert.Equal(3, game.record._LastPlayedLevel);
        // The chapter still changes to 2 although the label is missing; only the level number and
        // its event are skipped.
        Assert.Equal(2, game.screen.selectedChapter);
        Assert.Equal(new[] { "chapter 1", "level 4", "chapter 2" }, game.calls);
    }

    [Fact]
    public void A_bonus_button_starts_its_bonus_level_with_its_time_limit_and_keeps_the_level_number()
    {
        using var game = new LevelScreenGame(ThreeChapters(), bonusLevels: 2);

        game.screen._BonusLevelParents[1].GetComponent<Button>()!.onClick.Invoke();

        // Index 1 is the second bonus level, whose limit is 60 + 1 = 61. No chapter or level event
        // is recorded on this path.
        Assert.Equal(new[] { "bonus Bonus2 61", "pressed Bonus2" }, game.calls);
        Assert.Equal(1, game.screen.externalLevel);
    }
}
