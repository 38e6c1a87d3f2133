/*
 * Builds the same load of boxes and centred text each frame, using strings made once in the
 * constructor so that drawing formats none.
 */
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;

namespace StripSort.Benchmarks;

/// <summary>Stands in for the interface until widgets exist: half rounded panels, half labels, a clip around the lot.</summary>
public sealed class WidgetLayer : DrawLayer
{
    private readonly string[] labels = new string[BenchScene.Widgets / 2];

    public WidgetLayer()
    {
        drawOrder = 100;
        for (int i = 0; i < labels.Length; i++) labels[i] = $"Level {i + 1}";
    }

    public override void BuildDrawList(DrawList list)
    {
        list.PushClip(new Rect(0, 0, VirtualScreen.Width, VirtualScreen.Height));
        for (int i = 0; i < labels.Length; i++)
        {
            // Five boxes to a row, 200 apart across and 120 down: i = 7 is column 2, row 1, so x =
            // 440 and y = 160.
            var box = new Rect(40 + (i % 5) * 200, 40 + (i / 5) * 120, 180, 100);
            list.Rect(box, new Color(1, 1, 1, 0.9f), 24, new Color(0.9f, 0.92f, 1f, 0.9f));
            list.Text(labels[i], box, 36, new Color(0.2f, 0.2f, 0.3f), TextAlign.Center, Color.white, 2);
        }
        list.PopClip();
    }
}
