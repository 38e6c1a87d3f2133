using StripSort.Engine.Rendering;

namespace StripSort.Desktop.Rendering;

/// <summary>A copy of the draw list on screen, to tell whether a new frame would draw anything different.</summary>
/// <remarks>
/// A menu at rest builds the same list every frame; drawing it again would only cost the CPU (and, with a
/// software renderer, all of it). The picture is drawn again anyway when the framebuffer changed size, when the
/// window changed (fullscreen, focus, minimise: another window may have covered it), and a few times a second,
/// since nothing tells the game when the window's contents were lost. Copies into kept storage: no allocation.
/// </remarks>
internal sealed class ShownFrame
{
    /// <summary>Longest time a picture stays on screen without being drawn again.</summary>
    public const double RefreshSeconds = 0.5;

    private DrawCommand[] shown = new DrawCommand[256];
    private int[] versions = new int[256];
    private int count = -1;
    private Background background;
    private int width, height, windowChanges = -1;
    private double drawnAt = double.NegativeInfinity;

    /// <summary>Frames drawn and frames skipped so far (for the idle benchmark and the log).</summary>
    public long drawn { get; private set; }

    public long skipped { get; private set; }

    /// <summary>Whether this frame must be drawn; if so, it is taken as the one on screen.</summary>
    /// <param name="changes">A counter the window raises on every change of its own.</param>
    public bool NeedsDrawing(DrawList list, int framebufferWidth, int framebufferHeight, int changes, double now)
    {
        bool same = framebufferWidth == width && framebufferHeight == height && changes == windowChanges
            && now - drawnAt < RefreshSeconds && Same(list);
        // Undrawn frames are not swapped either, so the last picture drawn stays in front.
        if (same)
        {
            skipped++;
            return false;
        }
        width = framebufferWidth;
        height = framebufferHeight;
        windowChanges = changes;
        drawnAt = now;
        Keep(list);
        drawn++;
        return true;
    }

    /// <summary>The picture on screen is not known any more (a frame was drawn and not shown): the next one is drawn.</summary>
    public void Forget() => count = -1;

    private bool Same(DrawList list)
    {
        var commands = list.commands;
        if (commands.Length != count || !list.background.Equals(background)) return false;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var a = ref commands[i];
            ref readonly var b = ref shown[i];
            if (a.kind != b.kind || !ReferenceEquals(a.texture, b.texture) || (a.texture != null && a.texture.version != versions[i])
                || a.source != b.source || a.center != b.center || a.size != b.size || a.rotation != b.rotation
                || a.color != b.color || a.color2 != b.color2 || a.radius != b.radius || !ReferenceEquals(a.text, b.text) && a.text != b.text
                || a.fontSize != b.fontSize || a.align != b.align || a.flipX != b.flipX || a.flipY != b.flipY || a.clip != b.clip)
                return false;
        }
        return true;
    }

    private void Keep(DrawList list)
    {
        var commands = list.commands;
        if (shown.Length < commands.Length)
        {
            shown = new DrawCommand[Math.Max(commands.Length, shown.Length * 2)];
            versions = new int[shown.Length];
        }
        commands.CopyTo(shown);
        for (int i = 0; i < commands.Length; i++) versions[i] = commands[i].texture?.version ?? 0;
        count = commands.Length;
        background = list.background;
    }
}
