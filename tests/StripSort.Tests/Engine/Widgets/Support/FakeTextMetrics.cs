using System.Numerics;
using StripSort.Engine.Text;

namespace StripSort.Tests.Engine.Widgets.Support;

/// <summary>Monospaced text: every character is half the font size wide, a line is the font size high.</summary>
internal sealed class FakeTextMetrics : ITextMetrics
{
    public int calls;

    public Vector2 Measure(string text, float fontSize)
    {
        calls++;
        return new Vector2(text.Length * fontSize * 0.5f, fontSize);
    }
}
