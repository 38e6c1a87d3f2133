using System.Numerics;

namespace StripSort.Engine.Text;

/// <summary>Text measured by a rule of thumb, for when no font is installed (and for tests that do not care).</summary>
public sealed class EstimatedTextMetrics : ITextMetrics
{
    /// <summary>Average advance of a bold sans glyph, in ems.</summary>
    public const float AverageAdvance = 0.58f;

    /// <summary>Line height in ems.</summary>
    public const float LineHeight = 1.2f;

    public Vector2 Measure(string text, float fontSize)
    {
        if (text.Length == 0) return Vector2.Zero;
        int widest = 0, line = 0, lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n') { widest = Math.Max(widest, line); line = 0; lines++; continue; }
            if (!char.IsLowSurrogate(ch) && ch != '\r') line++;
        }
        widest = Math.Max(widest, line);
        return new Vector2(widest * AverageAdvance * fontSize, lines * LineHeight * fontSize);
    }
}
