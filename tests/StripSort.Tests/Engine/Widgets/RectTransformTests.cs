/*
 * Checks where RectTransform puts a widget on screen for given anchors, pivot, anchored position
 * and size delta, and how that place follows scaling, resizing, moving, reparenting and copying. A
 * test builds its widgets in the callback given to CanvasScene, runs a frame, then compares world
 * corners or the screen rectangle with numbers worked out by hand for a 1080 by 1920 canvas whose
 * y grows upwards. Corners come in the order bottom-left, top-left, top-right, bottom-right. The
 * locals assigned in the callback hold no widget until it has run, so they are read only once the
 * scene exists.
 */
using System.Numerics;
using StripSort.Engine.Widgets;
using StripSort.Tests.Engine.Widgets.Support;

namespace StripSort.Tests.Engine.Widgets;

public class RectTransformTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot lands at its own fraction of the
    /// anchor span, moved by anchoredPosition. For the top bar the span is 1080 by 0, so the size
    /// is 1080 by 200; its pivot is on the top edge at 1920 - 50 = 1870, which puts the bottom at
    /// 1670.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected bottom-left, expected top-right (screen)
        { "centre point", V(0.5f, 0.5f), V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(200, 100), V(440, 910), V(640, 1010) },
        { "top-right corner", V(1, 1), V(1, 1), V(1, 1), V(-10, -20), V(100, 50), V(970, 1850), V(1070, 1900) },
        { "bottom-left corner", V(0, 0), V(0, 0), V(0, 0), V(30, 40), V(100, 60), V(30, 40), V(130, 100) },
        { "full stretch with inset", V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(-100, -200), V(50, 100), V(1030, 1820) },
        { "top bar", V(0, 1), V(1, 1), V(0.5f, 1), V(0, -50), V(0, 200), V(0, 1670), V(1080, 1870) },
        { "lower half, pivot bottom-left", V(0, 0), V(1, 0.5f), V(0, 0), V(10, 10), V(0, 0), V(10, 10), V(1090, 970) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_and_pivot_place_the_world_corners(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchored, Vector2 sizeDelta, Vector2 bottomLeft, Vector2 topRight)
    {
        RectTransform rt = null!;
        using var scene = new CanvasScene(root =>
            rt = CanvasScene.Widget(root, name, sizeDelta, anchored, anchorMin, anchorMax, pivot));
        scene.host.Frame();

        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        AssertNear(bottomLeft, corners[0]);
        AssertNear(new Vector2(bottomLeft.X, topRight.Y), corners[1]);
        AssertNear(topRight, corners[2]);
        AssertNear(new Vector2(topRight.X, bottomLeft.Y), corners[3]);
        // The node sits on its pivot.
        AssertNear(bottomLeft + (topRight - bottomLeft) * pivot, rt.node.position);
        Assert.Equal(topRight - bottomLeft, rt.size);
    }

    [Fact]
    public void Parent_scale_scales_the_corners_about_the_parent_pivot()
    {
        RectTransform child = null!;
        using var scene = new CanvasScene(root =>
        {
            var panel = CanvasScene.Widget(root, "Panel", V(200, 200));
            // Scaling about the centre pivot makes the panel cover x 340..740 and y 760..1160. The
            // badge hangs by its top-right corner from (740, 1160) and its 50 units double to 100,
            // hence the bottom-left corner (640, 1060).
            panel.node.localScale = new Vector3(2, 2, 1);
            child = CanvasScene.Widget(panel.node, "Badge", V(50, 50), V(0, 0), V(1, 1), V(1, 1), V(1, 1));
        });
        scene.host.Frame();

        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        AssertNear(V(640, 1060), corners[0]);
        AssertNear(V(740, 1160), corners[2]);
        Assert.Equal(new StripSort.Engine.Mathematics.Rect(640, 1060, 100, 100), child.GetScreenRect());
        Assert.Equal(new Vector3(2, 2, 1), child.node.lossyScale);
        Assert.Equal(V(50, 50), child.size); // the rectangle itself is unscaled
    }

    [Fact]
    public void Resizing_a_parent_moves_and_stretches_its_anchored_children()
    {
        RectTransform panel = null!, bar = null!, badge = null!;
        using var scene = new CanvasScene(root =>
        {
            panel = CanvasScene.Widget(root, "Panel", V(400, 400));
            bar = CanvasScene.Widget(panel.node, "Bar", V(-20, 50), V(0, -10), V(0, 1), V(1, 1), V(0.5f, 1));
            badge = CanvasScene.Widget(panel.node, "Badge", V(40, 40), V(0, 0), V(1, 0), V(1, 0), V(1, 0));
        });
        scene.host.Frame();
        // No frame runs between this resize and the reads below, so the corners must follow the
        // parent's size without waiting for one. The panel now covers x 240..840 and y 810..1110;
        // the bar is 600 - 20 = 580 wide with its top at 1110 - 10 = 1100.
        panel.sizeDelta = V(600, 300);

        var corners = new Vector3[4];
        bar.GetWorldCorners(corners);
        AssertNear(V(250, 1050), corners[0]);
        AssertNear(V(830, 1050), corners[3]);
        AssertNear(V(830, 1100), corners[2]);
        badge.GetWorldCorners(corners);
        AssertNear(V(840, 810), corners[3]);
    }

    [Fact]
    public void Moving_the_node_directly_moves_the_anchored_position_and_it_stays()
    {
        RectTransform rt = null!;
        using var scene = new CanvasScene(root => rt = CanvasScene.Widget(root, "Coin", V(80, 80)));
        scene.host.Frame();

        // The coin's anchor is the canvas centre (540, 960), so this position equals an anchored
        // position of (60, 40). The frames that follow would reveal a layout pass that puts the
        // node back.
        rt.node.position = new Vector3(600, 1000, 0);
        scene.host.RunFrames(3);

        AssertNear(V(60, 40), rt.anchoredPosition);
        AssertNear(V(600, 1000), rt.node.position);
    }

    [Fact]
    public void Reparenting_keeping_the_world_place_keeps_the_corners()
    {
        RectTransform a = null!, b = null!, item = null!;
        using var scene = new CanvasScene(root =>
        {
            a = CanvasScene.Widget(root, "A", V(300, 300), V(-200, 0));
            // B has another size, pivot and place than A, so the item's top-right anchor moves
            // from (490, 1110) to (990, 1060) when it changes parent. Its anchored position has to
            // be recomputed for the item to stay where it is.
            b = CanvasScene.Widget(root, "B", V(200, 500), V(250, 100), pivot: V(0, 1));
            item = CanvasScene.Widget(a.node, "Item", V(60, 60), V(30, -40), V(1, 1), V(1, 1));
        });
        scene.host.Frame();
        var before = item.GetScreenRect();

        item.node.SetParent(b.node, keepWorld: true);
        scene.host.Frame();

        var after = item.GetScreenRect();
        Assert.Equal(before.x, after.x, 3);
        Assert.Equal(before.y, after.y, 3);
        Assert.Equal(before.width, after.width, 3);
    }

    [Fact]
    public void A_copy_lands_where_its_original_is()
    {
        RectTransform original = null!;
        using var scene = new CanvasScene(root =>
            original = CanvasScene.Widget(root, "Card", V(120, 90), V(100, -300), V(0.5f, 1), V(0.5f, 1), V(0.5f, 1)));
        scene.host.Frame();

        var copy = scene.runtime.scene.Instantiate(original.node).GetComponent<RectTransform>()!;
        scene.host.Frame();

        Assert.Equal(original.GetScreenRect(), copy.GetScreenRect());
        Assert.Equal(original.anchoredPosition, copy.anchoredPosition);
    }

    private static void AssertNear(Vector2 expected, Vector3 actual) => AssertNear(expected, new Vector2(actual.X, actual.Y));

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // A hundredth of a unit absorbs float rounding in the transform maths.
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
    }
}
