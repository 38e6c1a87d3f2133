using System.Numerics;
using BenchmarkDotNet.Attributes;
using StripSort.Board;
using StripSort.Engine.Hosting;
using StripSort.Engine.Scene;
using StripSort.Engine.Text;
using StripSort.Testing;

namespace StripSort.Benchmarks.Board;

/// <summary>
/// Frames of the real game scene while the pointer drags a grabbed piece of level 5: within its slot (the drag only
/// moves the piece), and back and forth across its upper neighbour (each pass re-sorts the set, relays it out and
/// plays the snap sound and haptic). The allocation column must read 0 B for both.
/// </summary>
[MemoryDiagnoser]
public class DragFrameBenchmarks
{
    private const int Level = 5;

    private GameHarness game = null!;
    private HeadlessHost host = null!;
    private Vector2 near, far, above, below;
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        game = GameHarness.TutorialDone(metrics: new EstimatedTextMetrics());
        game.OpenLevel(Level);
        host = game.headless;
        host.RunFrames(60);
        var gc = game.controller;

        // Grab the piece in slot 2; its upper neighbour is in slot 1.
        var pieces = gc._SetPieces[0]._List;
        Node grabbed = pieces[2], upper = pieces[1];
        Vector2 Screen(Vector3 w) => host.ScreenOf(w);
        float gap = grabbed.position.Y - upper.position.Y; // negative: the neighbour is above
        near = Screen(grabbed.position + new Vector3(0, 0.05f, 0));
        far = Screen(grabbed.position - new Vector3(0, 0.05f, 0));
        above = Screen(grabbed.position - new Vector3(0, gap * 1.3f, 0));
        below = Screen(grabbed.position);
        host.PointerDown(Screen(grabbed.position));
        host.Frame();
        // Past the first frames' one-off work: list growth, first sorts, the first snaps.
        for (int i = 0; i < 120; i++) { host.PointerMove(i % 2 == 0 ? above : below); host.Frame(); }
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
        host.PointerMove(flip ? above : below);
        host.Frame();
        return host.pointerPosition.Y;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
    }
}
