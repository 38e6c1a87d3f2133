using System.Numerics;
using Raylib_cs;
using StripSort.Engine.Rendering;
using StripSort.Engine.Text;
using Color = StripSort.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;
using Rect = StripSort.Engine.Mathematics.Rect;

namespace StripSort.Desktop.Rendering;

/// <summary>Draws the engine's draw list into the window: the background over the whole window, then every command,
/// scaled from the virtual screen straight to window pixels (no intermediate target, so nothing is upscaled).</summary>
/// <remarks>The frame blends premultiplied: textures are premultiplied on upload and every colour on use.</remarks>
internal sealed class RaylibRenderer : IDisposable
{
    private readonly GpuTextures textures = new();
    private readonly VertexBatch batch = new();
    private readonly ShapeDrawer shapes;
    private readonly ClipStack clips = new();
    private readonly RaylibText text;

    public RaylibRenderer(RaylibText text)
    {
        this.text = text;
        shapes = new ShapeDrawer(batch);
        text.batch = batch;
    }

    public int gpuTextureCount => textures.count;

    /// <summary>The uploaded textures and the text drawer, for the draw benchmark's raw baseline.</summary>
    internal GpuTextures gpuTextures => textures;

    internal RaylibText textDrawer => text;

    internal ShapeDrawer shapeDrawer => shapes;

