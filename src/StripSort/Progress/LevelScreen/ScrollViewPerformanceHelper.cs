using System.Numerics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Progress.LevelScreen;

/// <summary>On the level list: on every scroll, makes each chapter node opaque near the screen and transparent away from it.</summary>
/// <remarks>
/// The outcome is that of checking every node of <see cref="_ScrollItems"/> (<see cref="ScrollViewItem.CheckPosition"/>)
/// on every scroll. The list grows without end, so when the nodes are siblings standing top to bottom, as the
/// list's layout places them, only the nodes near the screen and those left opaque by the previous scroll are
/// checked: every other node is already transparent and stays so. Their places are read again, with one full
/// check, whenever the list changes (nodes added, shown, or the list's height changed); in any other arrangement
/// every node is checked.
/// </remarks>
public sealed class ScrollViewPerformanceHelper : Component
{
    // Room above and below the band of nodes that can be opaque, against rounding.
    private const float Margin = 2f;

    public ScrollRect? _ScrollRect;

    public Node? _Content;

    /// <summary>The chapter nodes to check, in list order; the list appends every chapter copy.</summary>
    public List<ScrollViewItem> _ScrollItems = new();

    // The shown nodes in list order with their spans in the parent's space, top to bottom.
    private ScrollViewItem[] placed = Array.Empty<ScrollViewItem>();
    private float[] tops = Array.Empty<float>();
    private float[] bottoms = Array.Empty<float>();
    private int placedCount;
    private readonly List<ScrollViewItem> hidden = new();

    // Positions in `placed` of the nodes the last check left opaque.
    private readonly List<int> opaque = new();
    private readonly List<int> stillOpaque = new();

    // What the spans were read under; any change reads them again.
    private Node? listParent;
    private int indexedItems = -1;
    private int indexedChildren = -1;
    private float indexedHeight = float.NaN;
    private float indexedFirstY, indexedLastY;
    private bool indexUsable;
    private float reach;

    /// <summary>Nodes were added to or taken from <see cref="_ScrollItems"/>: their places are read again at the next scroll.</summary>
    /// <remarks>One node taken down and another made in the same frame leave the count as it was, so the count alone
    /// cannot tell.</remarks>
    public void ItemsChanged() => indexedItems = -1;

    /// <summary>Bound to the scroll view's value-changed event.</summary>
    /// <param name="scrollPos">Not used.</param>
    public void OnListScrolled(Vector2 scrollPos)
    {
        if (!IndexCurrent())
        {
            Index();
            CheckAll(scrollPos);
            return;
        }
        if (!indexUsable || !CheckNearScreen(scrollPos)) CheckAll(scrollPos);
    }

    private void CheckAll(Vector2 scrollPos)
    {
        var items = _ScrollItems;
        for (int i = 0; i < items.Count; i++) items[i]?.CheckPosition(scrollPos, 0f);
        if (!indexUsable) return;
        opaque.Clear();
        for (int i = 0; i < placedCount; i++)
            if (!IsTransparent(placed[i])) opaque.Add(i);
    }

    /// <returns>False when the list's parent is turned or flipped, so its spans cannot be compared with the screen.</returns>
    private bool CheckNearScreen(Vector2 scrollPos)
    {
        var m = listParent!.localToWorldMatrix;
        if (MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f || m.M22 <= 1e-6f) return false;
        // The band of world heights in which a node can be opaque, in the parent's space.
        float lo = (-Margin - m.M42) / m.M22;
        float hi = (reach + Margin - m.M42) / m.M22;

        // Tops and bottoms both fall down the list, so the spans meeting the band are one run.
        int a = 0, b = placedCount;
        while (a < b) { int mid = (a + b) >> 1; if (bottoms[mid] > hi) a = mid + 1; else b = mid; }
        int first = a;
        b = placedCount;
        while (a < b) { int mid = (a + b) >> 1; if (tops[mid] >= lo) a = mid + 1; else b = mid; }
        int end = a;

        stillOpaque.Clear();
        for (int i = first; i < end; i++)
        {
            placed[i].CheckPosition(scrollPos, 0f);
            if (!IsTransparent(placed[i])) stillOpaque.Add(i);
        }
        foreach (var i in opaque)
        {
            if (i >= first && i < end) continue;
            placed[i].CheckPosition(scrollPos, 0f);
            if (!IsTransparent(placed[i])) stillOpaque.Add(i);
        }
        foreach (var item in hidden) item.CheckPosition(scrollPos, 0f);
        opaque.Clear();
        opaque.AddRange(stillOpaque);
        return true;
    }

    private static bool IsTransparent(ScrollViewItem item) => item._CanvasGroup is { } g && g.alpha <= 0f;

    private bool IndexCurrent()
    {
        if (_ScrollItems.Count != indexedItems) return false;
        if (!indexUsable) return true;
        if (listParent == null || listParent.isDestroyed || listParent.childCount != indexedChildren) return false;
        if ((listParent.GetComponent<RectTransform>()?.rect.height ?? 0f) != indexedHeight) return false;
        foreach (var item in hidden)
            if (item.isDestroyed || item.node.activeSelf) return false;
        if (placedCount > 0)
        {
            if (placed[0].isDestroyed || placed[placedCount - 1].isDestroyed) return false;
            if (placed[0].node.localPosition.Y != indexedFirstY || placed[placedCount - 1].node.localPosition.Y != indexedLastY) return false;
        }
        return true;
    }

    /// <summary>Reads the spans of the shown nodes; the quick check is usable when they are unturned siblings standing top to bottom.</summary>
    private void Index()
    {
        var items = _ScrollItems;
        indexedItems = items.Count;
        indexUsable = false;
        placedCount = 0;
        hidden.Clear();
        opaque.Clear();
        listParent = items.Count > 0 ? items[0]?.node.parent : null;
        if (listParent == null) return;
        indexedChildren = listParent.childCount;
        indexedHeight = listParent.GetComponent<RectTransform>()?.rect.height ?? 0f;
        if (placed.Length < items.Count)
        {
            placed = new ScrollViewItem[items.Count];
            tops = new float[items.Count];
            bottoms = new float[items.Count];
        }
        float tallest = 0f, screenHeight = VirtualScreen.Height;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item == null || item.isDestroyed || item.node.parent != listParent) return;
            var n = item.node;
            var rt = n.GetComponent<RectTransform>();
            if (rt == null || n.localEulerAngles != Vector3.Zero || n.localScale.Y <= 0f) return;
            tallest = MathF.Max(tallest, MathF.Max(item._Height, LayoutUtility.GetMinHeight(rt)));
            screenHeight = MathF.Max(screenHeight, item.screenBounds.height);
            if (!n.activeSelf)
            {
                hidden.Add(item);
                continue;
            }
            var r = rt.rect;
            float y = n.localPosition.Y, s = n.localScale.Y;
            float top = y + r.yMax * s, bottom = y + r.yMin * s;
            if (placedCount > 0 && (top > tops[placedCount - 1] || bottom > bottoms[placedCount - 1])) return;
            placed[placedCount] = item;
            tops[placedCount] = top;
            bottoms[placedCount] = bottom;
            placedCount++;
        }
        reach = screenHeight + tallest;
        if (placedCount > 0)
        {
            indexedFirstY = placed[0].node.localPosition.Y;
            indexedLastY = placed[placedCount - 1].node.localPosition.Y;
        }
        indexUsable = true;
    }
}
