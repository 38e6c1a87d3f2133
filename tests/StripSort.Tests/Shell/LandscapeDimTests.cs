/*
 * Checks that a panel's backdrop covers the whole window, bars beside the fitted picture included.
 * Each case opens one panel in a headless game, then reads the frame's draw commands and maps the
 * dim rectangles into several window sizes by calculation, so the game itself is never resized.
 */
using StripSort.Engine.Input;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Shell;
using StripSort.Testing;
using StripSort.Visuals;

namespace StripSort.Tests.Shell;

public class LandscapeDimTests
{
    /// <summary>
    /// Shop and pause are reached from inside level 2, settings and quit from the level list, so
    /// the game must be on the level list when this is called.
    /// </summary>
    private static void Open(GameHarness game, string panel)
    {
        switch (panel)
        {
            case "settings": game.Click("Canvas/LevelSelection/Header/SettingsButton"); break;
            case "quit": game.headless.PressKey(Key.Escape); game.Frame(); break;
            case "shop": game.OpenLevel(2); game.Click("Canvas/GameView/BottomBar/ShopButton"); break;
            case "pause": game.OpenLevel(2); game.Click("Canvas/GameView/TopBar/PauseButton"); break;
        }
        // Open, and its backdrop faded all the way in.
        game.RunFor(0.6f);
    }

    /// <summary>The dim's drawn rectangle in the pixels of a window of this size, or null when none is drawn.</summary>
    private static Rect? DimInWindow(GameHarness game, float width, float height)
    {
        var (scale, offset) = VirtualScreen.Fit(width, height);
        Rect? widest = null;
        foreach (ref readonly var c in game.runtime.drawList.commands)
        {
            if (c.kind != DrawKind.Rect || c.color.a <= 0 || !Near(c.color, Palette.Dim)) continue;
            // Commands hold a centre and a size in virtual units. Half the size is taken off
            // before scaling, and the offset, already in window pixels, is added unscaled.
            var lo = offset + (c.center - c.size / 2) * scale;
            var r = new Rect(lo.X, lo.Y, c.size.X * scale, c.size.Y * scale);
            // With several dim-coloured rectangles in the frame, the widest one is judged.
            if (widest is not { } w || r.width > w.width) widest = r;
        }
        return widest;
    }

    private static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) < 0.01f && MathF.Abs(a.g - b.g) < 0.01f && MathF.Abs(a.b - b.b) < 0.01f;

    [Theory]
    [InlineData("settings")]
    [InlineData("quit")]
    [InlineData("shop")]
    [InlineData("pause")]
    public void A_panel_dims_the_whole_window_letterbox_included(string panel)
    {
        using var game = GameHarness.TutorialDone();
        game.RunFor(0.3f);
        Open(game, panel);
        // The last two sizes are extreme strips, 256:1 and 1:256, which leave very large bars on
        // one axis.
        foreach (var (w, h) in new[] { (1600f, 900f), (320f, 240f), (7680f, 4320f), (16384f, 64f), (64f, 16384f) })
        {
            var dim = DimInWindow(game, w, h);
            Assert.True(dim is { } d && d.xMin <= 0 && d.yMin <= 0 && d.xMax >= w && d.yMax >= h,
                $"the {panel} dim at {w}x{h} covers {dim?.ToString() ?? "nothing"}");
        }
    }
}
