using System.Numerics;
using StripSort.Engine.Text;

namespace StripSort.Testing;

/// <summary>Text metrics for tests: every glyph is half the font size wide.</summary>
public sealed class FixedTextMetrics : ITextMetrics
{
    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
}
