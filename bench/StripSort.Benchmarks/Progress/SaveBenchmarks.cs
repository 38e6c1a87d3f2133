using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using StripSort.Engine.Hosting;
using StripSort.Engine.Storage;
using StripSort.Engine.Text;
using StripSort.Progress;
using StripSort.Progress.Record;

namespace StripSort.Benchmarks.Progress;

/// <summary>The game's save (JSON, cipher, atomic write, level refresh) against plain serialise, encrypt, write-and-rename.</summary>
/// <remarks>Target: at most 1.5 times the baseline, and under 5 ms at 1,000 levels.</remarks>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private sealed class NoMetrics : ITextMetrics
    {
        public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
    }

    private static readonly JsonSerializerOptions PlainJson = new() { IncludeFields = true };

    private string folder = "";
    private HeadlessHost host = null!;
    private GameSaveHelper helper = null!;
    private Aes aes = null!;
    private byte[] vector = [];
    private string plainPath = "";

    [Params(40, 1000)]
    public int levels;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "stripsort-bench-save-" + Guid.NewGuid().ToString("N"));
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        var install = Directory.CreateDirectory(Path.Combine(folder, "install")).FullName;
        var prefs = new PreferenceStore(Path.Combine(data, "prefs.json"));
        prefs.SetInt(DataStrings._Tutorial, 1);
        prefs.Flush();

        host = new HeadlessHost(new RuntimeOptions { dataFolder = data, installFolder = install }, scene =>
        {
            var screen = BenchLevelScreen.Build(scene, levels);
            helper = scene.CreateNode("GameSaveHelper").AddComponent<GameSaveHelper>(h =>
            {
                h._SavedData = Record(levels);
                h._LevelScreenManager = screen;
            });
        }, new NoMetrics());
        host.RunFrames(2);

        aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(EncryptorClass._Key);
        vector = Encoding.ASCII.GetBytes(EncryptorClass._IV);
        plainPath = Path.Combine(folder, "plain.save");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        aes.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void PlainSerialiseEncryptWriteAndRename()
    {
        var json = JsonSerializer.Serialize(helper._SavedData, PlainJson);
        var text = Convert.ToBase64String(aes.EncryptCbc(Encoding.ASCII.GetBytes(json), vector, PaddingMode.PKCS7));
        var temp = plainPath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(Encoding.UTF8.GetBytes(text));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, plainPath, overwrite: true);
    }

    [Benchmark]
    public void GameSaveData() => helper.SaveData();

    /// <summary>Half the levels played, the rest in chapters still locked, so the save never appends chapters.</summary>
    private static SavedData Record(int levels)
    {
        var record = new SavedData();
        for (int c = 0; c * 10 < levels; c++)
        {
            var chapter = new ChapterData { _NumberOfStarsRequired = c * 20, _IsUnlocked = c * 20 <= levels };
            for (int i = 0; i < 10; i++)
            {
                var done = c * 10 + i < levels / 2;
                chapter._ListOfLevels.Add(new LevelDetails
                {
                    _UnlockState = done ? LevelState.Completed : LevelState.Locked,
                    _StarsAcquired = done ? 1 + i % 3 : 0,
                    _IsLevelCompleted = done,
                    _ContentID = done ? "Product " + i : "",
                });
            }
            record._ListOfChapters.Add(chapter);
        }
        record._TotalStarsAchieved = levels;
        return record;
    }
}
