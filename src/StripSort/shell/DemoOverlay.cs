/*
 * Paints a title card and a button-shaped "Play" label at fixed coordinates, and takes no input
 * itself. Both boxes share the centre line x = 540 (90 + 900 / 2 and 290 + 500 / 2), so moving one
 * alone breaks the alignment.
 */
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;

namespace StripSort.shell;

/// <summary>Draws a title and a card over the demo scene.</summary>
public sealed class DemoOverlay : DrawLayer
{
    public DemoOverlay() => drawOrder = 100;

    public override void BuildDrawList(DrawList list)
    {
        list.Rect(new Rect(90, 120, 900, 200), new Color(1, 1, 1, 0.92f), 36, new Color(0.93f, 0.95f, 1f, 0.92f));
        list.Text("StripSort", new Rect(90, 120, 900, 200), 110, new Color(0.16f, 0.18f, 0.3f), TextAlign.Center);
        list.Rect(new Rect(290, 1600, 500, 160), Color.FromHex("#3da5ff"), 48, Color.FromHex("#2a7fd6"));
        list.Text("Play", new Rect(290, 1600, 500, 160), 80, Color.white, TextAlign.Center, new Color(0.1f, 0.2f, 0.4f), 4);
    }
}
