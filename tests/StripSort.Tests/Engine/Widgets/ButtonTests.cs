/*
 * Checks buttons on a canvas from pointer input to click handler, along with the shrink effect
 * while a button is held. Each test builds a CanvasScene with one or more buttons, then moves a
 * simulated pointer and runs frames, or invokes onClick directly. Handlers count or record their
 * calls, so a missing, repeated or misdirected click shows in the result. The drawing tests read
 * the size in the scene's draw commands, because the effect does not appear in the node's own
 * scale.
 */
using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Testing;
using StripSort.Tests.Engine.Widgets.Support;

namespace StripSort.Tests.Engine.Widgets;

// The engine\'s text folder shares the widget\'s name in this test tree.
using Text = StripSort.Engine.Widgets.Text;

public class ButtonTests
{
    /// <summary>
    /// A button reaches 150 to either side of its middle and 60 up and down; the pointer offsets in
    /// the tests are chosen against these numbers.
    /// </summary>
    private static readonly Vector2 Size = new(300, 120);

    [Fact]
    public void A_press_and_release_over_the_button_clicks_it_once()
    {
        int clicks = 0;
        using var scene = new CanvasScene(root => CanvasScene.PressButton(root, "Play", Size, Vector2.Zero, () => clicks++));

        // An offset of (100, 20) is off centre but still within 150 and 60.
        scene.Click(CanvasScene.Center(100, 20));
        // The extra frames would expose a click that is reported again later.
        scene.host.RunFrames(5);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_still_counts()
    {
        int clicks = 0;
        using var scene = new CanvasScene(root => CanvasScene.PressButton(root, "Play", Size, Vector2.Zero, () => clicks++));

        // Press and release both arrive before the frame runs. Looking just at whether the pointer
        // is down during the frame would miss the click.
        scene.host.PointerDown(CanvasScene.Center());
        scene.host.PointerUp();
        scene.host.Frame();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Releasing_away_from_the_button_does_not_click()
    {
        int clicks = 0;
        using var scene = new CanvasScene(root => CanvasScene.PressButton(root, "Play", Size, Vector2.Zero, () => clicks++));

        scene.host.PointerDown(CanvasScene.Center());
        scene.host.Frame();
        // 400 is well beyond the button's half height of 60, so the release happens outside it.
        scene.host.PointerMove(CanvasScene.Center(0, 400));
        scene.host.Frame();
        scene.host.PointerUp();
        scene.host.Frame();
        // Pressing beside it and releasing over it is no click either.
        scene.host.PointerDown(CanvasScene.Center(0, 400));
        scene.host.Frame();
        scene.host.PointerMove(CanvasScene.Center());
        scene.host.Frame();
        scene.host.PointerUp();
        scene.host.Frame();

        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData("button flag")]
    [InlineData("panel not interactable")]
    [InlineData("button component disabled")]
    [InlineData("node inactive")]
    public void A_button_that_is_not_pressable_ignores_clicks(string how)
    {
        int clicks = 0;
        Button button = null!;
        CanvasGroup panel = null!;
        using var scene = new CanvasScene(root =>
        {
            // The button becomes a child of this panel, so the panel's CanvasGroup can block it
            // without any change to the button itself.
            var rt = CanvasScene.Widget(root, "Panel", new Vector2(800, 800));
            panel = rt.node.AddComponent<CanvasGroup>();
            button = CanvasScene.PressButton(rt.node, "Play", Size, Vector2.Zero, () => clicks++);
        });
        // The button first runs a frame in its pressable state, so what stops the click is the
        // change made below.
        scene.host.Frame();
        switch (how)
        {
            case "button flag": button.interactable = false; break;
            case "panel not interactable": panel.interactable = false; break;
            case "button component disabled": button.enabled = false; break;
            case "node inactive": button.node.SetActive(false); break;
        }

        scene.Click(CanvasScene.Center());

        Assert.Equal(0, clicks);
        // One query has to reflect all four causes: the button's flag, its panel, the component
        // and the node.
        Assert.False(button.IsInteractable());
    }

    [Theory]
    [InlineData(false, "Top")]
    [InlineData(true, "Bottom")]
    public void The_topmost_widget_takes_the_press_unless_its_panel_lets_it_through(bool topPassesThrough, string expected)
    {
        var clicked = new List<string>();
        using var scene = new CanvasScene(root =>
        {
            CanvasScene.PressButton(root, "Bottom", Size, Vector2.Zero, () => clicked.Add("Bottom"));
            var top = CanvasScene.PressButton(root, "Top", Size, new Vector2(50, 0), () => clicked.Add("Top"));
            // Switching off blocksRaycasts on the group lets a press pass through to what lies
            // beneath.
            top.node.AddComponent<CanvasGroup>().blocksRaycasts = !topPassesThrough;
        });

        // Bottom spans -150 to 150 and Top, shifted by 50, spans -100 to 200. X = 20 lies in both,
        // so stacking decides who gets the click, and the list must hold exactly one name.
        scene.Click(CanvasScene.Center(20, 0));

        Assert.Equal(new[] { expected }, clicked);
    }

    [Fact]
    public void A_caption_over_the_button_does_not_steal_the_press()
    {
        int clicks = 0;
        using var scene = new CanvasScene(root =>
        {
            var button = CanvasScene.PressButton(root, "Play", Size, Vector2.Zero, () => clicks++);
            // The text is added after the button and has the same size, so it covers the spot that
            // is clicked.
            var label = CanvasScene.Widget(root, "Floating", Size).node.AddComponent<Text>();
            label.text = "PLAY";
        });

        scene.Click(CanvasScene.Center());

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        int after = 0;
        Button button = null!;
        using var scene = new CanvasScene(root =>
        {
            // The throwing handler is registered first, so the counter behind it goes up only if
            // the failure is caught for each handler separately.
            button = CanvasScene.PressButton(root, "Play", Size, Vector2.Zero, () => throw new InvalidOperationException("boom"));
            button.onClick.AddListener(() => after++);
        });

        scene.Click(CanvasScene.Center());
        // Invoking from code must contain the exception as well; otherwise it would reach the test
        // here. One click and this call make the expected 2.
        button.onClick.Invoke();
        scene.host.RunFrames(2);

        Assert.Equal(2, after);
        Assert.True(scene.runtime.log.Contains("boom"));
        // The log names the node's path as well as the error, which tells a maintainer which
        // button failed.
        Assert.True(scene.runtime.log.Contains("Canvas/Play"));
    }

    [Fact]
    public void Invoking_from_code_runs_the_handlers_in_order_and_listeners_can_be_removed()
    {
        var calls = new List<int>();
        // Kept in a variable because removal needs an equal delegate; a second lambda with the
        // same body would not match.
        Action second = () => calls.Add(2);
        Button button = null!;
        using var scene = new CanvasScene(root =>
        {
            button = CanvasScene.PressButton(root, "Play", Size, Vector2.Zero, () => calls.Add(1));
            button.onClick.AddListener(second);
        });

        button.onClick.Invoke();
        button.onClick.RemoveListener(second);
        button.onClick.Invoke();
        button.onClick.RemoveAllListeners();
        button.onClick.Invoke();

        // The first call gives 1 and 2, the second gives 1 once the other listener is removed, and
        // the third gives nothing.
        Assert.Equal(new[] { 1, 2, 1 }, calls);
    }

    /// <summary>
    /// Keeps its count per component, which reveals whether a handler ran on the original or on the
    /// copy.
    /// </summary>
    private sealed class ClickCounter : Component
    {
        public int count;

        public void Hit() => count++;
    }

    [Fact]
    public void A_copied_button_runs_its_handlers_on_the_copied_components()
    {
        Button original = null!;
        using var scene = new CanvasScene(root =>
        {
            original = CanvasScene.PressButton(root, "Level", Size, new Vector2(0, 300), () => { });
            original.onClick.RemoveAllListeners();
            // This delegate's target is the component on the original node. Copying the node must
            // point it at the matching component on the copy, or the copy's clicks would be
            // counted on the original.
            original.onClick.AddListener(original.node.AddComponent<ClickCounter>().Hit);
        });
        scene.host.Frame();

        var copy = scene.runtime.scene.Instantiate(original.node);
        // The original spans y from 240 to 360 and the copy from -360 to -240, so the click below
        // can hit just the copy.
        copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -300);
        scene.Click(CanvasScene.Center(0, -300));

        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.count);
        Assert.Equal(0, original.node.GetComponent<ClickCounter>()!.count);
    }

