/*
 * Feeds the SVG code texts that point outside themselves, grow out of all proportion or draw for
 * too long, and expects an SvgParseException that names the art file. Most cases go through
 * SvgRasterizer, with the text or with a picture parsed beforehand; the last ones go through the
 * level loader and the texture cache, which must refuse such art as well. One test guards the
 * other side: references within the text and small embedded pictures still draw. The helpers at
 * the end build the PNG bytes that the cases embed or leave on disk.
 */
using System.Globalization;
using System.Net;
using System.Text;
using SkiaSharp;
using StripSort.Content;
using StripSort.Engine.Rendering.Svg;
using StripSort.Testing;
using StripSort.Tests.Content.Support;

namespace StripSort.Tests.Engine.Rendering;

/// <summary>Art that tries to reach outside its own text, or to cost the game its stack, memory or time.</summary>
public sealed class HostileSvgTests
{
    /// <summary>
    /// Declares the xlink prefix, without which the cases that use xlink:href would fail as
    /// malformed XML instead of for their reference.
    /// </summary>
    private const string Open = """<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" width="20" height="20">""";

    private static string Svg(string body) => Open + body + "</svg>";

    /// <summary>SVG texts that refer outside themselves; {0} is a local file, {1} a local web address.</summary>
    public static TheoryData<string, string> Outside() => new()
    {
        { "an image of a local file", Svg("""<image href="file://{0}" width="20" height="20"/>""") },
        { "an image by plain path", Svg("""<image xlink:href="{0}" width="20" height="20"/>""") },
        { "an image from the network", Svg("""<image href="{1}/pixel.png" width="20" height="20"/>""") },
        { "a filter image", Svg("""<filter id="f"><feImage href="file://{0}"/></filter><rect width="20" height="20" filter="url(#f)"/>""") },
        { "a use of another SVG", Svg("""<use href="file:///{0}.svg#shape"/>""") },
        { "a use from the network", Svg("""<use xlink:href="{1}/other.svg#a"/>""") },
        { "a fill from another file", Svg("""<rect width="20" height="20" fill="url(other.svg#g)"/>""") },
        { "a style with a remote fill", Svg("""<rect width="20" height="20" style="fill: url( '{1}/g.svg#g' )"/>""") },
        { "a style with an escaped url", Svg("""<rect width="20" height="20" style="fill: \75 rl({1}/g.svg#g)"/>""") },
        { "a style sheet import", Svg("""<style>@import url("{1}/a.css");</style><rect width="20" height="20"/>""") },
        { "a style sheet with a font from the network", Svg("""<style>@font-face { font-family: x; src: url({1}/f.ttf); }</style>""") },
        { "a style sheet instruction", """<?xml-stylesheet href="{1}/s.css"?>""" + Svg("<rect width=\"20\" height=\"20\"/>") },
        { "an external entity", """<?xml version="1.0"?><!DOCTYPE svg [<!ENTITY x SYSTEM "file://{0}">]>""" + Svg("<text>&x;</text>") },
        { "an embedded SVG", Svg("""<image href="data:image/svg+xml;base64,PHN2Zy8+" width="20" height="20"/>""") },
    };

    [Theory]
    [MemberData(nameof(Outside))]
    public void Art_that_refers_outside_its_own_text_is_refused_naming_the_file_and_nothing_is_read(string what, string template)
    {
        // The target is a real, readable picture, so a refusal cannot come from a missing or
        // broken file.
        var secret = Path.Combine(Directory.CreateTempSubdirectory("stripsort-secret-").FullName, "secret.png");
        File.WriteAllBytes(secret, RedPng());
        using var web = new OutsideSentinel();
        // Plain replacement instead of string.Format, because the style sheet cases contain braces
        // of their own.
        var text = template.Replace("{0}", secret).Replace("{1}", web.address);

        var e = Assert.Throws<SvgParseException>(() => SvgRasterizer.Rasterize(text, "art/products/hostile.svg", 20, 20));

        Assert.Contains("art/products/hostile.svg", e.Message);
        Assert.Equal("art/products/hostile.svg", e.source);
        // An exception alone would not prove that nothing was fetched before it; the count of
        // requests does.
        Assert.Equal(0, web.requests);
        _ = what;
    }

