using StripSort.Content;
using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering.Svg;
using StripSort.Tests.Content.Support;

namespace StripSort.Tests.Content;

/// <summary>
/// A player tells strips apart by what is drawn on them, not by the backdrop's gradient and faint pattern: every
/// strip must carry some of the product, its props or its scenery. Each picture marks its plain backdrop
/// (<c>&lt;g id="backdrop"&gt;</c>, more parts as <c>backdrop-2</c>, …), and every strip, as the game cuts it, must
/// stand out from that backdrop over a share of its area.
/// </summary>
public sealed class StripDetailTests(ITestOutputHelper output)
{
    /// <summary>Below this share, a strip reads as plain backdrop.</summary>
    public const double MinimumShare = 0.07;

    private static readonly string Products = Path.Combine(ShippedContent.Folder, "art", "products");

    /// <summary>Levels whose strips were plain backdrop, kept as they were shipped.</summary>
    private static readonly string PlainStrips = Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures", "PlainStrips");

    public static TheoryData<string> LevelFiles() => Files(Path.Combine(ShippedContent.Folder, LevelContentLoader.LevelsFolder), "*.json");

    public static TheoryData<string> ProductPictures() => Files(Products, "*.svg");

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Every_strip_shows_more_than_its_backdrop(string file)
    {
        var plain = PlainFigures(ShippedContent.Folder, file);
        Assert.True(plain.Count == 0, $"{file}: strips that are nearly all backdrop (at least {MinimumShare:P0} must stand out):\n"
            + string.Join("\n", plain.Select(f => $"set {f.set}, strip {f.piece}: {f.share:P1}")));
    }

    /// <summary>The hair dryer's bottom strips of its outer columns held a cord and a sliver of handle; the soda can's
    /// outer columns held a sliver of can, its top and bottom strips little more than the rim.</summary>
    [Theory]
    [InlineData("20-hair-dryer.json", "1.3 3.3")]
    [InlineData("25-soda-can.json", "1.1 1.4 3.1 3.4")]
    public void Strips_that_show_little_but_backdrop_are_refused(string file, string plainStrips) =>
        Assert.Equal(plainStrips, string.Join(" ", PlainFigures(PlainStrips, file).Select(f => $"{f.set}.{f.piece}")));

    [Theory]
    [MemberData(nameof(ProductPictures))]
    public void Every_picture_marks_its_backdrop_without_changing_how_it_draws(string file)
    {
        var text = File.ReadAllText(Path.Combine(Products, file));
        var size = SvgRasterizer.DeclaredSize(text)!.Value;
        int w = (int)size.X / 2, h = (int)size.Y / 2;
        Assert.Contains("id=\"backdrop\"", text, StringComparison.Ordinal);
        Assert.Equal(SvgRasterizer.Rasterize(StripBackdrop.Unmarked(text), file, w, h, SvgFit.Stretch).pixels,
            SvgRasterizer.Rasterize(text, file, w, h, SvgFit.Stretch).pixels);
        // The backdrop alone still fills the frame, so every strip has one to stand out from.
        var backdrop = SvgRasterizer.Rasterize(StripBackdrop.BackdropOnly(text), file, w, h, SvgFit.Stretch).pixels;
        Assert.True(Enumerable.Range(0, w * h).All(i => backdrop[i * 4 + 3] == 255), $"{file}: the backdrop alone leaves holes");
    }

    [Fact]
    public void The_share_counts_what_stands_out_and_in_proportion_to_how_much()
    {
        byte[] Fill(params (byte r, byte g, byte b)[] pixels) => pixels.SelectMany(p => new[] { p.r, p.g, p.b, (byte)255 }).ToArray();
        var backdrop = Fill((200, 180, 200), (200, 180, 200), (200, 180, 200), (200, 180, 200));
        Assert.Equal(0, StripBackdrop.Share(backdrop, backdrop));
        // One pixel of four drawn far from the backdrop's colour counts whole; one drawn close to it, in part.
        Assert.Equal(0.25, StripBackdrop.Share(Fill((20, 30, 60), (200, 180, 200), (200, 180, 200), (200, 180, 200)), backdrop), 6);
        Assert.Equal(25 / 255.0 / StripBackdrop.FullStep / 4,
            StripBackdrop.Share(Fill((200, 180, 200), (225, 205, 225), (200, 180, 200), (200, 180, 200)), backdrop), 6);
    }

    private List<StripBackdrop.Figure> PlainFigures(string installFolder, string file)
    {
        var def = LevelContentLoader.ReadFile(Path.Combine(installFolder, LevelContentLoader.LevelsFolder, file));
        var figures = StripBackdrop.Measure(installFolder, def);
        var least = figures.MinBy(f => f.share)!;
        output.WriteLine($"{file}: least that stands out {least.share:P1} (set {least.set}, strip {least.piece})");
        return figures.Where(f => f.share < MinimumShare).ToList();
    }

    private static TheoryData<string> Files(string folder, string pattern)
    {
        var data = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(folder, pattern).Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(path));
        return data;
    }
}
