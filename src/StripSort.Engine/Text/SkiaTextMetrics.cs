using System.Numerics;
using SkiaSharp;

namespace StripSort.Engine.Text;

/// <summary>Measures text with the game's face through Skia: unhinted advances that scale linearly with the size.</summary>
/// <remarks>
/// Font sizes are em sizes in pixels. A line is <see cref="lineHeight"/> ems tall with its baseline
/// <see cref="ascent"/> ems below its top. Advances carry no kerning, like the hosts' glyph-by-glyph drawing.
/// Use from one thread (one runtime) at a time.
/// </remarks>
public sealed class SkiaTextMetrics : ITextMetrics, IDisposable
{
    // Advances are measured at this size and divided down, which keeps them exact to a few thousandths of a pixel.
    private const float ReferenceSize = 256f;
    private const int TableSize = 0x3000;

    private readonly SKFont font;
    private readonly float[] table = new float[TableSize];
    private readonly Dictionary<int, float> beyond = new();
    private readonly ushort[] glyph = new ushort[1];
    private readonly float[] width = new float[1];

    public SkiaTextMetrics(SKTypeface typeface)
    {
        font = new SKFont(typeface, ReferenceSize)
        {
            Hinting = SKFontHinting.None,
            Subpixel = true,
            LinearMetrics = true,
        };
        var m = font.Metrics;
        ascent = -m.Ascent / ReferenceSize;
        descent = m.Descent / ReferenceSize;
        lineHeight = ascent + descent + MathF.Max(0, m.Leading / ReferenceSize);
        Array.Fill(table, float.NaN);
    }

    /// <summary>Height above the baseline, in ems.</summary>
    public float ascent { get; }

    /// <summary>Depth below the baseline, in ems (positive).</summary>
    public float descent { get; }

    /// <summary>Distance between the tops of two lines, in ems.</summary>
    public float lineHeight { get; }

    /// <summary>Whether the face has a glyph of its own for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint) => font.ContainsGlyph(codepoint);

    /// <summary>How far the pen moves after <paramref name="codepoint"/> at <paramref name="fontSize"/> pixels.</summary>
    public float Advance(int codepoint, float fontSize) => PerEm(codepoint) * fontSize;

    public Vector2 Measure(string text, float fontSize)
    {
        if (text.Length == 0) return new Vector2(0, 0);
        float widest = 0, line = 0;
        int lines = 1;
        for (int i = 0; i < text.Length;)
        {
            int cp = TextLayout.NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0;
                lines++;
                continue;
            }
            line += PerEm(cp);
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest * fontSize, lines * lineHeight * fontSize);
    }

    /// <summary>Width in pixels of one line, from <paramref name="start"/> up to the next '\n' or the end.</summary>
    public float LineWidth(string text, int start, float fontSize)
    {
        float w = 0;
        for (int i = start; i < text.Length;)
        {
            int cp = TextLayout.NextCodepoint(text, ref i);
            if (cp == '\n') break;
            w += PerEm(cp);
        }
        return w * fontSize;
    }

    private float PerEm(int cp)
    {
        if (cp is '\r' or '\n') return 0;
        if (cp >= 0 && cp < TableSize)
        {
            float v = table[cp];
            if (float.IsNaN(v)) table[cp] = v = MeasureOne(cp);
            return v;
        }
        if (!beyond.TryGetValue(cp, out var w)) beyond[cp] = w = MeasureOne(cp);
        return w;
    }

    private float MeasureOne(int cp)
    {
        glyph[0] = font.GetGlyph(cp);
        font.GetGlyphWidths(glyph, width, Span<SKRect>.Empty, null);
        return width[0] / ReferenceSize;
    }

    public void Dispose() => font.Dispose();
}
