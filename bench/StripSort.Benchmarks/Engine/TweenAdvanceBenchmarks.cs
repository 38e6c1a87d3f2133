using System.Numerics;
using BenchmarkDotNet.Attributes;
using StripSort.Engine.Hosting;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Scene;
using StripSort.Engine.Text;
using StripSort.Engine.Tweening;
using StripSort.Testing;

namespace StripSort.Benchmarks.Engine;

/// <summary>The tween step of a frame with many running tweens, against writing the same values by hand.</summary>
[MemoryDiagnoser]
public class TweenAdvanceBenchmarks
{
    private const float Step = 1f / 60f;
    private readonly List<Node> nodes = new();
    private TestHost host = null!;
    private float clock;

    [Params(100, 1000)]
    public int count;

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost(scene =>
        {
            for (int i = 0; i < count; i++) nodes.Add(scene.CreateNode("N" + i));
        });
        // Each node: a looping move, plus a looping two-step scale sequence on every other node.
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            n.DOLocalMove(new Vector3(i, 1, 0), 1f).SetLoops(-1);
            if (i % 2 == 0)
                host.runtime.tweens.Sequence().Append(n.DOScale(1.2f, 0.25f)).Append(n.DOScale(1f, 0.25f)).SetLoops(-1).SetId(n);
        }
        for (int i = 0; i < 60; i++) host.runtime.tweens.Advance(Step);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The same writes with no tween machinery: the floor the tween step is measured against.</summary>
    [Benchmark(Baseline = true)]
    public void DirectWrites()
    {
        clock = (clock + Step) % 1f;
        float eased = EaseCurves.Evaluate(Ease.OutQuad, clock);
        float pulse = EaseCurves.Evaluate(Ease.OutQuad, (clock % 0.25f) * 4f);
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            n.localPosition = Vector3.Lerp(Vector3.Zero, new Vector3(i, 1, 0), eased);
            if (i % 2 == 0) n.localScale = new Vector3(FloatMath.Lerp(1f, 1.2f, pulse));
        }
    }

    [Benchmark]
    public void Advance() => host.runtime.tweens.Advance(Step);
}
