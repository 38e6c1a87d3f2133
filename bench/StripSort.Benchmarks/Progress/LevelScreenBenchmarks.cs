using System.Numerics;
using BenchmarkDotNet.Attributes;
using StripSort.Engine.Hosting;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Text;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Progress.LevelScreen;
using StripSort.Progress.Record;
using StripSort.Screens;

namespace StripSort.Benchmarks.Progress;

/// <summary>A frame of the level-selection screen (update plus draw-list build), at rest and while scrolling,
/// with 40 levels and with 10,000: the rows of the two sizes should cost the same.</summary>
[MemoryDiagnoser]
public class LevelScreenBenchmarks
{
    private sealed class HalfEm : ITextMetrics
    {
        public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
    }

    private const int AuthoredChapters = 4;

    private HeadlessHost host = null!;
    private LevelScreenManager screen = null!;
    private string folder = "";
    private float wheel = 1f;

    [Params(40, 10_000)]
    public int levels;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "stripsort-bench-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        host = new HeadlessHost(new RuntimeOptions { dataFolder = folder, installFolder = folder }, Build, new HalfEm());
        // The list grows to its size as the level refresh would grow it, a chapter at a time.
        while (screen._LevelParents.Count < levels) screen.MakeRepititiveChapter(5);
        host.RunFrames(30);
        // Halfway down the list, where both ends are far away.
        screen._ScrollRect!.verticalNormalizedPosition = 0.5f;
        host.RunFrames(120);
    }

    private void Build(SceneGraph scene)
    {
        var record = new SavedData();
        for (int c = 0; c < levels / 10; c++)
        {
            var chapter = new ChapterData { _NumberOfStarsRequired = 10 * c };
            for (int l = 0; l < 10; l++) chapter._ListOfLevels.Add(new LevelDetails());
            record._ListOfChapters.Add(chapter);
        }
        record._TotalLevels = levels;
        var helper = scene.CreateNode("GameSaveHelper").AddComponent<GameSaveHelper>(h => h._SavedData = record);

        var keyRoot = scene.CreateNode("Levels");
        var keys = new List<Node>();
        for (int i = 0; i < AuthoredChapters * 10; i++) keys.Add(keyRoot.CreateChild("Level" + (i + 1)));
        var canvas = scene.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        var root = canvas.CreateChild("LevelScreen");
        var rt = root.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var art = Texture.Solid();
        screen = LevelScreenBuilder.Build(root, AuthoredChapters, 10, keys, name => new Sprite(art, new Rect(0, 0, 1, 1), 100f, null, name),
            _ => { }, saveHelper: helper);
    }

    /// <summary>A frame with nothing moving.</summary>
    [Benchmark]
    public int Frame()
    {
        host.Frame();
        return host.runtime.drawList.count;
    }

    /// <summary>A frame in which the wheel moves the list (a step down, then a step up), so every chapter's opacity is checked.</summary>
    [Benchmark]
    public int ScrollingFrame()
    {
        wheel = -wheel;
        host.Wheel(wheel);
        host.Frame();
        return host.runtime.drawList.count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
