using System.Numerics;
using System.Text.Json;
using StripSort.Engine.Hosting;
using StripSort.Engine.Logging;
using StripSort.Engine.Storage;
using StripSort.Engine.Text;
using StripSort.Testing;

namespace StripSort.Tests.Engine.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly DebugLog log = new(folder: null, toStderr: false);
    private readonly string file;

    public PreferenceStoreTests() => file = dir.File("prefs.json");

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    private PreferenceStore Open() => new(file, log);

    [Fact]
    public void Values_survive_a_new_store_over_the_same_file()
    {
        var keys = new[] { "Tutorial", "", "with \"quotes\" and \\", "line\nbreak", "Ünïcödé ✓ 😀", "{\"ints\":1}" };
        var prefs = Open();
        for (var i = 0; i < keys.Length; i++) prefs.SetInt(keys[i], i - 2);
        prefs.SetInt("min", int.MinValue);
        prefs.SetInt("max", int.MaxValue);
        prefs.SetFloat("LastScrollPosition", -1234.5678f);
        prefs.SetFloat("tiny", float.Epsilon);
        prefs.SetFloat("third", 1f / 3f);
        prefs.SetFloat("nan", float.NaN);
        prefs.SetFloat("inf", float.PositiveInfinity);
        prefs.SetFloat("-inf", float.NegativeInfinity);
        prefs.Flush();

        var again = Open();
        for (var i = 0; i < keys.Length; i++) Assert.Equal(i - 2, again.GetInt(keys[i], 99));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(-1234.5678f, again.GetFloat("LastScrollPosition"));
        Assert.Equal(float.Epsilon, again.GetFloat("tiny"));
        Assert.Equal(1f / 3f, again.GetFloat("third"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("inf"));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("-inf"));
        Assert.False(again.hasUnsavedChanges);
    }

    [Fact]
    public void An_absent_key_gives_the_callers_default()
    {
        var prefs = Open();

        Assert.False(prefs.HasKey("Level"));
        Assert.Equal(1, prefs.GetInt("Level", 1));
        Assert.Equal(0, prefs.GetInt("Level"));
        Assert.Equal(0.5f, prefs.GetFloat("Level", 0.5f));
    }

    [Fact]
    public void A_key_holds_one_kind_and_the_other_kind_reads_as_the_default()
    {
        var prefs = Open();
        prefs.SetInt("MusicVolume", 1);

        Assert.True(prefs.HasKey("MusicVolume"));
        Assert.Equal(7f, prefs.GetFloat("MusicVolume", 7f));

        prefs.SetFloat("MusicVolume", 0.25f);
        prefs.Flush();
        var again = Open();
        Assert.Equal(0.25f, again.GetFloat("MusicVolume"));
        Assert.Equal(-1, again.GetInt("MusicVolume", -1));
    }

    [Fact]
    public void DeleteKey_and_DeleteAll_are_persisted()
    {
        var prefs = Open();
        prefs.SetInt("Tutorial", 1);
        prefs.SetInt("Vibrations", 0);
        prefs.SetFloat("LastScrollPosition", 3f);
        prefs.Flush();

        prefs.DeleteKey("Vibrations");
        prefs.Flush();
        var afterDelete = Open();
        Assert.False(afterDelete.HasKey("Vibrations"));
        Assert.Equal(1, afterDelete.GetInt("Tutorial"));

        afterDelete.DeleteAll();
        Assert.False(afterDelete.HasKey("Tutorial"));
        afterDelete.Flush();
        var afterClear = Open();
        Assert.False(afterClear.HasKey("Tutorial"));
        Assert.False(afterClear.HasKey("LastScrollPosition"));
        Assert.Equal(1, afterClear.GetInt("Vibrations", 1));
    }

    [Fact]
    public void Flush_writes_only_after_a_change()
    {
        var prefs = Open();
        prefs.SetInt("Level", 3);
        prefs.Flush();
        File.Delete(file);

        prefs.Flush();
        prefs.SetInt("Level", 3);
        prefs.DeleteKey("absent");
        prefs.Flush();
        Assert.False(File.Exists(file));

        prefs.SetInt("Level", 4);
        Assert.True(prefs.hasUnsavedChanges);
        prefs.Flush();
        Assert.Equal(4, Open().GetInt("Level"));
    }

    [Fact]
    public void A_missing_file_gives_defaults_and_is_written_on_the_first_change()
    {
        var prefs = Open();

        Assert.False(prefs.HasKey("Tutorial"));
        Assert.True(log.Contains("no file at"));
        prefs.Flush();
        Assert.False(File.Exists(file));

        prefs.SetInt("Tutorial", 1);
        prefs.Flush();
        Assert.Equal(1, Open().GetInt("Tutorial"));
    }

    public static TheoryData<string> GarbledFiles => new()
    {
        "",
        "{",
        "not json at all",
        "[1,2,3]",
        "null",
        "{\"ints\":[]}",
        "{\"ints\":{\"Tutorial\":1.5}}",
        "{\"ints\":{\"Tutorial\":\"1\"}}",
        "{\"ints\":{\"Tutorial\":99999999999}}",
        "{\"floats\":{\"x\":\"fast\"}}",
        "{\"floats\":{\"x\":true}}",
        new string('[', 10_000),
        "{\"ints\":{\"Tutorial\":1}} trailing",
    };

    [Theory]
    [MemberData(nameof(GarbledFiles))]
    public void A_garbled_file_gives_defaults_is_logged_and_is_rewritten_on_the_next_change(string content)
    {
        File.WriteAllText(file, content);

        var prefs = Open();

        Assert.False(prefs.HasKey("Tutorial"));
        Assert.True(log.Contains("is unreadable"));
        prefs.SetInt("Level", 2);
        prefs.Flush();
        var again = Open();
        Assert.Equal(2, again.GetInt("Level"));
        Assert.False(again.HasKey("Tutorial"));
    }

    [Fact]
    public void Binary_garbage_gives_defaults()
    {
        File.WriteAllBytes(file, [0xFF, 0xFE, 0x00, 0x80, 0x7B, 0xC3]);

        Assert.False(Open().HasKey("Tutorial"));
        Assert.True(log.Contains("is unreadable"));
    }

    [Fact]
    public void The_file_is_a_small_json_object_of_ints_and_floats()
    {
        var prefs = Open();
        prefs.SetInt("Tutorial", 1);
        prefs.SetFloat("LastScrollPosition", 2.5f);
        prefs.Flush();

        Assert.Equal("{\"ints\":{\"Tutorial\":1},\"floats\":{\"LastScrollPosition\":2.5}}", File.ReadAllText(file));
        using var _ = JsonDocument.Parse(File.ReadAllText(file));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_is_logged_once_and_is_retried()
    {
        var prefs = Open();
        prefs.SetInt("Level", 1);
        prefs.Flush();

        prefs.beforeRename = _ => throw new IOException("disk full");
        prefs.SetInt("Level", 2);
        prefs.Flush();
        prefs.Flush();

        Assert.Equal(1, Open().GetInt("Level"));
        Assert.Single(log.recentLines, l => l.Contains("disk full"));
        Assert.True(prefs.hasUnsavedChanges);

        prefs.beforeRename = null;
        prefs.Flush();
        Assert.Equal(2, Open().GetInt("Level"));
        Assert.False(prefs.hasUnsavedChanges);
        Assert.Equal(["prefs.json"], dir.Files());
    }

    [Fact]
    public void The_runtime_flushes_a_change_after_the_frame_and_reads_it_at_the_next_start()
    {
        var options = new RuntimeOptions { dataFolder = dir.path, installFolder = dir.path };
        using (var host = new HeadlessHost(options, _ => { }, new NoText()))
        {
            host.runtime.prefs.SetInt("Tutorial", 1);
            Assert.False(File.Exists(file));
            host.Frame();
            Assert.True(File.Exists(file));
            host.runtime.prefs.SetFloat("LastScrollPosition", 4f);
        }

        using var next = new HeadlessHost(options, _ => { }, new NoText());
        Assert.Equal(1, next.runtime.prefs.GetInt("Tutorial"));
        Assert.Equal(4f, next.runtime.prefs.GetFloat("LastScrollPosition"));
    }

    private sealed class NoText : ITextMetrics
    {
        public Vector2 Measure(string text, float fontSize) => Vector2.Zero;
    }
}
