using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Particles;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Widgets;

/// <summary>The interface layer over the world: lays out, draws and routes the pointer to the widgets below its node.</summary>
/// <remarks>
/// The canvas covers the 1080x1920 virtual screen; its world coordinates are screen pixels, origin bottom-left,
/// y up, so a widget's world position is its pivot on screen. Widgets draw in hierarchy order, later siblings on
/// top. A subtree costs nothing when its node is inactive, its panel opacity is 0, or its rectangle (when it has
/// an area) lies wholly outside the screen or the clip of a <see cref="RectMask"/> above it: children are taken
/// to lie within their parent's rectangle. Layout runs before input in Update and again before drawing, over
/// the same visible part of the tree, and only rebuilds the layout groups whose children or sizes changed.
/// </remarks>
public sealed class Canvas : DrawLayer
{
    private const int MaxLayoutPasses = 4;
    private bool layingOut;

    public Canvas()
    {
        drawOrder = 100;
        events = new CanvasInput(this);
    }

    /// <summary>Pointer routing for this canvas.</summary>
    public CanvasInput events { get; }

    public RectTransform? rectTransform => node.GetComponent<RectTransform>();

    protected override void Awake()
    {
        var rt = node.GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();
        if (rt.ParentRect() != null) return;
        var half = new Vector2(0.5f, 0.5f);
        rt.anchorMin = half;
        rt.anchorMax = half;
        rt.pivot = half;
        rt.sizeDelta = new Vector2(VirtualScreen.Width, VirtualScreen.Height);
        rt.anchoredPosition = new Vector2(VirtualScreen.Width / 2f, VirtualScreen.Height / 2f);
    }

    protected override void Start() => UpdateLayout();

    protected override void Update()
    {
        // Only a press, a release or the wheel needs the layout settled before the drawing pass does it.
        var input = Input;
        if (input.pointerPressed || input.pointerReleased || input.wheelDelta != 0f) UpdateLayout();
        events.Process(input, Time.unscaledDeltaTime);
    }

    public override void BuildDrawList(DrawList list)
    {
        UpdateLayout();
        var parent = node.parent;
        var world = parent?.localToWorldMatrix ?? Matrix4x4.Identity;
        DrawNode(list, node, parent?.GetComponent<RectTransform>(), world, 1f, WidgetGeometry.Screen);
    }

    /// <summary>The topmost widget node under a screen point that catches the pointer, or null.</summary>
    public Node? Raycast(Vector2 screenPoint)
    {
        UpdateLayout();
        return RaycastLaidOut(screenPoint);
    }

    /// <summary>The ray cast on a layout already settled this frame.</summary>
    internal Node? RaycastLaidOut(Vector2 screenPoint)
    {
        var parent = node.parent;
        var world = parent?.localToWorldMatrix ?? Matrix4x4.Identity;
        return HitNode(node, parent?.GetComponent<RectTransform>(), world, screenPoint, 1f, WidgetGeometry.Screen);
    }

    public bool IsPointerOverWidget(Vector2 screenPoint) => Raycast(screenPoint) != null;

    /// <summary>Rebuilds every layout group whose children or sizes changed; cheap when nothing did.</summary>
    public void UpdateLayout()
    {
        if (layingOut) return;
        layingOut = true;
        try
        {
            var parent = node.parent;
            var world = parent?.localToWorldMatrix ?? Matrix4x4.Identity;
            var parentRect = parent?.GetComponent<RectTransform>();
            // A group that fits its content can change its parent's layout: go again until nothing moves.
            for (int pass = 0; pass < MaxLayoutPasses; pass++)
                if (!LayoutNode(node, parentRect, world)) break;
        }
        finally { layingOut = false; }
    }

    // ---- layout -------------------------------------------------------------

