using System.Runtime.InteropServices;
using SkiaSharp;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;

namespace StripSort.Tests.Pictures.Support;

/// <summary>A picture whose red grows left to right and green top to bottom: a pixel's colour says where in the
/// picture it was taken from.</summary>
public static class GradientPicture
{
    public static string Write(string path, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int at = (y * width + x) * 4;
                pixels[at] = (byte)(255 * x / (width - 1));
                pixels[at + 1] = (byte)(255 * y / (height - 1));
                pixels[at + 2] = 128;
                pixels[at + 3] = 255;
            }
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var image = SKImage.FromPixels(info, handle.AddrOfPinnedObject(), width * 4);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(path, data.ToArray());
        }
        finally { handle.Free(); }
        return path;
    }

    /// <summary>Checks, on a grid of points inside <paramref name="texture"/>, that each pixel is the colour of the
    /// point of <paramref name="part"/> (shares of the picture) it stands for; returns the first mismatch, or null.</summary>
    /// <param name="levels">How many colour levels a pixel may be off: the gradient's own steps and the smoothing of a
    /// reduction.</param>
    public static string? Mismatch(Texture texture, Rect part, int levels = 3)
    {
        var p = texture.pixels;
        int w = texture.width, h = texture.height;
        for (int gy = 1; gy < 10; gy++)
            for (int gx = 1; gx < 10; gx++)
            {
                int x = w * gx / 10, y = h * gy / 10;
                int at = (y * w + x) * 4;
                double wantRed = 255 * (part.x + (x + 0.5) / w * part.width);
                double wantGreen = 255 * (part.y + (y + 0.5) / h * part.height);
                if (Math.Abs(p[at] - wantRed) > levels || Math.Abs(p[at + 1] - wantGreen) > levels)
                    return $"at ({x}, {y}) of {w}x{h}: red {p[at]}, green {p[at + 1]}; the part {part} gives red {wantRed:0.#}, green {wantGreen:0.#}";
            }
        return null;
    }
}
