using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Progress.LevelScreen;

/// <summary>On a chapter node of the level list: fully transparent while it lies off screen, so it draws nothing.</summary>
/// <remarks>
/// Screen points are virtual-screen pixels, origin bottom-left, y up. The list is on the screen-space canvas, whose
/// world coordinates are those pixels, so no camera is needed (<see cref="cam"/> stays empty).
/// </remarks>
public sealed class ScrollViewItem : Component
{
    /// <summary>The node's position among its siblings, plus one; set on the first frame.</summary>
    public int _SelfIndex;

    /// <summary>The node's minimum layout height, read on the first frame.</summary>
    public float _Height;

    /// <summary>At least one corner was on screen at the last check.</summary>
    public bool isInside;

    public CanvasGroup? _CanvasGroup;

    public RectTransform? rectTrans;

    /// <summary>Converts world points to the screen when set; empty for the screen-space canvas.</summary>
    public Camera? cam;

    /// <summary>(0, 0, screen width, screen height), taken on the first frame.</summary>
    public Rect screenBounds;

    /// <summary>The node's world corners as of the last count: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] objectCorners = new Vector3[4];

    /// <summary>Corners found on screen by the last count.</summary>
    public int visibleCorners;

    private bool setUp;

    protected override void Start() => SetUp();

    // A copy made during the frame can be checked before its own first frame.
    private void SetUp()
    {
        if (setUp) return;
        setUp = true;
        _CanvasGroup = GetComponent<CanvasGroup>();
        rectTrans = GetComponent<RectTransform>();
        cam = null;
        _SelfIndex = node.siblingIndex + 1;
        _Height = rectTrans != null ? LayoutUtility.GetMinHeight(rectTrans) : 0f;
        screenBounds = new Rect(0f, 0f, VirtualScreen.Width, VirtualScreen.Height);
    }

    /// <summary>Makes the node opaque while a corner is on screen or its top edge lies within its height above the screen, transparent otherwise.</summary>
    /// <param name="scrollRectPos">Not used.</param>
    /// <param name="stepVal">Not used.</param>
    public void CheckPosition(Vector2 scrollRectPos, float stepVal)
    {
        if (!node.activeSelf) return;
        SetUp();
        if (rectTrans == null) return;
        int count = CountCornersVisibleFrom(rectTrans, cam);
        isInside = count > 0;
        float alpha;
        if (count > 0) alpha = 1f;
        else
        {
            // A node taller than the screen can have every corner off screen while it fills the view.
            float top = objectCorners[1].Y;
            alpha = top > 0f && top < _Height + screenBounds.height ? 1f : 0f;
        }
        if (_CanvasGroup != null) _CanvasGroup.alpha = alpha;
    }

    /// <summary>True when at least one corner of <paramref name="rect"/> is on screen.</summary>
    public bool IsVisibleFrom(RectTransform rect, Camera? camera) => CountCornersVisibleFrom(rect, camera) > 0;

    /// <summary>True when all four corners of <paramref name="rect"/> are on screen.</summary>
    public bool IsFullyVisibleFrom(RectTransform rect, Camera? camera) => CountCornersVisibleFrom(rect, camera) == 4;

    /// <summary>Counts the corners of <paramref name="rect"/> on screen: x in [0, width), y in [0, height).</summary>
    /// <remarks>The left and bottom edges are inside the screen, the right and top edges outside.</remarks>
    public int CountCornersVisibleFrom(RectTransform rect, Camera? camera)
    {
        var bounds = screenBounds.width > 0f ? screenBounds : new Rect(0f, 0f, VirtualScreen.Width, VirtualScreen.Height);
        rect.GetWorldCorners(objectCorners);
        int count = 0;
        for (int i = 0; i < 4; i++)
        {
            var p = camera == null ? objectCorners[i] : camera.WorldToScreenPoint(objectCorners[i]);
            if (p.X >= 0f && p.X < bounds.width && p.Y >= 0f && p.Y < bounds.height) count++;
        }
        visibleCorners = count;
        return count;
    }
}
