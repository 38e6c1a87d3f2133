using System.Numerics;
using StripSort.Desktop.Bench;
using StripSort.Desktop.Rendering;
using StripSort.Engine.Hosting;
using StripSort.Engine.Timing;
using StripSort.Testing;
using StripSort.Visuals;

namespace StripSort.Tests.Desktop;

/// <summary>Every screen left alone changes its picture only a few times a second, so the window draws few frames;
/// once nothing has been touched for a while it stands still.</summary>
public class ScreenRestTests
{
    /// <summary>Pictures a second a screen at rest may show: the menu's breathing button, stepped, and the window's refreshes.</summary>
    private const double MostChangesPerSecond = 8;

    private const int MeasuredFrames = 6 * 60;

    /// <summary>The game on the named screen, reached as the idle benchmark reaches it.</summary>
    private static GameHarness On(string name)
    {
        var game = GameHarness.TutorialDone();
        using var screen = new BenchScreen(BenchScreen.Names[name]);
        var reachBy = game.runtime.clock.unscaledTime + IdleBench.ReachWithin;
        while (screen.Step(game.runtime, default) is { } input)
        {
            Assert.True(game.runtime.clock.unscaledTime < reachBy, $"the {name} screen was not reached");
            game.runtime.Frame(input, HeadlessHost.Step);
        }
        return game;
    }

    /// <summary>Pictures drawn over <paramref name="frames"/> frames; with <paramref name="refreshes"/> off only those
    /// that differ from the one on screen.</summary>
    private static long Drawn(GameHarness game, int frames, bool refreshes)
    {
        var shown = new ShownFrame();
        for (int i = 0; i < frames; i++)
        {
            game.Frame();
            shown.NeedsDrawing(game.runtime.drawList, 1080, 1920, 0, refreshes ? game.runtime.clock.unscaledTime : 0);
        }
        return shown.drawn;
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("board")]
    [InlineData("shop")]
    [InlineData("gallery")]
    [InlineData("end")]
    [InlineData("box")]
    [InlineData("bonus-end")]
    [InlineData("pause")]
    public void A_screen_at_rest_changes_its_picture_a_few_times_a_second(string name)
    {
        using var game = On(name);
        game.RunFor(IdleBench.EntranceOver);

        double perSecond = Drawn(game, MeasuredFrames, refreshes: true) / (MeasuredFrames * (double)HeadlessHost.Step);

        Assert.True(perSecond <= MostChangesPerSecond, $"the {name} screen changed its picture {perSecond:0.0} times a second at rest");
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("board")]
    [InlineData("shop")]
    [InlineData("gallery")]
    [InlineData("end")]
    [InlineData("box")]
    [InlineData("bonus-end")]
    [InlineData("pause")]
    public void A_screen_left_alone_stands_still(string name)
    {
        using var game = On(name);
        game.RunFor(IdleBench.WarmUp);

        // The first picture is the one on screen; nothing after it differs.
        Assert.Equal(1, Drawn(game, MeasuredFrames, refreshes: false));
        Assert.True(game.runtime.clock.resting);
        // Still in the resting pose, not caught half-way through a breath.
        var pulses = new List<Pulse>();
        game.scene.FindComponents(pulses);
        Assert.All(pulses, p => Assert.Equal(Vector3.One, p.node.localScale));
        if (game.rater._ContinueBtn is { activeInHierarchy: true } next) Assert.Equal(Vector3.One, next.localScale);
        // The bonus level's end is held there, not measured on the level after it.
        if (name == "bonus-end") Assert.True(game.controller._BonusCompletePanel is { activeInHierarchy: true });
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("end")]
    [InlineData("box")]
    public void A_touch_brings_the_motion_of_a_still_screen_back(string name)
    {
        using var game = On(name);
        game.RunFor(IdleBench.WarmUp);
        Assert.Equal(1, Drawn(game, 60, refreshes: false));

        game.headless.PointerMove(new Vector2(200, 300));
        game.Frame();

        Assert.False(game.runtime.clock.resting);
        // Within a round of its motion (a breath every 3 s), it moves again.
        Assert.True(Drawn(game, 4 * 60, refreshes: false) > 3, $"the {name} screen stayed still after a touch");
    }

    [Fact]
    public void The_game_rests_only_after_nothing_was_touched_for_a_while()
    {
        using var game = On("menu");
        game.RunFor(GameClock.RestAfter - 1);
        for (int i = 0; i < 3; i++)
        {
            game.headless.PointerMove(new Vector2(100 + i, 300));
            game.RunFor(GameClock.RestAfter - 1);
            Assert.False(game.runtime.clock.resting);
        }
        game.RunFor(1.1f);
        Assert.True(game.runtime.clock.resting);
    }
}
