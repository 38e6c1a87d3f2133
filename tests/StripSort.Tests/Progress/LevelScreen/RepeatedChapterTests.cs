/*
 * Covers how the level list grows near its end: hidden spare chapters are shown first, then
 * authored chapters are copied in turn. Played builds a three-chapter record, and the number of
 * completed levels in it decides whether the load extends the list; other tests call
 * MakeRepititiveChapter themselves. A copy carries on the list's chapter and level numbers and has
 * its own saved state, yet its buttons start the key nodes of the authored levels they came from.
 */
using System.Globalization;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Progress.LevelScreen;
using StripSort.Progress.Record;
using StripSort.Tests.Progress.LevelScreen.Support;
using static StripSort.Tests.Progress.Support.TestRecords;

namespace StripSort.Tests.Progress.LevelScreen;

public sealed class RepeatedChapterTests
{
    private static string Heading(LevelScreenGame game, int chapter) =>
        game.Chapter(chapter).Find("Heading/ChapterNumber")!.GetComponent<Text>()!.text;

    /// <summary>Three authored chapters (0, 10 and 20 stars) with the first <paramref name="completed"/> levels completed at 3 stars.</summary>
    private static SavedData Played(int completed, int stars = 3)
    {
        var record = Record(Chapter(0, 10), Chapter(10, 10, LevelState.Locked), Chapter(20, 10, LevelState.Locked));
        // Counts levels across chapters while l restarts in each, so 26 completes chapters 1 and 2
        // and levels 21 to 26.
        int n = 0;
        foreach (var chapter in record._ListOfChapters)
            for (int l = 0; l < chapter._ListOfLevels.Count; l++, n++)
                if (n < completed) chapter._ListOfLevels[l] = Level(LevelState.Completed, stars);
        record._TotalStarsAchieved = stars * completed;
        return record;
    }

    [Fact]
    public void A_fresh_list_far_from_its_end_is_not_extended()
    {
        using var game = new LevelScreenGame(Played(0));

        Assert.Equal(30, game.screen._LevelParents.Count);
        Assert.Equal(3, game.screen._ChapParent!.childCount);
        Assert.Equal(3, game.record._ListOfChapters.Count);
    }

