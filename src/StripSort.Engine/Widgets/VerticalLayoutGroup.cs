using StripSort.Engine.Scene;

namespace StripSort.Engine.Widgets;

/// <summary>Stacks the children top to bottom with spacing; each child gets its preferred height (a layout element's minimum when only that is set).</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float spacingValue;
    [SerializeField] private bool controlWidthValue = true;
    [SerializeField] private bool controlHeightValue = true;

    private readonly List<float> widths = new();
    private readonly List<float> heights = new();

    public float spacing { get => spacingValue; set { spacingValue = value; SetDirty(); } }

    /// <summary>Children are as wide as the rectangle inside the padding; otherwise they keep their widths.</summary>
    public bool childControlWidth { get => controlWidthValue; set { controlWidthValue = value; SetDirty(); } }

    /// <summary>Children take their layout heights; otherwise they keep their heights.</summary>
    public bool childControlHeight { get => controlHeightValue; set { controlHeightValue = value; SetDirty(); } }

    protected override void Rebuild(RectTransform self)
    {
        var pad = padding;
        float innerWidth = self.rect.width - pad.horizontal;
        int n = rectChildren.Count;
        widths.Clear();
        heights.Clear();
        for (int i = 0; i < n; i++)
        {
            var child = rectChildren[i];
            float w = childControlWidth ? innerWidth : child.rect.width;
            widths.Add(w);
            // Width first, so a child that fits its own content measures at its final width.
            if (childControlWidth) SetChild(child, pad.left, 0f, w, child.rect.height);
            LayoutChildGroup(child);
        }
        float total = pad.vertical, minTotal = pad.vertical;
        for (int i = 0; i < n; i++)
        {
            var child = rectChildren[i];
            float h = childControlHeight ? LayoutUtility.GetPreferredHeight(child) : child.rect.height;
            heights.Add(h);
            total += h;
            minTotal += childControlHeight ? LayoutUtility.GetMinHeight(child) : h;
        }
        if (n > 1)
        {
            total += spacing * (n - 1);
            minTotal += spacing * (n - 1);
        }
        minHeight = minTotal;
        preferredHeight = total;
        FitHeight(self, total);

        var r = self.rect;
        float alignX = WidgetGeometry.AlignX(childAlignment);
        float y = pad.top + (r.height - total) * WidgetGeometry.AlignFromTop(childAlignment);
        for (int i = 0; i < n; i++)
        {
            float w = widths[i], h = heights[i];
            float x = pad.left + (innerWidth - w) * alignX;
            SetChild(rectChildren[i], x, y, w, h);
            y += h + spacing;
        }
    }
}
