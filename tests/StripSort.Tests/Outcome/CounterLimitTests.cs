/*
 * Checks that coin counts stop at 0 and int.MaxValue instead of wrapping round. The theory calls
 * the addition directly. The fact plays three levels in a harness game and checks the live
 * balance, the save file and the total's text on screen.
 */
using System.Globalization;
using StripSort.Progress.Record;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;

namespace StripSort.Tests.Outcome;

public class CounterLimitTests
{
    [Theory]
    [InlineData(5, 10, 15)]
    [InlineData(int.MaxValue - 20, 25, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(3, -1, 2)]
    [InlineData(0, -5, 0)]
    public void An_amount_added_to_a_counter_stops_at_its_limits(int value, int amount, int expected) =>
        Assert.Equal(expected, Counter.Add(value, amount));

    [Fact]
    public void Coins_near_the_limit_stop_at_it_over_three_levels_and_are_never_shown_negative()
    {
        using var game = GameHarness.TutorialDone();
        // Only 47 coins below int.MaxValue (2,147,483,647), so the rewards of three levels pass
        // the limit.
        game.saved._InGameCurrency = 2_147_483_600;
        var shown = new List<string>();
        for (int level = 2; level <= 4; level++)
        {
            // Each level from a new start, as a player coming back would: the coins come from the file.
            if (level > 2) game.Restart();
            var rater = game.Rater();
            game.OpenLevel(level);
            game.Click(game.GameViewNode("BottomBar/SkipButton"));
            game.RunUntil(() =>
            {
                var t = rater._TotalCoinText!.text;
                if (shown.Count == 0 || shown[^1] != t) shown.Add(t);
                return !rater._IsInRatingProcess;
            }, 15, "the end of the count-up");
        }

        Assert.Equal(int.MaxValue, game.saved._InGameCurrency);
        Assert.Equal(int.MaxValue, game.ReadSaveFile()._InGameCurrency);
        // Parsed as long, so a text above the int range fails this check with its value shown
        // instead of throwing an overflow.
        Assert.All(shown, t => Assert.True(long.Parse(t, CultureInfo.InvariantCulture) is >= 2_147_483_600 and <= int.MaxValue, "shown " + t));
    }
}
