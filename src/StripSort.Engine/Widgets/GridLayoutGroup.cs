using System.Numerics;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Widgets;

/// <summary>Places the children in rows of equal cells, left to right from the top-left.</summary>
/// <remarks>Fewer children than columns are aligned as a block of their own width; otherwise the whole block of columns is aligned.</remarks>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField] private Vector2 cellSizeValue = new(100f, 100f);
    [SerializeField] private Vector2 spacingValue;
    [SerializeField] private GridConstraint constraintValue = GridConstraint.Flexible;
    [SerializeField] private int constraintCountValue = 2;

    public Vector2 cellSize { get => cellSizeValue; set { cellSizeValue = value; SetDirty(); } }

    public Vector2 spacing { get => spacingValue; set { spacingValue = value; SetDirty(); } }

    public GridConstraint constraint { get => constraintValue; set { constraintValue = value; SetDirty(); } }

    /// <summary>The number of columns with <see cref="GridConstraint.FixedColumnCount"/>.</summary>
    public int constraintCount { get => constraintCountValue; set { constraintCountValue = Math.Max(1, value); SetDirty(); } }

    /// <summary>The columns the grid uses at its current width.</summary>
    public int columnCount
    {
        get
        {
            if (constraint == GridConstraint.FixedColumnCount) return Math.Max(1, constraintCount);
            float inner = (rectTransform?.rect.width ?? 0f) - padding.horizontal;
            float step = cellSize.X + spacing.X;
            return step <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((inner + spacing.X + 1e-3f) / step));
        }
    }

    protected override void Rebuild(RectTransform self)
    {
        var pad = padding;
        int n = rectChildren.Count;
        int cols = columnCount;
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        var cell = cellSize;
        var gap = spacing;
        float blockHeight = rows == 0 ? 0f : rows * cell.Y + (rows - 1) * gap.Y;
        minHeight = preferredHeight = pad.vertical + blockHeight;
        FitHeight(self, preferredHeight);

        var r = self.rect;
        int usedCols = Math.Clamp(cols, 1, Math.Max(1, n));
        float blockWidth = usedCols * cell.X + (usedCols - 1) * gap.X;
        float x0 = pad.left + (r.width - pad.horizontal - blockWidth) * WidgetGeometry.AlignX(childAlignment);
        float y0 = pad.top + (r.height - pad.vertical - blockHeight) * WidgetGeometry.AlignFromTop(childAlignment);
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            SetChild(rectChildren[i], x0 + col * (cell.X + gap.X), y0 + row * (cell.Y + gap.Y), cell.X, cell.Y);
        }
    }
}
