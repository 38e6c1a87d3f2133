using StripSort.Engine.Widgets;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;

namespace StripSort.Tests.Outcome;

public class MoveBarTests
{
    /// <summary>The star lost with a move is the one whose marker the bar's moving edge has just reached.</summary>
    [Theory]
    [InlineData(1, 3)] // past the 3-star budget: the 3-star marker goes dark
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    public void The_marker_that_goes_dark_stands_at_the_edge_of_the_bar_and_the_stars_still_held_inside_it(int budgets, int starLost)
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(3);
        var gc = game.controller;
        var rater = game.Rater();
        int a = rater._StepsRequiredFor3Stars[gc.localLevel - 1];
        Assert.True(a > 0);
        gc._StepsTaken = budgets * a;

        game.DropEntry(0, 2);
        game.RunFor(0.6f); // the bar's tween takes 0.5 s
        Assert.Equal(budgets * a + 1, gc._StepsTaken);

        var fill = game.Hud()._ProgressFillImage!;
        var bar = fill.node.GetComponent<RectTransform>()!.GetScreenRect();
        float edge = bar.xMin + fill.fillAmount * bar.width;
        var markers = rater._StarProgressFillImg;
        for (int k = 0; k < markers.Count; k++)
        {
            float x = markers[k].GetComponent<RectTransform>()!.GetScreenRect().center.X;
            bool dark = markers[k].GetChild(0).GetComponent<Image>()!.fillAmount == 0;
            // Marker k is the (k + 1)-star marker.
            Assert.Equal(k + 1 == starLost, dark);
            // One move past the marker, and the fill inset a few pixels in the panel that places the markers.
            if (dark) Assert.True(MathF.Abs(x - edge) <= bar.width / (4f * a) + 8, $"dark marker at {x}, bar edge at {edge}");
            // The stars still to lose are inside the fill (the ones above were lost before the jump of the count).
            else if (k + 1 < starLost) Assert.True(x < edge, $"lit {k + 1}-star marker at {x} is outside the bar, whose edge is at {edge}");
        }
    }
}