    public static TheoryData<string, string> Costly()
    {
        var deep = new StringBuilder(Open);
        // Every group is closed again below, so the text is well-formed and its depth is the only
        // thing to object to.
        for (int i = 0; i < 10_000; i++) deep.Append("<g>");
        deep.Append("<rect width=\"1\" height=\"1\"/>");
        for (int i = 0; i < 10_000; i++) deep.Append("</g>");
        deep.Append("</svg>");

        var many = new StringBuilder(Open);
        // Siblings, not nested, so that the number of elements is tested apart from their depth.
        for (int i = 0; i < 25_000; i++) many.Append("<rect/>");
        many.Append("</svg>");

        // Ten uses of ten uses of ... : a few kilobytes that expand to ten billion rectangles.
        var fan = new StringBuilder(Open + "<defs><rect id=\"l0\" width=\"1\" height=\"1\"/>");
        // Each level refers only to the one below: l1 draws 10 rectangles, l2 draws 100, l10 draws
        // 10^10. There is no loop and little nesting, so neither a check for cycles nor one for
        // depth would stop it.
        for (int level = 1; level <= 10; level++)
        {
            fan.Append(CultureInfo.InvariantCulture, $"<g id=\"l{level}\">");
            for (int k = 0; k < 10; k++) fan.Append(CultureInfo.InvariantCulture, $"<use href=\"#l{level - 1}\"/>");
            fan.Append("</g>");
        }
        fan.Append("</defs><use href=\"#l10\"/></svg>");

        return new()
        {
            { "10,000 nested groups", deep.ToString() },
            { "25,000 elements", many.ToString() },
            { "a use fan-out", fan.ToString() },
            { "a use of itself", Svg("""<g id="a"><use href="#a"/></g>""") },
            { "two uses of each other", Svg("""<g id="a"><use href="#b"/></g><g id="b"><use href="#a"/></g>""") },
            { "a huge embedded picture", Svg($"""<image href="data:image/png;base64,{Convert.ToBase64String(PngHeader(100_000, 100_000))}" width="20" height="20"/>""") },
            { "billion laughs", """<?xml version="1.0"?><!DOCTYPE svg [<!ENTITY a "aaaaaaaaaa"><!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;">]>""" + Svg("<text>&b;</text>") },
        };
    }

