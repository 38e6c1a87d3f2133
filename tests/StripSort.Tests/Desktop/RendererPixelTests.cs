using System.Numerics;
using SkiaSharp;
using StripSort.Desktop;
using StripSort.Engine.Hosting;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Rendering.Svg;
using StripSort.Engine.Scene;
using StripSort.Testing;
using StripSort.Tests.Desktop.Support;

namespace StripSort.Tests.Desktop;

/// <summary>Draws a known picture in a real window and reads its pixels back: placement, flips, gradients,
/// rounded corners, clipping, text, SVG art and the window-filling background.</summary>
/// <remarks>All in-process window tests live in this class, so they never run side by side.</remarks>
[Collection(WindowCollection.Name)]
public class RendererPixelTests
{
    // 800x800: scale 800/1920, the virtual screen centred with background on both sides.
    private const int Window = 800;
    private const float Scale = Window / 1920f;
    private static readonly float OffsetX = (Window - 1080 * Scale) / 2;

    private static readonly Color Top = new(0.1f, 0.6f, 0.1f), Bottom = new(0.1f, 0.1f, 0.6f);

    /// <summary>A layer that draws the probe shapes in draw space.</summary>
    private sealed class Probes : DrawLayer
    {
        public Texture? svg;

        // 256 x 256 in four colour quadrants, drawn at a third of its size from the first frame: it goes up with mipmaps.
        private readonly Texture quadrants = Quadrants();

        private static Texture Quadrants()
        {
            var px = new byte[256 * 256 * 4];
            for (int y = 0; y < 256; y++)
                for (int x = 0; x < 256; x++)
                {
                    (byte r, byte g, byte b) = (x < 128, y < 128) switch
                    {
                        (true, true) => ((byte)255, (byte)0, (byte)0),
                        (false, true) => ((byte)0, (byte)255, (byte)0),
                        (true, false) => ((byte)0, (byte)0, (byte)255),
                        _ => ((byte)255, (byte)255, (byte)255),
                    };
                    int o = (y * 256 + x) * 4;
                    (px[o], px[o + 1], px[o + 2], px[o + 3]) = (r, g, b, 255);
                }
            return new Texture(256, 256, px, "quadrants");
        }

        public override void BuildDrawList(DrawList list)
        {
            // Rounded gradient card: red at the top, blue at the bottom.
            list.Rect(new Rect(100, 1000, 400, 300), new Color(1, 0, 0), 80, new Color(0, 0, 1));
            // A big green rect seen only through a clip.
            list.PushClip(new Rect(600, 1000, 300, 300));
            list.Rect(new Rect(500, 900, 500, 500), new Color(0, 1, 0));
            list.PopClip();
            list.Text("Hello", new Rect(100, 1400, 880, 200), 140, Color.black, TextAlign.Center);
            // Nested clips intersect: only x 250..400, y 1650..1800 of the white rect shows.
            list.PushClip(new Rect(100, 1650, 300, 200));
            list.PushClip(new Rect(250, 1600, 300, 200));
            list.Rect(new Rect(100, 1600, 400, 300), Color.white);
            list.PopClip();
            list.PopClip();
            // After the pops nothing clips.
            list.Rect(new Rect(20, 1850, 60, 60), new Color(1, 0, 1));
            list.Sprite(quadrants, new Rect(0, 0, 256, 256), new Vector2(850, 200), new Vector2(200, 200), 0, Color.white);
            if (svg != null) list.Sprite(svg, new Rect(0, 0, svg.width, svg.height), new Vector2(800, 1700), new Vector2(300, 300), 0, Color.white);
        }
    }

    /// <summary>Turns its texture green on the fifth frame.</summary>
    private sealed class Repaint : Component
    {
        public Texture? texture;

        protected override void Update()
        {
            if (Time.frameCount == 5) texture!.Replace([0, 255, 0, 255]);
        }
    }

    private static void Build(SceneGraph scene)
    {
        scene.runtime.background = new Background(Top, Bottom);
        var cam = scene.CreateNode("Camera");
        cam.localPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.orthographicSize = 9.6f);
        // Left half red, right half blue; 4 x 2 world units = 400 x 200 virtual pixels.
        var halves = new Texture(2, 1, [255, 0, 0, 255, 0, 0, 255, 255], "halves");
        var sprite = new Sprite(halves, new Rect(0, 0, 2, 1), pixelsPerUnit: 0.5f);
        var plain = scene.CreateNode("Plain");
        plain.localPosition = new Vector3(-2.5f, 5, 0);
        plain.AddComponent<SpriteRenderer>(r => r.sprite = sprite);
        var flipped = scene.CreateNode("Flipped");
        flipped.localPosition = new Vector3(2.5f, 5, 0);
        flipped.AddComponent<SpriteRenderer>(r => { r.sprite = sprite; r.flipX = true; });
        // Turned a quarter turn anticlockwise in the world: the red half ends up at the bottom on screen.
        var turned = scene.CreateNode("Turned");
        turned.localPosition = new Vector3(0, 1, 0);
        turned.localScale = new Vector3(1, 0.5f, 1);
        turned.localEulerAngles = new Vector3(0, 0, 90);
        turned.AddComponent<SpriteRenderer>(r => r.sprite = sprite);

