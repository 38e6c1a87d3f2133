/*
 * Guards the rule that stepping running tweens creates no garbage. One test starts endless tweens
 * of several kinds, warms them up, then compares the thread's allocated bytes before and after 600
 * steps. It calls Advance directly, so the rest of a frame's work stays out of the measure.
 */
using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Tweening;
using StripSort.Tests.Engine.Tweening.Support;

namespace StripSort.Tests.Engine.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void Advancing_running_tweens_allocates_nothing()
    {
        using var w = new TweenWorld();
        float value = 0;
        var color = Color.white;
        int updates = 0;
        for (int i = 0; i < 20; i++)
        {
            var n = w.runtime.scene.CreateNode("N" + i);
            n.DOLocalMove(new Vector3(i, 1, 0), 2f).SetLoops(-1);
            n.DOLocalRotate(new Vector3(0, 0, 180), 1f).SetLoops(-1).OnUpdate(() => updates++);
            w.tweens.Sequence()
                .Append(n.DOScale(1.2f, 0.25f))
                .AppendInterval(0.1f)
                .Append(n.DOScale(1f, 0.25f))
                .AppendCallback(() => updates++)
                .SetLoops(-1).SetId(n);
        }
        w.tweens.To(null, () => value, v => value = v, 1f, 0.5f).SetLoops(-1);
        w.tweens.To(null, () => color, v => color = v, Color.black, 0.5f).SetDelay(0.2f).SetLoops(-1);
        w.sprite.DOFade(0f, 0.7f).SetLoops(-1);

        // 120 steps are 2 s, as long as the longest tween here, so one-time allocations fall
        // before the first reading.
        for (int i = 0; i < 120; i++) w.tweens.Advance(1f / 60f); // past every start-up and through loop restarts

        // The counter covers the current thread alone, which suits because Advance is called on
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) w.tweens.Advance(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(updates > 0);
        // 20 nodes with a move, a rotation and a sequence make 60, plus the three tweens after the
        // loop. Tweens inside a sequence are not counted.
        Assert.Equal(63, w.tweens.activeCount);
    }
}
