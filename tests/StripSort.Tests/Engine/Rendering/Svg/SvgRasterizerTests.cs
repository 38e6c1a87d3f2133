/*
 * Checks the path from SVG text to RGBA pixels, and the texture cache built on top of it. The
 * rasterizer tests draw tiny pictures whose colours are known by position, then read single pixels
 * back through a helper. The cache tests pass a reader delegate in place of files, so they can
 * count or hold up reads and tell shared textures from new ones by reference. The sizing tests
 * hold the size read from the root element against the one the full parse gives, for inline
 * samples and for the installed art. The last test puts a cache into a headless host and reloads
 * its scene.
 */
using StripSort.Desktop;
using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering;
using StripSort.Engine.Rendering.Svg;
using StripSort.Engine.Text;
using StripSort.Testing;

namespace StripSort.Tests.Engine.Rendering.Svg;

public class SvgRasterizerTests
{
    // 20x10: left half red, right half blue.
    private const string Halves =
        """<svg xmlns="http://www.w3.org/2000/svg" width="20" height="10"><rect width="10" height="10" fill="#ff0000"/><rect x="10" width="10" height="10" fill="#0000ff"/></svg>""";

    /// <summary>
    /// Pixels lie row by row, four bytes each, so in a texture 40 wide (5, 2) starts at byte (2 *
    /// 40 + 5) * 4 = 340. An x beyond the width is not caught: it reads from a later row.
    /// </summary>
    private static (byte r, byte g, byte b, byte a) Pixel(Texture t, int x, int y)
    {
        int i = (y * t.width + x) * 4;
        return (t.pixels[i], t.pixels[i + 1], t.pixels[i + 2], t.pixels[i + 3]);
    }

    [Fact]
    public void Stretch_fills_the_requested_size()
    {
        var t = SvgRasterizer.Rasterize(Halves, "halves.svg", 40, 40, SvgFit.Stretch);
        Assert.Equal((40, 40), (t.width, t.height));
        // Stretching 20x10 to 40x40 doubles x and quadruples y, which puts the colour edge at x =
        // 20. Rows 2 and 37 would be transparent margin if the aspect were kept, so colour there
        // proves the stretch.
        Assert.Equal((255, 0, 0, 255), Pixel(t, 5, 2));
        Assert.Equal((0, 0, 255, 255), Pixel(t, 35, 37));
    }

    [Fact]
    public void Preserving_the_aspect_centres_the_picture_with_transparent_margins()
    {
        var t = SvgRasterizer.Rasterize(Halves, "halves.svg", 40, 40, SvgFit.PreserveAspect);
        // 2:1 in a square: drawn 40x20, rows 10..29.
        Assert.Equal(0, Pixel(t, 20, 5).a);
        // Rows 5 and 34 lie on opposite sides of the drawn band. Testing both shows that the
        // picture is centred, not pushed against one edge.
        Assert.Equal(0, Pixel(t, 20, 34).a);
        Assert.Equal((255, 0, 0, 255), Pixel(t, 5, 20));
        Assert.Equal((0, 0, 255, 255), Pixel(t, 35, 20));
    }

    [Fact]
    public void Pixels_are_unpremultiplied()
    {
        // White at half opacity has an alpha near 127.5. Premultiplied storage would pull the
        // colour down to about 128 as well, so a colour of 250 or more can only come from
        // unpremultiplied pixels.
        const string half = """<svg xmlns="http://www.w3.org/2000/svg" width="4" height="4"><rect width="4" height="4" fill="#ffffff" fill-opacity="0.5"/></svg>""";
        var (r, g, b, a) = Pixel(SvgRasterizer.Rasterize(half, "half.svg", 4, 4), 2, 2);
        Assert.InRange(a, 126, 129);
        Assert.True(r >= 250 && g >= 250 && b >= 250, $"colour ({r},{g},{b}) was premultiplied");
    }

    /// <summary>
    /// One input is XML cut off inside a tag, the other is no XML at all. Both must surface as the
    /// same exception type, with the given path in its source and, quoted, in its message.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=\"4\"", "broken.svg")]
    [InlineData("this is not xml", "text.svg")]
    public void A_bad_svg_fails_with_an_error_that_names_its_file(string svg, string name)
    {
        var e = Assert.Throws<SvgParseException>(() => SvgRasterizer.Parse(svg, "art/" + name));
        Assert.Equal("art/" + name, e.source);
        Assert.Contains($"'art/{name}'", e.Message);
    }

    [Fact]
    public async Task Textures_of_one_source_made_side_by_side_share_one_picture_and_draw_as_made_alone()
    {
        const int Threads = 4;
        // Once the textures are asked for their pixels, every read waits for the others (at most a few seconds), so the parses overlap.
        using var together = new Barrier(Threads);
        bool drawing = false;
        using var cache = new SvgTextureCache(_ =>
        {
            // The timeout keeps the test from hanging: if fewer than four reads arrive, the wait
            // gives up after five seconds and the read goes on.
            if (Volatile.Read(ref drawing)) together.SignalAndWait(TimeSpan.FromSeconds(5));
            return Halves;
        });
        using var alone = new SvgTextureCache(_ => Halves);
        // ToArray makes the Get calls happen here, while the flag is still false. Left lazy, they
        // would run during the drawing phase, where a read waits at the barrier.
        var textures = Enumerable.Range(1, Threads).Select(i => cache.Get("halves.svg", 20 * i, 10 * i)).ToArray();

        Volatile.Write(ref drawing, true);
        // LongRunning asks for a thread per task, so that readers blocked at the barrier do not
        // use up the thread pool and keep the others from reaching it.
        var made = await Task.WhenAll(textures.Select(t => Task.Factory.StartNew(() => t.pixels, TaskCreationOptions.LongRunning)));

        // However many parses overlapped, a single picture may remain in the cache. The pixels are
        // then compared with those of a second cache used from one thread, at 20x10, 40x20, 60x30
        // and 80x40.
        Assert.Equal(1, cache.pictureCount);
        for (int i = 0; i < Threads; i++)
            Assert.Equal(alone.Get("halves.svg", 20 * (i + 1), 10 * (i + 1)).pixels, made[i]);
    }

