using StripSort.Engine.Scene;

namespace StripSort.Engine.Widgets;

/// <summary>A table: rows (the children) stacked top to bottom at their minimum heights, as wide as the columns.</summary>
/// <remarks>
/// With one column each row is one cell and arranges its own children. With several, a row's children are its
/// cells, placed side by side in the column widths and as tall as the row; children beyond the last column are
/// left where they are. Without column widths a row is as wide as the table inside its padding.
/// </remarks>
public sealed class TableLayout : LayoutGroup
{
    [SerializeField] private float[] columnWidthsValue = Array.Empty<float>();
    [SerializeField] private float rowSpacingValue;
    [SerializeField] private float columnSpacingValue;

    private readonly List<float> heights = new();

    /// <summary>The column widths in local units.</summary>
    public IReadOnlyList<float> columnWidths => columnWidthsValue;

    public float rowSpacing { get => rowSpacingValue; set { rowSpacingValue = value; SetDirty(); } }

    public float columnSpacing { get => columnSpacingValue; set { columnSpacingValue = value; SetDirty(); } }

    /// <summary>The width of a row: the columns and the spacing between them.</summary>
    public float rowWidth
    {
        get
        {
            if (columnWidthsValue.Length == 0) return (rectTransform?.rect.width ?? 0f) - padding.horizontal;
            float w = columnSpacing * (columnWidthsValue.Length - 1);
            foreach (var c in columnWidthsValue) w += c;
            return w;
        }
    }

    public void SetColumnWidths(params float[] widths)
    {
        ArgumentNullException.ThrowIfNull(widths);
        columnWidthsValue = (float[])widths.Clone();
        SetDirty();
    }

    protected override void Rebuild(RectTransform self)
    {
        var pad = padding;
        int n = rectChildren.Count;
        float width = rowWidth;
        heights.Clear();
        for (int i = 0; i < n; i++)
        {
            var row = rectChildren[i];
            SetChild(row, pad.left, 0f, width, row.rect.height);
            LayoutChildGroup(row);
        }
        float total = pad.vertical;
        for (int i = 0; i < n; i++)
        {
            float h = LayoutUtility.GetMinHeight(rectChildren[i]);
            heights.Add(h);
            total += h;
        }
        if (n > 1) total += rowSpacing * (n - 1);
        minHeight = preferredHeight = total;
        FitHeight(self, total);

        var r = self.rect;
        float x = pad.left + (r.width - pad.horizontal - width) * WidgetGeometry.AlignX(childAlignment);
        float y = pad.top + (r.height - total) * WidgetGeometry.AlignFromTop(childAlignment);
        for (int i = 0; i < n; i++)
        {
            var row = rectChildren[i];
            SetChild(row, x, y, width, heights[i]);
            if (columnWidthsValue.Length > 1) PlaceCells(row, heights[i]);
            y += heights[i] + rowSpacing;
        }
    }

    private void PlaceCells(RectTransform row, float height)
    {
        var rowNode = row.node;
        float x = 0f;
        int col = 0;
        for (int i = 0; i < rowNode.childCount && col < columnWidthsValue.Length; i++)
        {
            var child = rowNode.GetChild(i);
            if (!child.activeSelf) continue;
            var cell = child.GetComponent<RectTransform>();
            if (cell == null || LayoutUtility.Element(cell) is { ignoreLayout: true }) continue;
            SetChild(cell, x, 0f, columnWidthsValue[col], height);
            x += columnWidthsValue[col] + columnSpacing;
            col++;
        }
    }
}
