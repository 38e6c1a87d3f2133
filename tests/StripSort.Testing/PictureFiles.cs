using System.Globalization;
using SkiaSharp;

namespace StripSort.Testing;

/// <summary>Pictures a player might have, made here with Skia: small ones in every format the game reads, photo-like
/// ones for the benchmarks, and broken ones.</summary>
public static class PictureFiles
{
    public const string Svg =
        """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 300 400"><defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#ffd166"/><stop offset="1" stop-color="#ef476f"/></linearGradient></defs><rect width="300" height="400" fill="url(#g)"/><circle cx="150" cy="160" r="90" fill="#06d6a0"/><rect x="40" y="300" width="220" height="60" fill="#118ab2"/></svg>""";

    /// <summary>A drawing as a drawing program exports one: <paramref name="paths"/> curved, stroked paths, each with
    /// its own opacity, which the rasteriser composes one layer at a time; a few thousand take seconds to draw.</summary>
    public static string ComplexDrawing(int paths, int seed = 3)
    {
        var random = new Random(seed);
        var s = new System.Text.StringBuilder("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 1000 1000" width="1000" height="1000">""");
        for (int i = 0; i < paths; i++)
        {
            s.Append(CultureInfo.InvariantCulture, $"<path d=\"M{random.Next(1000)} {random.Next(1000)}");
            for (int k = 0; k < 8; k++) s.Append(CultureInfo.InvariantCulture, $" Q{random.Next(1000)} {random.Next(1000)} {random.Next(1000)} {random.Next(1000)}");
            s.Append(CultureInfo.InvariantCulture, $" Z\" fill=\"#{random.Next(0x1000000):x6}\" opacity=\"0.{1 + random.Next(9)}\" stroke=\"#000\" stroke-width=\"3\"/>");
        }
        return s.Append("</svg>").ToString();
    }

    /// <summary>A picture of <paramref name="width"/> x <paramref name="height"/> in the format of <paramref name="path"/>'s extension.</summary>
    public static string Write(string path, int width = 640, int height = 480, int quality = 90)
    {
        // Lower-casing makes ".JPG" and ".jpg" choose the same format.
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext == ".svg")
        {
            // The size and quality arguments have no effect here, since the text is constant with
            // a 300 x 400 view box.
            File.WriteAllText(path, Svg);
            return path;
        }
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        // The inner block disposes the canvas before the bitmap is read for encoding.
        using (var canvas = new SKCanvas(bitmap))
        {
            Ground(canvas, width, height);
            using var dot = new SKPaint { Color = SKColors.White, IsAntialias = true };
            canvas.DrawCircle(width * 0.3f, height * 0.4f, Math.Min(width, height) * 0.15f, dot);
        }
        var format = ext switch
        {
            ".jpg" or ".jpeg" => SKEncodedImageFormat.Jpeg,
            ".webp" => SKEncodedImageFormat.Webp,
            _ => SKEncodedImageFormat.Png,
        };
        // The switch above sends ".bmp" to its Png default, so this branch has to return before
        // the Skia encoder is reached.
        if (ext == ".bmp")
        {
            File.WriteAllBytes(path, Bmp(bitmap));
            return path;
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, quality);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    /// <summary>A photo-like picture, gradients and a crowd of soft circles that do not compress away, encoded as
    /// <paramref name="format"/>.</summary>
    public static void WritePhoto(string path, int width, int height, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            Ground(canvas, width, height);
            // The constant seed repeats the same circles on each run with the same size, which
            // keeps benchmark inputs comparable.
            var random = new Random(5);
            using var dot = new SKPaint { IsAntialias = true };
            for (int i = 0; i < 400; i++)
            {
                dot.Color = new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 160);
                // Random.Next throws when its minimum exceeds its maximum, so width must be at
                // least 120 (120 / 12 = 10).
                canvas.DrawCircle(random.Next(width), random.Next(height), random.Next(10, width / 12), dot);
            }
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 90);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>A JPEG as a phone stores a photo held upright: the pixels on their side and an EXIF orientation
    /// saying how to turn them. Seen upright it is <paramref name="width"/> x <paramref name="height"/>, its top half
    /// <paramref name="top"/> and its bottom half <paramref name="bottom"/>.</summary>
    /// <param name="orientation">The EXIF orientation: 6 (turn a quarter clockwise to see it) or 8 (anticlockwise).</param>
    public static string WriteTurnedJpeg(string path, int width, int height, SKColor top, SKColor bottom, int orientation = 6)
    {
        // Stored turned the other way, so that turning it as the tag says shows it upright.
        using var stored = new SKBitmap(height, width, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(stored))
        {
            using var first = new SKPaint { Color = orientation == 6 ? top : bottom };
            using var second = new SKPaint { Color = orientation == 6 ? bottom : top };
            canvas.DrawRect(0, 0, height / 2f, width, first);
            canvas.DrawRect(height / 2f, 0, height / 2f, width, second);
        }
        using var image = SKImage.FromBitmap(stored);
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, 95);
        var jpeg = data.ToArray();
        // APP1 "Exif": a big-endian TIFF header and one IFD entry, the orientation (0x0112, SHORT, 1).
        byte[] tiff =
        [
            (byte)'M', (byte)'M', 0, 42, 0, 0, 0, 8,
            0, 1,
            0x01, 0x12, 0, 3, 0, 0, 0, 1, 0, (byte)orientation, 0, 0,
            0, 0, 0, 0,
        ];
        byte[] exif = [.. "Exif\0\0"u8, .. tiff];
        int length = exif.Length + 2;
        byte[] app1 = [0xFF, 0xE1, (byte)(length >> 8), (byte)length, .. exif];
        File.WriteAllBytes(path, [.. jpeg[..2], .. app1, .. jpeg[2..]]);
        return path;
    }

    // A diagonal gradient of four colours, so every strip of a picture differs and a wrong order shows.
    private static void Ground(SKCanvas canvas, int width, int height)
    {
        using var paint = new SKPaint();
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height),
            [SKColors.OrangeRed, SKColors.Gold, SKColors.SeaGreen, SKColors.SteelBlue], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, width, height, paint);
    }

    /// <summary>A 24-bit BMP (Skia reads BMP but does not write it).</summary>
    private static byte[] Bmp(SKBitmap b)
    {
        // BMP rows are padded to a multiple of four bytes: a width of 5 needs 15 bytes, and (15 +
        // 3) & ~3 gives 16.
        int row = (b.Width * 3 + 3) & ~3;
        // Pixels start at 54, after a 14-byte file header and a 40-byte info header. Padding and
        // header fields not set below stay zero from the allocation.
        var bytes = new byte[54 + row * b.Height];
        void I32(int at, int v) => BitConverter.GetBytes(v).CopyTo(bytes, at);
        bytes[0] = (byte)'B'; bytes[1] = (byte)'M';
        I32(2, bytes.Length); I32(10, 54); I32(14, 40); I32(18, b.Width); I32(22, b.Height);
        bytes[26] = 1; bytes[28] = 24; I32(34, row * b.Height);
        for (int y = 0; y < b.Height; y++)
            for (int x = 0; x < b.Width; x++)
            {
                // A positive BMP height means rows run bottom to top, so file row 0 takes the
                // bitmap's last row.
                var c = b.GetPixel(x, b.Height - 1 - y);
                int i = 54 + y * row + x * 3;
                // BMP stores each pixel as blue, green, red; alpha is dropped.
                bytes[i] = c.Blue; bytes[i + 1] = c.Green; bytes[i + 2] = c.Red;
            }
        return bytes;
    }

    /// <summary>A PNG whose header claims <paramref name="width"/> x <paramref name="height"/> but holds almost no pixel data.</summary>
    public static string WriteHugeHeader(string path, int width, int height)
    {
        var ms = new MemoryStream();
        // A PNG reader checks these eight signature bytes first, then expects IHDR as the first
        // chunk and IEND as the last.
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, width); BigEndian(ihdr, 4, height);
        ihdr[8] = 8; ihdr[9] = 2; // 8-bit RGB
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "IDAT", [0x78, 0x9c, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        Chunk(ms, "IEND", []);
        File.WriteAllBytes(path, ms.ToArray());
        return path;
    }

    /// <summary>
    /// Stores the highest byte first, as PNG requires: 640 (0x280) becomes 0, 0, 2, 128.
    /// </summary>
    private static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    /// <summary>
    /// Writes length, type, data and checksum in PNG order. The length counts the data alone, while
    /// the checksum covers type and data, so an empty IEND still carries a checksum over its four
    /// type letters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc32([.. typeBytes, .. data]));
        s.Write(crc);
    }

    /// <summary>
    /// Computes the CRC-32 that PNG uses, bit by bit without a table. The register starts as all
    /// ones and is inverted at the end; changing either step would make readers that verify
    /// checksums reject the chunks.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint c = 0xffffffff;
        foreach (var b in data)
        {
            c ^= b;
            // The lowest bit decides whether the polynomial is mixed in after the shift; this is
            // the reflected form, which consumes each byte from its low end.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xffffffff;
    }
}
