using System.Numerics;
using Raylib_cs;
using StripSort.Engine.Rendering;
using StripSort.Engine.Text;
using RColor = Raylib_cs.Color;
using Rect = StripSort.Engine.Mathematics.Rect;

namespace StripSort.Desktop.Rendering;

/// <summary>Draws text commands with the game's face, glyph by glyph, at the positions the engine's metrics measure.</summary>
/// <remarks>
/// The face is rasterised into glyph atlases at a few pixel sizes, each made the first time text is drawn at
/// about its size; a glyph is drawn from the smallest atlas at least as large as it, so bilinear filtering
/// never shrinks it by more than half and text stays crisp at every window size. (One mipmapped atlas would do
/// the same, but switching to a mipmapped texture is slow on software OpenGL, and text alternates with shapes.)
/// Pen advances come from <see cref="SkiaTextMetrics"/>, so drawn text matches what layout measured. Without a
/// face, Raylib's built-in font is drawn with its own advances.
/// </remarks>
internal sealed unsafe class RaylibText : IDisposable
{
    /// <summary>Pixel sizes of the glyph atlases.</summary>
    public static readonly int[] AtlasSizes = [24, 48, 96, 192];

    /// <summary>The atlas loaded up front, to find out whether Raylib can read the face at all.</summary>
    /// <remarks>The size the default window draws most of its text at: a bigger one would only slow the start.</remarks>
    public const int FirstAtlas = 48;

    private readonly Font font;
    private readonly Font?[] atlases = new Font?[AtlasSizes.Length];
    private readonly FontLibrary? library;
    private readonly int[] codepoints = [];
    private readonly Action<string>? log;
    private readonly bool ownsFont;
    private readonly SkiaTextMetrics? metrics;
    // Raylib sizes a face by ascent + descent; the engine by the em.
    private readonly float pixelHeightPerEm;
    private readonly float lineHeight;

    private RaylibText(Font font, bool ownsFont, SkiaTextMetrics? metrics, FontLibrary? library = null, int[]? codepoints = null, Action<string>? log = null)
    {
        this.font = font;
        this.ownsFont = ownsFont;
        this.metrics = metrics;
        this.library = library;
        this.codepoints = codepoints ?? [];
        this.log = log;
        if (ownsFont) atlases[Array.IndexOf(AtlasSizes, FirstAtlas)] = font;
        if (metrics != null)
        {
            pixelHeightPerEm = metrics.ascent + metrics.descent;
            lineHeight = metrics.lineHeight;
        }
        else
        {
            pixelHeightPerEm = 1f;
            lineHeight = EstimatedTextMetrics.LineHeight;
        }
    }

    /// <summary>Loads the library's face; falls back to the built-in font (and says so) when it cannot.</summary>
    public static RaylibText Load(FontLibrary library, ITextMetrics engineMetrics, Action<string> log) =>
        Load(library, engineMetrics, log, Task.FromResult(Prepare(library, engineMetrics)));

    /// <summary>Rasterises the first atlas on a worker, without the window (it needs no GPU), for
    /// <see cref="Load(FontLibrary, ITextMetrics, Action{string}, Task{PreparedFace?})"/> to upload.</summary>
    public static Task<PreparedFace?> PrepareAhead(FontLibrary library, ITextMetrics engineMetrics) =>
        Task.Run(() => Prepare(library, engineMetrics));

    /// <summary>As <see cref="Load(FontLibrary, ITextMetrics, Action{string})"/>, with the first atlas rasterised already.</summary>
    public static RaylibText Load(FontLibrary library, ITextMetrics engineMetrics, Action<string> log, Task<PreparedFace?> prepared)
    {
        if (library.fontBytes != null && engineMetrics is SkiaTextMetrics skia)
        {
            if (prepared.GetAwaiter().GetResult() is { } face && Upload(face.atlas) is { } font)
                return new RaylibText(font, ownsFont: true, skia, library, face.codepoints, log);
            log($"font: Raylib could not load {library.familyName}; drawing with the built-in font");
        }
        return BuiltIn();
    }

    /// <summary>The face's codepoints and its first atlas, rasterised; null when Raylib cannot read the face.</summary>
    public sealed record PreparedFace(int[] codepoints, AtlasImage atlas);

    private static PreparedFace? Prepare(FontLibrary library, ITextMetrics engineMetrics)
    {
        if (library.fontBytes == null || engineMetrics is not SkiaTextMetrics skia) return null;
        var codepoints = Codepoints(skia);
        return Rasterise(library, codepoints, FirstAtlas) is { } atlas ? new PreparedFace(codepoints, atlas) : null;
    }

