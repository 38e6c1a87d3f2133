/*
 * Wins a level and follows the reward coins through the rating that comes after it. The phases
 * must run in this order: each coin's first visible position is caught during take-off, the two
 * coin counters are compared until the rating ends, and only then is the last coin's resting place
 * measured.
 */
using System.Globalization;
using System.Numerics;
using StripSort.Engine.Widgets;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;

namespace StripSort.Tests.Outcome;

public class CoinFlightTests
{
    [Fact]
    public void Every_reward_coin_sets_out_from_the_reward_and_lands_on_the_total_and_the_game_view_counter_climbs_with_it()
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(2);
        var rater = game.Rater();
        game.Solve();

        var reward = rater._CenterCoinImg!;
        var first = new Dictionary<int, Vector2>();
        // The condition doubles as a sampler: each time it is evaluated it records coins that have
        // just become active, and the ContainsKey check keeps the first sighting from being
        // overwritten.
        game.RunUntil(() =>
        {
            for (int i = 0; i < rater._Coins.Count; i++)
            {
                var coin = rater._Coins[i];
                if (!coin.activeInHierarchy || first.ContainsKey(i)) continue;
                first[i] = coin.GetComponent<RectTransform>()!.GetScreenRect().center;
            }
            return first.Count == rater._Coins.Count;
        }, 15, "every coin in flight");
        var from = game.Find<StripSort.Board.Utilities>().WidgetToScreenRect(reward).center;
        foreach (var (i, at) in first)
            Assert.True(Vector2.Distance(at, from) < 60, $"coin {i + 1} was first drawn at {at}, not at the reward {from}");
        var hud = rater._TotalCoinInGameplay!;
        game.RunUntil(() =>
        {
            // Asserting inside the condition compares the counters throughout the climb, not just
            // at its end.
            Assert.Equal(rater._TotalCoinText!.text, hud.text);
            return !rater._IsInRatingProcess;
        }, 15, "the count-up's end");
        Assert.Equal(game.saved._InGameCurrency.ToString(CultureInfo.InvariantCulture), hud.text);
        // Allows one more flight time, so a coin still in the air can land before it is measured.
        game.RunFor(rater._CoinAnimateTime);
        var target = rater._CoinTargetPos!.GetComponent<RectTransform>()!.GetScreenRect().center;
        var last = rater._Coins[^1].GetComponent<RectTransform>()!.GetScreenRect().center;
        Assert.True(Vector2.Distance(last, target) < 30, $"the last coin ends at {last}, the total stands at {target}");
    }
}
