/*
 * Draws one and the same list of commands in two ways and compares the pixels. Each test opens a
 * real window, runs frames until the scene has filled the runtime's draw list, and copies the
 * commands into an array so that both drawings get identical input. Between the drawings it flips
 * a switch on the window's renderer, such as grouping, the text batch or a shader, or draws with
 * the bench's raw baseline instead. The switches outlast a drawing, so they are put back in
 * finally blocks where later code relies on them. AssertSame demands that every pixel stays within
 * a tolerance, while Difference gives shares for pictures that may differ at edges.
 */
using System.Numerics;
using Raylib_cs;
using StripSort.Desktop;
using StripSort.Desktop.Bench;
using StripSort.Desktop.Rendering;
using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Storage;
using StripSort.Progress;
using StripSort.Shell;
using StripSort.Testing;
using StripSort.Tests.Desktop.Support;
using Color = StripSort.Engine.Mathematics.Color;
using Rect = StripSort.Engine.Mathematics.Rect;

namespace StripSort.Tests.Desktop;

/// <summary>The renderer's grouping by texture and its one vertex buffer draw the very picture that drawing each
/// command in list order draws, read back from the window's target pixel for pixel.</summary>
[Collection(WindowCollection.Name)]
public class BatchedDrawingTests
{
    /// <summary>Sprites of three textures overlapping in a chain, rounded cards, outlined and plain texts over them,
    /// and clips: a frame where some commands may move and others must not.</summary>
    private sealed class Tangle : DrawLayer
    {
        /// <summary>
        /// Four pixels of four bytes each, several of them translucent: where such sprites overlap,
        /// the order of drawing changes the blended colour, so a wrong move shows up in the pixels.
        /// </summary>
        private readonly Texture[] textures =
        [
            new(2, 2, [255, 0, 0, 255, 255, 128, 0, 200, 255, 0, 0, 128, 255, 255, 0, 255], "red"),
            new(2, 2, [0, 255, 0, 255, 0, 128, 255, 200, 0, 255, 0, 128, 0, 255, 255, 255], "green"),
            new(2, 2, [0, 0, 255, 180, 128, 0, 255, 255, 0, 0, 255, 90, 255, 0, 255, 255], "blue"),
        ];

        public override void BuildDrawList(DrawList list)
        {
            // Six rows of ten. Neighbours have different textures, so drawing in list order has to
            // change texture from one sprite to the next, which gives the grouping something to
            // save.
            for (int i = 0; i < 60; i++)
            {
                var t = textures[i % 3];
                // Every other row overlaps its neighbours; the rest stand apart.
                float x = 90 + i % 10 * (i / 10 % 2 == 0 ? 60 : 100), y = 120 + i / 10 * 150;
                list.Sprite(t, new Rect(0, 0, 2, 2), new Vector2(x, y), new Vector2(110, 90), i * 7, new Color(1, 1, 1, 0.85f), flipX: i % 4 == 0);
                // Cards come at every fifth sprite and numbers at every third, so at 0, 15, 30 and
                // 45 a sprite, a card and a text are stacked and must stay in that order.
                if (i % 5 == 0) list.Rect(new Rect(x - 40, y - 20, 120, 70), new Color(1, 1, 1, 0.6f), 18, new Color(0.2f, 0.2f, 0.9f, 0.7f));
                if (i % 3 == 0)
                    list.Text($"{i + 1}", new Rect(x - 60, y - 40, 120, 80), 48, Color.white, TextAlign.Center, new Color(0.3f, 0.1f, 0.4f), i % 2 == 0 ? 5 : 2);
            }
            // The clip covers x from 100 to 800. The last text's box runs from 705 to 905, so the
            // clip's right edge cuts through it.
            list.PushClip(new Rect(100, 1100, 700, 400));
            for (int i = 0; i < 12; i++)
            {
                // Steps of 55 at a width of 120 make each sprite overlap the next two, which use
                // the other two textures, so these may not change places.
                list.Sprite(textures[i % 3], new Rect(0, 0, 2, 2), new Vector2(150 + i * 55, 1300), new Vector2(120, 300), 0, Color.white);
                list.Text("Level", new Rect(100 + i * 55, 1200 + i * 20, 200, 60), 40, Color.black, TextAlign.Left, Color.white, 4);
            }
            // The closing text begins at y 1600, below the clip's end at 1500, and would vanish if
            // the clip were still in force.
            list.PopClip();
            list.Text("Well done!\nTap to go on", new Rect(0, 1600, 1080, 300), 90, new Color(1, 0.9f, 0.3f), TextAlign.Center, new Color(0.4f, 0.2f, 0), 6);
        }
    }

