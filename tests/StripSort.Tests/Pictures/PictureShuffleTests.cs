using StripSort.Board.Rules;
using StripSort.Desktop.Autoplay;
using StripSort.Pictures;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;
using StripSort.Tests.Pictures.Support;

namespace StripSort.Tests.Pictures;

/// <summary>A picture's start: a new solver-checked shuffle on each retry, never too easy, reproducible from its seed.</summary>
public class PictureShuffleTests
{
    [Theory]
    [InlineData(3, 2, "Straight")]
    [InlineData(4, 2, "Curved")]
    [InlineData(5, 3, "Straight")]
    [InlineData(6, 3, "ZigZag")]
    [InlineData(7, 4, "Straight")]
    [InlineData(8, 5, "Curved")]
    public void Each_retry_starts_a_new_shuffle_that_needs_the_strip_counts_fewest_moves(int strips, int minimumMoves, string cut)
    {
        using var game = GameHarness.TutorialDone();
        game.PressOnlyPicture("tall.png", 300, 500);
        var options = game.Find<PictureOptions>();
        game.Click($"Canvas/PictureOptions/Card/{cut}Button");
        while (options.choices.strips < strips) game.Click("Canvas/PictureOptions/Card/MoreButton");
        while (options.choices.strips > strips) game.Click("Canvas/PictureOptions/Card/FewerButton");
        game.Click("Canvas/PictureOptions/Card/PlayButton");
        game.WaitForPictureLevel();
        game.WaitForPictureLevel();

        var starts = new List<int[]>();
        for (int play = 0; play < 3; play++)
        {
            if (play > 0)
            {
                game.Solve();
                game.RunToEndScreen();
                game.Click(game.Rater()._RetryBtn!);
                game.RunFor(1f);
            }
            var order = BoardReader.Read(game.controller)[0].order;
            starts.Add(order);
            string shown = string.Join(",", order);
            Assert.False(MoveSolver.IsSolved(order), shown);
            Assert.False(MoveSolver.HasRun(order), $"{shown} starts with strips joined");
            int fewest = MoveSolver.FewestMoves(order);
            Assert.True(fewest >= minimumMoves, $"{shown} needs {fewest} moves");
            Assert.Equal(StripSort.Content.StarBudget.For(fewest, strips), game.Rater()._StepsRequiredFor3Stars[^1]);

            // The start is kept with its seed: the same seed makes the same start again.
            var (choices, seed) = PicturePlay.Instance!.Stars.ChoicesOf("tall.png")!.Value;
            var again = PictureLevelMaker.Make(Path.Combine(game.dataFolder, "pictures", "tall.png"), choices, seed, 1);
            Assert.Equal(order, again.definition.sets[0].startOrder);
        }
        // Three strips have one start that needs two moves; more strips have many, and a retry never repeats the last.
        if (strips > 3)
            for (int i = 1; i < starts.Count; i++)
                Assert.NotEqual(starts[i - 1], starts[i]);
    }
}
