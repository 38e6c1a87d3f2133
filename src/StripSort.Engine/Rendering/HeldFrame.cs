using StripSort.Engine.Mathematics;

namespace StripSort.Engine.Rendering;

/// <summary>The picture a screen left on, kept over the next screen for a moment, so a change of screen (a scene
/// reload, the level list giving way to a board) is never a cut from one frame to the next.</summary>
/// <remarks>
/// The leaving picture stands whole (its own draw commands over its own background) while a veil of the background
/// rises over it; then the veil thins away over the new screen. Nothing of one screen ever shows through the other:
/// fading each command of the old picture alone would let what lay under its cards show through them. Kept in
/// reused storage: holding and drawing allocate nothing once the storage has grown to a frame's size.
/// </remarks>
public sealed class HeldFrame
{
    /// <summary>Seconds from the change of screen until the new one stands clear.</summary>
    public const float FadeTime = 0.3f;

    private DrawCommand[] items = new DrawCommand[256];
    private int count;
    private Background background;
    private float shownFor = -1;

    /// <summary>Whether the change of screen is still under way.</summary>
    public bool holding => shownFor >= 0;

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

    /// <summary>Draws the change of screen over <paramref name="list"/>, then lets <paramref name="delta"/> seconds pass.</summary>
    /// <remarks>The first frame of the new screen stands wholly under the old picture.</remarks>
    internal void DrawOver(DrawList list, float delta)
    {
        if (shownFor < 0) return;
        float t = shownFor / FadeTime;
        if (t >= 1)
        {
            Release();
            return;
        }
        if (t < 0.5f)
        {
            // The old picture whole, on its own background, and the veil rising over it.
            Veil(list, background, 1);
            for (int i = 0; i < count; i++) list.Append(items[i], 1);
            float u = t / 0.5f;
            Veil(list, background, u * u);
        }
        else
        {
            if (count > 0) Array.Clear(items, 0, count);
            count = 0;
            float u = (t - 0.5f) / 0.5f;
            Veil(list, list.background, 1 - u * u);
        }
        shownFor += delta;
    }

    // The background's gradient over the whole window, at the given opacity.
    private static void Veil(DrawList list, Background ground, float alpha)
    {
        if (alpha <= 0) return;
        var bleed = VirtualScreen.WindowBleed;
        float wide = 2 * bleed + VirtualScreen.Width;
        list.Rect(new Rect(-bleed, -bleed, wide, bleed), Faded(ground.top, alpha));
        list.Rect(new Rect(-bleed, VirtualScreen.Height, wide, bleed), Faded(ground.bottom, alpha));
        list.Rect(new Rect(-bleed, 0, wide, VirtualScreen.Height), Faded(ground.top, alpha), 0, Faded(ground.bottom, alpha));
    }

    private static Color Faded(Color c, float alpha) => c with { a = c.a * alpha };
}
