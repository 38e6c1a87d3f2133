using StripSort.Desktop.Bench;
using StripSort.Desktop.Rendering;
using StripSort.Engine.Hosting;
using StripSort.Testing;

namespace StripSort.Tests.Desktop;

/// <summary>Every screen left alone changes its picture only a few times a second, so the window draws few frames.</summary>
public class ScreenRestTests
{
    /// <summary>Pictures a second a screen at rest may show: the menu's breathing button, stepped, and the window's refreshes.</summary>
    private const double MostChangesPerSecond = 8;

    [Theory]
    [InlineData("menu")]
    [InlineData("board")]
    [InlineData("shop")]
    [InlineData("gallery")]
    [InlineData("end")]
    [InlineData("box")]
    [InlineData("pause")]
    public void A_screen_at_rest_changes_its_picture_a_few_times_a_second(string name)
    {
        using var game = GameHarness.TutorialDone();
        using var screen = new BenchScreen(BenchScreen.Names[name]);
        var reachBy = game.runtime.clock.unscaledTime + IdleBench.ReachWithin;
        // The way there, pressed as the idle benchmark presses it.
        while (screen.Step(game.runtime, 0) is { } input)
        {
            Assert.True(game.runtime.clock.unscaledTime < reachBy, $"the {name} screen was not reached");
            game.runtime.Frame(input, HeadlessHost.Step);
        }
        game.RunFor(IdleBench.WarmUp);
        var shown = new ShownFrame();
        const int frames = 6 * 60;

        for (int i = 0; i < frames; i++)
        {
            game.Frame();
            shown.NeedsDrawing(game.runtime.drawList, 1080, 1920, 0, game.runtime.clock.unscaledTime);
        }

        double perSecond = shown.drawn / (frames * (double)HeadlessHost.Step);
        Assert.True(perSecond <= MostChangesPerSecond, $"the {name} screen changed its picture {perSecond:0.0} times a second at rest");
    }
}
