using System.Runtime.InteropServices;
using SkiaSharp;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Rendering.Svg;

namespace StripSort.Engine.Imaging;

/// <summary>Turns a player's picture file (PNG, JPEG, WebP, BMP or SVG) into pixels of a chosen size, cropped to cover it.</summary>
/// <remarks>
/// The file is outside input: only a regular file within <see cref="MaxFileBytes"/> is opened, its size is read
/// from its header and refused before any pixel is decoded when it is too small, too large or too long and
/// thin, and a truncated or damaged file is refused rather than shown half-decoded. A large picture is decoded at
/// about the size it is shown (see <see cref="DecodeReduced"/>), so a photo never exists at full size in memory, and
/// a photo stored on its side is turned as its EXIF orientation says.
/// SVG goes through the engine's own SVG rasteriser. Every refusal is a <see cref="PictureRefusedException"/>
/// whose message is a short note for the player.
/// </remarks>
public static class PictureDecoder
{
    public const long MaxFileBytes = 64L * 1024 * 1024;
    public const long MaxSvgBytes = 4L * 1024 * 1024;

    /// <summary>Smallest side a raster picture may have: smaller ones would be a blur of a few pixels.</summary>
    public const int MinSide = 16;

    /// <summary>Most pixels a raster picture's header may claim (a 48-megapixel camera's photo still fits).</summary>
    public const long MaxPixels = 50_000_000;

    /// <summary>Most memory a progressive JPEG's decoding may hold for its coefficients (see <see cref="JpegFrame"/>):
    /// about 16 megapixels of a photo's usual colour sampling, 8 of full colour.</summary>
    public const long MaxProgressiveBytes = 48L * 1024 * 1024;

    /// <summary>Longest side over shortest side: beyond it there is no picture left after the crop.</summary>
    public const float MaxAspect = 6f;

    private static readonly string[] RasterExtensions = [".png", ".jpg", ".jpeg", ".webp", ".bmp"];

    /// <summary>The extensions of every picture kind the game reads, with their dots.</summary>
    public static IReadOnlyList<string> Extensions { get; } = [.. RasterExtensions, ".svg"];

