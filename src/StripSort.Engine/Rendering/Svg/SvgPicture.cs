using System.Numerics;
using SkiaSharp;

namespace StripSort.Engine.Rendering.Svg;

/// <summary>A parsed SVG, ready to be rasterised at any size.</summary>
/// <remarks>A draw that ran over its time goes on on its worker; disposing the picture meanwhile frees the native
/// picture only once that draw is done, as freeing it under the worker would crash the process.</remarks>
public sealed class SvgPicture : IDisposable
{
    private readonly object gate = new();
    private int drawing;
    private bool disposed;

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

    /// <summary>Whether the native picture has been freed (tests watch it).</summary>
    internal bool freed { get; private set; }

    /// <summary>Holds the native picture for one draw, until <see cref="EndDraw"/>.</summary>
    /// <exception cref="ObjectDisposedException">The picture was disposed.</exception>
    internal void BeginDraw()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            drawing++;
        }
    }

    internal void EndDraw()
    {
        lock (gate)
        {
            drawing--;
            FreeWhenIdle();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            FreeWhenIdle();
        }
    }

    private void FreeWhenIdle()
    {
        if (!disposed || drawing > 0 || freed) return;
        freed = true;
        picture.Dispose();
    }
}
