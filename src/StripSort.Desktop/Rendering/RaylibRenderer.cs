using System.Numerics;
using Raylib_cs;
using StripSort.Engine.Rendering;
using StripSort.Engine.Text;
using Color = StripSort.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace StripSort.Desktop.Rendering;

/// <summary>Draws the engine's draw list into the window: the background over the whole window, then every command,
/// scaled from the virtual screen straight to window pixels (no intermediate target, so nothing is upscaled).</summary>
/// <remarks>The frame blends premultiplied: textures are premultiplied on upload and every colour on use.</remarks>
internal sealed class RaylibRenderer : IDisposable
{
    private readonly GpuTextures textures = new();
    private readonly ShapeDrawer shapes = new();
    private readonly ClipStack clips = new();
    private readonly RaylibText text;

    public RaylibRenderer(RaylibText text) => this.text = text;

    public int gpuTextureCount => textures.count;

    /// <summary>The uploaded textures and the text drawer, for the draw benchmark's raw baseline.</summary>
    internal GpuTextures gpuTextures => textures;

    internal RaylibText textDrawer => text;

    /// <summary>Draws one frame into the window's framebuffer, in its own pixels (sharp on a high-DPI display);
    /// call between BeginDrawing and EndDrawing.</summary>
    public void DrawWindow(DrawList list, double now)
    {
        // Raylib scales what is drawn by the display scale; drawn in framebuffer pixels, nothing is scaled twice.
        Rlgl.LoadIdentity();
        Draw(list, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), now);
    }

    /// <summary>Draws one frame into a target of this size; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(DrawList list, int windowWidth, int windowHeight, double now)
    {
        var (scale, offset) = VirtualScreen.Fit(windowWidth, windowHeight);
        clips.Begin(windowHeight);
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);

        DrawBackground(list.background, windowWidth, windowHeight, scale, offset, now);
        var commands = list.commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.kind)
            {
                case DrawKind.Sprite: DrawSprite(c, scale, offset, now); break;
                case DrawKind.Rect: DrawRect(c, scale, offset); break;
                case DrawKind.Text: text.Draw(c, scale, offset); break;
                case DrawKind.PushClip:
                    clips.Push(offset.X + c.clip.x * scale, offset.Y + c.clip.y * scale, c.clip.width * scale, c.clip.height * scale);
                    break;
                case DrawKind.PopClip: clips.Pop(); break;
            }
        }
        clips.Reset();

        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        textures.Sweep(now);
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
        Raylib.DrawTexturePro(tex, source, new Rectangle(0, 0, w, h), Vector2.Zero, 0, RaylibColors.Premultiplied(tint));
    }

    private void DrawSprite(in DrawCommand c, float scale, Vector2 offset, double now)
    {
        if (c.texture == null) return;
        var src = c.source;
        var size = c.size * scale;
        float shrink = MathF.Min(MathF.Abs(size.X / src.width), MathF.Abs(size.Y / src.height));
        var tex = textures.Get(c.texture, now, float.IsFinite(shrink) ? shrink : 1f);
        var source = new Rectangle(src.x, src.y, c.flipX ? -src.width : src.width, c.flipY ? -src.height : src.height);
        var center = offset + c.center * scale;
        var dest = new Rectangle(center.X, center.Y, size.X, size.Y);
        Raylib.DrawTexturePro(tex, source, dest, size / 2, c.rotation, RaylibColors.Premultiplied(c.color));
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
    }
}
