using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Widgets;

/// <summary>Places the active children of its node inside its rectangle; the base of the list, grid and table layouts.</summary>
/// <remarks>
/// The canvas rebuilds a group before drawing when it was marked dirty (its settings, a child's size or layout
/// element changed), when its own size changed, or when its children changed (added, removed, reordered, shown
/// or hidden). Laid-out children are anchored to the group's top-left corner. A group under a panel of opacity 0
/// waits until the panel shows. With <see cref="fitHeightToContent"/> the group sets its own height to its
/// content's (scroll content), keeping the edge its pivot sits on.
/// </remarks>
public abstract class LayoutGroup : Component
{
    [SerializeField] private RectOffset paddingValue;
    [SerializeField] private TextAlign childAlignmentValue = TextAlign.TopLeft;
    [SerializeField] private bool fitHeightValue;

    private bool dirty = true;
    private Vector2 laidOutSize = new(float.NaN, float.NaN);

    // The children as of the last check: a change of any of them is seen without a rebuild's cost.
    private Node[] seenNodes = Array.Empty<Node>();
    private bool[] seenActive = Array.Empty<bool>();
    private Vector3[] seenPosition = Array.Empty<Vector3>();
    private Vector3[] seenScale = Array.Empty<Vector3>();
    private Vector3[] seenEuler = Array.Empty<Vector3>();
    private int seenCount = -1;
    private int seenStamp;

    // The laid-out children's vertical spans in the group's space, top to bottom, for the visible-range walk.
    private int[] laidSibling = Array.Empty<int>();
    private float[] laidTop = Array.Empty<float>();
    private float[] laidBottom = Array.Empty<float>();
    private int laidCount;
    private bool rangeUsable;
    private int checkedFrame = -1;

    /// <summary>The children being laid out, gathered at each rebuild.</summary>
    protected readonly List<RectTransform> rectChildren = new();

    public RectOffset padding { get => paddingValue; set { paddingValue = value; SetDirty(); } }

    /// <summary>Where the children sit when they do not fill the rectangle.</summary>
    public TextAlign childAlignment { get => childAlignmentValue; set { childAlignmentValue = value; SetDirty(); } }

    /// <summary>Sets the group's own height to fit its content.</summary>
    public bool fitHeightToContent { get => fitHeightValue; set { fitHeightValue = value; SetDirty(); } }

    /// <summary>The content's minimum height, padding included, as of the last rebuild.</summary>
    public float minHeight { get; protected set; }

    /// <summary>The content's preferred height, padding included, as of the last rebuild.</summary>
    public float preferredHeight { get; protected set; }

    public RectTransform? rectTransform => node.GetComponent<RectTransform>();

    /// <summary>Asks for a rebuild before the next draw.</summary>
    public void SetDirty() => dirty = true;

