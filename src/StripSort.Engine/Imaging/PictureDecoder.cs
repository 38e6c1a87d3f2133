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
/// thin, and a truncated or damaged file is refused rather than shown half-decoded. Large JPEG and WebP pictures
/// are decoded straight at a reduced scale, so a 12-megapixel photo never exists at full size in memory.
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

    /// <summary>Longest side over shortest side: beyond it there is no picture left after the crop.</summary>
    public const float MaxAspect = 6f;

    private static readonly string[] RasterExtensions = [".png", ".jpg", ".jpeg", ".webp", ".bmp"];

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
        using var data = SKData.CreateCopy(ReadBytes(path, MaxFileBytes));
        using var codec = OpenCodec(data);
        return Checked(new PictureInfo(codec.Info.Width, codec.Info.Height, false), vector: false);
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
        using var data = SKData.CreateCopy(ReadBytes(path, MaxFileBytes));
        using var codec = OpenCodec(data);
        var info = Checked(new PictureInfo(codec.Info.Width, codec.Info.Height, false), vector: false);
        float cover = Placement(width, height, info.width, info.height, part).scale;
        // The smallest scale the codec decodes at directly that still covers the target (JPEG: 1/2, 1/4, 1/8).
        var decodeSize = codec.Info.Size;
        if (cover < 1f)
        {
            var scaled = codec.GetScaledDimensions(cover);
            if (scaled.Width * 1f >= info.width * cover - 0.5f && scaled.Height * 1f >= info.height * cover - 0.5f
                && scaled.Width > 0 && scaled.Height > 0)
                decodeSize = scaled;
        }
        var decodeInfo = new SKImageInfo(decodeSize.Width, decodeSize.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var decoded = new SKBitmap(decodeInfo);
        var result = codec.GetPixels(decodeInfo, decoded.GetPixels());
        if (result != SKCodecResult.Success)
            throw new PictureRefusedException(result == SKCodecResult.IncompleteInput
                ? "This picture is cut short: the file is incomplete"
                : "This picture is damaged and cannot be read");
        using var image = SKImage.FromBitmap(decoded);
        return Draw(width, height, canvas =>
        {
            var (s, left, top) = Placement(width, height, decodeSize.Width, decodeSize.Height, part);
            var dest = SKRect.Create(left, top, decodeSize.Width * s, decodeSize.Height * s);
            // Mipmaps keep a strong reduction smooth (a PNG is decoded at full size and shrunk here).
            canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        });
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

    /// <summary>The file's bytes: a regular file (not a link, device or folder) no larger than <paramref name="limit"/>.</summary>
    private static byte[] ReadBytes(string path, long limit)
    {
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) throw new PictureRefusedException("This picture is no longer there");
            if (file.LinkTarget != null || (file.Attributes & (FileAttributes.Directory | FileAttributes.Device | FileAttributes.ReparsePoint)) != 0)
                throw new PictureRefusedException("This is not a plain file");
            if (file.Length > limit) throw new PictureRefusedException($"This file is too big ({file.Length / (1024 * 1024)} MB): {limit / (1024 * 1024)} MB at most");
            // Opened as the game opens every file of its own: a pipe or device in the picture's place is refused, not waited on.
            var bytes = Storage.RegularFile.ReadAllBytes(path, limit);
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

    /// <summary>A square thumbnail of the picture as PNG bytes, for a cache on disk.</summary>
    public static byte[] ThumbnailPng(string path, int side)
    {
        var p = DecodeCover(path, side, side);
        return EncodePng(p);
    }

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
