using StripSort.Engine.Mathematics;

namespace StripSort.Engine.Rendering;

/// <summary>The picture a screen left on, kept over the next screen for a moment and faded away, so a change of
/// screen (a scene reload, the level list giving way to a board) is never a cut from one frame to the next.</summary>
/// <remarks>
/// It is the leaving frame's own draw commands, drawn again over the new frame on a backdrop of the old
/// background, with every alpha lowered as it fades. Kept in reused storage: holding and drawing allocate nothing
/// once the storage has grown to a frame's size.
/// </remarks>
public sealed class HeldFrame
{
    /// <summary>Seconds the held picture takes to fade once the new screen has been drawn under it.</summary>
    public const float FadeTime = 0.25f;

    private DrawCommand[] items = new DrawCommand[256];
    private int count;
    private Background background;
    private float shownFor = -1;

    /// <summary>Whether a leaving picture is still over the screen.</summary>
    public bool holding => shownFor >= 0;

    /// <summary>How much of the leaving picture shows this frame: 1 fully, 0 gone.</summary>
    public float opacity
    {
        get
        {
            if (shownFor < 0) return 0;
            float t = Math.Clamp(shownFor / FadeTime, 0, 1);
            return 1 - t * t;
        }
    }

    /// <summary>Keeps <paramref name="frame"/> (what is on screen now) to draw over the next frames.</summary>
    public void Hold(DrawList frame)
    {
        var commands = frame.commands;
        if (commands.Length == 0) return;
        if (items.Length < commands.Length) items = new DrawCommand[Math.Max(commands.Length, items.Length * 2)];
        commands.CopyTo(items);
        if (count > commands.Length) Array.Clear(items, commands.Length, count - commands.Length);
        count = commands.Length;
        background = frame.background;
        shownFor = 0;
    }

    /// <summary>Lets the picture go at once.</summary>
    public void Release()
    {
        Array.Clear(items, 0, count);
        count = 0;
        shownFor = -1;
    }

    /// <summary>Draws the held picture over <paramref name="list"/>, then lets <paramref name="delta"/> seconds pass.</summary>
    /// <remarks>The first frame of the new screen stands wholly under the old picture; the fade runs from there.</remarks>
    internal void DrawOver(DrawList list, float delta)
    {
        if (shownFor < 0) return;
        float alpha = opacity;
        if (alpha <= 0)
        {
            Release();
            return;
        }
        // The old background under the old picture: nothing of the new screen shows through before the fade.
        var bleed = VirtualScreen.WindowBleed;
        var top = background.top;
        var bottom = background.bottom;
        list.Rect(new Rect(-bleed, -bleed, 2 * bleed + VirtualScreen.Width, bleed), Faded(top, alpha));
        list.Rect(new Rect(-bleed, VirtualScreen.Height, 2 * bleed + VirtualScreen.Width, bleed), Faded(bottom, alpha));
        list.Rect(new Rect(-bleed, 0, 2 * bleed + VirtualScreen.Width, VirtualScreen.Height), Faded(top, alpha), 0, Faded(bottom, alpha));
        for (int i = 0; i < count; i++) list.Append(items[i], alpha);
        shownFor += delta;
    }

    private static Color Faded(Color c, float alpha) => c with { a = c.a * alpha };
}