    /// <summary>
    /// Handed to Open as the scene, so the window shows this layer and not the game.
    /// </summary>
    private static void BuildTangle(SceneGraph scene)
    {
        scene.runtime.background = new Background(new Color(0.1f, 0.6f, 0.1f), new Color(0.1f, 0.1f, 0.6f));
        scene.CreateNode("Tangle").AddComponent<Tangle>();
    }

    [DisplayFact]
    public void A_frame_of_overlapping_textures_texts_and_clips_looks_the_same_grouped()
    {
        using var tmp = new TempFolder();
        // The scene is made in code, so the temporary folder can stand in as the install folder
        // too.
        using var window = Open(new RuntimeOptions { dataFolder = tmp.path, installFolder = tmp.path, seed = 1 }, BuildTangle);
        // The draw list is filled by running frames, so some must pass before its commands are
        // read.
        for (int i = 0; i < 3; i++) window.GameFrame();

        AssertGroupedLooksTheSame(window, "the tangle");
    }

    [DisplayFact]
    public void The_menu_at_many_levels_while_it_scrolls_looks_the_same_grouped()
    {
        using var tmp = new TempFolder();
        // Preferences and save have to be in the data folder before the window opens on it, so
        // that the game starts past the tutorial and with many levels done.
        var prefs = new PreferenceStore(Path.Combine(tmp.path, SaveFiles.PrefsName));
        prefs.SetInt(DataStrings._Tutorial, 1);
        prefs.Flush();
        SaveFiles.Write(tmp.path, SaveFiles.Deep(2_000, ShippedContent.Folder));
        using var window = Open(new RuntimeOptions { dataFolder = tmp.path, installFolder = ShippedContent.Folder, seed = 1 });
        using var screen = new BenchScreen(BenchScreenName.MenuScrolling);
        // The loop ends when the menu is reached; the assertion inside caps it at 1200 frames, 20
        // seconds at 60 a second, so that a menu that never comes fails the test and does not hang
        // it. A null from Step stands for a frame without input.
        for (int i = 0; !screen.reached; i++)
        {
            Assert.True(i < 60 * 20, "the menu did not show");
            window.GameFrame(screen.Step(window.runtime, default) ?? default);
        }

        for (int shot = 0; shot < 3; shot++)
        {
            // Twenty frames of scrolling before each picture, so that the three comparisons see
            // the list at different offsets.
            for (int i = 0; i < 20; i++) window.GameFrame(screen.Step(window.runtime, default) ?? default);
            AssertGroupedLooksTheSame(window, $"the scrolling menu, picture {shot + 1}");
        }
    }

    [DisplayFact]
    public void Glyphs_drawn_into_the_batch_match_Raylibs_own_glyph_calls()
    {
        using var tmp = new TempFolder();
        using var window = Open(new RuntimeOptions { dataFolder = tmp.path, installFolder = tmp.path, seed = 1 }, BuildTangle);
        for (int i = 0; i < 3; i++) window.GameFrame();
        var renderer = window.renderer;
        var commands = window.runtime.drawList.commands.ToArray();
        var background = window.runtime.drawList.background;
        // Grouping and the outline shader are off for both pictures, which leaves the way glyphs
        // are sent as the one difference between them.
        renderer.grouping = false;
        renderer.textDrawer.outlineShader = false;

        var batched = Picture(window, commands, background);
        // Without a batch the text drawer falls back to Raylib's own glyph calls. The batch is
        // kept here because the finally block must hand the same object back while the window is
        // still open.
        var batch = renderer.textDrawer.batch;
        renderer.textDrawer.batch = null;
        byte[] raylib;
        try { raylib = Picture(window, commands, background); }
        finally
        {
            renderer.textDrawer.batch = batch;
            renderer.textDrawer.outlineShader = true;
        }

        // No tolerance: both ways must give equal bytes.
        AssertSame(raylib, batched, "texts drawn with Raylib's DrawTextCodepoint against the batch");
    }

