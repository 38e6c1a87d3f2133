using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Shell;

/// <summary>The dim of a pop-up, faded on its own while the card over it stays opaque.</summary>
public readonly struct PanelBackdrop
{
    private readonly Image? dim;
    private readonly float fullAlpha;

    public PanelBackdrop(Image? dim)
    {
        this.dim = dim;
        fullAlpha = dim?.color.a ?? 0;
    }

    /// <summary>Whether it is a ground that hides what lies under it, rather than a dim.</summary>
    public bool opaque => fullAlpha >= 0.99f;

    /// <summary>The dim of a pop-up built on <paramref name="panel"/>: the image on the node, or on its child "Backdrop".</summary>
    public static Image? Find(Node panel) => panel.GetComponent<Image>() ?? panel.Find("Backdrop")?.GetComponent<Image>();

    /// <summary>Shows the dim at <paramref name="shown"/> (0 to 1) of its full strength.</summary>
    public void Show(float shown)
    {
        if (dim == null || dim.isDestroyed) return;
        dim.color = dim.color with { a = fullAlpha * Math.Clamp(shown, 0, 1) };
    }

    /// <summary>Out-back ease: a little overshoot, so a card lands with a pop.</summary>
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        float u = t - 1;
        return 1 + c3 * u * u * u + c1 * u * u;
    }

    /// <summary>In-back ease: a card gathers itself a little before it shrinks away.</summary>
    public static float InBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        return c3 * t * t * t - c1 * t * t;
    }
}
