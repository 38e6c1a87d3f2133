using BenchmarkDotNet.Attributes;
using StripSort.Progress.Record;

namespace StripSort.Benchmarks.Progress;

/// <summary>What the load check adds to reading a save's record: the keys it lacks noted (and missing totals
/// recounted) and the record checked, against the plain read.</summary>
[MemoryDiagnoser]
public class LoadCheckBenchmarks
{
    private string json = "";

    [Params(1000, 10_000)]
    public int levels;

    [GlobalSetup]
    public void Setup()
    {
        var record = new SavedData();
        for (int c = 0; c * 10 < levels; c++)
        {
            var chapter = new ChapterData { _NumberOfStarsRequired = c * 20, _IsUnlocked = true };
            for (int i = 0; i < 10; i++)
                chapter._ListOfLevels.Add(new LevelDetails { _UnlockState = LevelState.Completed, _StarsAcquired = 3, _IsLevelCompleted = true, _ContentID = "Product " + i });
            record._ListOfChapters.Add(chapter);
        }
        record._TotalLevels = record._LevelsCompleted = levels;
        record._TotalStars = record._TotalStarsAchieved = 3 * levels;
        json = record.ToJson();
        if (SavedDataCheck.Problem(SavedData.FromSaveFile(json)) is { } problem) throw new InvalidOperationException(problem);
    }

    [Benchmark(Baseline = true)]
    public SavedData PlainRead() => SavedData.FromJson(json);

    [Benchmark]
    public string? CheckedRead() => SavedDataCheck.Problem(SavedData.FromSaveFile(json));
}