    [DisplayFact]
    public void Outlines_drawn_by_the_shader_match_outlines_drawn_as_copies()
    {
        using var tmp = new TempFolder();
        using var window = Open(new RuntimeOptions { dataFolder = tmp.path, installFolder = tmp.path, seed = 1 }, BuildTangle);
        for (int i = 0; i < 3; i++) window.GameFrame();
        var text = window.renderer.textDrawer;
        var commands = window.runtime.drawList.commands.ToArray();
        var background = window.runtime.drawList.background;

        var onePass = Picture(window, commands, background);
        // The count belongs to the latest drawing, so it is read before the next picture replaces
        // it.
        int onePassQuads = window.renderer.lastGlyphQuads;
        // From here outlines are drawn as shifted copies of each glyph, until the finally block
        // turns the shader on again.
        text.outlineShader = false;
        byte[] copies;
        int copyQuads;
        try
        {
            copies = Picture(window, commands, background);
            copyQuads = window.renderer.lastGlyphQuads;
        }
        finally { text.outlineShader = true; }

        // Copies blend in eight-bit steps one after another; the shader sums them unrounded.
        AssertSame(copies, onePass, "outlines in one pass against copies", tolerance: 3);
        // Equal pictures alone would not show that the shader was in use. The copies must need
        // more than three times the quads: 100 in one pass call for over 300 as copies.
        Assert.True(onePassQuads * 3 < copyQuads, $"{onePassQuads} glyph quads in one pass against {copyQuads} as copies");
    }

    [DisplayFact]
    public void Shapes_drawn_by_the_shader_match_shapes_drawn_as_triangles()
    {
        using var tmp = new TempFolder();
        using var window = Open(new RuntimeOptions { dataFolder = tmp.path, installFolder = tmp.path, seed = 1 }, BuildShapes);
        for (int i = 0; i < 3; i++) window.GameFrame();
        var shapes = window.renderer.shapeDrawer;
        var commands = window.runtime.drawList.commands.ToArray();
        var background = window.runtime.drawList.background;

        // Taken first, while the shader is still on; the same commands are then drawn again as
        // triangles.
        var quads = Picture(window, commands, background);
        shapes.shader = false;
        byte[] triangles;
        try { triangles = Picture(window, commands, background); }
        finally { shapes.shader = true; }

        // The ring fades linearly across its width and its corners are polygons (a hairline's end a chamfer); the
        // shader's distance is exact. Inside, both are the same flat or graded colour: only edge pixels differ.
        AssertSame(triangles, quads, "shapes as quads against triangles", tolerance: Off);
        // A second, finer check beside the one above: no pixel may be off by more than 64, and
        // fewer than 0.2 % by more than 8, which is at most 4147 of the 2,073,600 pixels.
        var (off, _) = Difference(triangles, quads, 8);
        Assert.True(off < 0.002, $"{off:P3} of the pixels differ by more than 8 between shapes as quads and as triangles");
    }

    /// <summary>Rounded and square rectangles, graded and flat, turned and not, from hairlines to cards, over a pattern.</summary>
    private sealed class Shapes : DrawLayer
    {
        public override void BuildDrawList(DrawList list)
        {
            // Six columns by eight rows. Width, height and radius repeat after 5, 7 and 4 steps,
            // so no combination of the three comes twice within 48 shapes.
            for (int i = 0; i < 48; i++)
            {
                float x = 100 + i % 6 * 170, y = 120 + i / 6 * 220;
                // The radius can be larger than the shape allows: at i = 7 the height is 12 and
                // the radius 27, so both ways of drawing must limit it alike.
                float w = 20 + i % 5 * 30, h = 12 + i % 7 * 25, radius = i % 4 * 9;
                var top = new Color(0.9f, 0.3f + i % 3 * 0.2f, 0.2f, i % 2 == 0 ? 1f : 0.7f);
                // Every third shape has the same colour at both ends and is flat; the others are
                // graded.
                var bottom = i % 3 == 0 ? top : new Color(0.1f, 0.2f, 0.8f, 0.9f);
                list.Rect(new Rect(x - w / 2, y - h / 2, w, h), top, radius, bottom, rotation: i % 5 * 17);
            }
            // Hairlines below the grid: one 2 high without rounding, one 1.5 wide whose radius of
            // 4 is more than half its width.
            list.Rect(new Rect(40, 1800, 1000, 2), Color.white, 0);
            list.Rect(new Rect(40, 1850, 1.5f, 60), Color.white, 4);
        }
    }

