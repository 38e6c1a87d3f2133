/*
 * Exercises the panel that says how many stars a locked chapter still needs, and the granting of
 * extra stars from it. Each test starts its own ProgressGame with a star panel, calls the helper
 * directly in place of a button press, and then reads the panel, its text and the record. Where an
 * animation or a delay matters, the test steps the headless host by frames or seconds between the
 * call and the check.
 */
using StripSort.Progress.Record;
using StripSort.Tests.Progress.Support;

namespace StripSort.Tests.Progress;

public sealed class StarRequirementTests
{
    /// <summary>
    /// The message shows the chapter's requirement minus the total, floored at zero. Covers count
    /// from 0: cover 1 asks 20 stars, so 5 leave 15 missing and 32 leave 0; cover 3 asks 60.
    /// </summary>
    [Theory]
    [InlineData(1, 5, "You need 15 more stars to unlock this Chapter. Play previous levels and collect more stars!")]
    [InlineData(3, 0, "You need 60 more stars to unlock this Chapter. Play previous levels and collect more stars!")]
    // More stars than the chapter asks, in a record whose cover still shows: none are missing.
    [InlineData(1, 32, "You need 0 more stars to unlock this Chapter. Play previous levels and collect more stars!")]
    public void A_chapter_cover_opens_the_panel_with_the_stars_still_missing(int chapter, int stars, string message)
    {
        using var game = new ProgressGame(new() { tutorial = 1, screenChapters = ProgressSetup.ShippedScreen, starPanel = true });
        game.record._TotalStarsAchieved = stars;

        game.helper.ShowChapterStarRequirement(game.screen!.covers[chapter]);

        Assert.Equal(message, game.starText!.text);
        Assert.True(game.starPanel!.activeSelf);
        Assert.True(game.starPanel.Find("Card")!.localScale.X < 0.9f, "the card pops up from small");
    }

    [Fact]
    public void The_panel_pops_past_full_size_and_settles_at_full_size_even_when_opened_again_mid_pop()
    {
        using var game = new ProgressGame(new() { tutorial = 1, screenChapters = ProgressSetup.ShippedScreen, starPanel = true });
        var card = game.starPanel!.Find("Card")!;

        game.helper.ShowChapterStarRequirement(game.screen!.covers[2]);
        // Stops partway through the first pop, so the second call finds the card still moving.
        game.host.RunFor(0.05f);
        game.helper.ShowChapterStarRequirement(game.screen.covers[2]);
        float peak = 0;
        for (int i = 0; i < 40; i++)
        {
            game.Frame();
            peak = MathF.Max(peak, card.localScale.X);
        }

        // The lower bound demands a visible overshoot, and the upper one fails if reopening makes
        // the card swell further than about 1.5%.
        Assert.InRange(peak, 1.005f, 1.0151f);
        Assert.Equal(1f, card.localScale.X, 3);
    }

    [Fact]
    public void Extra_stars_are_granted_after_the_flight_and_the_panel_closes()
    {
        using var game = new ProgressGame(new() { tutorial = 1, screenChapters = ProgressSetup.ShippedScreen, starPanel = true });
        game.record._TotalStarsAchieved = 10;
        game.helper.ShowChapterStarRequirement(game.screen!.covers[1]);

        game.helper.GetExtraStars(25);
        game.host.RunFor(0.4f);
        // Nothing is granted at 0.4 seconds, but by 0.7 the 25 are added to the 10, in memory and
        // on disk.
        Assert.Equal(10, game.record._TotalStarsAchieved);
        game.host.RunFor(0.3f);

        Assert.Equal(25, game.helper.extraStars);
        Assert.Equal(35, game.record._TotalStarsAchieved);
        Assert.Equal(35, game.ReadSave()._TotalStarsAchieved);
        Assert.False(game.starPanel!.activeSelf);
        // 35 stars open the second chapter (20) at the refresh of that save.
        Assert.Equal(LevelState.Unlocked, game.record.LevelAt(11)._UnlockState);
    }

    [Fact]
    public void A_second_press_within_the_wait_grants_twice_with_the_amount_stored_last()
    {
        using var game = new ProgressGame(new() { tutorial = 1, screenChapters = ProgressSetup.ShippedScreen, starPanel = true });

        // Both waits read the one stored amount when they end. The second press replaces 10 with
        // 20 before the first wait is over, so the total is 20 + 20 = 40, not 30.
        game.helper.GetExtraStars(10);
        game.host.RunFor(0.2f);
        game.helper.GetExtraStars(20);
        game.host.RunFor(1f);

        Assert.Equal(40, game.record._TotalStarsAchieved);
    }

    [Fact]
    public void A_cover_of_a_chapter_without_a_record_opens_nothing()
    {
        var record = ProgressGame.ShippedRecord();
        // Drops the chapters at indexes 2 and 3 while the screen keeps their covers, so cover 3
        // points past the end of the record's list.
        record._ListOfChapters.RemoveRange(2, 2);
        using var game = new ProgressGame(new() { tutorial = 1, authored = record, screenChapters = ProgressSetup.ShippedScreen, starPanel = true });

        game.helper.ShowChapterStarRequirement(game.screen!.covers[3]);

        Assert.False(game.starPanel!.activeSelf);
        Assert.Equal("", game.starText!.text);
    }
}
