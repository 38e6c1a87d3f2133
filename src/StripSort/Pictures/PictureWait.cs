using StripSort.Engine.Mathematics;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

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
