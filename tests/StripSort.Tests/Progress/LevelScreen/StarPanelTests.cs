/*
 * Exercises the panel that tells how many stars a locked chapter still needs, and the grant of
 * extra stars. FirstChapterPlayed gives 10 stars against chapters asking 15 and 40. The panel
 * opens through a preference read at load, a press on a cover, or a direct call to
 * ShowChapterStarRequirement. Its star button sends star icons to the total, after which the label
 * counts up, the record is saved and the refresh opens the chapter. Tests advance the headless
 * host's time to look at the stages in between.
 */
using System.Globalization;
using System.Numerics;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Shell;
using StripSort.Tests.Progress.LevelScreen.Support;
using static StripSort.Tests.Progress.Support.TestRecords;

namespace StripSort.Tests.Progress.LevelScreen;

public sealed class StarPanelTests
{
    /// <summary>
    /// Begins with a space because the number of missing stars is put directly before it.
    /// </summary>
    private const string Message = " more stars to unlock this Chapter. Play previous levels and collect more stars!";

    // Chapter 1 completed at 1 star a level (10 stars); chapter 2 needs 15, chapter 3 needs 40.
    private static SavedData FirstChapterPlayed(int lastPlayed = 9)
    {
        var record = Record(Chapter(0, 10, LevelState.Completed), Chapter(15, 10, LevelState.Locked), Chapter(40, 10, LevelState.Locked));
        foreach (var level in record._ListOfChapters[0]._ListOfLevels) level._StarsAcquired = 1;
        record._TotalStarsAchieved = 10;
        // Counted from 0, so the default 9 is level 10, the last of chapter 1, and the chapter
        // after it is chapter 2.
        record._LastPlayedLevel = lastPlayed;
        return record;
    }

    /// <summary>
    /// Only the value 1 opens the panel at load; the tests below show 0 and 2 leaving it closed.
    /// </summary>
    private static Dictionary<string, int> AskForPanel(int value) => new() { [DataStrings._OpenStarRerquirementPanel] = value };

    [Fact]
    public void A_load_asked_to_show_the_requirement_opens_the_panel_of_the_chapter_after_the_last_played_level()
    {
        using var game = new LevelScreenGame(FirstChapterPlayed(), prefs: AskForPanel(1));

        var panel = game.helper._starRequirementPanel!;
        Assert.True(panel.activeSelf);
        Assert.Equal("You need 5" + Message, game.helper._StarRequiredText!.text);
        // The request is used up by the load. The default of -1 tells a stored 0 from a missing
        // preference.
        Assert.Equal(0, game.runtime.prefs.GetInt(DataStrings._OpenStarRerquirementPanel, -1));
        // The constructor has already run the host for a second, so the opening animation is over
        // and the card stands at full size.
        Assert.Equal(Vector3.One, panel.Find("Card")!.localScale);
    }

