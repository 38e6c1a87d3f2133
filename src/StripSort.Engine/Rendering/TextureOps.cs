namespace StripSort.Engine.Rendering;

/// <summary>Pixel-level work on textures done while building content.</summary>
public static class TextureOps
{
    /// <summary>The texture turned a quarter turn clockwise: its bottom row becomes its left column.</summary>
    public static Texture RotateClockwise(Texture source)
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
        return new Texture(h, w, dst, source.name + " (turned)");
    }
}