    /// <summary>Raylib's own font, with its atlas copied premultiplied like every texture the renderer draws (drawn
    /// as it comes, its white surround would show as a box behind every letter).</summary>
    private static RaylibText BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        var copy = Premultiply(font.Texture, unloadOriginal: false);
        // A pixel font: scaled up, it reads best kept to its pixels.
        Raylib.SetTextureFilter(copy, TextureFilter.Point);
        font.Texture = copy;
        return new RaylibText(font, ownsFont: false, null) { builtInAtlas = copy };
    }

    /// <summary>The premultiplied copy of the built-in font's atlas, unloaded on dispose (the font itself is Raylib's).</summary>
    private Texture2D? builtInAtlas { get; init; }

    private static Font? LoadAtlas(FontLibrary library, int[] codepoints, int size) =>
        Rasterise(library, codepoints, size) is { } atlas ? Upload(atlas) : null;

    /// <summary>Raylib's glyphs and their packed atlas, premultiplied RGBA in memory, not yet a texture.</summary>
    public sealed record AtlasImage(int size, int glyphCount, nint glyphs, nint recs, Image image);

    // Raylib's LoadFontFromMemory in two halves: the glyphs rasterised and packed with the same padding and packing,
    // then premultiplied here, on the CPU (any thread), instead of reading its texture back from the GPU.
    private const int GlyphPadding = 4;

    private static AtlasImage? Rasterise(FontLibrary library, int[] codepoints, int size)
    {
        var type = library.fileType.ToLowerInvariant();
        if (type is not (".ttf" or ".otf") || library.fontBytes is not { Length: > 0 } bytes || codepoints.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (image.Data == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            return null;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        return new AtlasImage(size, codepoints.Length, (nint)glyphs, (nint)recs, image);
    }

    /// <summary>The atlas made a texture, on the window's thread; the font then owns the glyphs (freed by UnloadFont).</summary>
    private static Font? Upload(AtlasImage atlas)
    {
        var tex = Raylib.LoadTextureFromImage(atlas.image);
        Raylib.UnloadImage(atlas.image);
        if (tex.Id == 0)
        {
            Raylib.UnloadFontData((GlyphInfo*)atlas.glyphs, atlas.glyphCount);
            Raylib.MemFree((void*)atlas.recs);
            return null;
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return new Font
        {
            BaseSize = atlas.size,
            GlyphCount = atlas.glyphCount,
            GlyphPadding = GlyphPadding,
            Texture = tex,
            Recs = (Rectangle*)atlas.recs,
            Glyphs = (GlyphInfo*)atlas.glyphs,
        };
    }

    /// <summary>Window pixels of a glyph of <paramref name="fontSize"/> virtual pixels drawn at <paramref name="scale"/>.</summary>
    internal float GlyphPixels(float fontSize, float scale) => fontSize * pixelHeightPerEm * scale;

    /// <summary>The atlas to draw glyphs of <paramref name="pixels"/> window pixels from.</summary>
    internal Font FontFor(float pixels)
    {
        if (!ownsFont) return font;
        int i = 0;
        while (i < AtlasSizes.Length - 1 && AtlasSizes[i] < pixels) i++;
        if (atlases[i] is { } ready) return ready;
        var loaded = LoadAtlas(library!, codepoints, AtlasSizes[i]);
        if (loaded == null)
        {
            log?.Invoke($"font: no {AtlasSizes[i]} px atlas of {library!.familyName}; using the {FirstAtlas} px one");
            loaded = font;
        }
        atlases[i] = loaded;
        return loaded.Value;
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, and the symbols a casual game's texts use; only those the face has.</summary>
    private static int[] Codepoints(SkiaTextMetrics skia)
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c < 0x180; c++) if (skia.HasGlyph(c)) list.Add(c);
        int[] extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
                       0x2212, 0x221E, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715, 0x2716];
        foreach (var c in extra) if (skia.HasGlyph(c)) list.Add(c);
        return list.ToArray();
    }

    /// <summary>Rebuilds the atlas as premultiplied RGBA (Raylib makes it white with coverage in alpha).</summary>
    private static Texture2D Premultiply(Texture2D atlas, bool unloadOriginal)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (unloadOriginal) Raylib.UnloadTexture(atlas);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>One of Raylib's own glyph calls, as a text is drawn without the batch.</summary>
    internal readonly record struct GlyphCall(Font font, int codepoint, Vector2 position, float size, RColor tint);

    /// <summary>While set (and there is no batch), the glyph calls a text would make are gathered here instead of made.</summary>
    internal List<GlyphCall>? glyphCalls { get; set; }

    /// <summary>Where glyphs are drawn: the renderer's batch, or Raylib's own calls while there is none.</summary>
    internal VertexBatch? batch { get; set; }

    // Per atlas (by its texture), the glyph index of each codepoint, as Raylib looks it up.
    private readonly Dictionary<uint, Dictionary<int, int>> glyphIndices = new();

    /// <summary>Whether outlines are drawn by the batch's outline shader where it compiled (else as copies of the text).</summary>
    internal bool outlineShader { get; set; } = true;

    private bool OneQuadOutlines => outlineShader && batch is { canOutline: true };

    /// <summary>Glyph quads drawn since the renderer last set it to zero.</summary>
    internal int glyphQuads;

    /// <summary>The id of the atlas a text of <paramref name="fontSize"/> virtual pixels is drawn from at <paramref name="scale"/>.</summary>
    internal int AtlasId(float fontSize, float scale) => (int)FontFor(GlyphPixels(fontSize, scale)).Texture.Id;

    /// <summary>The grouping key of a text command: its atlas, and whether it is drawn by the outline shader (another draw call).</summary>
    internal int Key(in DrawCommand c, float scale) =>
        AtlasId(c.fontSize, scale) | (c.radius * scale > 0 && c.color2.a > 0 && OneQuadOutlines ? 1 << 30 : 0);

    /// <summary>The window rectangle a text command may change pixels in; false for one that draws nothing.</summary>
    /// <remarks>Wider than the block by its outline and half an em: glyphs with accents, descenders or overhangs
    /// reach beyond the lines' boxes.</remarks>
    internal bool Covers(in DrawCommand c, float scale, Vector2 offset, out Rect box)
    {
        box = default;
        if (string.IsNullOrEmpty(c.text) || !(c.fontSize > 0)) return false;
        var (origin, block) = Block(c);
        float margin = MathF.Max(0, c.radius * scale) + GlyphPixels(c.fontSize, scale) / 2 + 2;
        var min = offset + origin * scale;
        box = new Rect(min.X - margin, min.Y - margin, block.X * scale + 2 * margin, block.Y * scale + 2 * margin);
        return true;
    }

    /// <summary>The text block's top-left corner in virtual pixels.</summary>
    internal Vector2 BlockOrigin(in DrawCommand c) => Block(c).origin;

    /// <summary>The text block's top-left corner and size in virtual pixels.</summary>
    private (Vector2 origin, Vector2 size) Block(in DrawCommand c)
    {
        var text = c.text!;
        float size = c.fontSize;
        int lines = TextLayout.LineCount(text);
        float blockWidth = 0;
        for (int start = 0; start < text.Length; start = NextLine(text, start))
            blockWidth = MathF.Max(blockWidth, LineWidth(text, start, size));
        var block = new Vector2(blockWidth, lines * lineHeight * size);
        return (TextLayout.BlockOrigin(c.align, c.center, c.size, block), block);
    }

    /// <summary>Draws a text command; <paramref name="scale"/> and <paramref name="offset"/> place the virtual screen in the window.</summary>
    public void Draw(in DrawCommand c, float scale, Vector2 offset)
    {
        var text = c.text;
        if (string.IsNullOrEmpty(text) || !(c.fontSize > 0)) return;
        float size = c.fontSize;
        var (origin, block) = Block(c);
        float blockWidth = block.X;

        var fill = RaylibColors.Premultiplied(c.color);
        float outline = c.radius * scale;
        if (outline > 0 && c.color2.a > 0)
        {
            var edge = RaylibColors.Premultiplied(c.color2, c.color.a);
            int steps = outline > 3 ? 16 : 8;
            if (OneQuadOutlines)
            {
                // Two quads a glyph, from one shader: the whole text's outline (the shader samples the copies the loop
                // below would draw), then its fill over it, so no letter's outline covers the letter before it.
                DrawBlock(text, origin, blockWidth, c.align, size, scale, offset, default, outline, edge);
                DrawBlock(text, origin, blockWidth, c.align, size, scale, offset, fill, 0, default, inShader: true);
                return;
            }
            for (int k = 0; k < steps; k++)
            {
                var (dy, dx) = MathF.SinCos(k * (2 * MathF.PI / steps));
                DrawBlock(text, origin, blockWidth, c.align, size, scale, offset + new Vector2(dx, dy) * outline, edge);
            }
        }
        DrawBlock(text, origin, blockWidth, c.align, size, scale, offset, fill);
    }

    private void DrawBlock(string text, Vector2 origin, float blockWidth, TextAlign align, float size, float scale, Vector2 offset, RColor tint,
        float outline = 0, RColor edge = default, bool inShader = false)
    {
        inShader |= outline > 0;
        // The outline's colour as the shader takes it: not premultiplied, with its opacity apart.
        float edgeAlpha = edge.A / 255f;
        var edgeColour = edge.A > 0 ? new Vector3(edge.R, edge.G, edge.B) / edge.A : Vector3.Zero;
        float glyphSize = GlyphPixels(size, scale);
        var face = FontFor(glyphSize);
        float y = origin.Y;
        for (int start = 0; start < text.Length; start = NextLine(text, start))
        {
            float x = origin.X + TextLayout.LineOffset(align, blockWidth, LineWidth(text, start, size));
            float penX = offset.X + x * scale;
            float penY = offset.Y + (y + (metrics == null ? (lineHeight - 1f) * size / 2 : 0)) * scale;
            for (int i = start; i < text.Length;)
            {
                int cp = TextLayout.NextCodepoint(text, ref i);
                if (cp == '\n') break;
                if (cp != ' ' && cp != '\t' && cp != '\r')
                {
                    if (inShader) Glyph(batch!, face, cp, penX, penY, glyphSize, tint, true, outline, edgeColour, edgeAlpha);
                    else if (batch != null) Glyph(batch, face, cp, penX, penY, glyphSize, tint);
                    else if (glyphCalls != null) glyphCalls.Add(new GlyphCall(face, cp, new Vector2(penX, penY), glyphSize, tint));
                    else Raylib.DrawTextCodepoint(face, cp, new Vector2(penX, penY), glyphSize, tint);
                    glyphQuads++;
                }
                penX += Advance(cp, size) * scale;
            }
            y += lineHeight * size;
        }
    }

    /// <summary>Raylib's DrawTextCodepoint, into the batch: the glyph's cell with its padding, placed by its offsets.</summary>
    private void Glyph(VertexBatch into, Font face, int codepoint, float x, float y, float fontSize, RColor tint,
        bool inShader = false, float outline = 0, Vector3 edge = default, float edgeAlpha = 0)
    {
        int index = GlyphIndex(face, codepoint);
        float k = fontSize / face.BaseSize, pad = face.GlyphPadding;
        var glyph = face.Glyphs[index];
        var rec = face.Recs[index];
        var dest = new Rectangle(x + glyph.OffsetX * k - pad * k, y + glyph.OffsetY * k - pad * k, (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        if (inShader) into.OutlinedGlyph(face.Texture, source, dest, outline, outline > 3, tint, edge, edgeAlpha);
        else into.TexturePro(face.Texture, source, dest, Vector2.Zero, 0, tint);
    }

    /// <summary>Raylib's GetGlyphIndex, looked up once per atlas: the glyph of the codepoint, else that of '?', else the first.</summary>
    private int GlyphIndex(Font face, int codepoint)
    {
        if (!glyphIndices.TryGetValue(face.Texture.Id, out var map))
        {
            map = new Dictionary<int, int>(face.GlyphCount);
            for (int i = 0; i < face.GlyphCount; i++) map.TryAdd(face.Glyphs[i].Value, i);
            glyphIndices[face.Texture.Id] = map;
        }
        if (map.TryGetValue(codepoint, out int index)) return index;
        return map.TryGetValue('?', out int fallback) ? fallback : 0;
    }

    private float LineWidth(string text, int start, float size)
    {
        if (metrics != null) return metrics.LineWidth(text, start, size);
        float w = 0;
        for (int i = start; i < text.Length;)
        {
            int cp = TextLayout.NextCodepoint(text, ref i);
            if (cp == '\n') break;
            w += Advance(cp, size);
        }
        return w;
    }

    private float Advance(int cp, float size)
    {
        if (metrics != null) return metrics.Advance(cp, size);
        if (cp == '\r') return 0;
        // Raylib's own rule for its fonts: the glyph's advance (or its width) plus a spacing of a tenth of the size.
        int index = Raylib.GetGlyphIndex(font, cp);
        var glyph = font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        return advance * size / font.BaseSize + size / 10f;
    }

    private static int NextLine(string text, int start)
    {
        int nl = text.IndexOf('\n', start);
        return nl < 0 ? text.Length : nl + 1;
    }

    public void Dispose()
    {
        if (builtInAtlas is { } copy) Raylib.UnloadTexture(copy);
        if (!ownsFont) return;
        for (int i = 0; i < atlases.Length; i++)
        {
            // A size that could not load shares the first atlas; unload that one once.
            if (atlases[i] is { } f && (i == Array.IndexOf(AtlasSizes, FirstAtlas) || f.Texture.Id != font.Texture.Id)) Raylib.UnloadFont(f);
        }
    }
}