    protected override void Awake()
    {
        if (node.GetComponent<RectTransform>() == null) node.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => NotifyParent();

    protected override void OnDisable() => NotifyParent();

    private void NotifyParent()
    {
        dirty = true;
        node.parent?.GetComponent<LayoutGroup>()?.SetDirty();
    }

    /// <summary>Rebuilds if anything changed; true if it did.</summary>
    internal bool LayoutIfNeeded()
    {
        var self = rectTransform;
        if (self == null) return false;
        self.Place();
        var seen = CheckChildren();
        checkedFrame = runtime.clock.frameCount;
        if (!dirty && seen != ChildChange.Structure && self.placedRect.size == laidOutSize)
        {
            if (seen == ChildChange.Moved) Record(self);
            return false;
        }
        rectChildren.Clear();
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.activeSelf || child.isDestroyed) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (LayoutUtility.Element(rt) is { ignoreLayout: true }) continue;
            rectChildren.Add(rt);
        }
        Rebuild(self);
        rectChildren.Clear();
        laidOutSize = self.placedRect.size;
        dirty = false;
        Record(self);
        return true;
    }

    /// <summary>
    /// The sibling range [first, last] whose laid-out places can meet <paramref name="cull"/> (screen), when the
    /// group was checked this frame, is unrotated, and its children stand top to bottom; false to walk them all.
    /// </summary>
    internal bool TryVisibleRange(in Matrix4x4 world, Rect cull, out int first, out int last)
    {
        first = 0;
        last = -1;
        if (!rangeUsable || dirty || checkedFrame != runtime.clock.frameCount) return false;
        if (MathF.Abs(world.M12) > 1e-6f || MathF.Abs(world.M21) > 1e-6f || world.M22 == 0f) return false;
        if (laidCount == 0) return true;
        float lo = (cull.yMin - world.M42) / world.M22, hi = (cull.yMax - world.M42) / world.M22;
        if (lo > hi) (lo, hi) = (hi, lo);
        // Bottoms and tops both fall down the list: the visible spans are one run.
        int a = 0, b = laidCount;
        while (a < b) { int m = (a + b) >> 1; if (laidBottom[m] < hi) b = m; else a = m + 1; }
        int from = a;
        a = from; b = laidCount;
        while (a < b) { int m = (a + b) >> 1; if (laidTop[m] > lo) a = m + 1; else b = m; }
        int to = a;
        if (from >= to) return true;
        first = laidSibling[from];
        last = laidSibling[to - 1];
        return true;
    }

    private enum ChildChange { None, Moved, Structure }

    private ChildChange CheckChildren()
    {
        int n = node.childCount;
        if (n != seenCount) return ChildChange.Structure;
        // A long list is checked every frame; untouched children need no walk.
        if (node.childStamp == seenStamp) return ChildChange.None;
        var change = ChildChange.None;
        for (int i = 0; i < n; i++)
        {
            var c = node.GetChild(i);
            if (!ReferenceEquals(c, seenNodes[i]) || c.activeSelf != seenActive[i]) return ChildChange.Structure;
            if (change == ChildChange.None && (c.localPosition != seenPosition[i] || c.localScale != seenScale[i] || c.localEulerAngles != seenEuler[i]))
                change = ChildChange.Moved;
        }
        if (change == ChildChange.None) seenStamp = node.childStamp;
        return change;
    }

    private void Record(RectTransform self)
    {
        int n = node.childCount;
        if (seenNodes.Length < n)
        {
            int cap = Math.Max(n, seenNodes.Length * 2);
            Array.Resize(ref seenNodes, cap);
            Array.Resize(ref seenActive, cap);
            Array.Resize(ref seenPosition, cap);
            Array.Resize(ref seenScale, cap);
            Array.Resize(ref seenEuler, cap);
            Array.Resize(ref laidSibling, cap);
            Array.Resize(ref laidTop, cap);
            Array.Resize(ref laidBottom, cap);
        }
        laidCount = 0;
        rangeUsable = true;
        for (int i = 0; i < n; i++)
        {
            var c = node.GetChild(i);
            if (c.activeSelf)
            {
                var rt = c.GetComponent<RectTransform>();
                if (rt == null || LayoutUtility.Element(rt) is { ignoreLayout: true }) rangeUsable = false;
                else
                {
                    rt.PlaceUnder(self);
                    var r = rt.placedRect;
                    float y = c.localPosition.Y, sy = c.localScale.Y;
                    float y0 = y + r.yMin * sy, y1 = y + r.yMax * sy;
                    if (y0 > y1) (y0, y1) = (y1, y0);
                    // Only an unrotated list of real rectangles, standing top to bottom, can be cut to what shows.
                    if (c.localEulerAngles != Vector3.Zero || r.width <= 0f || r.height <= 0f) rangeUsable = false;
                    if (laidCount > 0 && (y1 > laidTop[laidCount - 1] + 1e-3f || y0 > laidBottom[laidCount - 1] + 1e-3f)) rangeUsable = false;
                    laidSibling[laidCount] = i;
                    laidTop[laidCount] = y1;
                    laidBottom[laidCount] = y0;
                    laidCount++;
                }
            }
            seenNodes[i] = c;
            seenActive[i] = c.activeSelf;
            seenPosition[i] = c.localPosition;
            seenScale[i] = c.localScale;
            seenEuler[i] = c.localEulerAngles;
        }
        for (int i = n; i < seenCount && i < seenNodes.Length; i++) seenNodes[i] = null!;
        seenCount = n;
        seenStamp = node.childStamp;
    }

    /// <summary>Sizes and places <see cref="rectChildren"/>, sets <see cref="minHeight"/> and <see cref="preferredHeight"/>, and fits its own height if asked.</summary>
    protected abstract void Rebuild(RectTransform self);

    /// <summary>Lays out a child's own group first, so its size is known (content that fits itself).</summary>
    protected static void LayoutChildGroup(RectTransform child)
    {
        if (LayoutUtility.Group(child) is { } g) g.LayoutIfNeeded();
    }

    /// <summary>Places a child by its top-left corner, in units from the group's top-left corner (y down).</summary>
    protected static void SetChild(RectTransform child, float x, float yFromTop, float width, float height)
    {
        var pv = child.pivot;
        var anchored = new Vector2(x + pv.X * width, -(yFromTop + (1f - pv.Y) * height));
        child.SetDriven(new Vector2(0f, 1f), anchored, new Vector2(width, height));
    }

    /// <summary>Fits the group's own height when asked, and places the group for the layout that follows.</summary>
    protected void FitHeight(RectTransform self, float height)
    {
        if (fitHeightToContent && MathF.Abs(self.rect.height - height) > 1e-3f) self.SetHeightWithCurrentAnchors(height);
        self.Place();
    }
}