    /// <summary>Draws one frame into the window's framebuffer, in its own pixels (sharp on a high-DPI display);
    /// call between BeginDrawing and EndDrawing.</summary>
    public void DrawWindow(DrawList list, double now)
    {
        // Raylib scales what is drawn by the display scale; drawn in framebuffer pixels, nothing is scaled twice.
        Rlgl.LoadIdentity();
        Draw(list, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), now);
    }

    /// <summary>Draws one frame into a target of this size; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(DrawList list, int windowWidth, int windowHeight, double now) =>
        Draw(list.commands, list.background, windowWidth, windowHeight, now);

    /// <summary>Draws these commands over this background into a target of this size.</summary>
    internal void Draw(ReadOnlySpan<DrawCommand> commands, in Background background, int windowWidth, int windowHeight, double now)
    {
        var (scale, offset) = VirtualScreen.Fit(windowWidth, windowHeight);
        clips.Begin(windowHeight);
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);

        batch.drawCalls = 0;
        DrawBackground(background, windowWidth, windowHeight, scale, offset, now);
        int n = commands.Length;
        Prepare(commands, scale, offset, now);
        var order = this.order.AsSpan(0, n);
        if (grouping) batches.Arrange(keys.AsSpan(0, n), bounds.AsSpan(0, n), order);
        else for (int i = 0; i < n; i++) order[i] = i;

        text.glyphQuads = 0;
        foreach (int i in order)
        {
            ref readonly var c = ref commands[i];
            switch (c.kind)
            {
                case DrawKind.Sprite: DrawSprite(c, gpu[i], scale, offset); break;
                case DrawKind.Rect: DrawRect(c, scale, offset); break;
                case DrawKind.Text:
                    // Drawn by Raylib's own calls (no batch given), the text must come after what is gathered.
                    if (text.batch == null) batch.Flush();
                    text.Draw(c, scale, offset);
                    break;
                case DrawKind.PushClip:
                    batch.Flush();
                    clips.Push(offset.X + c.clip.x * scale, offset.Y + c.clip.y * scale, c.clip.width * scale, c.clip.height * scale);
                    break;
                case DrawKind.PopClip:
                    batch.Flush();
                    clips.Pop();
                    break;
            }
        }
        batch.Flush();
        clips.Reset();
        lastDrawCalls = batch.drawCalls;
        lastGlyphQuads = text.glyphQuads;

        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        textures.Sweep(now);
    }

    /// <summary>Whether commands of one texture are drawn together where the picture allows (else in list order).</summary>
    public bool grouping { get; set; } = true;

    /// <summary>Draw calls of the last frame: one per run of one texture between clip changes, the background's included.</summary>
    public int lastDrawCalls { get; private set; }

    /// <summary>Glyph quads of the last frame's texts, outlines included.</summary>
    public int lastGlyphQuads { get; private set; }

    // The key of a command that draws nothing (it joins no run and blocks none).
    private const int Nothing = -2;
    // Shapes are triangles with no texture of their own; no texture has id 0.
    private const int ShapeKey = 0;
    // Window pixels around what a command covers: the shapes' soft edge, rounding and bilinear sampling stay inside.
    private const float Margin = 2f;

    private readonly BatchOrder batches = new();
    private int[] keys = [];
    private Rect[] bounds = [];
    private int[] order = [];
    private Texture2D[] gpu = [];

    private readonly List<Texture> unmade = new();
    private readonly HashSet<int> unmadeIds = new();

    /// <summary>Rasterises the pixels of the textures this frame uploads first, on all cores: a first frame (or a
    /// new screen) shows a board picture and a row of icons, each tens of milliseconds when made one after another.</summary>
    /// <remarks>Only the pixels: the upload stays on this thread, the GL context's.</remarks>
    private void MakePixelsSideBySide(ReadOnlySpan<DrawCommand> commands)
    {
        foreach (ref readonly var c in commands)
            if (c.kind == DrawKind.Sprite && c.texture is { hasPixels: false } t && !textures.IsUploaded(t) && unmadeIds.Add(t.id))
                unmade.Add(t);
        if (unmade.Count > 1) Parallel.ForEach(unmade, MakePixels);
        unmade.Clear();
        unmadeIds.Clear();
    }

    private static void MakePixels(Texture t)
    {
        try { _ = t.pixels; }
        catch (Exception)
        {
            // Left unmade: the upload asks again, on this thread, and meets the failure as it would have.
        }
    }

    /// <summary>Each command's texture (its sprite's uploaded once here) and the window rectangle it draws in.</summary>
    private void Prepare(ReadOnlySpan<DrawCommand> commands, float scale, Vector2 offset, double now)
    {
        int n = commands.Length;
        if (keys.Length < n)
        {
            int size = Math.Max(n, keys.Length * 2);
            keys = new int[size];
            bounds = new Rect[size];
            order = new int[size];
            gpu = new Texture2D[size];
        }
        MakePixelsSideBySide(commands);
        var nowhere = new Rect(-1e30f, -1e30f, 0, 0);
        for (int i = 0; i < n; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.kind)
            {
                case DrawKind.Sprite when c.texture != null:
                    var size = c.size * scale;
                    float shrink = MathF.Min(MathF.Abs(size.X / c.source.width), MathF.Abs(size.Y / c.source.height));
                    gpu[i] = textures.Get(c.texture, now, float.IsFinite(shrink) ? shrink : 1f);
                    keys[i] = (int)gpu[i].Id;
                    bounds[i] = Box(offset + c.center * scale, size / 2, c.rotation, Margin);
                    break;
                case DrawKind.Rect:
                    keys[i] = ShapeKey;
                    bounds[i] = Box(offset + c.center * scale, c.size * (scale / 2), c.rotation, Margin);
                    break;
                case DrawKind.Text when text.Covers(c, scale, offset, out var box):
                    keys[i] = text.Key(c, scale);
                    bounds[i] = box;
                    break;
                case DrawKind.PushClip:
                case DrawKind.PopClip:
                    keys[i] = BatchOrder.Barrier;
                    bounds[i] = nowhere;
                    break;
                default:
                    keys[i] = Nothing;
                    bounds[i] = nowhere;
                    break;
            }
        }
    }

    /// <summary>The window rectangle around a quad of this centre and half size turned by <paramref name="degrees"/>, widened by <paramref name="margin"/>.</summary>
    internal static Rect Box(Vector2 center, Vector2 half, float degrees, float margin)
    {
        float hw = MathF.Abs(half.X), hh = MathF.Abs(half.Y);
        if (degrees != 0)
        {
            var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
            (hw, hh) = (hw * MathF.Abs(cos) + hh * MathF.Abs(sin), hw * MathF.Abs(sin) + hh * MathF.Abs(cos));
        }
        hw += margin;
        hh += margin;
        return new Rect(center.X - hw, center.Y - hh, 2 * hw, 2 * hh);
    }

    private void DrawBackground(in Background bg, int w, int h, float scale, Vector2 offset, double now)
    {
        shapes.Fill(new Vector2(w / 2f, h / 2f), new Vector2(w / 2f + 1, h / 2f + 1), 0, 0,
            RaylibColors.Premultiplied(bg.top), RaylibColors.Premultiplied(bg.bottom));
        if (bg.pattern == null) return;
        float tile = bg.patternScale * scale;
        if (!(tile > 0)) return;
        var tex = textures.Get(bg.pattern, now, tile, repeat: true);
        // Tiles line up with the virtual screen's corner, so the pattern does not slide when the window resizes.
        var source = new Rectangle(-offset.X / tile, -offset.Y / tile, w / tile, h / tile);
        // An unset tint means "as drawn", not "invisible".
        var tint = bg.patternTint == default ? Color.white : bg.patternTint;
        batch.TexturePro(tex, source, new Rectangle(0, 0, w, h), Vector2.Zero, 0, RaylibColors.Premultiplied(tint));
    }

    private void DrawSprite(in DrawCommand c, Texture2D tex, float scale, Vector2 offset)
    {
        if (c.texture == null) return;
        var src = c.source;
        var size = c.size * scale;
        var source = new Rectangle(src.x, src.y, c.flipX ? -src.width : src.width, c.flipY ? -src.height : src.height);
        var center = offset + c.center * scale;
        var dest = new Rectangle(center.X, center.Y, size.X, size.Y);
        batch.TexturePro(tex, source, dest, size / 2, c.rotation, RaylibColors.Premultiplied(c.color));
    }

    private void DrawRect(in DrawCommand c, float scale, Vector2 offset)
    {
        shapes.Fill(offset + c.center * scale, c.size * (scale / 2), c.radius * scale, c.rotation,
            RaylibColors.Premultiplied(c.color), RaylibColors.Premultiplied(c.color2));
    }

    public void Dispose()
    {
        textures.Dispose();
        text.Dispose();
        batch.Dispose();
    }
}
