namespace StripSort.Engine.Rendering;

/// <summary>Pixel-level work on textures done while building content.</summary>
public static class TextureOps
{
    /// <summary>The texture turned a quarter turn clockwise: its bottom row becomes its left column.</summary>
    public static Texture RotateClockwise(Texture source) =>
        new(source.height, source.width, () => RotatedPixels(source), source.name + " (turned)");

    /// <summary>The texture with its corners rounded off to <paramref name="radius"/> pixels (smoothed at the edge).</summary>
    public static Texture RoundCorners(Texture source, float radius) =>
        new(source.width, source.height, () => RoundedPixels(source, radius), source.name + " (rounded)");

    private static byte[] RoundedPixels(Texture source, float radius)
    {
        int w = source.width, h = source.height;
        var dst = (byte[])source.pixels.Clone();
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

    private static byte[] RotatedPixels(Texture source)
    {
        int w = source.width, h = source.height;
        var src = source.pixels;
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
}
