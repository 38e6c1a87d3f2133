using System.Reflection;
using System.Text.RegularExpressions;
using StripSort.Progress.Record;

namespace StripSort.Tests.Architecture;

/// <summary>The record's counters (coins, hints, stars, the box's filling, the count toward a bonus level) change
/// only through the save helper's own operations, which keep them within their limits and tell the ledger; no
/// code outside Progress writes one.</summary>
public sealed class CountersThroughTheRecordTests
{
    // Where the record and its operations live.
    private const string Owner = "src/StripSort/Progress/";

    // The bench modes build and stage records of their own for what they measure; they are not the game.
    private const string Benches = "src/StripSort.Desktop/Bench/";

    /// <summary>Every number the player's record keeps, the save's and each level's.</summary>
    public static IEnumerable<string> CounterFields() =>
        new[] { typeof(SavedData), typeof(LevelDetails) }
            .SelectMany(t => t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            .Where(f => f.FieldType == typeof(int) || f.FieldType == typeof(float))
            .Select(f => f.Name);

    private static Regex WriteOf(IEnumerable<string> fields)
    {
        var names = string.Join("|", fields.Select(Regex.Escape));
        return new Regex($@"\b({names})\b\s*(=(?!=)|\+=|-=|\*=|/=|\+\+|--)|(\+\+|--)\s*[\w.!?\[\]]*\b({names})\b|\b(ref|out)\s+[\w.!?\[\]]*\b({names})\b",
            RegexOptions.CultureInvariant);
    }

    [Fact]
    public void No_code_outside_Progress_writes_a_counter_of_the_record()
    {
        var fields = CounterFields().ToList();
        Assert.Contains("_InGameCurrency", fields);
        Assert.Contains("_HintsAvailable", fields);
        Assert.Contains("_StarsAcquired", fields);
        var rule = WriteOf(fields);
        var root = RepositoryRoot();
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal)) continue;
            if (relative.StartsWith(Owner, StringComparison.Ordinal) || relative.StartsWith(Benches, StringComparison.Ordinal)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                var code = lines[i].TrimStart();
                if (code.StartsWith("//", StringComparison.Ordinal) || code.StartsWith("///", StringComparison.Ordinal)) continue;
                if (rule.IsMatch(code)) found.Add($"{relative}:{i + 1}: {code}");
            }
        }
        Assert.True(found.Count == 0, "a counter of the record written outside Progress (use the save helper's operations):\n" + string.Join("\n", found));
    }

    /// <summary>The rule sees the writes it is for, so a pattern gone wrong cannot pass by matching nothing.</summary>
    [Theory]
    [InlineData("save._SavedData._InGameCurrency = 5;")]
    [InlineData("data._HintsAvailable -= 1;")]
    [InlineData("data._HintsAvailable--;")]
    [InlineData("--GameSaveHelper.Instance!._SavedData._HintsAvailable;")]
    [InlineData("details._StarsAcquired += stars;")]
    [InlineData("save._SavedData._MysteryBoxProgress = now;")]
    [InlineData("record._TotalStarsAchieved = stars;")]
    [InlineData("var r = new SavedData { _InGameCurrency = 100 };")]
    [InlineData("Interlocked.Increment(ref data._LastBonusPlayed);")]
    public void Each_way_of_writing_a_counter_is_seen(string line) => Assert.Matches(WriteOf(CounterFields()), line);

    [Theory]
    [InlineData("if (data._InGameCurrency < item._Price)")]
    [InlineData("if (data._LevelPlayedWithoutBonus == _BonusPerLevel)")]
    [InlineData("label.text = Text(data._HintsAvailable);")]
    [InlineData("int before = data._InGameCurrency;")]
    [InlineData("public Text? _HintsAvailableTxt;")]
    [InlineData("hud._HintsAvailableTxt = Ui.Label(badge, \"0\", 40, Color.white);")]
    public void Reading_a_counter_passes(string line) => Assert.DoesNotMatch(WriteOf(CounterFields()), line);

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "StripSort.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (StripSort.slnx) is not above " + AppContext.BaseDirectory);
    }
}
