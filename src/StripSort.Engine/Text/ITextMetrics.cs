using System.Numerics;

namespace StripSort.Engine.Text;

/// <summary>Measures text in the game's font, so layout matches what the hosts draw.</summary>
public interface ITextMetrics
{
    /// <summary>Size in pixels of <paramref name="text"/> at <paramref name="fontSize"/> pixels.</summary>
    Vector2 Measure(string text, float fontSize);
}
