using System.Globalization;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Progress.LevelScreen;

/// <summary>Fits a one-column table layout to the width of its canvas on the first frame.</summary>
public sealed class TableLayoutHelper : Component
{
    public RectTransform? _Canvas;

    public TableLayout? _TableLayout;

    protected override void Start()
    {
        if (_Canvas == null || _TableLayout == null) return;
        float width = _Canvas.rect.width;
        runtime.log.Line("Width : " + width.ToString(CultureInfo.InvariantCulture));
        // One pixel short of the canvas, so rounding never pushes the row past its edge.
        _TableLayout.SetColumnWidths(width - 1f);
    }
}