    [Fact]
    public void Holding_the_button_draws_it_a_little_smaller_and_release_restores_it()
    {
        Button button = null!;
        using var scene = new CanvasScene(root => button = CanvasScene.PressButton(root, "Play", Size, Vector2.Zero, () => { }));
        scene.host.Frame();
        // The resting width is measured, not assumed to be 300, and the held width is then
        // expected as a share of it.
        float rest = DrawnWidth(scene);

        // A second round shows that the effect starts from the full size again and does not build
        // up from press to press.
        for (int round = 0; round < 2; round++)
        {
            scene.host.PointerDown(CanvasScene.Center());
            // The width is awaited, not read at once, because the shrinking may take several
            // frames.
            scene.host.WaitFor(() => MathF.Abs(DrawnWidth(scene) - rest * button.pressedScale) < 0.005f, "the held button drawn smaller", 1);
            Assert.Equal(rest * button.pressedScale, DrawnWidth(scene), 2);
            Assert.True(button.isPressed);
            // The node's own scale is untouched, so tweens and screen rectangles never see the feedback.
            Assert.Equal(Vector3.One, button.node.localScale);

            scene.host.PointerUp();
            scene.host.WaitFor(() => MathF.Abs(DrawnWidth(scene) - rest) < 0.005f, "the released button drawn at its size", 1);
            Assert.Equal(rest, DrawnWidth(scene), 2);
        }
    }

    [Fact]
    public void Sliding_off_a_held_button_lifts_the_feedback()
    {
        using var scene = new CanvasScene(root => CanvasScene.PressButton(root, "Play", Size, Vector2.Zero, () => { }));
        scene.host.Frame();
        float rest = DrawnWidth(scene);

        scene.host.PointerDown(CanvasScene.Center());
        scene.host.RunFrames(10);
        // The pointer stays down and merely moves away, so the size must come back without a
        // release.
        scene.host.PointerMove(CanvasScene.Center(0, 500));
        scene.host.RunFrames(10);

        Assert.Equal(rest, DrawnWidth(scene), 2);
    }

    /// <summary>
    /// Assert.Single demands exactly one rectangle in the frame, so scenes measured this way must
    /// draw nothing but the button as a rectangle.
    /// </summary>
    private static float DrawnWidth(CanvasScene scene) => Assert.Single(scene.Commands(DrawKind.Rect)).size.X;
}
