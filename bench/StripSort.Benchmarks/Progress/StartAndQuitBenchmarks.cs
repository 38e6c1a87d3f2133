using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using StripSort.Benchmarks.Support;

namespace StripSort.Benchmarks.Progress;

/// <summary>
/// Starting the real game up to its first frame, and quitting it (the scene torn down), with a save of 10,000 and of
/// 100,000 levels against a fresh install. Targets: at most 1.3 times the fresh install for both.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 30)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class StartAndQuitBenchmarks
{
    [Params(10_000, 100_000)]
    public int deepSave;

    private GameWithSave game = null!;

    [IterationSetup(Target = nameof(FirstFrameFreshInstall))]
    public void PrepareFresh() => game = GameWithSave.Prepare(0);

    [IterationSetup(Target = nameof(FirstFrameDeepSave))]
    public void PrepareDeep() => game = GameWithSave.Prepare(deepSave);

    // A quit is measured on a game that has run a second (its menu or its first level settled).
    [IterationSetup(Target = nameof(QuitFreshInstall))]
    public void StartFresh() => game = GameWithSave.Prepare(0).Start().RunFrames(60);

    [IterationSetup(Target = nameof(QuitDeepSave))]
    public void StartDeep() => game = GameWithSave.Prepare(deepSave).Start().RunFrames(60);

    [IterationCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark(Baseline = true), BenchmarkCategory("First frame")]
    public int FirstFrameFreshInstall() => game.Start().runtime.drawList.count;

    [Benchmark, BenchmarkCategory("First frame")]
    public int FirstFrameDeepSave() => game.Start().runtime.drawList.count;

    [Benchmark(Baseline = true), BenchmarkCategory("Quit")]
    public void QuitFreshInstall() => game.Quit();

    [Benchmark, BenchmarkCategory("Quit")]
    public void QuitDeepSave() => game.Quit();
}