    /// <summary>Lays out what can be seen; a group that is rebuilt sizes its children's groups first, seen or not.</summary>
    private bool LayoutNode(Node n, RectTransform? parentRect, in Matrix4x4 parentWorld)
    {
        if (!n.activeSelf) return false;
        RectTransform? rt = null;
        LayoutGroup? group = null;
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rt = r; break;
                case LayoutGroup g when g.enabled: group = g; break;
                case CanvasGroup cg when cg.enabled && cg.alpha <= 0f: return false;
                case Canvas other when other != this: return false;
            }
        }
        rt?.PlaceUnder(parentRect);
        bool changed = group != null && group.LayoutIfNeeded();
        var world = WidgetGeometry.LocalMatrix(n, 1f) * parentWorld;
        if (rt != null)
        {
            var r = rt.placedRect;
            if (r.width > 0f && r.height > 0f && !WidgetGeometry.Bounds(world, r).Overlaps(WidgetGeometry.Screen)) return changed;
        }
        int first = 0, last = n.childCount - 1;
        if (group != null && group.TryVisibleRange(world, WidgetGeometry.Screen, out var a, out var b)) (first, last) = (a, b);
        for (int i = first; i <= last && i < n.childCount; i++) changed |= LayoutNode(n.GetChild(i), rt, world);
        return changed;
    }

    // ---- drawing ------------------------------------------------------------

    private void DrawNode(DrawList list, Node n, RectTransform? parentRect, in Matrix4x4 parentWorld, float opacity, Rect cull)
    {
        if (!n.activeSelf) return;
        RectTransform? rt = null;
        RectMask? mask = null;
        LayoutGroup? group = null;
        float feedback = 1f;
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rt = r; break;
                case CanvasGroup g when g.enabled:
                    opacity *= g.alpha;
                    if (opacity <= 0f) return;
                    break;
                case Button b when b.enabled: feedback = b.feedbackScale; break;
                case RectMask m when m.enabled: mask = m; break;
                case LayoutGroup lg when lg.enabled: group = lg; break;
                case Canvas other when other != this: return;
            }
        }
        rt?.PlaceUnder(parentRect);
        var world = WidgetGeometry.LocalMatrix(n, feedback) * parentWorld;
        Rect screen = default;
        bool offscreen = false;
        if (rt != null)
        {
            var r = rt.placedRect;
            screen = WidgetGeometry.Bounds(world, r);
            offscreen = r.width > 0f && r.height > 0f && !screen.Overlaps(cull);
            if (!offscreen)
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Graphic gr && gr.enabled && !gr.isDestroyed) gr.Draw(list, world, r, opacity);
        }
        // Particles fly beyond their emitter's rectangle (confetti from above the screen), so they are culled one by one.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleEmitter pe && pe.enabled && !pe.isDestroyed) pe.DrawInto(list, world, opacity, cull);
        if (offscreen) return;

        if (mask != null && rt != null)
        {
            var clip = WidgetGeometry.Intersect(cull, screen);
            if (clip.width <= 0f || clip.height <= 0f) return;
            list.PushClip(VirtualScreen.ToDraw(clip));
            DrawChildren(list, n, rt, group, world, opacity, clip);
            list.PopClip();
        }
        else DrawChildren(list, n, rt, group, world, opacity, cull);
    }

    private void DrawChildren(DrawList list, Node n, RectTransform? rt, LayoutGroup? group, in Matrix4x4 world, float opacity, Rect cull)
    {
        int first = 0, last = n.childCount - 1;
        if (group != null && group.TryVisibleRange(world, cull, out var a, out var b)) (first, last) = (a, b);
        for (int i = first; i <= last && i < n.childCount; i++) DrawNode(list, n.GetChild(i), rt, world, opacity, cull);
    }

    // ---- hit testing --------------------------------------------------------

    private Node? HitNode(Node n, RectTransform? parentRect, in Matrix4x4 parentWorld, Vector2 p, float opacity, Rect cull)
    {
        if (!n.activeSelf || !cull.Contains(p)) return null;
        RectTransform? rt = null;
        LayoutGroup? group = null;
        bool masks = false, scrolls = false;
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform own: rt = own; break;
                case CanvasGroup g when g.enabled:
                    if (!g.blocksRaycasts) return null;
                    opacity *= g.alpha;
                    if (opacity <= 0f) return null;
                    break;
                case RectMask m when m.enabled: masks = true; break;
                case ScrollRect s when s.enabled: scrolls = true; break;
                case LayoutGroup lg when lg.enabled: group = lg; break;
                case Canvas other when other != this: return null;
            }
        }
        rt?.PlaceUnder(parentRect);
        var world = WidgetGeometry.LocalMatrix(n, 1f) * parentWorld;
        Rect r = default;
        var childCull = cull;
        if (rt != null)
        {
            r = rt.placedRect;
            var screen = WidgetGeometry.Bounds(world, r);
            if (r.width > 0f && r.height > 0f && !screen.Overlaps(cull)) return null;
            if (masks) childCull = WidgetGeometry.Intersect(cull, screen);
        }
        int first = 0, last = n.childCount - 1;
        if (group != null && group.TryVisibleRange(world, childCull, out var a, out var b)) (first, last) = (a, b);
        for (int i = Math.Min(last, n.childCount - 1); i >= first; i--)
        {
            var hit = HitNode(n.GetChild(i), rt, world, p, opacity, childCull);
            if (hit != null) return hit;
        }
        if (rt == null) return null;
        bool target = scrolls;
        for (int i = 0; i < comps.Count && !target; i++)
            if (comps[i] is Graphic g && g.enabled && g.raycastTarget && !g.isDestroyed) target = true;
        return target && WidgetGeometry.Contains(world, r, p) ? n : null;
    }
}
