/*
 * Drives a ScrollRect with simulated drags, wheel turns, paging and direct positioning, then
 * checks where its content ends up. Each test starts from a ListScene, which has already run one
 * frame. The content's y is 0 at the top and grows to the content height minus 800 at the bottom,
 * while the normalised position runs the other way, from 1 to 0. Pointer and wheel input is
 * followed by at least one frame before its effect is read.
 */
using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Widgets;
using StripSort.Tests.Engine.Widgets.Support;

namespace StripSort.Tests.Engine.Widgets;

public class ScrollRectTests
{
    // A 600x800 list in the middle of the screen (screen y 560..1360) over content anchored to its top.
    private sealed class ListScene : IDisposable
    {
        public readonly CanvasScene scene;
        public ScrollRect list = null!;
        public RectTransform content = null!;
        /// <summary>
        /// Raised by the button's listener, so it stays zero unless the scene was built with the
        /// button.
        /// </summary>
        public int clicks;

        public ListScene(float contentHeight = 2000f, bool withButton = false)
        {
            scene = new CanvasScene(root =>
            {
                var view = CanvasScene.Widget(root, "List", new Vector2(600, 800));
                CanvasScene.Picture(view, new Color(0.9f, 0.9f, 0.9f));
                list = view.node.AddComponent<ScrollRect>();
                // The anchors span the view's top edge, so a width of 0 means as wide as the view.
                // With the pivot at the top centre, y 0 lines up both tops and a larger y moves
                // the content up.
                content = CanvasScene.Widget(view.node, "Content", new Vector2(0, contentHeight), Vector2.Zero,
                    new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
                list.content = content;
                if (withButton)
                    CanvasScene.PressButton(content.node, "Level", new Vector2(200, 120), new Vector2(0, 900), () => clicks++);
            });
            scene.host.Frame();
        }

        /// <summary>
        /// Negative values mean the content has been pulled down past its top.
        /// </summary>
        public float y => content.anchoredPosition.Y;

        public void Dispose() => scene.Dispose();
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_from_where_the_drag_began()
    {
        using var s = new ListScene();

        // Five steps of 20 pixels each: the first only gets past the threshold, and the other four
        // move the content by 80. The pointer is still down afterwards, so the drag is still on.
        s.scene.PressAndMove(CanvasScene.Center(0, -60), CanvasScene.Center(0, 40), 5);

        // The drag starts once the press has travelled past the threshold (at +20 here).
        Assert.Equal(80f, s.y, 2);
        Assert.True(s.list.isDragging);
        s.scene.host.PointerUp();
        s.scene.host.Frame();
        Assert.False(s.list.isDragging);
    }

    [Fact]
    public void A_flick_keeps_the_content_moving_after_release_and_it_slows_to_a_stop()
    {
        // 6000 tall leaves 5200 of travel, room for the flick to die out by itself instead of
        // being stopped by the bottom.
        using var s = new ListScene(contentHeight: 6000f);
        s.scene.PressAndMove(CanvasScene.Center(0, -260), CanvasScene.Center(0, 140), 4);
        s.scene.host.PointerUp();
        s.scene.host.Frame();
        float released = s.y;

        s.scene.host.RunFrames(10);
        float coasting = s.y;
        s.scene.host.RunFor(6f);
        float stopped = s.y;
        // Ten more frames must not change y at all, which shows that the motion has really ended
        // and is not just very slow.
        s.scene.host.RunFrames(10);

        Assert.True(coasting > released + 100f, $"released at {released}, 10 frames later {coasting}");
        Assert.True(stopped > coasting);
        Assert.Equal(Vector2.Zero, s.list.velocity);
        Assert.Equal(stopped, s.y);
    }

    [Fact]
    public void Pulling_past_the_top_stretches_less_than_the_pointer_and_springs_back()
    {
        using var s = new ListScene();

        s.scene.PressAndMove(CanvasScene.Center(0, -60), CanvasScene.Center(0, -360), 10);
        float pulled = s.y;
        s.scene.host.PointerUp();
        s.scene.host.RunFor(1f);

        // The upper bound proves that the content moved, the lower one that it lagged behind the
        // pointer.
        Assert.InRange(pulled, -269f, -1f); // the pointer travelled 270 past the start of the drag
        Assert.Equal(0f, s.y, 1);
        Assert.Equal(1f, s.list.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Pulling_past_the_bottom_springs_back_to_the_bottom()
    {
        using var s = new ListScene();
        // Starts at the bottom, y 1200, so the upward drag that follows stretches past the end.
        s.list.verticalNormalizedPosition = 0f;

        s.scene.PressAndMove(CanvasScene.Center(0, -200), CanvasScene.Center(0, 200), 10);
        s.scene.host.PointerUp();
        s.scene.host.RunFor(1.5f);

        Assert.Equal(1200f, s.y, 1);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_and_stops_at_the_ends()
    {
        using var s = new ListScene();
        s.scene.host.PointerMove(CanvasScene.Center());

        // A negative turn scrolls towards the bottom, one scrollSensitivity per notch.
        s.scene.host.Wheel(-2);
        s.scene.host.Frame();
        Assert.Equal(2 * s.list.scrollSensitivity, s.y, 2);

        // Five notches back exceed the two already scrolled, so y must stop at 0 within the same
        // frame, with no overshoot.
        s.scene.host.Wheel(5);
        s.scene.host.Frame();
        Assert.Equal(0f, s.y, 2);

        s.scene.host.PointerMove(new Vector2(100, 100)); // outside the list
        s.scene.host.Wheel(-3);
        s.scene.host.Frame();
        Assert.Equal(0f, s.y, 2);
    }

    [Fact]
    public void With_a_glide_time_the_wheel_and_the_pages_ease_there_stop_at_the_ends_and_a_press_stops_them()
    {
        // 2000 tall in an 800 view: the content's position runs from 0 (top) to 1200 (bottom).
        using var s = new ListScene();
        s.list.glideTime = 0.08f;
        s.scene.host.PointerMove(CanvasScene.Center());

        s.scene.host.Wheel(-1);
        s.scene.host.Frame();
        // One frame after the notch the content must have left 0 without yet reaching its target,
        // which tells a glide from a jump.
        Assert.InRange(s.y, 1f, s.list.scrollSensitivity - 1f);
        s.scene.host.RunFor(0.6f);
        // A float as third argument is a tolerance, whereas the integers used elsewhere count
        // decimal places.
        Assert.Equal(s.list.scrollSensitivity, s.y, 0.01f);
        Assert.False(s.list.isGliding);

        // Three pages down would pass the bottom: the glide ends on it.
        s.list.Page(3);
        s.scene.host.RunFor(0.6f);
        Assert.Equal(1200f, s.y, 0.01f);
        // A page is the view height less one wheel step, so a little of the previous page stays in
        // sight.
        s.list.Page(-1);
        s.scene.host.RunFor(0.6f);
        Assert.Equal(1200f - (800f - s.list.scrollSensitivity), s.y, 0.01f);

        // GlideTo takes a normalised position, so 1 sends the list to the top. Only two frames
        // run, so that the press below catches it on the way.
        s.list.GlideTo(1f);
        s.scene.host.Frame();
        s.scene.host.Frame();
        float caught = s.y;
        Assert.InRange(caught, 1f, 1200f - (800f - s.list.scrollSensitivity) - 1f);
        s.scene.host.PointerDown(CanvasScene.Center());
        s.scene.host.Frame();
        s.scene.host.RunFor(0.3f);
        Assert.False(s.list.isGliding);
        // The content may move a little before the press takes hold, but it must not arrive at 0.
        Assert.InRange(s.y, 1f, caught);
    }

    /// <summary>
    /// The expected y is (1 - value) × 1200: 0.25 gives 900 and 0.6 gives 480. The five frames show
    /// that a position inside the range is left alone.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1200f)]
    [InlineData(0.25f, 900f)]
    [InlineData(0.6f, 480f)]
    public void The_normalised_position_round_trips_and_places_the_content(float value, float contentY)
    {
        using var s = new ListScene();

        s.list.verticalNormalizedPosition = value;
        s.scene.host.RunFrames(5);

        Assert.Equal(contentY, s.y, 2);
        Assert.Equal(value, s.list.verticalNormalizedPosition, 4);
    }

    [Fact]
    public void A_position_past_the_ends_springs_back_inside()
    {
        using var s = new ListScene();

        s.list.verticalNormalizedPosition = 1.5f;
        // Read before any frame runs, since the spring would already have moved it: (1 - 1.5) ×
        // 1200 = -600.
        Assert.Equal(-600f, s.y, 2);
        s.scene.host.RunFor(1f);

        Assert.Equal(1f, s.list.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Content_shorter_than_the_view_stays_at_the_top()
    {
        // 300 is less than the view's 800, so there is nowhere to scroll and neither the position
        // nor the wheel may shift the content.
        using var s = new ListScene(contentHeight: 300f);

        s.list.verticalNormalizedPosition = 0f;
        s.scene.host.PointerMove(CanvasScene.Center());
        s.scene.host.Wheel(-3);
        s.scene.host.RunFor(0.5f);

        Assert.Equal(0f, s.y, 2);
    }

    [Fact]
    public void Value_changed_fires_once_per_frame_of_movement_with_the_position()
    {
        using var s = new ListScene();
        var seen = new List<Vector2>();
        s.list.onValueChanged.AddListener(seen.Add);
        s.scene.host.RunFrames(3);
        Assert.Empty(seen); // nothing moved

        s.scene.host.PointerMove(CanvasScene.Center());
        // All five notches land in one frame, so three frames yield a single event. A position of
        // 0.5 is y 600, or 120 pixels per notch.
        s.scene.host.Wheel(-5);
        s.scene.host.RunFrames(3);

        var only = Assert.Single(seen);
        Assert.Equal(0.5f, only.Y, 3);
        Assert.Equal(s.list.verticalNormalizedPosition, only.Y, 4);

        // The travel grows from 1200 to 2200, so the same y of 600 now means about 0.73 instead of
        // 0.5.
        s.content.sizeDelta = new Vector2(0, 3000); // a size change is a change too
        s.scene.host.Frame();
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void A_tap_on_a_button_in_the_list_clicks_but_a_drag_from_it_does_not()
    {
        using var s = new ListScene(withButton: true);
        // The content's centre is 1000 below the view's top (1360) and the button sits 900 above it.
        var button = CanvasScene.Center(0, 300);

        s.scene.Click(button);
        Assert.Equal(1, s.clicks);

        // 40 pixels is enough to turn the press into a drag, which takes it away from the button:
        // it is no longer pressed, and the release must not count as a click.
        s.scene.PressAndMove(button, button + new Vector2(0, 40), 2);
        Assert.True(s.list.isDragging);
        Assert.False(s.scene.canvas.events.heldButton?.isPressed ?? false);
        s.scene.host.PointerUp();
        s.scene.host.Frame();

        Assert.Equal(1, s.clicks);
    }

    [Fact]
    public void The_view_clips_its_content_and_skips_what_lies_outside()
    {
        using var s = new ListScene(withButton: true);
        s.scene.host.Frame();

        var commands = s.scene.runtime.drawList.commands.ToArray();
        var push = Assert.Single(commands, c => c.kind == DrawKind.PushClip);
        // The list is centred on (540, 960), so its corner lies at 540 - 300 = 240 and 960 - 400 =
        // 560.
        Assert.Equal(new Rect(240, 560, 600, 800), push.clip);
        Assert.Equal(DrawKind.PopClip, commands[^1].kind);

        // y becomes (1 - 1.8) × 1200 = -960, which takes the button's centre from screen y 1260 to
        // 300. Its top edge at 360 is 200 below the view's bottom, a margin for the spring's first
        // frame.
        s.list.verticalNormalizedPosition = 1.8f; // the button drops below the view
        s.scene.host.Frame();
        Assert.Single(s.scene.Commands(DrawKind.Rect)); // the view's own picture only
    }
}
