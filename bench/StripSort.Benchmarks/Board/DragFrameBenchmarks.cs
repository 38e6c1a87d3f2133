using System.Numerics;
using BenchmarkDotNet.Attributes;
using StripSort.Board;
using StripSort.Engine.Hosting;
using StripSort.Engine.Scene;
using StripSort.Testing;

namespace StripSort.Benchmarks.Board;

/// <summary>
/// Frames of the real game scene while the pointer drags a grabbed piece, on a level of each cut (straight, zigzag,
/// curved) and each drag direction: within its slot (the drag only moves the piece), and back and forth across its
/// neighbour (each pass re-sorts the set, relays it out and plays the snap sound and haptic). The allocation column
/// must read 0 B for every level.
/// </summary>
[MemoryDiagnoser]
public class DragFrameBenchmarks
{
    private GameHarness game = null!;
    private HeadlessHost host = null!;
    private Vector2 near, far, across, back;
    private bool flip;

    /// <summary>Levels 5 and 8: straight cuts; 4 and 17: zigzag; 6 and 13: curved (8, 17 and 13 drag sideways).</summary>
    [Params(5, 8, 4, 17, 6, 13)]
    public int level;

    [GlobalSetup]
    public void Setup()
    {
        game = GameHarness.EveryLevelOpen();
        game.OpenLevel(level);
        host = game.headless;
        host.RunFrames(60);
        var gc = game.controller;

        // Grab the piece in slot 2; its neighbour is in slot 1.
        var pieces = gc._SetPieces[0]._List;
        Node grabbed = pieces[2], neighbour = pieces[1];
        Vector2 Screen(Vector3 w) => host.ScreenOf(w);
        var gap = neighbour.position - grabbed.position;
        var step = gap * (0.05f / MathF.Max(gap.Length(), 1e-3f));
        near = Screen(grabbed.position + step);
        far = Screen(grabbed.position - step);
        across = Screen(grabbed.position + gap * 1.3f);
        back = Screen(grabbed.position);
        host.PointerDown(Screen(grabbed.position));
        host.Frame();
        // Past the first frames' one-off work: list growth, first sorts, the first snaps.
        for (int i = 0; i < 120; i++) { host.PointerMove(i % 2 == 0 ? across : back); host.Frame(); }
        if (!DragScript.Instance!._IsOnPart) throw new InvalidOperationException("the piece was not grabbed");
    }

    [Benchmark(Baseline = true)]
    public float DragWithinSlot()
    {
        flip = !flip;
        host.PointerMove(flip ? near : far);
        host.Frame();
        return host.pointerPosition.Y;
    }

    [Benchmark]
    public float DragAcrossNeighbour()
    {
        flip = !flip;
        host.PointerMove(flip ? across : back);
        host.Frame();
        return host.pointerPosition.Y;
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();
}
