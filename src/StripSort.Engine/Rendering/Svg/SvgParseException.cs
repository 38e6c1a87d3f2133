namespace StripSort.Engine.Rendering.Svg;

/// <summary>An SVG source that could not be read as a picture; the message names the source.</summary>
public sealed class SvgParseException : Exception
{
    public SvgParseException(string source, string reason, Exception? inner = null)
        : base($"SVG '{source}' cannot be drawn: {reason}", inner)
    {
        this.source = source;
    }

    /// <summary>The file or name the SVG came from.</summary>
    public string source { get; }
}
