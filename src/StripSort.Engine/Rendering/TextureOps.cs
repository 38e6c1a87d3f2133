using System.Numerics;
using SkiaSharp;

namespace StripSort.Engine.Rendering;

/// <summary>Pixel-level work on textures done while building content.</summary>
public static class TextureOps
{
    /// <summary>The texture turned a quarter turn clockwise: its bottom row becomes its left column.</summary>
    public static Texture RotateClockwise(Texture source) =>
        new(source.height, source.width, () => source.UsePixels(pixels => RotatedPixels(pixels, source.width, source.height)), source.name + " (turned)");

    /// <summary>The texture with its corners rounded off to <paramref name="radius"/> pixels (smoothed at the edge).</summary>
    public static Texture RoundCorners(Texture source, float radius) =>
        new(source.width, source.height, () => source.UsePixels(pixels => RoundedPixels(pixels, source.width, source.height, radius)), source.name + " (rounded)");

    private static byte[] RoundedPixels(byte[] pixels, int w, int h, float radius)
    {
        var dst = (byte[])pixels.Clone();
        float r = MathF.Min(radius, MathF.Min(w, h) / 2f);
        int reach = (int)MathF.Ceiling(r);
        for (int y = 0; y < h; y++)
        {
            if (y >= reach && y < h - reach) continue;
            for (int x = 0; x < w; x++)
            {
                if (x >= reach && x < w - reach) continue;
                // Distance past the corner's arc, for the pixel's centre; one pixel of smoothing.
                float cx = x + 0.5f < r ? r : x + 0.5f > w - r ? w - r : x + 0.5f;
                float cy = y + 0.5f < r ? r : y + 0.5f > h - r ? h - r : y + 0.5f;
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float cover = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                int i = (y * w + x) * 4 + 3;
                dst[i] = (byte)MathF.Round(dst[i] * cover);
            }
        }
        return dst;
    }

    private static byte[] RotatedPixels(byte[] src, int w, int h)
    {
        var dst = new byte[src.Length];
        // Result is h wide and w tall: result(u, v) = source(x = v, y = h - 1 - u).
        for (int v = 0; v < w; v++)
            for (int u = 0; u < h; u++)
            {
                int s = ((h - 1 - u) * w + v) * 4;
                int d = (v * h + u) * 4;
                dst[d] = src[s];
                dst[d + 1] = src[s + 1];
                dst[d + 2] = src[s + 2];
                dst[d + 3] = src[s + 3];
            }
        return dst;
    }

    /// <summary>
    /// The pixels from <paramref name="sourceMin"/> to <paramref name="sourceMax"/> (texture pixels, top-left to
    /// bottom-right) of <paramref name="source"/>, scaled into a
    /// <paramref name="width"/> x <paramref name="height"/> picture (linear filtering) and clipped to the closed
    /// <paramref name="polygon"/> (result pixels, antialiased edge); outside it the result is transparent.
    /// </summary>
    /// <returns>Unpremultiplied RGBA rows, top first, as textures hold them.</returns>
    public static byte[] ClipToPolygon(Texture source, Vector2 sourceMin, Vector2 sourceMax, int width, int height, IReadOnlyList<Vector2> polygon)
    {
        if (polygon.Count < 3) throw new ArgumentException("a polygon needs at least three corners", nameof(polygon));
        using var picture = ToBitmap(source);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var builder = new SKPathBuilder();
            builder.MoveTo(polygon[0].X, polygon[0].Y);
            for (int k = 1; k < polygon.Count; k++) builder.LineTo(polygon[k].X, polygon[k].Y);
            builder.Close();
            using var path = builder.Detach();
            canvas.ClipPath(path, SKClipOperation.Intersect, antialias: true);
            var src = new SKRect(sourceMin.X, sourceMin.Y, sourceMax.X, sourceMax.Y);
            using var image = SKImage.FromBitmap(picture);
            canvas.DrawImage(image, src, new SKRect(0, 0, width, height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
        }
        // Skia draws premultiplied; the engine's textures are not.
        using var result = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var drawn = bitmap.PeekPixels())
            if (!drawn.ReadPixels(result.Info, result.GetPixels(), result.RowBytes, 0, 0))
                throw new InvalidOperationException("could not convert the clipped pixels");
        return result.Bytes;
    }

    private static SKBitmap ToBitmap(Texture texture)
    {
        var info = new SKImageInfo(texture.width, texture.height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(info);
        var pixels = texture.pixels;
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        return bitmap;
    }
}
