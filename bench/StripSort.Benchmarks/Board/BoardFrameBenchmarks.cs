using BenchmarkDotNet.Attributes;
using StripSort.Testing;

namespace StripSort.Benchmarks.Board;

/// <summary>
/// Frames of the real game scene with nothing held: a board at rest on a level of each cut, and the end screen
/// shown after the level is won. The allocation column must read 0 B for each.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmarks
{
    private GameHarness? board, end;

    /// <summary>Levels 5: straight cuts; 4 and 17: zigzag; 6 and 13: curved.</summary>
    [Params(5, 4, 17, 6, 13)]
    public int level;

    // One game a process: the game's managers are one per thread.
    [GlobalSetup(Target = nameof(BoardAtRest))]
    public void SetupBoard()
    {
        board = GameHarness.EveryLevelOpen();
        board.OpenLevel(level);
        board.RunFrames(120);
    }

    [GlobalSetup(Target = nameof(EndScreen))]
    public void SetupEnd()
    {
        end = GameHarness.EveryLevelOpen();
        end.OpenLevel(level);
        end.controller.GameEnd(true);
        // The rating, the stars and the coins fly in, then the end screen waits for the player.
        end.RunToEndScreen();
        end.RunFrames(120);
    }

    [Benchmark(Baseline = true)]
    public int BoardAtRest()
    {
        board!.Frame();
        return board.runtime.drawList.count;
    }

    [Benchmark]
    public int EndScreen()
    {
        end!.Frame();
        return end.runtime.drawList.count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        board?.Dispose();
        end?.Dispose();
    }
}