    /// <summary>Whether the file's name says it is one of the picture kinds the game reads.</summary>
    public static bool HasPictureExtension(string path)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        return ext == ".svg" || Array.IndexOf(RasterExtensions, ext) >= 0;
    }

    private static bool IsSvg(string path) => Path.GetExtension(path).Equals(".svg", StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads the file's header only.</summary>
    /// <exception cref="PictureRefusedException">Not a picture, unreadable, or of a size the game does not take.</exception>
    public static PictureInfo ReadInfo(string path)
    {
        if (IsSvg(path))
        {
            using var svg = ParseSvg(path);
            return Checked(InfoOf(svg), vector: true);
        }
        // The header is at the start: a photo's EXIF and frame header within the first few hundred kilobytes.
        var start = ReadBytes(path, MaxFileBytes, HeaderBytes);
        using (var data = OpenData(start))
        using (var codec = SKCodec.Create(data))
        {
            if (codec != null && (codec.EncodedFormat != SKEncodedImageFormat.Jpeg || JpegFrame.HasFrame(start)))
                return CheckedRaster(codec, start);
        }
        var whole = ReadBytes(path, MaxFileBytes);
        using var wholeData = OpenData(whole);
        using var wholeCodec = OpenCodec(wholeData);
        return CheckedRaster(wholeCodec, whole);
    }

    /// <summary>Reads the whole file as making a level of it will: the header's checks, then every pixel, decoded at a
    /// small size and dropped, so a file cut short or damaged after a sound header is refused now rather than later.</summary>
    /// <exception cref="PictureRefusedException">As <see cref="DecodeCover"/>.</exception>
    public static PictureInfo ReadWhole(string path)
    {
        var info = ReadInfo(path);
        DecodeCover(path, CheckSide, CheckSide);
        return info;
    }

    // Small enough to cost little; a codec that decodes at a reduced scale still reads every byte of the picture.
    private const int CheckSide = 64;

    /// <summary>The whole picture, in shares of its width and height.</summary>
    public static readonly Rect Whole = new(0, 0, 1, 1);

    /// <summary>The picture scaled to cover <paramref name="width"/> x <paramref name="height"/> and centred: cropped, never stretched.</summary>
    /// <exception cref="PictureRefusedException">As <see cref="ReadInfo"/>, or the pixels are damaged.</exception>
    public static PicturePixels DecodeCover(string path, int width, int height) => DecodeCover(path, width, height, Whole, SvgLimits.MaxRenderTime);

    /// <summary>The <paramref name="part"/> of the picture (shares of its width and height, y down) scaled to cover
    /// <paramref name="width"/> x <paramref name="height"/> and centred on the part's middle: cropped, never stretched.</summary>
    /// <exception cref="PictureRefusedException">As <see cref="ReadInfo"/>, or the pixels are damaged.</exception>
    public static PicturePixels DecodeCover(string path, int width, int height, Rect part) => DecodeCover(path, width, height, part, SvgLimits.MaxRenderTime);

    /// <param name="drawLimit">How long a drawing may take to draw (tests give a tiny one).</param>
    internal static PicturePixels DecodeCover(string path, int width, int height, TimeSpan drawLimit) => DecodeCover(path, width, height, Whole, drawLimit);

    private static PicturePixels DecodeCover(string path, int width, int height, Rect part, TimeSpan drawLimit)
    {
        if (width <= 0 || height <= 0 || width > SvgRasterizer.MaxSide || height > SvgRasterizer.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"cannot make a picture of {width}x{height}");
        if (!(part.width > 0 && part.height > 0 && part.x >= 0 && part.y >= 0 && part.xMax <= 1.0001f && part.yMax <= 1.0001f))
            throw new ArgumentOutOfRangeException(nameof(part), $"{part} is not a part of a picture");
        return IsSvg(path) ? CoverSvg(path, width, height, part, drawLimit) : CoverRaster(path, width, height, part);
    }

    /// <summary>Where the whole picture, <paramref name="pictureWidth"/> x <paramref name="pictureHeight"/>, is drawn so
    /// that its <paramref name="part"/> covers a <paramref name="width"/> x <paramref name="height"/> target, centred:
    /// its scale and its top-left corner in the target.</summary>
    internal static (float scale, float left, float top) Placement(int width, int height, float pictureWidth, float pictureHeight, Rect part)
    {
        float s = MathF.Max(width / (part.width * pictureWidth), height / (part.height * pictureHeight));
        return (s, width / 2f - part.center.X * pictureWidth * s, height / 2f - part.center.Y * pictureHeight * s);
    }

    /// <summary>The note for a drawing that cannot be drawn within the time a draw may take.</summary>
    public const string TooSlowNote = "This drawing is too complex to draw in time";

    // ---- raster pictures ---------------------------------------------------

    private static PicturePixels CoverRaster(string path, int width, int height, Rect part)
    {
        var bytes = ReadBytes(path, MaxFileBytes);
        using var data = OpenData(bytes);
        using var codec = OpenCodec(data);
        var origin = codec.EncodedOrigin;
        var info = CheckedRaster(codec, bytes);
        // The target in the file's own axes: a photo taken upright on a phone is stored on its side.
        bool sideways = SwapsAxes(origin);
        int fileW = codec.Info.Width, fileH = codec.Info.Height;
        int uprightW = sideways ? fileH : fileW, uprightH = sideways ? fileW : fileH;
        // The whole picture at the scale its part covers the target: a framed part needs more of it than a centred crop.
        float cover = Placement(width, height, uprightW, uprightH, part).scale;
        int wholeW = Math.Clamp((int)MathF.Ceiling(uprightW * cover), 1, uprightW), wholeH = Math.Clamp((int)MathF.Ceiling(uprightH * cover), 1, uprightH);
        int needW = sideways ? wholeH : wholeW, needH = sideways ? wholeW : wholeH;
        using var decoded = DecodeReduced(codec, needW, needH, bytes);
        using var image = SKImage.FromBitmap(decoded);
        int ew = decoded.Width, eh = decoded.Height;
        return Draw(width, height, canvas =>
        {
            int dw = sideways ? eh : ew, dh = sideways ? ew : eh;
            var (s, left, top) = Placement(width, height, dw, dh, part);
            canvas.Translate(left, top);
            canvas.Scale(s);
            canvas.Concat(Orientation(origin, ew, eh));
            // Mipmaps keep what reduction is left smooth.
            canvas.DrawImage(image, SKRect.Create(0, 0, ew, eh), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        });
    }

    /// <summary>The picture decoded at the smallest size that still covers <paramref name="needW"/> x
    /// <paramref name="needH"/> (in the file's own axes), never at full size when it is much larger.</summary>
    /// <remarks>JPEG and WebP decode at a reduced scale themselves; what is still twice the need or more (PNG and BMP
    /// always) is read row by row and averaged down in whole blocks, so the full-size picture never exists (PNG
    /// through <see cref="PngRows"/>: Skia decodes one only whole; an interlaced PNG still is, by Skia).</remarks>
    /// <param name="file">The file's bytes: a PNG is read from them row by row.</param>
    internal static SKBitmap DecodeReduced(SKCodec codec, int needW, int needH, byte[]? file = null)
    {
        var full = codec.Info.Size;
        float cover = MathF.Max((float)needW / full.Width, (float)needH / full.Height);
        var size = full;
        if (cover < 1f)
        {
            // The smallest scale the codec decodes at directly that still covers the target (JPEG: 1/2, 1/4, 1/8).
            var scaled = codec.GetScaledDimensions(cover);
            if (scaled.Width * 1f >= full.Width * cover - 0.5f && scaled.Height * 1f >= full.Height * cover - 0.5f
                && scaled.Width > 0 && scaled.Height > 0)
                size = scaled;
        }
        int block = Math.Max(1, Math.Min(size.Width / Math.Max(1, needW), size.Height / Math.Max(1, needH)));
        var decodeInfo = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        if (block >= 2 && codec.EncodedFormat == SKEncodedImageFormat.Png && file != null
            && PngRows.TryOpen(file) is { } png)
        {
            using (png)
            {
                if (png.width == size.Width && png.height == size.Height)
                    return Averaged(size.Width, size.Height, block, false, PngRowsOf(png));
            }
        }
        if (block >= 2 && codec.StartScanlineDecode(decodeInfo) == SKCodecResult.Success)
            return Averaged(size.Width, size.Height, block, codec.ScanlineOrder == SKCodecScanlineOrder.BottomUp, SkiaRows(codec, size.Width));
        var decoded = new SKBitmap(decodeInfo);
        var result = codec.GetPixels(decodeInfo, decoded.GetPixels());
        if (result != SKCodecResult.Success)
        {
            decoded.Dispose();
            throw Damaged(result);
        }
        return decoded;
    }

    private static PictureRefusedException Damaged(SKCodecResult result) => new(result == SKCodecResult.IncompleteInput
        ? "This picture is cut short: the file is incomplete"
        : "This picture is damaged and cannot be read");

    /// <summary>Reads the next <c>count</c> rows of a picture into the buffer, premultiplied RGBA8, one after another.</summary>
    private delegate void RowReader(byte[] rows, int count);

    /// <summary>Rows read a block at a time, each <paramref name="block"/> x <paramref name="block"/> square of
    /// pixels averaged (premultiplied, so edges of clear parts stay clean) into one.</summary>
    /// <param name="bottomUp">The rows come bottom first (a BMP is usually stored so).</param>
    private static unsafe SKBitmap Averaged(int w, int h, int block, bool bottomUp, RowReader read)
    {
        int ow = (w + block - 1) / block, oh = (h + block - 1) / block;
        var result = new SKBitmap(new SKImageInfo(ow, oh, SKColorType.Rgba8888, SKAlphaType.Premul));
        var rows = new byte[w * 4 * block];
        var sums = new uint[ow * 4];
        try
        {
            byte* dst = (byte*)result.GetPixels();
            int dstStride = result.RowBytes;
            for (int oy = 0; oy < oh; oy++)
            {
                int count = Math.Min(block, h - oy * block);
                read(rows, count);
                Array.Clear(sums);
                for (int r = 0; r < count; r++)
                {
                    int rowAt = r * w * 4;
                    for (int x = 0; x < w; x++)
                    {
                        int o = x / block * 4, px = rowAt + x * 4;
                        sums[o] += rows[px]; sums[o + 1] += rows[px + 1]; sums[o + 2] += rows[px + 2]; sums[o + 3] += rows[px + 3];
                    }
                }
                byte* line = dst + (bottomUp ? oh - 1 - oy : oy) * dstStride;
                for (int ox = 0; ox < ow; ox++)
                {
                    uint n = (uint)(count * Math.Min(block, w - ox * block));
                    for (int c = 0; c < 4; c++) line[ox * 4 + c] = (byte)((sums[ox * 4 + c] + n / 2) / n);
                }
            }
            return result;
        }
        catch
        {
            result.Dispose();
            throw;
        }
    }

    private static unsafe RowReader SkiaRows(SKCodec codec, int width) => (rows, count) =>
    {
        fixed (byte* at = rows)
        {
            if (codec.GetScanlines((IntPtr)at, count, width * 4) < count) throw Damaged(SKCodecResult.IncompleteInput);
        }
    };

    private static RowReader PngRowsOf(PngRows png) => (rows, count) =>
    {
        int stride = png.width * 4;
        for (int r = 0; r < count; r++) png.ReadRow(rows.AsSpan(r * stride, stride));
    };

    private static PictureInfo CheckedRaster(SKCodec codec, byte[] bytes)
    {
        var info = Checked(Upright(codec.Info.Width, codec.Info.Height, codec.EncodedOrigin), vector: false);
        if (codec.EncodedFormat == SKEncodedImageFormat.Jpeg)
        {
            long coefficients = JpegFrame.ProgressiveCoefficientBytes(bytes);
            if (coefficients > MaxProgressiveBytes)
            {
                long most = (long)info.width * info.height * MaxProgressiveBytes / coefficients / 1_000_000;
                throw new PictureRefusedException($"This progressive JPEG is too large ({info.width}x{info.height}): {most} megapixels at most, or save it as a plain JPEG");
            }
        }
        return info;
    }

    /// <summary>The picture's size as it is meant to be seen: EXIF may say the pixels are stored turned or mirrored.</summary>
    private static PictureInfo Upright(int width, int height, SKEncodedOrigin origin) =>
        SwapsAxes(origin) ? new PictureInfo(height, width, false) : new PictureInfo(width, height, false);

    private static bool SwapsAxes(SKEncodedOrigin origin) =>
        origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;

    /// <summary>From the stored <paramref name="w"/> x <paramref name="h"/> pixels to the picture as it is meant to be seen.</summary>
    internal static SKMatrix Orientation(SKEncodedOrigin origin, float w, float h) => origin switch
    {
        SKEncodedOrigin.TopRight => new SKMatrix(-1, 0, w, 0, 1, 0, 0, 0, 1),
        SKEncodedOrigin.BottomRight => new SKMatrix(-1, 0, w, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.BottomLeft => new SKMatrix(1, 0, 0, 0, -1, h, 0, 0, 1),
        SKEncodedOrigin.LeftTop => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightTop => new SKMatrix(0, -1, h, 1, 0, 0, 0, 0, 1),
        SKEncodedOrigin.RightBottom => new SKMatrix(0, -1, h, -1, 0, w, 0, 0, 1),
        SKEncodedOrigin.LeftBottom => new SKMatrix(0, 1, 0, -1, 0, w, 0, 0, 1),
        _ => SKMatrix.Identity,
    };

    /// <summary>The file's bytes as Skia data without a second copy: pinned while the codec reads them.</summary>
    private static SKData OpenData(byte[] bytes)
    {
        var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        // Memory wrapped, not a file opened: the one door's rule lets this call through by the name of its pointer.
        var pinned = handle.AddrOfPinnedObject();
        try { return SKData.Create(pinned, bytes.Length, (_, context) => ((GCHandle)context!).Free(), handle); }
        catch
        {
            handle.Free();
            throw;
        }
    }

    private static SKCodec OpenCodec(SKData data)
    {
        var codec = SKCodec.Create(data);
        if (codec == null) throw new PictureRefusedException("This file is not a picture the game can read");
        return codec;
    }

    // ---- SVG ---------------------------------------------------------------

    private static SvgPicture ParseSvg(string path)
    {
        var bytes = ReadBytes(path, MaxSvgBytes);
        string text;
        try { text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (System.Text.DecoderFallbackException e) { throw new PictureRefusedException("This file is not a picture the game can read", e); }
        try
        {
            // The cleaning walks the whole document: it runs only on a text within the drawing's bounds.
            SvgGuard.CheckShape(text, Path.GetFileName(path));
            text = SvgSelfContained.Clean(text);
            return SvgRasterizer.Parse(text, Path.GetFileName(path));
        }
        catch (SvgParseException e) { throw new PictureRefusedException("This drawing cannot be read", e); }
    }

    private static PictureInfo InfoOf(SvgPicture svg)
    {
        var size = svg.naturalSize;
        // Vector art has no pixels to be too few or too many: only its shape counts.
        float longSide = MathF.Max(size.X, size.Y);
        return new PictureInfo(
            Math.Max(1, (int)MathF.Round(1000 * size.X / longSide)),
            Math.Max(1, (int)MathF.Round(1000 * size.Y / longSide)), true);
    }

    private static PicturePixels CoverSvg(string path, int width, int height, Rect part, TimeSpan drawLimit)
    {
        using var svg = ParseSvg(path);
        Checked(InfoOf(svg), vector: true);
        var size = svg.naturalSize;
        Texture drawn;
        try
        {
            if (part == Whole)
            {
                float s = MathF.Max(width / size.X, height / size.Y);
                int rw = Math.Clamp((int)MathF.Ceiling(size.X * s), width, SvgRasterizer.MaxSide);
                int rh = Math.Clamp((int)MathF.Ceiling(size.Y * s), height, SvgRasterizer.MaxSide);
                drawn = SvgRasterizer.Rasterize(svg, rw, rh, SvgFit.Stretch, null, drawLimit);
                return Crop(drawn.pixels, rw, rh, (rw - width) / 2, (rh - height) / 2, width, height);
            }
            // A zoomed part is drawn alone, at the target's size: the whole drawing at that scale could be many times larger.
            var (scale, left, top) = Placement(width, height, size.X, size.Y, part);
            var shown = new Rect(-left / (size.X * scale), -top / (size.Y * scale), width / (size.X * scale), height / (size.Y * scale));
            drawn = SvgRasterizer.Rasterize(svg, width, height, shown, null, drawLimit);
        }
        catch (SvgParseException e) { throw new PictureRefusedException(TooSlowNote, e); }
        return new PicturePixels(width, height, drawn.pixels);
    }

    private static PicturePixels Crop(byte[] src, int srcWidth, int srcHeight, int x, int y, int width, int height)
    {
        if (x == 0 && y == 0 && width == srcWidth && height == srcHeight) return new PicturePixels(width, height, src);
        var dst = new byte[width * height * 4];
        for (int row = 0; row < height; row++)
            Buffer.BlockCopy(src, ((y + row) * srcWidth + x) * 4, dst, row * width * 4, width * 4);
        return new PicturePixels(width, height, dst);
    }

    // ---- shared ------------------------------------------------------------

    private static PictureInfo Checked(PictureInfo info, bool vector)
    {
        if (info.width <= 0 || info.height <= 0) throw new PictureRefusedException("This picture has no size");
        if (!vector)
        {
            if (info.width < MinSide || info.height < MinSide)
                throw new PictureRefusedException($"This picture is too small ({info.width}x{info.height}): {MinSide}x{MinSide} at least");
            if ((long)info.width * info.height > MaxPixels)
                throw new PictureRefusedException($"This picture is too large ({info.width}x{info.height}): {MaxPixels / 1_000_000} megapixels at most");
        }
        float aspect = info.aspect >= 1 ? info.aspect : 1 / info.aspect;
        if (aspect > MaxAspect) throw new PictureRefusedException("This picture is too long and thin to cut into strips");
        return info;
    }

    private const int HeaderBytes = 512 * 1024;

    /// <summary>The file's bytes (the first <paramref name="count"/> of them): a regular file (not a link, device or
    /// folder) no larger than <paramref name="limit"/>.</summary>
    private static byte[] ReadBytes(string path, long limit, int count = int.MaxValue)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) throw new PictureRefusedException("This picture is no longer there");
            if (file.LinkTarget != null || (file.Attributes & (FileAttributes.Directory | FileAttributes.Device | FileAttributes.ReparsePoint)) != 0)
                throw new PictureRefusedException("This is not a plain file");
            if (file.Length > limit) throw new PictureRefusedException($"This file is too big ({file.Length / (1024 * 1024)} MB): {limit / (1024 * 1024)} MB at most");
            // Opened as the game opens every file of its own: a pipe or device in the picture's place is refused, not waited on.
            var bytes = count == int.MaxValue ? Storage.RegularFile.ReadAllBytes(path, limit) : Storage.RegularFile.ReadStart(path, limit, count);
            return bytes.Length > 0 ? bytes : throw new PictureRefusedException("This file is empty");
        }
        catch (Storage.FileRefusedException e)
        {
            throw new PictureRefusedException("This is not a plain file", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PictureRefusedException("This file cannot be opened", e);
        }
    }

    /// <summary>Draws into a new <paramref name="width"/> x <paramref name="height"/> picture and reads it back unpremultiplied.</summary>
    private static PicturePixels Draw(int width, int height, Action<SKCanvas> paint)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
            canvas.Flush();
        }
        var pixels = new byte[width * height * 4];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = bitmap.PeekPixels();
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            if (!pixmap.ReadPixels(info, handle.AddrOfPinnedObject(), width * 4))
                throw new InvalidOperationException("could not read back a picture's pixels");
        }
        finally { handle.Free(); }
        return new PicturePixels(width, height, pixels);
    }

    // ---- thumbnails --------------------------------------------------------

    public static byte[] EncodePng(PicturePixels p)
    {
        var info = new SKImageInfo(p.width, p.height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(p.pixels, GCHandleType.Pinned);
        try
        {
            using var image = SKImage.FromPixels(info, handle.AddrOfPinnedObject(), p.width * 4);
            using var png = image.Encode(SKEncodedImageFormat.Png, 100);
            return png.ToArray();
        }
        finally { handle.Free(); }
    }

    /// <summary>Decodes a PNG the game wrote itself (a cached thumbnail); null when it is not one.</summary>
    public static PicturePixels? DecodeCachedPng(byte[] png, int expectedWidth, int expectedHeight)
    {
        using var data = SKData.CreateCopy(png);
        using var codec = SKCodec.Create(data);
        if (codec == null || codec.Info.Width != expectedWidth || codec.Info.Height != expectedHeight) return null;
        var info = new SKImageInfo(expectedWidth, expectedHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[expectedWidth * expectedHeight * 4];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try { return codec.GetPixels(info, handle.AddrOfPinnedObject()) == SKCodecResult.Success ? new PicturePixels(expectedWidth, expectedHeight, pixels) : null; }
        finally { handle.Free(); }
    }
}