    [Fact]
    public void The_cache_parses_each_source_once_and_draws_each_size_once()
    {
        int reads = 0;
        using var cache = new SvgTextureCache(_ => { reads++; return Halves; });

        var a = cache.Get("halves.svg", 40, 20);
        var again = cache.Get("halves.svg", 40, 20);
        var bigger = cache.Get("halves.svg", 80, 40);
        // Same size as the first texture, but another fit. The fit is part of what identifies a
        // texture, so this makes the third one although the source is still read once.
        var stretched = cache.Get("halves.svg", 40, 20, SvgFit.Stretch);

        Assert.Same(a, again);
        Assert.NotSame(a, bigger);
        Assert.NotSame(a, stretched);
        Assert.Equal(1, reads);
        Assert.Equal(3, cache.textureCount);
        Assert.Equal(new System.Numerics.Vector2(20, 10), cache.NaturalSize("halves.svg"));
    }

    /// <summary>
    /// The samples cover plain numbers, px units, a viewBox alone, and a comma-separated viewBox
    /// beside a width and height. The viewBox origin (10, 5) must not change the size, and a null
    /// declared size would fail the comparison.
    /// </summary>
    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="20" height="10"><rect width="20" height="10"/></svg>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="30px" height="12px"><rect width="30" height="12"/></svg>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 600 800"><rect width="600" height="800"/></svg>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="10,5,300,200" width="300" height="200"><rect width="300" height="200"/></svg>""")]
    public void The_declared_size_read_from_the_root_is_the_size_of_the_parsed_picture(string svg)
    {
        using var picture = SvgRasterizer.Parse(svg, "art.svg");
        Assert.Equal(picture.naturalSize, SvgRasterizer.DeclaredSize(svg));
    }

    /// <summary>
    /// A percentage, a missing size and text that is not XML give null here instead of an
    /// exception, although Parse throws for the last of them.
    /// </summary>
    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="50%" height="10"><rect width="4" height="4"/></svg>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg"><rect width="4" height="4"/></svg>""")]
    [InlineData("this is not xml")]
    public void A_size_that_only_the_full_parse_can_tell_is_left_to_it(string svg) => Assert.Null(SvgRasterizer.DeclaredSize(svg));

    [Fact]
    public void Every_shipped_picture_declares_the_size_it_parses_to()
    {
        var art = Path.Combine(StripSort.Testing.GameHarness.InstallFolder, "art");
        var files = Directory.GetFiles(art, "*.svg", SearchOption.AllDirectories);
        // Without this check an empty or wrong folder would let the loop pass with nothing tested.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            using var picture = SvgRasterizer.Parse(text, file);
            // A null declared size never equals a parsed one, so art whose size only the full
            // parse can tell fails here too.
            Assert.True(SvgRasterizer.DeclaredSize(text) == picture.naturalSize, $"{file}: declared {SvgRasterizer.DeclaredSize(text)}, parsed {picture.naturalSize}");
        }
    }

    [Fact]
    public void A_missing_file_is_reported_with_its_name()
    {
        using var tmp = new TempFolder();
        using var cache = SvgTextureCache.ForFolder(tmp.path);
        // The error comes from Get itself, before pixels are asked for, and carries the name as
        // requested, not the path inside the temporary folder.
        var e = Assert.Throws<SvgParseException>(() => cache.Get("art/missing.svg", 10, 10));
        Assert.Equal("art/missing.svg", e.source);
    }

    [Fact]
    public void The_hosts_art_cache_survives_a_scene_reload()
    {
        using var tmp = new TempFolder();
        using var cache = new SvgTextureCache(_ => Halves);
        // The game scene needs the shipped content; the cache stands in for its art.
        var options = new RuntimeOptions { dataFolder = tmp.path, installFolder = StripSort.Testing.GameHarness.InstallFolder };
        // Locals are disposed in reverse order, so the host goes before the cache it uses, and the
        // temporary folder goes last.
        using var host = new HeadlessHost(options, GameSetup.SceneBuilder(cache), new EstimatedTextMetrics());
        var before = host.runtime.RequireService<SvgTextureCache>().Get("halves.svg", 40, 20);

        host.runtime.RequestReload();
        host.RunFrames(2);

        var service = host.runtime.RequireService<SvgTextureCache>();
        // The scene was rebuilt in between, so both the cache and the texture made before the
        // reload must come back as the same objects.
        Assert.Same(cache, service);
        Assert.Same(before, service.Get("halves.svg", 40, 20));
    }
}
