using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Widgets;

/// <summary>A widget's rectangle: anchors in the parent's rectangle, a pivot, an anchored position and a size delta.</summary>
/// <remarks>
/// The rectangle positions its node: the node's local position is the pivot, placed at the anchor reference
/// point (the anchors interpolated by the pivot inside the parent's rectangle) plus <see cref="anchoredPosition"/>.
/// The size is the anchors' span of the parent's size plus <see cref="sizeDelta"/>. Without a parent rectangle
/// the anchored position is the local position and the size is the size delta.
/// <para>
/// Moving the node directly (a tween, <c>node.position = ...</c>) moves the anchored position with it, and a
/// re-parented node keeps its local position, its anchored position being worked out anew, so the node and its
/// rectangle never disagree. Placement is refreshed whenever the rectangle is read, when its settings change and
/// in every canvas pass; <see cref="rect"/> is local to the pivot and excludes the node's scale.
/// </para>
/// </remarks>
public sealed class RectTransform : Component
{
    [SerializeField] private Vector2 anchorMinValue = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    [SerializeField] private Vector2 pivotValue = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchoredPositionValue;
    [SerializeField] private Vector2 sizeDeltaValue = new(100f, 100f);

    // Placement bookkeeping; a copy starts fresh, so its settings (not its node) decide where it goes.
    private bool placed;
    private Node? placedParent;
    private Vector3 appliedLocal;
    private Rect cachedRect;

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set { if (value == anchorMinValue) return; Sync(); anchorMinValue = value; Changed(layout: true); }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set { if (value == anchorMaxValue) return; Sync(); anchorMaxValue = value; Changed(layout: true); }
    }

    /// <summary>The point the rectangle turns and scales about, as a fraction of its size, (0, 0) bottom-left.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set { if (value == pivotValue) return; Sync(); pivotValue = value; Changed(layout: true); }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get { Sync(); return anchoredPositionValue; }
        set { Sync(); if (value == anchoredPositionValue) return; anchoredPositionValue = value; Changed(layout: false); }
    }

    /// <summary>The size beyond the anchors' span: the plain size when both anchors coincide.</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set { if (value == sizeDeltaValue) return; Sync(); sizeDeltaValue = value; Changed(layout: true); }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaValue * pivotValue;
        set
        {
            var delta = value - offsetMin;
            sizeDelta = sizeDeltaValue - delta;
            anchoredPosition = anchoredPositionValue + delta * (Vector2.One - pivotValue);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var delta = value - offsetMax;
            sizeDelta = sizeDeltaValue + delta;
            anchoredPosition = anchoredPositionValue + delta * pivotValue;
        }
    }

    /// <summary>The rectangle in the node's local space, relative to the pivot, before the node's scale.</summary>
    public Rect rect
    {
        get { Place(); return cachedRect; }
    }

    /// <summary>The rectangle's width and height in local units.</summary>
    public Vector2 size => rect.size;

    /// <summary>The rectangle as of the last placement, for the canvas passes that have just placed it.</summary>
    internal Rect placedRect => cachedRect;

    /// <summary>Sets the size along y so the height becomes <paramref name="height"/>, whatever the anchors.</summary>
    public void SetHeightWithCurrentAnchors(float height)
    {
        float parentHeight = ParentRect()?.rect.height ?? 0f;
        sizeDelta = new Vector2(sizeDeltaValue.X, height - (anchorMaxValue.Y - anchorMinValue.Y) * parentHeight);
    }

    /// <summary>Fills <paramref name="corners"/> with the world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("needs an array of four points", nameof(corners));
        var r = rect;
        var m = node.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>The box around the world corners: screen pixels (y up) for a widget on the canvas.</summary>
    public Rect GetScreenRect() => WidgetGeometry.Bounds(node.localToWorldMatrix, rect);

    /// <summary>Whether a world point (a screen point on the canvas) lies inside the rectangle as drawn.</summary>
    public bool ContainsWorldPoint(Vector2 point) => WidgetGeometry.Contains(node.localToWorldMatrix, rect, point);

    protected override void Awake() => Place();

    // ---- placement ----------------------------------------------------

    internal RectTransform? ParentRect() => node.parent?.GetComponent<RectTransform>();

    /// <summary>Places the parents first, then this node.</summary>
    internal void Place()
    {
        var parent = ParentRect();
        parent?.Place();
        PlaceUnder(parent);
    }

    /// <summary>Places the node under a parent rectangle that has just been placed.</summary>
    internal void PlaceUnder(RectTransform? parent)
    {
        var n = node;
        var lp = n.localPosition;
        var pr = parent != null ? parent.cachedRect : default;
        var aMin = anchorMinValue;
        var aMax = anchorMaxValue;
        var pv = pivotValue;
        float refX = pr.x + pr.width * (aMin.X + (aMax.X - aMin.X) * pv.X);
        float refY = pr.y + pr.height * (aMin.Y + (aMax.Y - aMin.Y) * pv.Y);
        if (placed)
        {
            if (!ReferenceEquals(n.parent, placedParent))
                anchoredPositionValue = new Vector2(lp.X - refX, lp.Y - refY);
            else if (lp.X != appliedLocal.X || lp.Y != appliedLocal.Y)
                anchoredPositionValue += new Vector2(lp.X - appliedLocal.X, lp.Y - appliedLocal.Y);
        }
        placedParent = n.parent;
        var size = parent != null ? (aMax - aMin) * pr.size + sizeDeltaValue : sizeDeltaValue;
        cachedRect = new Rect(-pv.X * size.X, -pv.Y * size.Y, size.X, size.Y);
        float x = refX + anchoredPositionValue.X, y = refY + anchoredPositionValue.Y;
        if (x != lp.X || y != lp.Y)
        {
            lp = new Vector3(x, y, lp.Z);
            n.localPosition = lp;
        }
        appliedLocal = lp;
        placed = true;
    }

    /// <summary>Before a change: takes in any direct move of the node, so the change starts from where it is.</summary>
    private void Sync()
    {
        if (awoken) Place();
    }

    private void Changed(bool layout)
    {
        if (awoken)
        {
            var before = cachedRect.size;
            Place();
            if (layout)
            {
                node.GetComponent<LayoutGroup>()?.SetDirty();
                node.parent?.GetComponent<LayoutGroup>()?.SetDirty();
            }
            else if (before != cachedRect.size) node.GetComponent<LayoutGroup>()?.SetDirty();
        }
        else
        {
            // Not yet woken (a scene being built, an inactive node): the settings decide on the first placement.
            placed = false;
        }
    }

    /// <summary>Layout groups set their children's rectangles without marking themselves dirty again.</summary>
    internal void SetDriven(Vector2 anchor, Vector2 anchored, Vector2 size)
    {
        if (awoken) Place();
        var oldSize = cachedRect.size;
        bool same = anchorMinValue == anchor && anchorMaxValue == anchor && anchoredPositionValue == anchored && sizeDeltaValue == size;
        if (same && placed) return;
        anchorMinValue = anchor;
        anchorMaxValue = anchor;
        anchoredPositionValue = anchored;
        sizeDeltaValue = size;
        if (!awoken) { placed = false; return; }
        Place();
        if (oldSize != cachedRect.size) node.GetComponent<LayoutGroup>()?.SetDirty();
    }
}
