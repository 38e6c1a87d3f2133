/*
 * Checks how tweens behave over time: easing, stepping, delays, loops, time scale and completion.
 * Most tests tween a local float through a getter and a setter, run a counted number of 1/60 s
 * frames, and compare the value with one worked out by hand. Linear easing keeps those sums
 * simple: the value equals the elapsed share of the duration. One test uses a component instead,
 * to fix the order in which tweens and routines advance within a frame.
 */
using System.Collections;
using StripSort.Engine.Routines;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Tests.Engine.Tweening.Support;

namespace StripSort.Tests.Engine.Tweening;

public class TweenTimingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289f)] // 1 - cos(pi/4)
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutCirc, 0.86603f)] // sqrt(0.75)
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(null, 0.75f)] // the default ease is out-quad
    public void Each_ease_is_at_its_curve_at_the_midpoint_and_lands_exactly_on_the_end(Ease? ease, float atMidpoint)
    {
        using var w = new TweenWorld();
        float value = 0;
        // The getter supplies the start value and the setter receives each new one; the last two
        // arguments are the end value and the duration.
        var t = w.tweens.To(null, () => value, v => value = v, 1f, 1f);
        // For the null row no ease is set, which puts the default curve to the test.
        if (ease != null) t.SetEase(ease.Value);

        w.Frames(30);
        Assert.Equal(atMidpoint, value, 0.001f);

        w.Frames(30);
        Assert.Equal(1f, value);
        Assert.True(t.isComplete);
    }

    [Fact]
    public void A_stepped_loop_shows_a_few_distinct_states_a_second_and_still_lands_on_its_end()
    {
        using var w = new TweenWorld();
        float value = 0;
        var seq = w.tweens.Sequence();
        seq.Append(w.tweens.To(null, () => value, v => value = v, 1f, 1f).SetEase(Ease.Linear));
        // The loop never ends and its time advances in quarter-second steps, so the 60 frames
        // below can show just four different values.
        seq.SetLoops(-1).SetStep(0.25f);
        var seen = new HashSet<float>();

        for (int i = 0; i < 60; i++)
        {
            w.Frames(1);
            seen.Add(value);
        }

        // A second of a one-second loop at quarter-second steps: 0, 0.25, 0.5, 0.75 (and the restart's 0).
        Assert.Equal(new HashSet<float> { 0f, 0.25f, 0.5f, 0.75f }, seen);
        float other = 0;
        // A step of 0.3 does not divide the duration: the last whole step is at 0.9, where the
        // value would be 1.8. The tween must still write its true end, 2.
        var once = w.tweens.To(null, () => other, v => other = v, 2f, 1f).SetEase(Ease.Linear).SetStep(0.3f);
        w.Frames(61);
        Assert.Equal(2f, other);
        Assert.True(once.isComplete);
    }

    [Fact]
    public void Delay_holds_the_tween_and_the_start_value_is_read_when_it_ends()
    {
        using var w = new TweenWorld();
        float value = 0, writes = 0;
        // The setter counts its calls, which shows that a delayed tween writes nothing at all, not
        // even an unchanged value.
        w.tweens.To(null, () => value, v => { value = v; writes++; }, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        w.Frames(24); // 0.4 s
        Assert.Equal(0, writes);
        value = 0.5f; // changed during the delay: the tween must start from here

        w.Frames(36); // 1.0 s: half way through the tween
        // Half of the way from 0.5 to 1 is 0.75. A start value read at creation would give 0.5
        // here.
        Assert.Equal(0.75f, value, 0.001f);

        w.Frames(30);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Loops_restart_from_the_start_value_and_complete_once_after_the_last()
    {
        using var w = new TweenWorld();
        float value = 0;
        int completions = 0;
        var t = w.tweens.To(null, () => value, v => value = v, 1f, 1f)
            .SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completions++);

        w.Frames(75); // 1.25 s: a restart is at 0.25 (a back-and-forth loop would be at 0.75)
        Assert.Equal(0.25f, value, 0.001f);
        Assert.Equal(1, t.completedLoops);

        w.Frames(60); // 2.25 s
        Assert.Equal(0.25f, value, 0.001f);
        // Two loops are over by now, yet the callback must wait for the third.
        Assert.Equal(0, completions);

        w.Frames(60); // 3.25 s
        // After the last loop the value rests at the end and does not jump back to the start.
        Assert.Equal(1f, value);
        Assert.Equal(1, completions);
        Assert.False(t.isActive);
    }

    [Fact]
    public void Infinite_loops_keep_restarting()
    {
        using var w = new TweenWorld();
        float value = 0;
        var t = w.tweens.To(null, () => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1);

        // 615 frames are 10.25 s, so ten loops are over and the eleventh is a quarter through.
        w.Frames(60 * 10 + 15);
        Assert.Equal(0.25f, value, 0.001f);
        Assert.True(t.isActive);
        Assert.Equal(10, t.completedLoops);
    }

    [Fact]
    public void Time_scale_zero_freezes_a_tween_and_it_resumes_where_it_stopped()
    {
        using var w = new TweenWorld();
        float value = 0;
        w.tweens.To(null, () => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        w.Frames(30);

        w.runtime.clock.timeScale = 0;
        // Frames go on running, but with a time scale of 0 they add no time to the tween.
        w.Frames(120);
        Assert.Equal(0.5f, value, 0.001f);

        w.runtime.clock.timeScale = 1;
        w.Frames(15);
        Assert.Equal(0.75f, value, 0.001f);
    }

    [Fact]
    public void Half_time_scale_takes_twice_as_long()
    {
        using var w = new TweenWorld();
        float value = 0;
        w.tweens.To(null, () => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        w.runtime.clock.timeScale = 0.5f;
        // 60 frames at half speed add 0.5 s of game time, half of the tween.
        w.Frames(60);
        Assert.Equal(0.5f, value, 0.001f);
    }

    private sealed class TweenThenWait : Component
    {
        public float value;
        /// <summary>
        /// Stays null until the wait is over, so the test can tell "not yet" from "ended too
        /// early".
        /// </summary>
        public bool? doneWhenWaitEnded;

        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            // The tween and the wait begin in the same routine step and have the same length, so
            // both fall due in the same frame.
            var t = runtime.tweens.To(node, () => value, v => value = v, 1f, 1f);
            yield return new WaitForSeconds(1f);
            // True only if tweens advance before waiting routines resume in that frame; in the
            // other order the value would still be one frame short of 1.
            doneWhenWaitEnded = t.isComplete && value == 1f;
        }
    }

    [Fact]
    public void A_tween_started_in_a_frame_has_finished_when_a_wait_of_its_length_ends()
    {
        TweenThenWait? c = null;
        // The constructor runs the callback, so c is set before the next line uses it.
        using var w = new TweenWorld(scene => c = scene.CreateNode("Runner").AddComponent<TweenThenWait>());
        Assert.True(w.host.RunUntil(() => c!.doneWhenWaitEnded != null, 3f));
        Assert.True(c!.doneWhenWaitEnded);
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_at_the_next_step()
    {
        using var w = new TweenWorld();
        float value = 0;
        bool completed = false;
        // With a duration of 0 there is no elapsed share to work out; one frame must write the end
        // value and report completion.
        w.tweens.To(null, () => value, v => value = v, 3f, 0f).OnComplete(() => completed = true);
        w.Frames(1);
        Assert.Equal(3f, value);
        Assert.True(completed);
    }
}
