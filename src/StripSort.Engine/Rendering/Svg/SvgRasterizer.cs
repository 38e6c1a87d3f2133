using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;

namespace StripSort.Engine.Rendering.Svg;

/// <summary>Turns SVG text into textures with Svg.Skia: parse once, rasterise at the size the art is drawn.</summary>
public static class SvgRasterizer
{
    /// <summary>Largest side of a bitmap it makes; the GPU copy would be refused beyond this anyway.</summary>
    public const int MaxSide = 8192;

    /// <summary>Parses <paramref name="svgText"/>; <paramref name="source"/> names it in errors.</summary>
    /// <exception cref="SvgParseException">The text is not an SVG that draws anything.</exception>
    public static SvgPicture Parse(string svgText, string source)
    {
        var svg = new SKSvg();
        SKPicture? picture;
        try { picture = svg.FromSvg(svgText); }
        catch (Exception e) { throw new SvgParseException(source, e.Message, e); }
        if (picture == null) throw new SvgParseException(source, "it is not a readable SVG document");
        var bounds = picture.CullRect;
        if (!(bounds.Width > 0) || !(bounds.Height > 0))
        {
            picture.Dispose();
            throw new SvgParseException(source, "it has no width or height (give it a viewBox or width and height)");
        }
        return new SvgPicture(source, picture, bounds);
    }

    /// <summary>Draws the picture into a new RGBA8 unpremultiplied texture of exactly <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static Texture Rasterize(SvgPicture svg, int width, int height, SvgFit fit = SvgFit.PreserveAspect, string? name = null)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"cannot rasterise '{svg.source}' at {width}x{height}");
        var pixels = new byte[width * height * 4];
        var b = svg.bounds;
        float sx = width / b.Width, sy = height / b.Height;
        float dx = 0, dy = 0;
        if (fit == SvgFit.PreserveAspect)
        {
            float s = MathF.Min(sx, sy);
            dx = (width - b.Width * s) / 2;
            dy = (height - b.Height * s) / 2;
            sx = sy = s;
        }
        // Skia draws into premultiplied pixels; reading them back as unpremultiplied converts once, here.
        using (var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Translate(dx, dy);
                canvas.Scale(sx, sy);
                canvas.Translate(-b.Left, -b.Top);
                canvas.DrawPicture(svg.picture);
                canvas.Flush();
            }
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                using var pixmap = bitmap.PeekPixels();
                if (!pixmap.ReadPixels(info, handle.AddrOfPinnedObject(), width * 4))
                    throw new InvalidOperationException($"could not read back the pixels of '{svg.source}'");
            }
            finally { handle.Free(); }
        }
        return new Texture(width, height, pixels, name ?? $"{svg.source}@{width}x{height}");
    }

    /// <summary>Parses and rasterises in one go.</summary>
    public static Texture Rasterize(string svgText, string source, int width, int height, SvgFit fit = SvgFit.PreserveAspect)
    {
        using var svg = Parse(svgText, source);
        return Rasterize(svg, width, height, fit);
    }
}
