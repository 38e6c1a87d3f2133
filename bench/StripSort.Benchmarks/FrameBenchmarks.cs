using BenchmarkDotNet.Attributes;
using StripSort.Engine.Hosting;
using StripSort.Engine.Text;

namespace StripSort.Benchmarks;

/// <summary>One frame of a game-view sized scene on the headless host: update plus draw-list build.
/// The allocation column must read 0 B: a steady frame allocates nothing.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost host = null!;
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "stripsort-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var options = new RuntimeOptions { dataFolder = folder, installFolder = folder, seed = 1 };
        host = new HeadlessHost(options, BenchScene.Build, new EstimatedTextMetrics());
        // Past the first frames' one-off work: starts, first sorts, list growth.
        host.RunFrames(120);
    }

    [Benchmark]
    public int Frame()
    {
        host.Frame();
        return host.runtime.drawList.count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
