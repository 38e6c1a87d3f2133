using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Screens.Kit;

namespace StripSort.Shell;

/// <summary>Draws the ring around the control holding the key focus, over everything on the canvas, while the player
/// is on the keys or a pad.</summary>
/// <remarks>A deep ring in the accent's hue outside a paper halo: on a light ground the deep ring stands out, on a
/// dark one the halo does, so the outline reads over every theme, card and button.</remarks>
public sealed class FocusOutline : DrawLayer
{
    /// <summary>Room between the control's edge and the halo.</summary>
    public const float Gap = 4f;

    public const float HaloWidth = 4f;

    public const float RingWidth = 7f;

    public KeyFocus? _Focus;

    public FocusOutline() => drawOrder = 1000;

    /// <summary>The ring's outer rectangle in draw space (y down), or false while none shows.</summary>
    public bool TryGetRing(out Rect ring)
    {
        ring = default;
        if (_Focus is not { outlineShown: true, focused.rectTransform: { } rt }) return false;
        var r = VirtualScreen.ToDraw(rt.GetScreenRect());
        float grow = Gap + HaloWidth + RingWidth;
        ring = new Rect(r.x - grow, r.y - grow, r.width + 2 * grow, r.height + 2 * grow);
        return true;
    }

    public override void BuildDrawList(DrawList list)
    {
        if (!TryGetRing(out var ring)) return;
        Frame(list, ring, RingWidth, Palette.FocusRing);
        Frame(list, Inset(ring, RingWidth), HaloWidth, Palette.Paper);
    }

    private static Rect Inset(Rect r, float by) => new(r.x + by, r.y + by, r.width - 2 * by, r.height - 2 * by);

    /// <summary>A frame of four bars just inside <paramref name="r"/>.</summary>
    private static void Frame(DrawList list, Rect r, float width, Color color)
    {
        list.Rect(new Rect(r.x, r.y, r.width, width), color);
        list.Rect(new Rect(r.x, r.yMax - width, r.width, width), color);
        list.Rect(new Rect(r.x, r.y + width, width, r.height - 2 * width), color);
        list.Rect(new Rect(r.xMax - width, r.y + width, width, r.height - 2 * width), color);
    }
}