    [Fact]
    public void A_record_with_more_stars_than_the_next_chapter_asks_never_says_a_negative_number_are_missing()
    {
        var record = FirstChapterPlayed();
        // An unusual record: the star total is past chapter 2's requirement, yet the panel is asked for.
        record._TotalStarsAchieved = 34;
        using var game = new LevelScreenGame(record, prefs: AskForPanel(1));

        Assert.True(game.helper._starRequirementPanel!.activeSelf);
        // 15 - 34 would be -19; the count stops at 0.
        Assert.Equal("You need 0" + Message, game.helper._StarRequiredText!.text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_load_not_asked_for_the_requirement_leaves_the_panel_closed(int flag)
    {
        using var game = new LevelScreenGame(FirstChapterPlayed(), prefs: AskForPanel(flag));

        Assert.False(game.helper._starRequirementPanel!.activeSelf);
        // A value other than 1 is left as it was, not reset.
        Assert.Equal(flag, game.runtime.prefs.GetInt(DataStrings._OpenStarRerquirementPanel, -1));
    }

    [Fact]
    public void The_last_level_of_the_list_has_no_next_chapter_to_show()
    {
        // 29 is level 30, the last in the list, so no chapter follows it.
        using var game = new LevelScreenGame(FirstChapterPlayed(lastPlayed: 29), prefs: AskForPanel(1));

        Assert.False(game.helper._starRequirementPanel!.activeSelf);
        // The request is cleared even though no panel opened, so it does not carry over to the
        // next load.
        Assert.Equal(0, game.runtime.prefs.GetInt(DataStrings._OpenStarRerquirementPanel, -1));
    }

    [Fact]
    public void Pressing_a_locked_cover_pops_the_panel_open_with_the_stars_missing()
    {
        using var game = new LevelScreenGame(FirstChapterPlayed());
        int shown = 0;
        game.helper.ChapterStarRequirementShown += () => shown++;
        var cover = game.Chapter(3).Find("ChapterCover")!;
        game.ScrollTo(cover);

        game.Click(cover);

        var panel = game.helper._starRequirementPanel!;
        Assert.True(panel.activeSelf);
        // Chapter 3 asks 40 and the record holds 10.
        Assert.Equal("You need 30" + Message, game.helper._StarRequiredText!.text);
        Assert.Equal(1, shown);
        // The card pops from small, past full size, and settles.
        var card = panel.Find("Card")!;
        Assert.True(card.localScale.X < 0.9f, $"scale {card.localScale.X} right after the press");
        // A tenth of a second in, the card must be larger than full size; 0.2 seconds later it
        // must rest at 1.
        game.host.RunFor(0.1f);
        Assert.True(card.localScale.X > 1.005f, $"scale {card.localScale.X} near the top of the pop");
        game.host.RunFor(0.2f);
        Assert.Equal(1f, card.localScale.X, 3);
    }

    [Fact]
    public void The_message_keeps_its_exact_text_and_is_drawn_in_lines_that_fit_the_card()
    {
        using var game = new LevelScreenGame(FirstChapterPlayed());
        game.helper.ShowChapterStarRequirement(game.screen._ChapterCovers[2]);
        game.host.RunFor(0.5f);

        var label = game.helper._StarRequiredText!;
        Assert.Equal("You need 30" + Message, label.text);
        // The wrapped message is one draw command with line breaks in it; Single fails if it is
        // drawn twice or not at all.
        var drawn = game.runtime.drawList.commands.ToArray().Single(c => c.kind == StripSort.Engine.Rendering.DrawKind.Text && c.text!.StartsWith("You need", StringComparison.Ordinal));
        var lines = drawn.text!.Split('\n');
        Assert.True(lines.Length >= 2, drawn.text);
        // Joining the lines with spaces gives back the label's text, so wrapping only replaced
        // spaces and lost no words.
        Assert.Equal(label.text, string.Join(" ", lines));
        float width = label.rectTransform!.rect.width;
        // Estimates half the font size per character: 20 characters at size 40 count as 400 wide.
        Assert.All(lines, line => Assert.True(line.Length * label.fontSize * 0.5f <= width, $"'{line}' is wider than {width}"));
    }

    [Fact]
    public void The_panel_keeps_presses_off_the_list_and_its_close_button_closes_it()
    {
        using var game = new LevelScreenGame(FirstChapterPlayed());
        game.helper.ShowChapterStarRequirement(game.screen._ChapterCovers[1]);
        game.host.RunFor(0.5f);

        game.Click(game.Button(3));
        Assert.Empty(game.calls);

        game.Click(game.screen.node.Find("StarRequirementPanel/Card/CloseButton")!);
        // Closing takes time, so the panel is checked only after 0.3 seconds.
        game.host.RunFor(0.3f);
        Assert.False(game.helper._starRequirementPanel!.activeSelf);
        // The same press now starts the level, which shows that the panel was what held it back
        // before.
        game.Click(game.Button(3));
        Assert.Contains("start Level3", game.calls);
    }

    [Fact]
    public void The_extra_star_button_flies_the_stars_to_the_total_counts_it_up_saves_and_opens_the_chapter()
    {
        using var game = new LevelScreenGame(FirstChapterPlayed());
        int asked = 0;
        game.helper.ExtraStarsRequested += () => asked++;
        game.helper.ShowChapterStarRequirement(game.screen._ChapterCovers[1]);
        game.host.RunFor(0.5f);
        var stars = game.screen._Stars;
        var target = game.screen._StarTarget!.GetScreenRect().center;

        game.Click(game.screen._StarVideoBtn!.node);
        // Stops while the stars are still on their way: the request has been raised and the icons
        // are visible, but the total is not checked yet.
        game.host.RunFor(0.3f);

        Assert.Equal(1, asked);
        Assert.Equal(10, game.helper.extraStars);
        Assert.True(stars[0].activeSelf);
        // The stars leave the panel's button drawn over the panel, not under it.
        Assert.True(stars[0].parent!.siblingIndex > game.helper._starRequirementPanel!.siblingIndex);
        Assert.True(game.Logged(FormattableString.Invariant($"End POS : ({target.X:F1}, {target.Y:F1})")));

        game.host.RunFor(3f);
        // StarCollected is raised once per flying icon, so it is compared with the number of icons
        // and not with the 10 stars granted.
        Assert.Equal(stars.Count, game.starsCollected);
        Assert.False(game.helper._starRequirementPanel!.activeSelf);
        // 10 + 10 = 20 must agree in the record, the label and the save file, and being past 15 it
        // takes the cover off chapter 2.
        Assert.Equal(20, game.record._TotalStarsAchieved);
        Assert.Equal("20", game.screen._StarsAcquiredText!.text);
        Assert.Equal(20, game.ReadSave()._TotalStarsAchieved);
        Assert.False(game.screen._ChapterCovers[1].activeSelf);
        // The icons end on the target, faded out completely but not moved back.
        foreach (var star in stars)
        {
            var at = star.GetComponent<RectTransform>()!.GetScreenRect().center;
            Assert.Equal(target.X, at.X, 1);
            Assert.Equal(target.Y, at.Y, 1);
            Assert.Equal(0f, star.GetComponent<Image>()!.alpha, 3);
        }
    }

    [Fact]
    public void Twenty_five_extra_stars_count_the_label_up_by_two_every_tenth_of_a_second_and_end_on_the_new_total()
    {
        using var game = new LevelScreenGame(FirstChapterPlayed());
        var label = game.screen._StarsAcquiredText!;
        var seen = new List<(string text, float at)>();

        game.screen.StartRoutine(game.screen.AnimateStarCount(25));
        // The record takes the whole grant, 10 + 25, before a frame has run; only the label lags
        // behind.
        Assert.Equal(35, game.record._TotalStarsAchieved);
        seen.Add((label.text, game.host.elapsed));
        for (int i = 0; i < 120; i++)
        {
            game.host.Frame();
            // Notes a text only when it changes, with its time, so the list holds the steps and
            // the gaps between them.
            if (label.text != seen[^1].text) seen.Add((label.text, game.host.elapsed));
        }

        // The step past the total (36) saves at once, and the save's refresh puts the exact total on the label
        // in the same frame.
        var expected = Enumerable.Range(0, 13).Select(k => (10 + 2 * k).ToString(CultureInfo.InvariantCulture)).Append("35");
        Assert.Equal(expected, seen.Select(s => s.text));
        // The last change, from 34 to 35, must keep the same 0.1 second pace as the others.
        for (int i = 1; i < seen.Count; i++) Assert.Equal(0.1f, seen[i].at - seen[i - 1].at, 0.02f);
        Assert.Equal(35, game.ReadSave()._TotalStarsAchieved);
    }

    [Theory]
    [InlineData(0, "10")]
    [InlineData(3, "13")]
    public void A_grant_smaller_than_ten_counts_up_by_one_and_a_grant_of_nothing_ends_at_once(int grant, string final)
    {
        using var game = new LevelScreenGame(FirstChapterPlayed());

        game.screen.StartRoutine(game.screen.AnimateStarCount(grant));
        // One second leaves ample time for three steps of 0.1 seconds; a grant of 0 must leave
        // label and record at 10.
        game.host.RunFor(1f);

        Assert.Equal(final, game.screen._StarsAcquiredText!.text);
        Assert.Equal(10 + grant, game.record._TotalStarsAchieved);
    }
}
