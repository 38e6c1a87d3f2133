/*
 * Checks that a finished level's reward reaches the saved balance first and that the coin display
 * then catches up with it. Each test opens level 2, ends it by solving or skipping, and follows
 * the rater until the payment or the end of its rating process. Where the amount matters, the
 * three-star entry of _CoinsForStar is overwritten before the level ends.
 */
using System.Globalization;
using StripSort.Progress;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;

namespace StripSort.Tests.Outcome;

public class RewardPaymentTests
{
    [Fact]
    public void The_reward_is_paid_before_any_coin_moves_and_survives_quitting_mid_animation()
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(2);
        var rater = game.Rater();
        int before = game.saved._InGameCurrency;
        game.Solve();

        // Stops as soon as the balance changes, so the checks below see the state at the payment,
        // before the display has moved.
        game.RunUntil(() => game.saved._InGameCurrency != before, 15, "the payment");
        int reward = rater._CoinsForStar[3];
        Assert.Equal(before + reward, game.saved._InGameCurrency);
        // On the disk with the level end's one write, once the box has its share too, or at the quit.
        Assert.True(GameSaveHelper.Instance!.hasPendingSave);
        // The count-up and the coin flight have not started yet.
        Assert.Equal(before.ToString(CultureInfo.InvariantCulture), rater._TotalCoinText!.text);
        Assert.All(rater._Coins, c => Assert.False(c.activeSelf));
        Assert.True(rater._IsInRatingProcess);

        // Quits with the write still pending, then reads the balance from the restarted game. The
        // rater above belongs to the game before the restart and must not be used after it.
        game.Restart();
        Assert.Equal(before + reward, game.saved._InGameCurrency);
        Assert.Equal(3, game.saved.LevelRecord(2)._StarsAcquired);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(25)]
    [InlineData(100)]
    public void The_rating_process_ends_with_every_count_up_and_the_total_ends_on_the_balance(int reward)
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(2);
        var rater = game.Rater();
        // Has to be set before the skip, which starts the rating.
        rater._CoinsForStar[3] = reward;
        int before = game.saved._InGameCurrency;

        // A skip before any move is rated 3 stars: the quickest way through a whole rating.
        game.Click(game.GameViewNode("BottomBar/SkipButton"));
        // If the flag were not up yet, the wait below would end at once with a single sample.
        Assert.True(rater._IsInRatingProcess);
        var shown = new List<string>();
        game.RunUntil(() =>
        {
            // The condition doubles as a recorder: it notes the total whenever its text changes,
            // so 10, 10, 11 is kept as 10, 11.
            var t = rater._TotalCoinText!.text;
            if (shown.Count == 0 || shown[^1] != t) shown.Add(t);
            return !rater._IsInRatingProcess;
        }, 15, "the end of the count-up");

        Assert.Equal(before + reward, game.saved._InGameCurrency);
        Assert.Equal((before + reward).ToString(CultureInfo.InvariantCulture), rater._TotalCoinText!.text);
        var values = shown.Select(int.Parse).ToList();
        Assert.Equal(before, values[0]);
        Assert.Equal(before + reward, values[^1]);
        Assert.True(values.SequenceEqual(values.Order()), "the total never counts down: " + string.Join(",", values));
        // Only the small reward must show each coin. For larger ones the first value, the last
        // value and the direction are checked, so the count may take bigger steps.
        if (reward == 3) Assert.Equal(new[] { before, before + 1, before + 2, before + 3 }, values);
        if (reward == 0) Assert.Equal("", rater._CenterCoinCountText!.text);

        // The sequence goes on to the end screen whatever the amount.
        game.RunToEndScreen();
    }

    [Fact]
    public void A_three_coin_total_climbs_one_coin_every_twentieth_of_a_second()
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(2);
        var rater = game.Rater();
        rater._CoinsForStar[3] = 3;
        int before = game.saved._InGameCurrency;
        game.Click(game.GameViewNode("BottomBar/SkipButton"));

        // The first entry is the total from before the count, stamped with the time sampling
        // began, not with a step.
        var changes = new List<(float time, string text)>();
        game.RunUntil(() =>
        {
            var t = rater._TotalCoinText!.text;
            if (changes.Count == 0 || changes[^1].text != t) changes.Add((game.runtime.clock.time, t));
            return !rater._IsInRatingProcess;
        }, 15, "the end of the count-up");

        Assert.Equal(new[] { before + 1, before + 2, before + 3 }.Select(v => v.ToString(CultureInfo.InvariantCulture)), changes.Skip(1).Select(c => c.text));
        // Starts at 2 because entry 0 is no step, so the first gap is between the first and second
        // coin. At 60 frames to the second, three or four frames (0.05 or 0.067 s) fit the range
        // and two (0.033 s) do not.
        for (int i = 2; i < changes.Count; i++)
            Assert.InRange(changes[i].time - changes[i - 1].time, 0.04f, 0.07f);
    }
}
