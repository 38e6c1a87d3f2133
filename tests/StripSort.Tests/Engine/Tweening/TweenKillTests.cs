/*
 * Checks how tweens end early: killed one at a time, by id, through their node, or because the
 * node is destroyed. The tests let tweens run part of the way, end them, then run further frames
 * to show that nothing is written afterwards. Killing with completion must first put the end
 * values in place and call OnComplete; a plain kill does neither. Counting the setter's calls also
 * catches writes that repeat the same value.
 */
using System.Numerics;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Tests.Engine.Tweening.Support;

namespace StripSort.Tests.Engine.Tweening;

public class TweenKillTests
{
    /// <summary>
    /// Killed at 30 of 60 frames, the value stays at 0.5 without completion; with it, the value
    /// goes to 1 and OnComplete runs once.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 1f, 1)]
    public void Kill_stops_writing_and_completion_first_jumps_to_the_end_and_calls_OnComplete(bool complete, float valueAfter, int completions)
    {
        using var w = new TweenWorld();
        float value = 0;
        int writes = 0, completed = 0;
        var t = w.tweens.To(null, () => value, v => { value = v; writes++; }, 1f, 1f)
            .SetEase(Ease.Linear).OnComplete(() => completed++);
        w.Frames(30);

        t.Kill(complete);
        Assert.Equal(valueAfter, value, 0.001f);
        int writesAtKill = writes;

        w.Frames(60);
        Assert.Equal(writesAtKill, writes);
        Assert.Equal(completions, completed);
        Assert.False(t.isActive);
        Assert.Equal(0, w.tweens.activeCount);
    }

    [Fact]
    public void Kill_by_id_kills_only_the_tweens_with_that_id()
    {
        using var w = new TweenWorld();
        float a = 0, b = 0;
        w.tweens.To(null, () => a, v => a = v, 1f, 1f).SetId(7);
        w.tweens.To(null, () => b, v => b = v, 1f, 1f).SetId(8);
        w.Frames(10);

        Assert.True(w.tweens.IsTweening(7)); // ids compare by value: a boxed 7 matches another
        // The kill returns how many tweens it ended. The one with id 8 is untouched and reaches
        // its end below.
        Assert.Equal(1, w.tweens.Kill(7));
        Assert.False(w.tweens.IsTweening(7));
        float aAtKill = a;
        w.Frames(60);
        Assert.Equal(aAtKill, a);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void DOKill_kills_the_node_s_own_tweens_and_those_tagged_with_it_and_no_others()
    {
        using var w = new TweenWorld();
        var other = w.runtime.scene.CreateNode("Other");
        w.box.DOLocalMove(new Vector3(1, 1, 0), 1f);
        w.sprite.DOFade(0f, 1f);
        // The scale tween acts on the other node, but its sequence carries the box as id, so
        // killing the box's tweens must take it.
        w.tweens.Sequence().Append(other.DOScale(2f, 1f)).SetId(w.box);
        var untouched = other.DOLocalMoveX(5f, 1f);
        w.Frames(1);

        // The three are the move, the sprite's fade and the tagged sequence. The sequence's inner
        // tween adds nothing to the count.
        Assert.Equal(3, w.box.DOKill());
        Assert.True(untouched.isActive);
        Assert.Equal(1, w.tweens.activeCount);
    }

    [Fact]
    public void DOKill_with_completion_lands_a_delayed_tween_and_a_sequence_on_their_ends()
    {
        using var w = new TweenWorld();
        var done = new List<string>();
        // After five frames this tween is still in its 5 s delay, so completion has to skip the
        // wait as well.
        w.box.DOLocalMoveX(3f, 1f).SetDelay(5f).OnComplete(() => done.Add("move"));
        w.tweens.Sequence()
            .Append(w.box.DOScale(2f, 1f).OnComplete(() => done.Add("grow")))
            .Append(w.box.DOLocalRotate(new Vector3(0, 0, 90), 1f))
            .SetId(w.box)
            .OnComplete(() => done.Add("sequence"));
        w.Frames(5);

        w.box.DOKill(complete: true);
        Assert.Equal(3f, w.box.localPosition.X);
        Assert.Equal(new Vector3(2f), w.box.localScale);
        Assert.Equal(90f, w.box.localEulerAngles.Z);
        // An inner tween's callback comes before that of the sequence holding it.
        Assert.Equal(new[] { "move", "grow", "sequence" }, done);
    }

    [Fact]
    public void Completing_an_endless_loop_lands_on_the_end_of_a_loop()
    {
        using var w = new TweenWorld();
        int completions = 0;
        w.tweens.Sequence()
            .Append(w.box.DOScale(1.2f, 0.5f))
            .Append(w.box.DOScale(1f, 0.5f))
            .SetLoops(-1).SetId(w.box).OnComplete(() => completions++);
        w.Frames(100);

        // An endless loop has no last end, so completion uses the end of one pass: scale 1, where
        // the second tween finishes, and not the 1.2 in between.
        w.box.DOKill(complete: true);
        Assert.Equal(Vector3.One, w.box.localScale);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Tweens_of_a_destroyed_node_die_silently_and_a_sequence_holding_one_plays_on()
    {
        using var w = new TweenWorld();
        var child = w.box.CreateChild("Child");
        float value = 0;
        int writes = 0, completions = 0;
        bool sequenceDone = false;
        w.tweens.To(child, () => value, v => { value = v; writes++; }, 1f, 1f).OnComplete(() => completions++);
        // Both nested tweens lose their nodes half way through, while the sequence itself has no
        // node and keeps its timeline.
        var nested = w.tweens.Sequence()
            .Append(child.DOLocalMoveX(1f, 1f).OnComplete(() => completions++))
            .Join(w.box.DOLocalMoveY(2f, 1f))
            .OnComplete(() => sequenceDone = true);
        w.Frames(30);

        Component.Destroy(w.box); // takes the child with it at the end of the frame
        // The destruction takes effect at the end of this frame, so a tween may still write during
        // it. That is why the writes are counted afterwards.
        w.Frames(1);
        int writesAtDestroy = writes;
        w.Frames(60);

        Assert.Equal(writesAtDestroy, writes);
        // Neither tween on the child calls OnComplete. The sequence does once its 1 s is over,
        // since it loses its members but not their time.
        Assert.Equal(0, completions);
        Assert.True(sequenceDone);
        Assert.True(nested.isComplete);
        Assert.DoesNotContain(w.runtime.log.recentLines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
