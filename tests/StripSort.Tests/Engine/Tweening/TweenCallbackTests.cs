/*
 * Checks what happens around the callbacks and setters that callers hand to a tween, above all
 * when they throw. An exception must end up in the runtime's log while the frame, the other tweens
 * and an enclosing sequence carry on. A throwing callback leaves its tween playing or complete,
 * whereas a throwing setter ends its tween. The last test covers a callback that starts a new
 * tween.
 */
using System.Numerics;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Tests.Engine.Tweening.Support;

namespace StripSort.Tests.Engine.Tweening;

public class TweenCallbackTests
{
    /// <summary>
    /// Counts the updates of an ordinary component, to show that the frame's other work still runs
    /// after a tween callback has thrown.
    /// </summary>
    private sealed class FrameCounter : Component
    {
        public int updates;

        protected override void Update() => updates++;
    }

    [Fact]
    public void A_throwing_OnComplete_is_logged_and_the_frame_goes_on()
    {
        FrameCounter? counter = null;
        // The counter is created through the build step, so it is in the scene before the first
        // frame.
        using var w = new TweenWorld(scene => counter = scene.CreateNode("Counter").AddComponent<FrameCounter>());
        float a = 0, b = 0;
        var faulty = w.tweens.To(null, () => a, v => a = v, 1f, 0.5f)
            .SetEase(Ease.Linear).OnComplete(() => throw new InvalidOperationException("boom"));
        // Created after the faulty one, so it steps after it in the same pass.
        w.tweens.To(null, () => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);

        w.Frames(30);
        // Frame 30 is where the callback throws. The tween still counts as complete, and b,
        // stepped later in that frame, has its full half second.
        Assert.True(faulty.isComplete);
        Assert.Equal(1f, a);
        Assert.Equal(0.5f, b, 0.001f);
        Assert.Contains(w.runtime.log.recentLines, l => l.StartsWith("Exception in tween OnComplete: System.InvalidOperationException: boom", StringComparison.Ordinal));

        int updatesBefore = counter!.updates;
        w.Frames(30);
        Assert.Equal(1f, b);
        // One update per frame over the next 30 frames, so the failure did not stop later frames
        // either.
        Assert.Equal(updatesBefore + 30, counter.updates);
    }

    [Fact]
    public void A_throwing_OnComplete_inside_a_sequence_does_not_stop_the_sequence()
    {
        using var w = new TweenWorld();
        bool done = false;
        w.tweens.Sequence()
            .Append(w.box.DOLocalMoveX(1f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom")))
            .Append(w.box.DOLocalMoveY(1f, 0.25f))
            .OnComplete(() => done = true);
        // The two moves take 30 frames together. Y reaches 1 only if the sequence went past the
        // first tween's failed callback.
        w.Frames(31);
        Assert.Equal(new Vector3(1, 1, 0), w.box.localPosition);
        Assert.True(done);
        // This tween has a node, so its log entry names it.
        Assert.True(w.runtime.log.Contains("tween on Box OnComplete"));
    }

    [Fact]
    public void A_throwing_OnUpdate_is_logged_and_the_tween_plays_to_its_end()
    {
        using var w = new TweenWorld();
        float value = 0;
        bool completed = false;
        w.tweens.To(null, () => value, v => value = v, 1f, 0.25f)
            .OnUpdate(() => throw new InvalidOperationException("boom in OnUpdate"))
            .OnComplete(() => completed = true);
        // The tween needs 15 frames, and its callback may throw at any of them without holding
        // back the value or the completion.
        w.Frames(20);
        Assert.Equal(1f, value);
        Assert.True(completed);
        Assert.True(w.runtime.log.Contains("boom in OnUpdate"));
    }

    [Fact]
    public void A_throwing_setter_is_logged_once_and_only_its_tween_goes()
    {
        using var w = new TweenWorld();
        float b = 0;
        // The getter returns a constant, so the failure comes from the setter alone.
        var faulty = w.tweens.To(w.box, () => 0f, _ => throw new InvalidOperationException("boom in setter"), 1f, 1f);
        w.tweens.To(null, () => b, v => b = v, 1f, 1f);
        w.Frames(60);

        Assert.False(faulty.isActive);
        Assert.Equal(1f, b);
        // 60 frames were run, yet one line is logged: the tween is dropped at the first failed
        // write and not tried again.
        Assert.Single(w.runtime.log.recentLines, l => l.Contains("boom in setter", StringComparison.Ordinal));
        Assert.Contains(w.runtime.log.recentLines, l => l.Contains("tween on Box", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tween_started_in_OnComplete_chains_on_from_the_end_value()
    {
        using var w = new TweenWorld();
        float value = 0;
        // The second tween reads its start through the getter and finds the 1 that the first one
        // left. A missing or late final write would make it start short of the end.
        w.tweens.To(null, () => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => w.tweens.To(null, () => value, v => value = v, 0f, 0.5f).SetEase(Ease.Linear));
        w.Frames(45);
        // At 0.75 s the second tween is half way back to 0. A frame is 1/30 of its length, about
        // 0.033, so the tolerance leaves room for a start one frame off.
        Assert.Equal(0.5f, value, 0.05f);
        w.Frames(20);
        Assert.Equal(0f, value);
    }
}
