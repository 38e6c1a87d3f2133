using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using StripSort.Benchmarks.Support;
using StripSort.Progress;

namespace StripSort.Benchmarks.Progress;

/// <summary>The game's save (JSON, cipher, atomic write, level refresh) in the real game scene started from a save of
/// that many levels, against plain serialise, encrypt, write-and-rename of the same record.</summary>
/// <remarks>Target: at most 1.5 times the baseline at 10,000 levels.</remarks>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private static readonly JsonSerializerOptions PlainJson = new() { IncludeFields = true };

    private GameWithSave game = null!;
    private GameSaveHelper helper = null!;
    private Aes aes = null!;
    private byte[] vector = [];
    private string plainPath = "";

    [Params(1000, 10_000)]
    public int levels;

    [GlobalSetup]
    public void Setup()
    {
        game = GameWithSave.Prepare(levels).Start().RunFrames(30);
        helper = GameSaveHelper.Instance ?? throw new InvalidOperationException("no save helper in the scene");
        aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(EncryptorClass._Key);
        vector = Encoding.ASCII.GetBytes(EncryptorClass._IV);
        plainPath = Path.Combine(game.folder, "plain.save");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
        aes.Dispose();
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
}
