using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Xml;
using SkiaSharp;
using StripSort.Engine.Mathematics;
using Svg.Skia;

namespace StripSort.Engine.Rendering.Svg;

/// <summary>Turns SVG text into textures with Svg.Skia: parse once, rasterise at the size the art is drawn.</summary>
/// <remarks>
/// <see cref="Parse(string, string)"/> is the one way in for every SVG, shipped or brought by a player: the text
/// is checked first (no reference outside itself is followed, no file or network is touched; nesting, element
/// counts and embedded pictures are bounded, see <see cref="SvgLimits"/>), and the parse and every draw are given
/// <see cref="SvgLimits.MaxRenderTime"/>. Anything refused is an <see cref="SvgParseException"/> naming the source.
/// </remarks>
public static class SvgRasterizer
{
    /// <summary>Largest side of a bitmap it makes; the GPU copy would be refused beyond this anyway.</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// Parses and draws a small picture with gradients and paths, so the libraries' first-use cost (loading and
    /// compiling their code) is paid here; hosts call it on a spare thread while the window and the scene are made.
    /// </summary>
    public static void WarmUp()
    {
        const string sample =
            """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 16 16" width="16" height="16"><defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#fff"/><stop offset="1" stop-color="#08f"/></linearGradient><radialGradient id="r"><stop offset="0" stop-color="#f80"/><stop offset="1" stop-color="#f800"/></radialGradient></defs><rect width="16" height="16" rx="3" fill="url(#g)"/><circle cx="8" cy="8" r="5" fill="url(#r)" stroke="#333" stroke-width="1" opacity="0.8"/><path d="M2 12 Q8 4 14 12 Z" fill="#0a0" fill-opacity="0.5"/><ellipse cx="8" cy="4" rx="3" ry="1" transform="rotate(20 8 4)"/><polygon points="1,1 4,1 2,4"/></svg>""";
        using var picture = Parse(sample, "warm-up");
        Rasterize(picture, 16, 16);
    }

    /// <summary>Checks <paramref name="svgText"/> against the limits without building the picture; cheap enough
    /// to run over all content at start, so hostile art is refused before the first frame.</summary>
    /// <exception cref="SvgParseException">The text is refused; the message names the source.</exception>
    public static void Check(string svgText, string source) => SvgGuard.Check(svgText, source);

    /// <summary>Checks and parses <paramref name="svgText"/>; <paramref name="source"/> names it in errors.</summary>
    /// <exception cref="SvgParseException">The text is refused, is not an SVG that draws anything, or takes too long.</exception>
    public static SvgPicture Parse(string svgText, string source) => Parse(svgText, source, SvgLimits.MaxRenderTime);

    /// <param name="timeLimit">How long the parse may take (tests give a tiny one).</param>
    internal static SvgPicture Parse(string svgText, string source, TimeSpan timeLimit)
    {
        SvgGuard.Check(svgText, source);
        var parsing = OnOwnThread(() => new SKSvg().FromSvg(svgText));
        SKPicture? picture;
        try { picture = Bounded(parsing, timeLimit, source, "to read"); }
        catch (SvgParseException) { throw; }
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

    /// <summary>
    /// The size the root element declares (plain or pixel width and height, else the view box's), read without
    /// building the picture; null when it declares none that simple, and only <see cref="Parse"/> can tell.
    /// </summary>
    public static Vector2? DeclaredSize(string svgText)
    {
        try
        {
            using var xml = XmlReader.Create(new StringReader(svgText),
                new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            if (xml.MoveToContent() != XmlNodeType.Element || xml.LocalName != "svg") return null;
            string? w = xml.GetAttribute("width"), h = xml.GetAttribute("height"), box = xml.GetAttribute("viewBox");
            if (w != null || h != null)
                return Length(w) is { } pw && Length(h) is { } ph ? new Vector2(pw, ph) : null;
            if (box == null) return null;
            var parts = box.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4 || Number(parts[2]) is not { } bw || Number(parts[3]) is not { } bh) return null;
            return new Vector2(bw, bh);
        }
        catch (XmlException) { return null; }

        static float? Number(string s) =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && float.IsFinite(v) ? v : null;

        static float? Length(string? s) =>
            s == null ? null : Number(s.EndsWith("px", StringComparison.Ordinal) ? s[..^2] : s);
    }

    /// <summary>Draws the picture into a new RGBA8 unpremultiplied texture of exactly <paramref name="width"/> x <paramref name="height"/>.</summary>
    /// <exception cref="SvgParseException">The draw took longer than <see cref="SvgLimits.MaxRenderTime"/>.</exception>
    /// <exception cref="ObjectDisposedException">The picture was disposed.</exception>
    public static Texture Rasterize(SvgPicture svg, int width, int height, SvgFit fit = SvgFit.PreserveAspect, string? name = null) =>
        Rasterize(svg, width, height, fit, name, SvgLimits.MaxRenderTime);

    internal static Texture Rasterize(SvgPicture svg, int width, int height, SvgFit fit, string? name, TimeSpan timeLimit) =>
        Rasterize(svg, width, height, fit, null, name, timeLimit);

    /// <summary>Draws only <paramref name="part"/> of the picture (shares of its width and height, y down), stretched
    /// over exactly <paramref name="width"/> x <paramref name="height"/>.</summary>
    internal static Texture Rasterize(SvgPicture svg, int width, int height, Rect part, string? name, TimeSpan timeLimit) =>
        Rasterize(svg, width, height, SvgFit.Stretch, part, name, timeLimit);

    private static Texture Rasterize(SvgPicture svg, int width, int height, SvgFit fit, Rect? part, string? name, TimeSpan timeLimit)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"cannot rasterise '{svg.source}' at {width}x{height}");
        svg.BeginDraw();
        var drawing = OnOwnThread(() =>
        {
            try { return Draw(svg, width, height, fit, part); }
            finally { svg.EndDraw(); }
        });
        var pixels = Bounded(drawing, timeLimit, svg.source, $"to draw at {width}x{height}");
        return new Texture(width, height, pixels, name ?? $"{svg.source}@{width}x{height}");
    }

    // On a thread of its own, so the time limit counts the work alone: queued on a busy thread pool (every worker
    // waiting on something), the work could wait longer than its limit before it even began.
    private static Task<T> OnOwnThread<T>(Func<T> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    // A picture that runs over its time is given up; its worker finishes on its own (the checks bound how long),
    // and the picture holds its native part until then (see SvgPicture).
    private static T Bounded<T>(Task<T> work, TimeSpan limit, string source, string what)
    {
        try
        {
            if (!work.Wait(limit))
                throw new SvgParseException(source, $"it takes longer than {limit.TotalSeconds:0.###} s {what}");
        }
        catch (AggregateException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return work.Result;
    }

    private static byte[] Draw(SvgPicture svg, int width, int height, SvgFit fit, Rect? part)
    {
        var pixels = new byte[width * height * 4];
        var b = svg.bounds;
        float sx = width / b.Width, sy = height / b.Height;
        float dx = 0, dy = 0;
        if (part is { } p)
        {
            sx = width / (b.Width * p.width);
            sy = height / (b.Height * p.height);
            dx = -p.x * b.Width * sx;
            dy = -p.y * b.Height * sy;
        }
        else if (fit == SvgFit.PreserveAspect)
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
        return pixels;
    }

    /// <summary>Parses and rasterises in one go.</summary>
    public static Texture Rasterize(string svgText, string source, int width, int height, SvgFit fit = SvgFit.PreserveAspect)
    {
        using var svg = Parse(svgText, source);
        return Rasterize(svg, width, height, fit);
    }
}
