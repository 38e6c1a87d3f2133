using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Screens;

namespace StripSort.Pictures;

/// <summary>A ring of dots in the theme's colour whose bright dot goes round: a picture is being read for this place.</summary>
/// <remarks>It moves in steps of <see cref="step"/> seconds (a dot at a time), so a screen that waits is not drawn every frame.</remarks>
public sealed class PictureWait : Component
{
    public const int Dots = 8;

    public float step = 1f / 8f;
    public List<Image> _Dots = new();

    private int shownPhase = -1;
    private Color shownColour;

    /// <summary>A ring <paramref name="size"/> across in the middle of <paramref name="parent"/>, hidden until shown.</summary>
    public static PictureWait Build(Node parent, float size)
    {
        var ring = Ui.Widget(parent, "Wait", Ui.Center, Vector2.Zero, new Vector2(size, size));
        var wait = ring.AddComponent<PictureWait>();
        // A soft light plate under the dots, so that they read over any picture as over the bare tile.
        Ui.Panel(Ui.Widget(ring, "Plate", Ui.Center, Vector2.Zero, new Vector2(size * 1.3f, size * 1.3f)), Color.white.WithAlpha(0.85f), size * 0.65f, raycast: false);
        float dot = size * 0.2f;
        for (int i = 0; i < Dots; i++)
        {
            float angle = MathF.PI / 2 - i * 2 * MathF.PI / Dots;
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (size - dot) / 2;
            wait._Dots.Add(Ui.Panel(Ui.Widget(ring, $"Dot {i + 1}", Ui.Center, at, new Vector2(dot, dot)), Color.white, dot / 2, raycast: false));
        }
        ring.SetActive(false);
        return wait;
    }

    protected override void OnEnable() => shownPhase = -1;

    protected override void Update()
    {
        int phase = (int)(Time.unscaledTime / step) % Dots;
        // The theme's deeper colour, darkened so that it reads on the light tile under it.
        var theme = runtime.background.bottom;
        var colour = new Color(theme.r * 0.7f, theme.g * 0.7f, theme.b * 0.7f);
        if (phase == shownPhase && colour == shownColour) return;
        shownPhase = phase;
        shownColour = colour;
        for (int i = 0; i < _Dots.Count; i++)
        {
            // The bright dot leads; the ones behind it fade out.
            int behind = (phase - i + Dots) % Dots;
            _Dots[i].color = colour.WithAlpha(1f - behind * 0.8f / Dots);
        }
    }
}
