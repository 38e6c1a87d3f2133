using System.Numerics;
using StripSort.Engine.Text;

namespace StripSort.Testing;

/// <summary>Text metrics for tests: monospaced, every glyph half the font size wide, a line the font size high.</summary>
public sealed class FixedTextMetrics : ITextMetrics
{
    /// <summary>How many texts were measured (a layout that measures on every frame shows here).</summary>
    public int calls;

    public Vector2 Measure(string text, float fontSize)
    {
        calls++;
        return new Vector2(text.Length * fontSize * 0.5f, fontSize);
    }
}
