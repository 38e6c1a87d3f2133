using BenchmarkDotNet.Attributes;
using StripSort.Benchmarks.Support;

namespace StripSort.Benchmarks.Board;

/// <summary>
/// Frames of the real game scene with nothing held: a board at rest on a level of each cut, and the end screen
/// shown after the level is won. The allocation column must read 0 B for each.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmarks
{
    private GameWithSave board = null!, end = null!;

    /// <summary>Levels 5: straight cuts; 4 and 17: zigzag; 6 and 13: curved.</summary>
    [Params(5, 4, 17, 6, 13)]
    public int level;

    [GlobalSetup]
    public void Setup()
    {
        board = GameWithSave.Prepare(40).Start();
        board.OpenLevel(level);
        board.RunFrames(120);

        end = GameWithSave.Prepare(40).Start();
        var gc = end.OpenLevel(level);
        gc.GameEnd(true);
        // The rating, the stars and the coins fly in, then the end screen waits for the player.
        end.RunFrames(900);
        if (gc._TransitionPanel is not { activeInHierarchy: true } || gc._PerformanceRater?._ContinueBtn is not { activeInHierarchy: true })
            throw new InvalidOperationException("the end screen is not shown with its continue button");
    }

    [Benchmark(Baseline = true)]
    public int BoardAtRest()
    {
        board.host!.Frame();
        return board.runtime.drawList.count;
    }

    [Benchmark]
    public int EndScreen()
    {
        end.host!.Frame();
        return end.runtime.drawList.count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        board.Dispose();
        end.Dispose();
    }
}
