namespace StripSort.Engine.Widgets;

/// <summary>The layout sizes of a widget as the layout groups read them.</summary>
/// <remarks>
/// A <see cref="LayoutElement"/> value that is set wins; else a layout group on the widget gives its content's
/// size; else the widget keeps its current size. The preferred size is never below the minimum, and a widget
/// with only a minimum set prefers that minimum.
/// </remarks>
public static class LayoutUtility
{
    public static float GetMinHeight(RectTransform rt)
    {
        var le = Element(rt);
        if (le != null && le.minHeight >= 0f) return le.minHeight;
        var g = Group(rt);
        return g != null ? g.minHeight : rt.rect.height;
    }

    public static float GetPreferredHeight(RectTransform rt)
    {
        var le = Element(rt);
        float min = GetMinHeight(rt);
        float pref;
        if (le != null && le.preferredHeight >= 0f) pref = le.preferredHeight;
        else if (Group(rt) is { } g) pref = g.preferredHeight;
        else if (le != null && le.minHeight >= 0f) pref = le.minHeight;
        else pref = rt.rect.height;
        return MathF.Max(min, pref);
    }


    internal static LayoutElement? Element(RectTransform rt) =>
        rt.node.GetComponent<LayoutElement>() is { enabled: true } le ? le : null;

    internal static LayoutGroup? Group(RectTransform rt) =>
        rt.node.GetComponent<LayoutGroup>() is { enabled: true } g ? g : null;
}
