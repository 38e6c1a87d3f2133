using System.Numerics;
using System.Runtime.CompilerServices;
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
    private int signature;
    private Vector2 laidOutSize = new(float.NaN, float.NaN);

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
        int sig = ChildSignature();
        if (!dirty && sig == signature && self.placedRect.size == laidOutSize) return false;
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
        signature = ChildSignature();
        laidOutSize = self.placedRect.size;
        dirty = false;
        return true;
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

    /// <summary>Fits the group's own height when asked; returns the rectangle to lay out in.</summary>
    protected void FitHeight(RectTransform self, float height)
    {
        if (fitHeightToContent && MathF.Abs(self.rect.height - height) > 1e-3f) self.SetHeightWithCurrentAnchors(height);
        self.Place();
    }

    private int ChildSignature()
    {
        var hash = new HashCode();
        int n = node.childCount;
        hash.Add(n);
        for (int i = 0; i < n; i++)
        {
            var c = node.GetChild(i);
            hash.Add(RuntimeHelpers.GetHashCode(c));
            hash.Add(c.activeSelf);
        }
        return hash.ToHashCode();
    }
}