    [Theory]
    [MemberData(nameof(Costly))]
    public void Art_over_the_limits_is_refused_quickly_without_harm(string what, string text)
    {
        // On a thread of the game's stack size, bounded: a stack overflow or a hang would end the run, not fail it.
        Exception? thrown = null;
        // The stack is 1 MiB. As a background thread, a worker that hangs cannot keep the process
        // alive after the test has failed.
        var thread = new Thread(() =>
        {
            // An exception that escapes a thread ends the whole process, so it is caught here and
            // handed to the test through thrown.
            try { SvgRasterizer.Rasterize(text, "art/ui/costly.svg", 64, 64); }
            catch (Exception e) { thrown = e; }
        }, maxStackSize: 1 << 20)
        { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(60)), $"{what}: no answer within a minute");
        // Also fails when thrown is still null, which means the art was accepted.
        var refused = Assert.IsType<SvgParseException>(thrown);
        Assert.Contains("art/ui/costly.svg", refused.Message);
    }

    [Fact]
    public void A_draw_over_its_time_is_refused_naming_the_file()
    {
        // Parsed outside the assertion, so that only the draw can throw. The draw call is given no
        // name, so the one in its message has to come from the picture.
        using var picture = SvgRasterizer.Parse(Svg("""<circle cx="10" cy="10" r="9" fill="#f00"/>"""), "art/ui/slow.svg");

        // One tick is 100 nanoseconds, far too short for 4096 by 4096 pixels.
        var e = Assert.Throws<SvgParseException>(() =>
            SvgRasterizer.Rasterize(picture, 4096, 4096, SvgFit.Stretch, null, TimeSpan.FromTicks(1)));

        Assert.Contains("art/ui/slow.svg", e.Message);
        Assert.Contains("takes longer than", e.Message);
    }

    [Fact]
    public void A_picture_disposed_while_a_draw_over_its_time_goes_on_is_freed_only_when_that_draw_ends()
    {
        // Freeing the native picture under the worker still drawing it crashed the process (SIGSEGV).
        var picture = SvgRasterizer.Parse(PictureFiles.ComplexDrawing(1000), "art/ui/complex.svg");

        // The call gives up at its time limit, but its worker goes on drawing. The drawing is
        // complex so that this worker is still busy during the next checks.
        Assert.Throws<SvgParseException>(() => SvgRasterizer.Rasterize(picture, 1024, 1024, SvgFit.Stretch, null, TimeSpan.FromTicks(1)));
        picture.Dispose();

        Assert.False(picture.freed);
        // Disposing closes the picture to new draws at once, even though its native part is still
        // alive.
        Assert.Throws<ObjectDisposedException>(() => SvgRasterizer.Rasterize(picture, 8, 8));
        Assert.True(SpinWait.SpinUntil(() => picture.freed, TimeSpan.FromSeconds(120)), "the native picture was not freed once its draw ended");
    }

    [Fact]
    public void References_inside_the_text_and_small_embedded_pictures_still_draw()
    {
        // The left half is a rectangle reached through a use and filled by a gradient, the right
        // half an embedded red PNG. Both gradient stops are the same blue, so the expected value
        // is exact.
        var text = Svg($"""
            <defs><linearGradient id="g"><stop offset="0" stop-color="#00f"/><stop offset="1" stop-color="#00f"/></linearGradient>
            <rect id="half" width="10" height="20" fill="url(#g)"/></defs>
            <use href="#half"/><image x="10" width="10" height="20" preserveAspectRatio="none" href="data:image/png;base64,{Convert.ToBase64String(RedPng())}"/>
            """);

        var t = SvgRasterizer.Rasterize(text, "inside.svg", 20, 20, SvgFit.Stretch);

        // Pixels lie row by row, 20 to a row and four bytes each, with red first: (3, 10) starts
        // at byte 812 and its blue is byte 814.
        int Red(int x, int y) => t.pixels[(y * 20 + x) * 4];
        int Blue(int x, int y) => t.pixels[(y * 20 + x) * 4 + 2];
        Assert.Equal(255, Blue(3, 10));
        Assert.Equal(255, Red(16, 10));
    }

    [Fact]
    public void Hostile_level_art_stops_the_start_with_a_message_naming_the_file()
    {
        using var fixture = new LevelFixture();
        File.WriteAllText(Path.Combine(fixture.root, "art", "products", "portrait.svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 600 800"><image href="file:///etc/hostname" width="600" height="800"/></svg>""");

        // The loader reports its own exception type, and the message must still carry both the
        // art's path and the reason.
        var e = Assert.Throws<LevelContentException>(() => LevelContentLoader.LoadAll(fixture.root));

        Assert.Contains("art/products/portrait.svg", e.Message);
        Assert.Contains("outside content", e.Message);
    }

    [Fact]
    public void Art_that_is_a_named_pipe_is_refused_instead_of_blocking()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "named pipes in the file system are a Unix thing");
        var folder = Directory.CreateTempSubdirectory("stripsort-art-").FullName;
        Fifo.Make(Path.Combine(folder, "pipe.svg"));
        using var art = SvgTextureCache.ForFolder(folder);

        // Opening a pipe that has no writer blocks on Unix, so the kind of file has to be checked
        // before it is opened.
        var e = Assert.Throws<SvgParseException>(() => art.NaturalSize("pipe.svg"));

        Assert.Contains("pipe.svg", e.Message);
        Assert.Contains("not a regular file", e.Message);
    }

    private static byte[] RedPng()
    {
        using var bitmap = new SKBitmap(2, 2);
        bitmap.Erase(SKColors.Red);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    // A PNG signature and header chunk that claim the given size; no pixel data follows.
    private static byte[] PngHeader(int width, int height)
    {
        // Starts from the valid 2 by 2 picture and overwrites only the width, the height and the
        // header's checksum.
        var png = RedPng();
        // PNG stores its numbers big-endian. The signature takes 8 bytes and the chunk's length
        // and type 4 each, so the width is at 16 and the height at 20.
        BitConverter.GetBytes(IPAddress.HostToNetworkOrder(width)).CopyTo(png, 16);
        BitConverter.GetBytes(IPAddress.HostToNetworkOrder(height)).CopyTo(png, 20);
        // The checksum covers the chunk's type and its 13 data bytes, 17 from offset 12, and is
        // stored right after them at 29. It must match, or the picture could be refused as corrupt
        // instead of for its size.
        var crc = Crc32(png.AsSpan(12, 17));
        BitConverter.GetBytes(IPAddress.HostToNetworkOrder((int)crc)).CopyTo(png, 29);
        return png;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, bit by bit with the lowest bit first: it starts from all ones and
    /// is inverted at the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