    [Fact]
    public void Nearing_the_end_appends_a_copy_of_the_first_chapter_headed_and_numbered_on_with_its_record()
    {
        // With 26 of 30 levels completed, the load alone appends one chapter of ten, without a
        // call from the test.
        using var game = new LevelScreenGame(Played(26));

        Assert.Equal(40, game.screen._LevelParents.Count);
        Assert.Equal(4, game.screen._ChapParent!.childCount);
        Assert.Equal("Chapter 4", Heading(game, 4));
        Assert.Equal(Enumerable.Range(31, 10).Select(n => n.ToString(CultureInfo.InvariantCulture)),
            game.Chapter(4).Find("Level_Grid")!.children.Select(LevelScreenGame.LabelOf));
        // Button looks up _LevelParents, so this shows that the copied buttons joined that list in
        // grid order.
        Assert.Same(game.Chapter(4).Find("Level_Grid")!.GetChild(0), game.Button(31));
        Assert.Contains(game.Chapter(4).GetComponent<ScrollViewItem>()!, game.screen._ScrollViewPerformanceHelper!._ScrollItems);

        // Read back from the file, so the added chapter must have been saved and not only shown.
        var saved = game.ReadSave();
        Assert.Equal(4, saved._ListOfChapters.Count);
        Assert.True(saved._ListOfChapters[3]._IsRepititiveChap);
        // The copy has its own requirement of 50, not the 0 of the chapter it was copied from, and
        // its cover shows the same figure.
        Assert.Equal(50, saved._ListOfChapters[3]._NumberOfStarsRequired);
        Assert.Equal("50", game.Chapter(4).Find("ChapterCover/Requirement/Count")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_copied_button_starts_the_authored_level_it_was_copied_from_under_its_own_number()
    {
        // 26 levels at 3 stars make 78, enough for the copied chapter's 50, so its buttons can be
        // pressed.
        using var game = new LevelScreenGame(Played(26));
        var button = game.Button(35);
        game.ScrollTo(button);

        game.Click(button);

        // Level 5's button was completed with 3 stars; its copy is a fresh level of its own.
        Assert.True(LevelScreenGame.Shown(button, "Unlocked"));
        Assert.Equal(0, LevelScreenGame.StarsShown(button));
        // The chapter reported is 1, the source, while the level is 35, the copy's own number; the
        // key node is again that of the source.
        Assert.Equal(new[] { "chapter 1", "level 35", "start Level5", "started 35", "pressed Level5" }, game.calls);
        Assert.Equal(34, game.record._LastPlayedLevel);
    }

    [Fact]
    public void The_cover_of_a_copied_chapter_opens_the_requirement_of_that_chapter()
    {
        var record = Played(26, stars: 1);
        // Set 5 below the copied chapter's requirement of 50, so its cover stays up and the panel
        // must report 5.
        record._TotalStarsAchieved = 45;
        using var game = new LevelScreenGame(record);
        var cover = game.Chapter(4).Find("ChapterCover")!;
        Assert.True(cover.activeSelf);
        game.ScrollTo(cover);

        game.Click(cover);

        Assert.True(game.helper._starRequirementPanel!.activeSelf);
        Assert.Equal("You need 5 more stars to unlock this Chapter. Play previous levels and collect more stars!", game.helper._StarRequiredText!.text);
    }

    [Fact]
    public void Hidden_spare_chapters_are_shown_first_then_authored_chapters_are_copied_in_turn()
    {
        using var game = new LevelScreenGame(Played(0), spareChapters: 1);
        Assert.False(game.screen._RepititiveChapters[0].activeSelf);

        // The argument is met in whole chapters of ten levels: 5 adds one chapter here, and 15
        // below adds two.
        game.screen.MakeRepititiveChapter(5);

        Assert.True(game.screen._RepititiveChapters[0].activeSelf);
        Assert.Equal(4, game.screen._ChapParent!.childCount);
        Assert.Equal("Chapter 4", Heading(game, 4));
        Assert.Equal("31", LevelScreenGame.LabelOf(game.Button(31)));
        Assert.Equal(40, game.screen._LastLevel);

        game.screen.MakeRepititiveChapter(15);

        // Four shown: the next copy is of the chapter at 4 % 3 = 1 (Chapter 2), then at 5 % 3 = 2 (Chapter 3), headed on.
        Assert.Equal(60, game.screen._LevelParents.Count);
        Assert.Equal(new[] { "Chapter 5", "Chapter 6" }, new[] { Heading(game, 5), Heading(game, 6) });
        Assert.Equal("41", LevelScreenGame.LabelOf(game.Button(41)));
        Assert.Equal("60", LevelScreenGame.LabelOf(game.Button(60)));
        // Invoking onClick directly leaves out the pointer, so the handlers can be checked in a
        // record without any stars. Buttons 41 and 51 are the first of the copies of chapters 2
        // and 3, hence Level11 and Level21.
        game.Button(41).GetComponent<Button>()!.onClick.Invoke();
        game.Button(51).GetComponent<Button>()!.onClick.Invoke();
        Assert.Contains("start Level11", game.calls);
        Assert.Contains("start Level21", game.calls);
        Assert.Equal(60, game.screen._LastLevel);
    }

    [Fact]
    public void A_copy_gets_fresh_decorations_from_the_templates_when_its_source_lacks_them()
    {
        using var game = new LevelScreenGame(Played(0));
        var source = game.Button(2);
        Component.Destroy(source.Find("Completed")!);
        Component.Destroy(source.Find("Frame")!);
        // Runs a frame so that the destroyed children are gone before the button is copied.
        game.host.Frame();

        game.screen.MakeRepititiveChapter(1);

        // Three chapters are shown, and 3 % 3 = 0 picks chapter 1 as the source, so button 32 is
        // the copy of button 2.
        var copy = game.Button(32);
        Assert.True(LevelScreenGame.Shown(copy, "Frame"));
        Assert.False(LevelScreenGame.Shown(copy, "Completed"));
        Assert.Equal("32", copy.Find("Completed/LevelNumber")!.GetComponent<Text>()!.text);
        var detail = copy.GetComponent<LevelDetailScript>()!;
        // The detail script must point at the copy's own new node, or the state update below would
        // not show on this button.
        Assert.Same(copy.Find("Completed"), detail._CompletedStateObj);
        detail.UpdateLevelState(LevelState.Completed, 2);
        Assert.True(LevelScreenGame.Shown(copy, "Completed"));
        Assert.Equal(2, LevelScreenGame.StarsShown(copy));
        // Sibling order decides what is drawn on top, so the rebuilt children must stand in this
        // order with the frame last.
        Assert.Equal(new[] { "Rays", "Locked", "Unlocked", "Completed", "Frame" }, copy.children.Select(c => c.name));
    }
}
