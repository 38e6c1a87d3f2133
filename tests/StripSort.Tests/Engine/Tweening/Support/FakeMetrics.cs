using System.Numerics;
using StripSort.Engine.Text;

namespace StripSort.Tests.Engine.Tweening.Support;

/// <summary>Text measure for tests that draw no text: a fixed advance per character.</summary>
internal sealed class FakeMetrics : ITextMetrics
{
    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
}