        // Its pixels change after a few frames; the window must show the new ones.
        var changing = new Texture(1, 1, [255, 0, 0, 255], "changing");
        var swatch = scene.CreateNode("Swatch");
        swatch.localPosition = new Vector3(-4.4f, 7.6f, 0);
        swatch.AddComponent<SpriteRenderer>(r => r.sprite = new Sprite(changing, new Rect(0, 0, 1, 1), pixelsPerUnit: 1));
        swatch.AddComponent<Repaint>(p => p.texture = changing);

        var svg = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><circle cx="5" cy="5" r="4" fill="#ffd400"/></svg>""";
        scene.CreateNode("Probes").AddComponent<Probes>(p => { p.svg = SvgRasterizer.Rasterize(svg, "probe.svg", 128, 128); p.drawOrder = 10; });
    }

    /// <summary>The window pixel at a draw-space (virtual) point.</summary>
    private static SKColor At(PngPixels png, float vx, float vy) =>
        png[(int)(OffsetX + vx * Scale), (int)(vy * Scale)];

    private static void AssertNear(SKColor expected, SKColor actual, int tolerance, string what)
    {
        int d = Math.Max(Math.Abs(expected.Red - actual.Red), Math.Max(Math.Abs(expected.Green - actual.Green), Math.Abs(expected.Blue - actual.Blue)));
        Assert.True(d <= tolerance, $"{what}: expected about {expected}, got {actual}");
    }

    private static SKColor Of(Color c) => new(c.R8, c.G8, c.B8);

    [DisplayFact]
    public void The_draw_list_lands_where_the_virtual_screen_says()
    {
        using var tmp = new TempFolder();
        var shot = tmp.File("probe.png");
        var options = new DesktopOptions { windowWidth = Window, windowHeight = Window, windowSizeGiven = true, quitAfter = 0.3f, screenshotFile = shot };
        var runtimeOptions = new RuntimeOptions { dataFolder = tmp.path, installFolder = tmp.path, seed = 1 };
        var stderr = new StringWriter();

        int code = new DesktopHost(options, runtimeOptions, stderr, Build).Run();

        Assert.True(code == 0, stderr.ToString());
        var png = new PngPixels(shot);
        Assert.Equal((Window, Window), (png.width, png.height));

        // The background fills the sides too, as the same vertical gradient.
        AssertNear(Of(Color.Lerp(Top, Bottom, 0.05f)), png[5, 40], 12, "left margin near the top");
        AssertNear(Of(Color.Lerp(Top, Bottom, 0.95f)), png[Window - 5, Window - 40], 12, "right margin near the bottom");

        // Sprite halves, probed at the texel centres (the two texels blend between them); the flipped one has them swapped.
        AssertNear(new SKColor(255, 0, 0), At(png, 190, 460), 12, "plain sprite, left texel");
        AssertNear(new SKColor(0, 0, 255), At(png, 390, 460), 12, "plain sprite, right texel");
        AssertNear(new SKColor(0, 0, 255), At(png, 690, 460), 12, "flipped sprite, left texel");
        AssertNear(new SKColor(255, 0, 0), At(png, 890, 460), 12, "flipped sprite, right texel");
        // A quarter turn anticlockwise: the picture's left (red) is now at the bottom.
        AssertNear(new SKColor(255, 0, 0), At(png, 540, 860 + 100), 12, "turned sprite, lower texel");
        AssertNear(new SKColor(0, 0, 255), At(png, 540, 860 - 100), 12, "turned sprite, upper texel");

        // The card's gradient runs red to blue; its rounded corner shows the background.
        var nearTop = At(png, 300, 1015);
        var nearBottom = At(png, 300, 1285);
        Assert.True(nearTop.Red > 200 && nearTop.Blue < 50, $"card top is {nearTop}");
        Assert.True(nearBottom.Blue > 200 && nearBottom.Red < 50, $"card bottom is {nearBottom}");
        var corner = At(png, 104, 1004);
        Assert.True(corner.Red < 60 && corner.Green > corner.Red, $"rounded corner is {corner}, not background");

        // Only the clipped part of the green rectangle is drawn.
        AssertNear(new SKColor(0, 255, 0), At(png, 750, 1150), 10, "inside the clip");
        var outsideClip = At(png, 950, 950);
        Assert.True(outsideClip.Green < 200 || outsideClip.Red > 50 || outsideClip.Blue > 100, $"outside the clip is {outsideClip}");

        // Text: dark glyph pixels inside its box, none far outside it.
        Assert.True(CountDark(png, 300, 1420, 780, 1580) > 200, "no text drawn in its box");
        Assert.Equal(0, CountDark(png, 100, 1610, 980, 1650));

        // Nested clips.
        AssertNear(new SKColor(255, 255, 255), At(png, 320, 1720), 10, "inside both clips");
        foreach (var (x, y) in new[] { (180f, 1720f), (460f, 1720f), (320f, 1625f), (320f, 1830f) })
            Assert.True(At(png, x, y).Red < 100, $"({x}, {y}) is outside a clip but shows {At(png, x, y)}");
        AssertNear(new SKColor(255, 0, 255), At(png, 50, 1880), 10, "drawn after the clips were popped");

        // A texture whose pixels changed is uploaded again. The swatch is 1 unit = 100 px around (100, 200).
        AssertNear(new SKColor(0, 255, 0), At(png, 100, 200), 10, "repainted texture");

        // Mipmapped from its first upload, the quadrants keep their colours (a wrong chain shows other colours).
        AssertNear(new SKColor(255, 0, 0), At(png, 800, 150), 24, "mipmapped texture, top left");
        AssertNear(new SKColor(0, 255, 0), At(png, 900, 150), 24, "mipmapped texture, top right");
        AssertNear(new SKColor(0, 0, 255), At(png, 800, 250), 24, "mipmapped texture, bottom left");
        AssertNear(new SKColor(255, 255, 255), At(png, 900, 250), 24, "mipmapped texture, bottom right");

        // SVG art: yellow in the middle of the circle, background in the square's corner.
        AssertNear(new SKColor(255, 212, 0), At(png, 800, 1700), 10, "SVG circle");
        var svgCorner = At(png, 800 - 140, 1700 - 140);
        Assert.True(svgCorner.Blue > svgCorner.Red, $"SVG corner is {svgCorner}, not background");
    }

    private static int CountDark(PngPixels png, float x0, float y0, float x1, float y1)
    {
        int n = 0;
        for (float y = y0; y < y1; y += 2)
            for (float x = x0; x < x1; x += 2)
            {
                var c = At(png, x, y);
                if (c.Red < 60 && c.Green < 60 && c.Blue < 60) n++;
            }
        return n;
    }

    [DisplayFact]
    public void A_background_pattern_tiles_the_whole_window_from_the_virtual_screen_corner()
    {
        using var tmp = new TempFolder();
        var shot = tmp.File("pattern.png");
        // Black and white checker, each texel drawn 100 virtual pixels wide.
        var checker = new Texture(2, 2, [0, 0, 0, 255, 255, 255, 255, 255, 255, 255, 255, 255, 0, 0, 0, 255], "checker");
        void Build(SceneGraph scene) => scene.runtime.background = new Background(Top, Bottom, checker, 100);
        var options = new DesktopOptions { windowWidth = Window, windowHeight = Window, windowSizeGiven = true, quitAfter = 0.2f, screenshotFile = shot };

        int code = new DesktopHost(options, new RuntimeOptions { dataFolder = tmp.path, installFolder = tmp.path }, new StringWriter(), Build).Run();

        Assert.Equal(0, code);
        var png = new PngPixels(shot);
        // Texel centres: (50, 50) black, (150, 50) white, (50, 150) white, (150, 150) black, repeating every 200.
        AssertNear(new SKColor(0, 0, 0), At(png, 50, 50), 16, "texel (0, 0)");
        AssertNear(new SKColor(255, 255, 255), At(png, 150, 50), 16, "texel (1, 0)");
        AssertNear(new SKColor(255, 255, 255), At(png, 50, 150), 16, "texel (0, 1)");
        AssertNear(new SKColor(0, 0, 0), At(png, 650, 1250), 16, "a later repeat");
        // In the left margin, outside the virtual screen, the pattern goes on.
        AssertNear(new SKColor(255, 255, 255), At(png, -50, 50), 16, "left margin");
        AssertNear(new SKColor(0, 0, 0), At(png, -150, 50), 16, "further into the left margin");
    }
}

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(900, 1200, 11)]
    [InlineData(256, 256, 9)]
    public void A_chain_goes_down_to_one_texel(int w, int h, int levels) =>
        Assert.Equal(levels, StripSort.Desktop.Rendering.GpuTextures.MipLevels(w, h));

    [Fact]
    public void Each_level_follows_the_one_above_it_as_the_mean_of_its_blocks()
    {
        // 3 x 2, one channel worth reading (red); the rest mirror it.
        byte[] level0 = [0, 40, 80, 120, 160, 200];
        var data = new byte[(3 * 2 + 1) * 4];
        for (int i = 0; i < level0.Length; i++) for (int k = 0; k < 4; k++) data[i * 4 + k] = level0[i];

        StripSort.Desktop.Rendering.GpuTextures.BuildMipChain(data, 3, 2, StripSort.Desktop.Rendering.GpuTextures.MipLevels(3, 2));

        // Level 1 is 1 x 1: the block of columns 0-1; the odd third column is left out as the size rounds down.
        Assert.Equal((0 + 40 + 120 + 160 + 2) / 4, data[6 * 4]);
    }
}
