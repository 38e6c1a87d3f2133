using System.Numerics;
using SkiaSharp;

namespace StripSort.Engine.Rendering.Svg;

/// <summary>A parsed SVG, ready to be rasterised at any size.</summary>
public sealed class SvgPicture : IDisposable
{
    internal SvgPicture(string source, SKPicture picture, SKRect bounds)
    {
        this.source = source;
        this.picture = picture;
        this.bounds = bounds;
    }

    /// <summary>The file or name it came from.</summary>
    public string source { get; }

    internal SKPicture picture { get; }

    /// <summary>The document's own area (its view box), in SVG units.</summary>
    internal SKRect bounds { get; }

    /// <summary>The document's own size, whose aspect <see cref="SvgFit.PreserveAspect"/> keeps.</summary>
    public Vector2 naturalSize => new(bounds.Width, bounds.Height);

    public void Dispose() => picture.Dispose();
}
