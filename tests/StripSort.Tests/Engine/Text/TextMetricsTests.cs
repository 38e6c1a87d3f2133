/*
 * Checks how text is measured and placed: FontLibrary looks for an installed face and creates
 * metrics from it, or an estimate when none is found, and TextLayout positions blocks and lines.
 * The tests built on Metrics need a real face on the machine, so they compare measurements with
 * one another instead of with fixed widths. The TextLayout tests need no font and are plain
 * arithmetic.
 */
using System.Numerics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Text;

namespace StripSort.Tests.Engine.Text;

public class TextMetricsTests
{
    [Fact]
    public void A_face_is_found_and_its_file_bytes_are_a_font()
    {
        var lines = new List<string>();
        using var fonts = FontLibrary.Find(lines.Add);
        // Every machine that runs the game has at least one sans face through the OS font manager.
        Assert.True(fonts.found, string.Join("\n", lines));
        Assert.NotNull(fonts.fontBytes);
        var b = fonts.fontBytes!;
        // Joins the first four bytes in big-endian order into the font format tag, so 4F 54 54 4F
        // becomes 0x4F54544F. A font collection starts with a different tag and would fail here.
        uint tag = (uint)(b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3]);
        Assert.Contains(tag, new uint[] { 0x00010000, 0x4F54544F /* OTTO */, 0x74727565 /* true */ });
        Assert.True(fonts.weight >= FontLibrary.BoldWeight, $"{fonts.familyName} weight {fonts.weight}");
        Assert.Contains(lines, l => l.StartsWith("font: ", StringComparison.Ordinal) && l.Contains(fonts.familyName));
        Assert.IsType<SkiaTextMetrics>(fonts.CreateMetrics());
    }

    [Fact]
    public void Without_any_wanted_family_the_metrics_fall_back_to_an_estimate_and_say_so()
    {
        var lines = new List<string>();
        using var fonts = FontLibrary.Find(lines.Add, ["No Such Family 7f3a", "Another Missing Face"]);
        Assert.False(fonts.found);
        Assert.Null(fonts.fontBytes);
        Assert.IsType<EstimatedTextMetrics>(fonts.CreateMetrics());
        // The message must list the wanted families in the order they were given.
        Assert.Contains(lines, l => l.Contains("none of No Such Family 7f3a, Another Missing Face is installed"));
    }

    private static SkiaTextMetrics Metrics()
    {
        // The library is disposed on return while the metrics live on, so they must not depend on
        // it afterwards; the caller disposes them. Without an installed face the cast below
        // throws, because CreateMetrics then gives an estimate.
        using var fonts = FontLibrary.Find();
        return (SkiaTextMetrics)fonts.CreateMetrics();
    }

    [Fact]
    public void Measured_width_is_the_sum_of_the_advances_and_scales_with_the_size()
    {
        using var m = Metrics();
        var w = m.Measure("Moves 12", 40).X;
        float sum = 0;
        // Going char by char works because the text is ASCII. Equality with the plain sum also
        // means that no kerning is applied between letters.
        foreach (var ch in "Moves 12") sum += m.Advance(ch, 40);
        Assert.Equal(sum, w, 3);
        Assert.Equal(2 * w, m.Measure("Moves 12", 80).X, 2);
        Assert.True(m.Measure("WWW", 40).X > m.Measure("iii", 40).X, "a proportional face");
    }

    [Theory]
    [InlineData("one", 1)]
    [InlineData("one\ntwo", 2)]
    [InlineData("one\n", 2)]
    [InlineData("a\n\nlonger line", 3)]
    public void Lines_stack_by_the_line_height_and_the_widest_sets_the_width(string text, int lines)
    {
        using var m = Metrics();
        var size = m.Measure(text, 50);
        // lineHeight is per unit of font size. A trailing break opens another line, so "one\n" is
        // 2 * lineHeight * 50 high.
        Assert.Equal(lines * m.lineHeight * 50, size.Y, 3);
        var widest = text.Split('\n').Max(l => m.Measure(l, 50).X);
        Assert.Equal(widest, size.X, 3);
    }

    [Fact]
    public void Empty_text_measures_nothing_and_a_surrogate_pair_is_one_glyph()
    {
        using var m = Metrics();
        Assert.Equal(Vector2.Zero, m.Measure("", 30));
        // The emoji is two chars but one code point; measuring each char separately would add up
        // two advances.
        Assert.Equal(m.Advance(0x1F600, 30), m.Measure("\U0001F600", 30).X, 3);
        Assert.Equal(m.lineHeight, m.ascent + m.descent, 1);
    }

    /// <summary>
    /// The free space is 100 - 20 = 80 across and 50 - 20 = 30 down. Left or top takes none of it,
    /// centre takes half (40, 15), right or bottom takes it all, added to the box corner (10, 20).
    /// </summary>
    [Theory]
    [InlineData(TextAlign.TopLeft, 10, 20)]
    [InlineData(TextAlign.Top, 10 + 40, 20)]
    [InlineData(TextAlign.TopRight, 10 + 80, 20)]
    [InlineData(TextAlign.Left, 10, 20 + 15)]
    [InlineData(TextAlign.Center, 10 + 40, 20 + 15)]
    [InlineData(TextAlign.Right, 10 + 80, 20 + 15)]
    [InlineData(TextAlign.BottomLeft, 10, 20 + 30)]
    [InlineData(TextAlign.Bottom, 10 + 40, 20 + 30)]
    [InlineData(TextAlign.BottomRight, 10 + 80, 20 + 30)]
    public void A_block_is_placed_in_its_box_by_the_alignment(TextAlign align, float x, float y)
    {
        // Box (10, 20) 100x50; block 20x20.
        var origin = TextLayout.BlockOrigin(align, new Vector2(60, 45), new Vector2(100, 50), new Vector2(20, 20));
        Assert.Equal(new Vector2(x, y), origin);
    }

    [Theory]
    [InlineData(TextAlign.Left, 0)]
    [InlineData(TextAlign.BottomLeft, 0)]
    [InlineData(TextAlign.Center, 15)]
    [InlineData(TextAlign.Top, 15)]
    [InlineData(TextAlign.TopRight, 30)]
    public void Each_line_is_aligned_within_the_block(TextAlign align, float offset) =>
        Assert.Equal(offset, TextLayout.LineOffset(align, 100, 70));
}
