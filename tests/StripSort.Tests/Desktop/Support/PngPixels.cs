using SkiaSharp;

namespace StripSort.Tests.Desktop.Support;

/// <summary>A decoded PNG for pixel checks.</summary>
public sealed class PngPixels
{
    private readonly SKColor[] pixels;

    public PngPixels(string path)
    {
        using var bitmap = SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a readable image");
        width = bitmap.Width;
        height = bitmap.Height;
        pixels = bitmap.Pixels;
    }

    public int width { get; }

    public int height { get; }

    public SKColor this[int x, int y] => pixels[y * width + x];

    /// <summary>How many different colours the picture has, sampled on a grid.</summary>
    public int DistinctColours(int step = 3)
    {
        var seen = new HashSet<uint>();
        for (int y = 0; y < height; y += step)
            for (int x = 0; x < width; x += step)
                seen.Add((uint)this[x, y]);
        return seen.Count;
    }
}
