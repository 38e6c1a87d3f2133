namespace StripSort.Engine.Rendering.Svg;

/// <summary>The bounds every SVG is held to before it is drawn (see <see cref="SvgRasterizer.Parse"/>).</summary>
/// <remarks>Far above what the shipped art needs (a few hundred elements, nesting of five or six), far below
/// what would exhaust the stack, the memory or the player's patience.</remarks>
public static class SvgLimits
{
    /// <summary>Largest SVG file read.</summary>
    public const long MaxSourceBytes = 8L << 20;

    /// <summary>Deepest nesting of elements.</summary>
    public const int MaxDepth = 100;

    /// <summary>Most elements written in the text.</summary>
    public const int MaxElements = 20_000;

    /// <summary>Most elements once every internal reference (<c>&lt;use&gt;</c>, a gradient's template) is expanded.</summary>
    public const int MaxExpandedElements = 50_000;

    /// <summary>Largest side, and most pixels, of a picture embedded as a data URI.</summary>
    public const int MaxEmbeddedSide = 8192;
    public const long MaxEmbeddedPixels = 16L << 20;

    /// <summary>Longest a parse, or a draw at one size, may take before the picture is refused.</summary>
    public static readonly TimeSpan MaxRenderTime = TimeSpan.FromSeconds(5);
}