    /// <summary>
    /// The background has two colours, so the blended edges of the shapes are compared over
    /// changing ground.
    /// </summary>
    private static void BuildShapes(SceneGraph scene)
    {
        scene.runtime.background = new Background(new Color(0.2f, 0.5f, 0.3f), new Color(0.6f, 0.1f, 0.3f));
        scene.CreateNode("Shapes").AddComponent<Shapes>();
    }

    [DisplayFact]
    public void The_batch_benchs_raw_baseline_draws_the_games_picture()
    {
        using var tmp = new TempFolder();
        var prefs = new PreferenceStore(Path.Combine(tmp.path, SaveFiles.PrefsName));
        prefs.SetInt(DataStrings._Tutorial, 1);
        prefs.Flush();
        SaveFiles.Write(tmp.path, SaveFiles.Deep(2_000, ShippedContent.Folder));
        using var window = Open(new RuntimeOptions { dataFolder = tmp.path, installFolder = ShippedContent.Folder, seed = 1 });
        using var screen = new BenchScreen(BenchScreenName.MenuScrolling);
        for (int i = 0; !screen.reached; i++)
        {
            Assert.True(i < 60 * 20, "the menu did not show");
            window.GameFrame(screen.Step(window.runtime, default) ?? default);
        }
        for (int i = 0; i < 20; i++) window.GameFrame(screen.Step(window.runtime, default) ?? default);
        // Copied once, after the last frame, so that all three drawings below show the same moment
        // of the scrolling.
        var commands = window.runtime.drawList.commands.ToArray();
        var background = window.runtime.drawList.background;
        // Collects the unmanaged memory that building the baselines allocates. The raw frames draw
        // from it, so it is freed only after the last of them.
        var natives = new List<IntPtr>();
        try
        {
            BatchBench.RendererFrame(window, commands, background);
            // Each drawing goes to the same target, so its pixels must be read before the next one
            // overwrites them.
            var game = window.TargetPixels();
            BatchBench.RawFrame(BatchBench.Baseline(commands, window.renderer, natives, samePicture: true), background, window);
            var same = window.TargetPixels();
            BatchBench.RawFrame(BatchBench.Baseline(commands, window.renderer, natives, samePicture: false), background, window);
            var lighter = window.TargetPixels();

            var (sameOff, sameMean) = Difference(game, same);
            var (lighterOff, lighterMean) = Difference(game, lighter);
            // Raylib's shapes have hard edges where the renderer's fade over a pixel, so edges differ a little; a
            // missing outline or a coarser corner differs over whole strokes.
            Assert.True(sameOff < 0.001, $"{sameOff:P2} of the pixels differ by more than {Off} (mean {sameMean:0.00}) between the game and the same-picture baseline");
            // Shows that the measure can tell the pictures apart: the lighter baseline leaves
            // things out and must be off in more than ten times as many pixels. Without this, the
            // small share above would prove little.
            Assert.True(lighterOff > 10 * sameOff, $"the lighter baseline differs from the game in {lighterOff:P2} of the pixels, the same-picture one in {sameOff:P2}");
        }
        finally
        {
            // The blocks are COM task memory, which the garbage collector does not release;
            // finally frees them when an assertion fails as well.
            foreach (var p in natives) System.Runtime.InteropServices.Marshal.FreeCoTaskMem(p);
        }
    }

    /// <summary>
    /// About a quarter of a channel's range of 255: high enough to pass over softened edges, low
    /// enough to catch a missing stroke.
    /// </summary>
    private const int Off = 64;

