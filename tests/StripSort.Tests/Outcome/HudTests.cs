/*
 * Checks two parts of the HUD in a running game: the ticks on the move bar and the coin counter
 * that counts up to a new balance. The tick tests call SetProgressBar directly and compare the
 * strips with positions worked out from the bar's left edge and width. The counter tests go
 * through AddCurrency, with CountUp sampling the label frame by frame.
 */
using System.Globalization;
using StripSort.Engine.Widgets;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;

namespace StripSort.Tests.Outcome;

public class HudTests
{
    /// <summary>
    /// The bar spans 4 * budget moves and leaves out the multiples of budget. A budget of 5 gives
    /// 20 - 4 = 16 ticks, 3 gives 12 - 4 = 8, and 1 gives none, as every move is a border.
    /// </summary>
    [Theory]
    [InlineData(5, 16)]
    [InlineData(3, 8)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void The_move_bar_has_a_tick_at_every_move_but_the_star_borders(int budget, int ticks)
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(2);
        var hud = game.Hud();

        hud.SetProgressBar(budget);
        game.Frame();

        Assert.Equal(ticks, hud._Strips.Count);
        Assert.Equal(ticks, hud._StripParent!.childCount);
        Assert.True(hud._StripParent.activeSelf);
        var xs = hud._Strips.Select(s => s.GetComponent<RectTransform>()!.anchoredPosition.X).Order().ToList();
        // For a budget of 0 the range is empty, so neither the remainder nor the division is ever
        // evaluated.
        var expected = Enumerable.Range(1, 4 * budget).Where(i => i % budget != 0).Select(i => hud._XLeft + i * hud._XDist / budget).ToList();
        Assert.Equal(expected.Count, xs.Count);
        for (int i = 0; i < xs.Count; i++) Assert.Equal(expected[i], xs[i], 2);
    }

    [Fact]
    public void Building_the_ticks_again_replaces_them()
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(3);
        var hud = game.Hud();
        game.Frame();
        // Opening the level has already built 16 ticks, so the calls below must clear a filled
        // bar; ticks left behind would raise the child count.
        Assert.Equal(16, hud._StripParent!.childCount);

        hud.SetProgressBar(5);
        hud.SetProgressBar(5);
        game.Frame();

        Assert.Equal(16, hud._Strips.Count);
        Assert.Equal(16, hud._StripParent.childCount);
    }

    /// <summary>
    /// Records a value only when the label changes, with the clock time of the change. The first
    /// look comes before any frame, so the list starts with what AddCurrency shows at once.
    /// </summary>
    private static List<(float time, int value)> CountUp(GameHarness game, int amount, float seconds)
    {
        var label = game.Hud()._CoinsTextOnMainScreen!;
        var seen = new List<(float, int)>();
        void Look()
        {
            int v = int.Parse(label.text, CultureInfo.InvariantCulture);
            if (seen.Count == 0 || seen[^1].Item2 != v) seen.Add((game.runtime.clock.time, v));
        }
        game.Hud().AddCurrency(amount);
        Look();
        for (int f = 0; f < seconds * 60; f++)
        {
            game.Frame();
            Look();
        }
        return seen;
    }

    /// <summary>
    /// The step is a fifth of the amount in whole coins, but at least 1: 100 goes up by 20, while 3
    /// and 7 go up by 1.
    /// </summary>
    [Theory]
    [InlineData(100, 20)]
    [InlineData(3, 1)]
    [InlineData(7, 1)]
    public void The_coin_counter_counts_up_a_fifth_at_a_time_one_value_every_tenth_of_a_second(int amount, int step)
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(2);
        int old = game.saved._InGameCurrency;

        var seen = CountUp(game, amount, 2);

        Assert.Equal(old + amount, game.saved._InGameCurrency);
        Assert.Equal(old + amount, game.ReadSaveFile()._InGameCurrency);
        var values = seen.Select(s => s.value).ToList();
        var expected = new List<int>();
        // Stops short of the total, which is then added once, so the final balance is expected
        // exactly one time.
        for (int v = old; v < old + amount; v += step) expected.Add(v);
        expected.Add(old + amount);
        Assert.Equal(expected, values);
        // 0.1 s is six frames; the float clock sometimes needs a seventh.
        for (int i = 1; i < seen.Count; i++) Assert.InRange(seen[i].time - seen[i - 1].time, 0.099f, 0.118f);
    }

    [Fact]
    public void Adding_no_coins_shows_the_balance_at_once()
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(2);
        // A text the counter would not write itself, so the assertion fails if the label is left
        // untouched. No frame runs before it is read.
        game.Hud()._CoinsTextOnMainScreen!.text = "stale";
        int old = game.saved._InGameCurrency;

        game.Hud().AddCurrency(0);

        Assert.Equal(old.ToString(CultureInfo.InvariantCulture), game.Hud()._CoinsTextOnMainScreen!.text);
    }
}
