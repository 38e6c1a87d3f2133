/*
 * Checks the star thresholds three ways: on the bare rating function, on a level played to its
 * end, and on the move bar while moves are made. All use a 3-star budget of five moves. ModelMoves
 * supplies sequences that solve the level on an exact move or never solve it, so the move count is
 * fully controlled.
 */
using StripSort.Outcome;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;

namespace StripSort.Tests.Outcome;

public class StarRatingTests
{
    // Level 3 has a 3-star budget of 5 moves.
    private const int BudgetFiveLevel = 3;

    /// <summary>
    /// Each further budget costs a star, and the boundary still belongs to the better rating: 5
    /// moves give 3 stars, 6 give 2, 16 give none.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 3)]
    [InlineData(6, 2)]
    [InlineData(10, 2)]
    [InlineData(11, 1)]
    [InlineData(15, 1)]
    [InlineData(16, 0)]
    [InlineData(40, 0)]
    public void Stars_for_moves_against_a_budget_of_five(int moves, int stars) =>
        Assert.Equal(stars, PerformanceRating.StarCount(moves, 5));

    [Theory]
    [InlineData(5, 3)]
    [InlineData(6, 2)]
    [InlineData(10, 2)]
    [InlineData(11, 1)]
    [InlineData(15, 1)]
    [InlineData(16, 0)]
    public void A_played_level_is_rated_paid_and_saved_by_its_moves(int moves, int stars)
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(BudgetFiveLevel);
        var rater = game.Rater();
        int before = game.saved._InGameCurrency;

        // The sequence solves the set with its last move only, so the level cannot end early. The
        // fixed seed repeats the same moves on each run.
        game.PlayMoves(ModelMoves.Solving(game.Order(), moves, seed: moves));
        Assert.Equal(moves, game.controller._StepsTaken);
        game.RunToEndScreen();

        Assert.Equal(stars, rater.starsGiven);
        int earned = 0;
        foreach (var star in rater._Stars) if (star.activeSelf) earned++;
        Assert.Equal(stars, earned);
        // The table has an entry for 0 stars too, so the star count is used as the index
        // unchanged.
        Assert.Equal(rater._CoinsForStar[stars], game.saved._InGameCurrency - before);
        // A 0-star result shows the 1-star emoji.
        Assert.Same(rater._EmojiForStars[Math.Max(stars, 1) - 1], rater._EmojiPlaceholder!.sprite);
        var file = game.ReadSaveFile();
        Assert.Equal(stars, file.LevelRecord(BudgetFiveLevel)._StarsAcquired);
        Assert.Equal(before + rater._CoinsForStar[stars], file._InGameCurrency);
    }

    [Fact]
    public void The_move_bar_empties_a_step_per_move_and_each_star_marker_once_past_its_threshold()
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(BudgetFiveLevel);
        var rater = game.Rater();
        var bar = game.Hud()._ProgressFillImage!;
        float Marker(int k) => rater._StarProgressFillImg[k].GetChild(0).GetComponent<StripSort.Engine.Widgets.Image>()!.fillAmount;

        // 17 moves that never solve the set, one more than the last threshold at 16.
        var moves = ModelMoves.Wandering(game.Order(), 17, seed: 4);
        var emptiedAt = new int?[3];
        for (int m = 1; m <= moves.Count; m++)
        {
            game.DropEntry(moves[m - 1].from, moves[m - 1].to);
            Assert.Equal(m, game.controller._StepsTaken);
            // Together with the 0.4 s that DropEntry already waits, this outlasts the tween.
            game.RunFor(0.2f); // the bar's tween takes half a second
            // The bar covers four budgets, 20 moves: after 5 moves it stands at 0.75, after 17 at
            // 0.15.
            Assert.Equal(MathF.Max(0, 1 - m / 20f), bar.fillAmount, 3);
            // Keeps just the first move at which each marker was found empty.
            for (int k = 0; k < 3; k++)
                if (emptiedAt[k] == null && Marker(k) == 0) emptiedAt[k] = m;
        }
        // Marker 2 is the 3-star threshold, marker 0 the 1-star one.
        Assert.Equal(new int?[] { 16, 11, 6 }, emptiedAt);
    }
}
