/*
 * Checks how a sequence lays tweens, intervals, callbacks and other sequences on one timeline and
 * plays them. A test builds the sequence, compares its duration where the layout matters, then
 * steps frames of 1/60 s to chosen moments and compares values and callback counts. The frame
 * counts add up over a test, so changing one step shifts the moments that follow it. Linear easing
 * makes the values at those moments simple fractions.
 */
using System.Numerics;
using StripSort.Engine.Tweening;
using StripSort.Tests.Engine.Tweening.Support;

namespace StripSort.Tests.Engine.Tweening;

public class SequenceTests
{
    [Fact]
    public void Append_an_interval_then_append_plays_in_turn_and_the_second_starts_from_where_the_value_is()
    {
        using var w = new TweenWorld();
        int completions = 0;
        var s = w.tweens.Sequence()
            .Append(w.box.DOScale(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(w.box.DOScale(1f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => completions++);
        // The interval counts towards the length: 0.5 + 0.5 + 0.5.
        Assert.Equal(1.5f, s.duration, 0.0001f);

        w.Frames(15); // 0.25 s
        Assert.Equal(1.5f, w.box.localScale.X, 0.001f);

        w.Frames(30); // 0.75 s: in the interval, holding the first tween's end
        Assert.Equal(new Vector3(2f), w.box.localScale);
        w.box.localScale = new Vector3(3f); // the second tween has not started, so it will start from here

        w.Frames(30); // 1.25 s: half way through the second tween
        // The second tween starts at 1.0 s from the 3 set during the interval, so half way to 1 it
        // stands at 2. Had it read its start when the sequence was built, it would stand
        // elsewhere.
        Assert.Equal(2f, w.box.localScale.X, 0.001f);
        Assert.Equal(0, completions);

        w.Frames(20);
        Assert.Equal(new Vector3(1f), w.box.localScale);
        Assert.Equal(1, completions);
        Assert.False(s.isActive);
    }

    [Fact]
    public void Join_plays_together_with_the_last_appended()
    {
        using var w = new TweenWorld();
        var s = w.tweens.Sequence()
            .Append(w.box.DOLocalMoveX(1f, 1f).SetEase(Ease.Linear))
            .Join(w.box.DOLocalMoveY(2f, 0.5f).SetEase(Ease.Linear))
            .Append(w.box.DOLocalMoveZ(4f, 1f).SetEase(Ease.Linear));
        // A joined tween starts together with the one appended before it. At 0.5 s it is shorter
        // than that one's 1 s and adds nothing, so the Z move begins at 1 s and the total is 2 s.
        Assert.Equal(2f, s.duration, 0.0001f);

        w.Frames(30);
        // At 0.5 s X is half way, the shorter Y move has just ended, and Z has not begun.
        Assert.Equal(new Vector3(0.5f, 2f, 0f), w.box.localPosition);

        w.Frames(60);
        Assert.Equal(1f, w.box.localPosition.X);
        Assert.Equal(2f, w.box.localPosition.Z, 0.001f);
    }

    [Fact]
    public void A_nested_tween_s_delay_and_loops_take_room_on_the_timeline_and_its_callbacks_fire_in_place()
    {
        using var w = new TweenWorld();
        float a = 0, b = 0;
        var events = new List<string>();
        var s = w.tweens.Sequence()
            .Append(w.tweens.To(null, () => a, v => a = v, 1f, 0.25f).SetDelay(0.25f).SetLoops(2).SetEase(Ease.Linear)
                .OnComplete(() => events.Add("a")))
            .AppendCallback(() => events.Add("callback"))
            .Append(w.tweens.To(null, () => b, v => b = v, 1f, 0.5f).OnComplete(() => events.Add("b")))
            .OnComplete(() => events.Add("sequence"));
        // The first tween takes 0.25 + 2 x 0.25 = 0.75 s, its delay counted once and not per loop;
        // the second adds 0.5 s.
        Assert.Equal(1.25f, s.duration, 0.0001f);

        w.Frames(12); // 0.2 s: still in a's delay
        Assert.Equal(0f, a);
        w.Frames(27); // 0.65 s: a's second loop, 0.15 s in
        // The second loop begins at 0.25 + 0.25 = 0.5 s, so at 0.65 s it is 0.15 / 0.25 = 0.6 of
        // the way. No OnComplete may have fired at the end of the first loop.
        Assert.Equal(0.6f, a, 0.001f);
        Assert.Empty(events);

        w.Frames(6); // 0.75 s
        Assert.Equal(new[] { "a", "callback" }, events);
        Assert.Equal(0f, b, 0.05f);

        w.Frames(40);
        Assert.Equal(new[] { "a", "callback", "b", "sequence" }, events);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void A_looping_sequence_restarts_from_the_values_its_tweens_first_read()
    {
        using var w = new TweenWorld();
        int callbacks = 0, completions = 0;
        w.tweens.Sequence()
            .Append(w.box.DOScale(2f, 0.5f).SetEase(Ease.Linear))
            .Append(w.box.DOScale(3f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => callbacks++)
            .SetLoops(2)
            .OnComplete(() => completions++);

        w.Frames(45); // 0.75 s
        Assert.Equal(2.5f, w.box.localScale.X, 0.001f);

        w.Frames(30); // 1.25 s: the second loop, from scale 1 again
        // The first tween must go from 1 to 2 again, which gives 1.5. Reading its start anew would
        // find the 3 left by the previous loop.
        Assert.Equal(1.5f, w.box.localScale.X, 0.001f);
        Assert.Equal(1, callbacks);

        w.Frames(50);
        Assert.Equal(new Vector3(3f), w.box.localScale);
        Assert.Equal(2, callbacks);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_pulse_sequence_tagged_with_its_node_loops_until_the_node_s_tweens_are_killed()
    {
        using var w = new TweenWorld();
        var pulse = w.tweens.Sequence()
            .Append(w.box.DOScale(1.15f, 0.5f))
            .Append(w.box.DOScale(1f, 0.5f))
            .SetLoops(-1)
            .SetId(w.box);

        // 5.25 s is a quarter of the way into the sixth one-second loop, in the middle of growing,
        // so the scale cannot happen to be 1.
        w.Frames(60 * 5 + 15);
        Assert.True(pulse.isActive);
        Assert.NotEqual(1f, w.box.localScale.X);

        // The sequence counts as one kill; the two scale tweens inside it are not counted
        // separately.
        Assert.Equal(1, w.box.DOKill());
        var frozen = w.box.localScale;
        w.Frames(30);
        Assert.Equal(frozen, w.box.localScale);
        Assert.False(pulse.isActive);
    }

    [Fact]
    public void A_sequence_can_hold_a_sequence()
    {
        using var w = new TweenWorld();
        var inner = w.tweens.Sequence()
            .Append(w.box.DOLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f);
        var outer = w.tweens.Sequence()
            .Append(inner)
            .Append(w.box.DOLocalMoveX(0f, 0.5f).SetEase(Ease.Linear));
        // The inner sequence fills 1 s, its closing interval included, so the last move starts at
        // 1 s and not at 0.5 s.
        Assert.Equal(1.5f, outer.duration, 0.0001f);

        w.Frames(45);
        // 0.75 s falls in the inner interval, where X rests at 1. At 1.25 s the outer move is half
        // way back to 0.
        Assert.Equal(1f, w.box.localPosition.X);
        w.Frames(30);
        Assert.Equal(0.5f, w.box.localPosition.X, 0.001f);
        w.Frames(20);
        Assert.Equal(0f, w.box.localPosition.X);
        Assert.True(outer.isComplete);
    }

    [Fact]
    public void Only_fresh_tweens_join_and_a_started_sequence_is_closed()
    {
        using var w = new TweenWorld();
        var ran = w.box.DOLocalMoveX(1f, 1f);
        w.Frames(1);
        var s = w.tweens.Sequence();
        // One frame has already stepped this tween, so it can no longer be placed on a timeline. A
        // sequence is refused as its own child too.
        Assert.Throws<ArgumentException>(() => s.Append(ran));
        Assert.Throws<ArgumentException>(() => s.Append(s));

        var fresh = w.box.DOLocalMoveY(1f, 1f);
        s.Append(fresh);
        // Once appended, a tween belongs to that sequence: a second sequence may not take it and
        // it cannot be killed by itself.
        Assert.Throws<ArgumentException>(() => w.tweens.Sequence().Append(fresh));
        Assert.Throws<InvalidOperationException>(() => fresh.Kill());

        // This frame starts the sequence, after which even an interval may not be added.
        w.Frames(1);
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
    }
}
