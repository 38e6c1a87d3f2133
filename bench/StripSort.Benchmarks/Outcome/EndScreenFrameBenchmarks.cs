using BenchmarkDotNet.Attributes;
using StripSort.Board;
using StripSort.Engine.Hosting;
using StripSort.Engine.Storage;
using StripSort.Engine.Text;
using StripSort.Progress;

namespace StripSort.Benchmarks.Outcome;

/// <summary>
/// Frames of the real game scene on level 5's end screen, after the finish and the count-ups: the panel, its
/// pulsing continue button and the board card behind the finished picture. The allocation column must read 0 B.
/// </summary>
[MemoryDiagnoser]
public class EndScreenFrameBenchmarks
{
    private const int Level = 5;

    private HeadlessHost host = null!;
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "stripsort-bench-end-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var prefs = new PreferenceStore(Path.Combine(folder, "prefs.json"));
        prefs.SetInt(DataStrings._Tutorial, 1);
        prefs.Flush();
        var install = ShippedContent.Folder;
        var options = new RuntimeOptions { dataFolder = folder, installFolder = install, seed = 1 };
        host = new HeadlessHost(options, GameBootstrap.BuildScene, new EstimatedTextMetrics());
        host.RunFrames(2);

        var levels = LevelManager.Instance!;
        var keyNode = levels.node.GetChild(Level - 1);
        levels._ExternalLevel = Level;
        levels.SetLocalLevel(keyNode);
        host.runtime.scene.Find("Canvas/GameView")!.SetActive(true);
        host.runtime.scene.Find("Canvas/LevelSelection")!.SetActive(false);
        var gc = GameController.Instance!;
        gc.StartGame(keyNode);
        host.RunFrames(60);

        // The level's end as the completion check calls it: the finish, the rating, the count-ups.
        gc.GameEnd(true);
        var cont = gc._PerformanceRater!._ContinueBtn!;
        for (int i = 0; i < 60 * 20 && !cont.activeInHierarchy; i++) host.Frame();
        if (!cont.activeInHierarchy) throw new InvalidOperationException("the end screen's continue button did not show");
        // Past the first frames of the standing screen.
        host.RunFrames(120);
    }

    [Benchmark]
    public int EndScreenFrame()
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
