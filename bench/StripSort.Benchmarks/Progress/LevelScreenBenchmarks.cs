using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using StripSort.Benchmarks.Support;

namespace StripSort.Benchmarks.Progress;

/// <summary>
/// A frame of the real game on its level-selection screen (update plus draw-list build), at rest and while the wheel
/// scrolls the list, for players 10,000 and 100,000 levels deep against one 40 levels in. Each game starts from its
/// save, so the list opens at the last level played. Targets: at most 1.1 times the 40-level frame, and 0 B.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LevelScreenBenchmarks
{
    private GameWithSave? small, deep, deepest;
    private float wheel = 1f;

    // One game a process: the game's managers are one per thread.
    [GlobalSetup(Targets = [nameof(AtRest40), nameof(Scrolling40), nameof(ScrollingSteadily40)])]
    public void Setup40() => small = Open(40);

    [GlobalSetup(Targets = [nameof(AtRest10000), nameof(Scrolling10000), nameof(ScrollingSteadily10000)])]
    public void Setup10000() => deep = Open(10_000);

    [GlobalSetup(Targets = [nameof(AtRest100000), nameof(Scrolling100000)])]
    public void Setup100000() => deepest = Open(100_000);

    private static GameWithSave Open(int levels)
    {
        var game = GameWithSave.Prepare(levels).Start();
        if (game.runtime.scene.Find("Canvas/LevelSelection") is not { activeInHierarchy: true })
            throw new InvalidOperationException("the game did not open on the level-selection screen");
        var host = game.host!;
        host.PointerMove(new Vector2(540f, 900f));
        // Past the first frames' one-off work, and a few turns of the wheel so the scrolling frames are steady.
        host.RunFrames(60);
        for (int i = 0; i < 40; i++)
        {
            host.Wheel(i % 2 == 0 ? -1f : 1f);
            host.Frame();
        }
        host.RunFrames(60);
        return game;
    }

    private static int Rest(GameWithSave? game)
    {
        game!.host!.Frame();
        return game.runtime.drawList.count;
    }

    private int Scroll(GameWithSave? game)
    {
        wheel = -wheel;
        game!.host!.Wheel(wheel);
        game.host.Frame();
        return game.runtime.drawList.count;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("At rest")]
    public int AtRest40() => Rest(small);

    [Benchmark, BenchmarkCategory("At rest")]
    public int AtRest10000() => Rest(deep);

    [Benchmark, BenchmarkCategory("At rest")]
    public int AtRest100000() => Rest(deepest);

    [Benchmark(Baseline = true), BenchmarkCategory("Scrolling")]
    public int Scrolling40() => Scroll(small);

    [Benchmark, BenchmarkCategory("Scrolling")]
    public int Scrolling10000() => Scroll(deep);

    [Benchmark, BenchmarkCategory("Scrolling")]
    public int Scrolling100000() => Scroll(deepest);

    private int stroke;

    /// <summary>The wheel turned one way for 90 frames, then the other: rows keep coming into view, as when a player
    /// scrolls through the list (a turn and its undoing in two frames bring none).</summary>
    private int ScrollSteadily(GameWithSave? game)
    {
        game!.host!.Wheel(stroke++ / 90 % 2 == 0 ? -1f : 1f);
        game.host.Frame();
        return game.runtime.drawList.count;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Scrolling steadily")]
    public int ScrollingSteadily40() => ScrollSteadily(small);

    [Benchmark, BenchmarkCategory("Scrolling steadily")]
    public int ScrollingSteadily10000() => ScrollSteadily(deep);

    [GlobalCleanup]
    public void Cleanup()
    {
        small?.Dispose();
        deep?.Dispose();
        deepest?.Dispose();
    }
}
