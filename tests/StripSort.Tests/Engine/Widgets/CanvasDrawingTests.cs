/*
 * Checks which draw commands a canvas produces, and in what order, and whether presses reach
 * widgets that are not drawn. Each test builds its widgets in the callback given to CanvasScene,
 * advances the scene with host.Frame or scene.Click, and then reads the resulting commands. Widget
 * positions are offsets from the screen centre (540, 960) with y up, while commands use draw space
 * with y down, so expected numbers have to be converted between the two.
 */
using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Widgets;
using StripSort.Tests.Engine.Widgets.Support;

namespace StripSort.Tests.Engine.Widgets;

public class CanvasDrawingTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Green = new(0, 1, 0);
    private static readonly Color Blue = new(0, 0, 1);

    /// <summary>
    /// Order is depth first: a parent comes before its child, and the whole Back subtree comes
    /// before its later sibling Front. Later commands paint over earlier ones, so a changed order
    /// would change what covers what.
    /// </summary>
    [Fact]
    public void Widgets_draw_in_hierarchy_order_in_draw_space()
    {
        using var scene = new CanvasScene(root =>
        {
            var back = CanvasScene.Widget(root, "Back", new Vector2(400, 200), new Vector2(0, 300));
            CanvasScene.Picture(back, Red);
            CanvasScene.Picture(CanvasScene.Widget(back.node, "Inner", new Vector2(100, 100)), Green);
            CanvasScene.Picture(CanvasScene.Widget(root, "Front", new Vector2(50, 50)), Blue);
        });
        scene.host.Frame();

        var rects = scene.Commands(DrawKind.Rect);
        Assert.Equal(new[] { Red, Green, Blue }, rects.Select(r => r.color));
        // Screen y up 960 + 300 is draw-space y down 1920 - 1260.
        Assert.Equal(new Vector2(540, 660), rects[0].center);
        Assert.Equal(new Vector2(400, 200), rects[0].size);
    }

    [Fact]
    public void A_transparent_panel_draws_nothing_and_takes_no_press_until_it_shows()
    {
        int clicks = 0;
        CanvasGroup group = null!;
        using var scene = new CanvasScene(root =>
        {
            var panel = CanvasScene.Widget(root, "Panel", new Vector2(600, 600));
            group = panel.node.AddComponent<CanvasGroup>();
            group.alpha = 0f;
            CanvasScene.Picture(panel, Red);
            CanvasScene.PressButton(panel.node, "Ok", new Vector2(200, 100), Vector2.Zero, () => clicks++);
        });

        // The button sits at the panel's centre, right under this click, so a count of zero must
        // come from the panel's zero alpha and not from a miss.
        scene.Click(CanvasScene.Center());
        Assert.Empty(scene.runtime.drawList.commands.ToArray());
        Assert.Equal(0, clicks);

        group.alpha = 1f;
        scene.Click(CanvasScene.Center());
        Assert.Equal(1, clicks);
        // One rectangle is the panel's picture and the other belongs to the button inside it.
        Assert.Equal(2, scene.Commands(DrawKind.Rect).Count);
    }

    [Fact]
    public void Panel_opacity_multiplies_down_the_tree()
    {
        using var scene = new CanvasScene(root =>
        {
            var outer = CanvasScene.Widget(root, "Outer", new Vector2(600, 600));
            outer.node.AddComponent<CanvasGroup>().alpha = 0.5f;
            var inner = CanvasScene.Widget(outer.node, "Inner", new Vector2(300, 300));
            inner.node.AddComponent<CanvasGroup>().alpha = 0.5f;
            CanvasScene.Picture(inner, Red.WithAlpha(0.8f));
        });
        scene.host.Frame();

        // The picture's own alpha multiplies with both groups above it: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, Assert.Single(scene.Commands(DrawKind.Rect)).color.a, 4);
    }

    [Fact]
    public void A_subtree_wholly_off_screen_draws_nothing_and_is_not_hit()
    {
        int clicks = 0;
        using var scene = new CanvasScene(root =>
        {
            // The centre lies at x 540 + 1200 = 1740, so the widget spans 1540 to 1940, wholly
            // right of the 1080 wide screen.
            var away = CanvasScene.Widget(root, "Away", new Vector2(400, 400), new Vector2(1200, 0));
            CanvasScene.Picture(away, Red);
            CanvasScene.PressButton(away.node, "Inside", new Vector2(100, 100), Vector2.Zero, () => clicks++);
            // Spans x 940 to 1340, so the part left of 1080 keeps it from being culled.
            var edge = CanvasScene.Widget(root, "Edge", new Vector2(400, 400), new Vector2(600, 0));
            CanvasScene.Picture(edge, Green);
        });

        // Aims at the off-screen button's own centre, so it would be hit if culling applied to
        // drawing alone.
        scene.Click(new Vector2(1740, 960));

        Assert.Empty(scene.CommandsIn(Red));
        Assert.Single(scene.CommandsIn(Green)); // half on screen still draws
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Flat_shapes_carry_their_corner_radius_and_gradient()
    {
        using var scene = new CanvasScene(root =>
        {
            var rt = CanvasScene.Widget(root, "Card", new Vector2(400, 200));
            // The node's scale must reach the radius as well as the size: 400x200 becomes 200x100
            // and radius 40 becomes 20.
            rt.node.localScale = new Vector3(0.5f, 0.5f, 1);
            var image = CanvasScene.Picture(rt, Red);
            image.cornerRadius = 40f;
            image.gradientBottom = Blue;
        });
        scene.host.Frame();

        var rect = Assert.Single(scene.Commands(DrawKind.Rect));
        Assert.Equal(new Vector2(200, 100), rect.size);
        Assert.Equal(20f, rect.radius, 3);
        Assert.Equal(Red, rect.color);
        Assert.Equal(Blue, rect.color2);
    }

    [Fact]
    public void A_mask_clips_its_children_and_culls_those_outside()
    {
        using var scene = new CanvasScene(root =>
        {
            var window = CanvasScene.Widget(root, "Window", new Vector2(400, 400));
            window.node.AddComponent<RectMask>();
            CanvasScene.Picture(CanvasScene.Widget(window.node, "Seen", new Vector2(100, 100), new Vector2(0, 150)), Green);
            // Spans y 510 to 610, below the window's lower edge at 760 but still on screen, so the
            // mask and not the screen edge has to cull it.
            CanvasScene.Picture(CanvasScene.Widget(window.node, "Below", new Vector2(100, 100), new Vector2(0, -400)), Red);
        });
        scene.host.Frame();

        var kinds = scene.runtime.drawList.commands.ToArray().Select(c => c.kind).ToArray();
        // Comparing the full sequence proves three things at once: the clip opens before the
        // child, closes after it, and the culled child leaves no command.
        Assert.Equal(new[] { DrawKind.PushClip, DrawKind.Rect, DrawKind.PopClip }, kinds);
        Assert.Equal(new Rect(340, 760, 400, 400), scene.runtime.drawList.commands[0].clip);
    }
}