    /// <summary>The share of pixels any channel of which differs by more than <paramref name="by"/>, and the mean difference per channel.</summary>
    private static (double off, double mean) Difference(byte[] a, byte[] b, int by = Off)
    {
        Assert.Equal(a.Length, b.Length);
        long off = 0, sum = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            // The largest channel difference decides whether the pixel counts, and it counts once,
            // while every channel goes into the sum. One pixel with differences 3, 70, 0 and 0
            // gives a share of 1 at the default limit and a mean of 18.25.
            int d = 0;
            for (int k = 0; k < 4; k++)
            {
                int e = Math.Abs(a[i + k] - b[i + k]);
                sum += e;
                d = Math.Max(d, e);
            }
            if (d > by) off++;
        }
        // The share is per pixel, hence the division by 4.0, and the mean is per channel byte.
        return (off / (a.Length / 4.0), sum / (double)a.Length);
    }

    private static BenchWindow Open(RuntimeOptions runtimeOptions, Action<SceneGraph>? scene = null)
    {
        // A quarter of the 1080x1920 target in each direction. Pictures are read from the target,
        // so the small window costs them no detail.
        var options = new DesktopOptions { windowWidth = 270, windowHeight = 480, windowSizeGiven = true };
        // With no scene given, the window runs the game itself, as the menu tests need. A null
        // result becomes an exception here, so callers always get a window to dispose.
        return BenchWindow.Open(options, runtimeOptions, "batch test", TextWriter.Null, TextWriter.Null, scene)
            ?? throw new InvalidOperationException("no window opened");
    }

    private static void AssertGroupedLooksTheSame(BenchWindow window, string what)
    {
        var renderer = window.renderer;
        var commands = window.runtime.drawList.commands.ToArray();
        var background = window.runtime.drawList.background;
        try
        {
            // List order is the reference. Each count of draw calls is read right after its own
            // picture, because the next drawing replaces it.
            renderer.grouping = false;
            var listOrder = Picture(window, commands, background);
            int listCalls = renderer.lastDrawCalls;
            renderer.grouping = true;
            var grouped = Picture(window, commands, background);
            int groupedCalls = renderer.lastDrawCalls;

            AssertSame(listOrder, grouped, what);
            // Guards against a grouping that does nothing: it would pass the pixel comparison but
            // not lower the number of calls.
            Assert.True(groupedCalls < listCalls, $"{what}: {groupedCalls} draw calls grouped against {listCalls} in list order");
        }
        finally { renderer.grouping = true; }
    }

    /// <summary>The commands drawn into the window's 1080x1920 target, read back.</summary>
    private static byte[] Picture(BenchWindow window, DrawCommand[] commands, Background background)
    {
        Raylib.BeginDrawing();
        // The target is drawn inside an ordinary Raylib frame. EndTextureMode sends what is still
        // queued to the target, so the pixels are read only after it.
        Raylib.BeginTextureMode(window.target);
        window.renderer.Draw(commands, background, BenchWindow.ScreenW, BenchWindow.ScreenH, Raylib.GetTime());
        Raylib.EndTextureMode();
        Raylib.EndDrawing();
        return window.TargetPixels();
    }

    private static void AssertSame(byte[] expected, byte[] actual, string what, int tolerance = 0)
    {
        // Pixels are compared by index below, so arrays of different length must fail first.
        Assert.Equal(expected.Length, actual.Length);
        int differing = 0, first = -1, most = 0;
        for (int i = 0; i < expected.Length; i += 4)
        {
            int d = 0;
            for (int k = 0; k < 4; k++) d = Math.Max(d, Math.Abs(expected[i + k] - actual[i + k]));
            if (d <= tolerance) continue;
            // Keeps the pixel's index, not the byte's, for the message: at a width of 1080, index
            // 2165 is reported as (5, 2).
            if (first < 0) first = i / 4;
            most = Math.Max(most, d);
            differing++;
        }
        int w = BenchWindow.ScreenW;
        Assert.True(differing == 0, $"{what}: {differing} pixels differ by more than {tolerance} (up to {most}), the first at ({first % w}, {first / w})");
    }
}
