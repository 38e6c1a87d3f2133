using System.Numerics;
using StripSort.Engine.Input;

namespace StripSort.Tests.Engine.Input;

public class PointerButtonQueueTests
{
    private static readonly Vector2 A = new(100, 200), B = new(300, 400), Now = new(5, 5);

    /// <summary>Feeds "P" (press) and "R" (release) events, then deals frames until none is left; one "pr-h" string per frame.</summary>
    private static List<string> Frames(string events, int frames)
    {
        var q = new PointerButtonQueue();
        foreach (var e in events) if (e == 'P') q.Press(A); else q.Release(B);
        var dealt = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            var f = q.TakeFrame(Now);
            dealt.Add($"{(f.pressed ? "p" : "")}{(f.released ? "r" : "")}-{(f.held ? "h" : "")}");
        }
        return dealt;
    }

    [Theory]
    // A tap inside one frame: pressed and released together, never lost.
    [InlineData("PR", "pr-,-")]
    // A double tap inside one frame: one click per frame, in order.
    [InlineData("PRPR", "pr-,pr-,-")]
    // A press held over frames, then released.
    [InlineData("P", "p-h,-h")]
    // A repeated press or a release with nothing held repeats what is known.
    [InlineData("PPR", "pr-,-")]
    [InlineData("RPR", "pr-,-")]
    public void Every_press_and_release_reaches_a_frame_in_order(string events, string expected)
    {
        var want = expected.Split(',');
        Assert.Equal(want, Frames(events, want.Length));
    }

    [Fact]
    public void A_release_then_a_new_press_are_split_over_two_frames_so_their_order_is_plain()
    {
        var q = new PointerButtonQueue();
        q.Press(A);
        Assert.True(q.TakeFrame(Now).pressed);
        q.Release(B);
        q.Press(A);

        var first = q.TakeFrame(Now);
        var second = q.TakeFrame(Now);
        Assert.Equal((false, true, false), (first.pressed, first.released, first.held));
        Assert.Equal((true, false, true), (second.pressed, second.released, second.held));
    }

    [Fact]
    public void A_frame_with_a_press_points_where_the_press_was_and_one_without_where_the_pointer_is()
    {
        var q = new PointerButtonQueue();
        q.Press(A);
        q.Release(B);
        Assert.Equal(A, q.TakeFrame(Now).pointer);
        Assert.Equal(Now, q.TakeFrame(Now).pointer);
        q.Press(A);
        q.TakeFrame(Now);
        q.Release(B);
        Assert.Equal(B, q.TakeFrame(Now).pointer);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_clicks_a_button_on_the_headless_canvas()
    {
        // The frame the queue deals for a tap, given to the real canvas: one click, as a slow press and release give.
        var q = new PointerButtonQueue();
        using var game = StripSort.Testing.GameHarness.TutorialDone();
        game.RunFor(0.3f);
        var shop = game.Find("Canvas/LevelSelection/Header/ShopButton").GetComponent<StripSort.Engine.Widgets.RectTransform>()!;
        var draw = StripSort.Engine.Rendering.VirtualScreen.ToDraw(shop.GetScreenRect().center);
        q.Press(draw);
        q.Release(draw);
        game.runtime.Frame(q.TakeFrame(draw), 1 / 60f);
        game.RunFor(0.5f);
        Assert.True(game.Find<StripSort.Shop.ShopScreen>().isOpen);
    }
}
