/*
 * Runs PreferenceStore against a real file in a temporary folder to pin down three things: values
 * survive a reload, damaged content costs as little as possible, and the disk is touched only
 * after a change. A typical test sets values on one store, calls Flush, then calls Open again, so
 * that its assertions see what reached the file and not what the first store holds in memory. The
 * stores also share a log, which tests search for fragments of the expected message. xUnit builds
 * a new instance of the class for each case, so files and log lines do not carry over.
 */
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
    /// <summary>
    /// With no folder and no stderr, messages are read back through Contains and recentLines.
    /// </summary>
    private readonly DebugLog log = new(folder: null, toStderr: false);
    private readonly string file;

    public PreferenceStoreTests() => file = dir.File("prefs.json");

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// Stores opened here have just the path and the log in common, so a second one sees the first
    /// one's values only once that one has flushed.
    /// </summary>
    private PreferenceStore Open() => new(file, log);

    [Fact]
    public void Values_survive_a_new_store_over_the_same_file()
    {
        // These keys need escaping, lie outside ASCII (the emoji is a surrogate pair), or look
        // like the store's own JSON, so a writer that pasted keys in raw would corrupt the file.
        var keys = new[] { "Tutorial", "", "with \"quotes\" and \\", "line\nbreak", "Ünïcödé ✓ 😀", "{\"ints\":1}" };
        var prefs = Open();
        // Six keys get the values -2 to 3, which covers negative, zero and positive numbers.
        for (var i = 0; i < keys.Length; i++) prefs.SetInt(keys[i], i - 2);
        prefs.SetInt("min", int.MinValue);
        prefs.SetInt("max", int.MaxValue);
        prefs.SetFloat("LastScrollPosition", -1234.5678f);
        prefs.SetFloat("tiny", float.Epsilon);
        prefs.SetFloat("third", 1f / 3f);
        // JSON has no number literal for NaN or the infinities, so these three need another
        // written form that the reader turns back into the same float.
        prefs.SetFloat("nan", float.NaN);
        prefs.SetFloat("inf", float.PositiveInfinity);
        prefs.SetFloat("-inf", float.NegativeInfinity);
        prefs.Flush();

        var again = Open();
        // The default 99 lies outside -2 to 3, so a lost key cannot pass for a stored one.
        for (var i = 0; i < keys.Length; i++) Assert.Equal(i - 2, again.GetInt(keys[i], 99));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(-1234.5678f, again.GetFloat("LastScrollPosition"));
        Assert.Equal(float.Epsilon, again.GetFloat("tiny"));
        Assert.Equal(1f / 3f, again.GetFloat("third"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("inf"));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("-inf"));
        // Loading values from the file must not count as changing them, or each start would cause
        // a needless write.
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
        // The default 7 differs from the stored 1 and from 0, which shows that the int is neither
        // converted nor read as an empty float.
        Assert.Equal(7f, prefs.GetFloat("MusicVolume", 7f));

        // Setting the other kind replaces the entry. If the int stayed in its own section, the
        // reloaded store would answer 1 below instead of the default -1.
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
        // GetInt could not show the deletion here: the stored value was 0, the same as its
        // implicit default.
        Assert.False(afterDelete.HasKey("Vibrations"));
        Assert.Equal(1, afterDelete.GetInt("Tutorial"));

        // The deletion shows in memory at once, but the file keeps its values until the Flush
        // below.
        afterDelete.DeleteAll();
        Assert.False(afterDelete.HasKey("Tutorial"));
        afterDelete.Flush();
        var afterClear = Open();
        Assert.False(afterClear.HasKey("Tutorial"));
        Assert.False(afterClear.HasKey("LastScrollPosition"));
        // The deleted value was 0, so a default of 1 tells an absent key from one that came back.
        Assert.Equal(1, afterClear.GetInt("Vibrations", 1));
    }

    [Fact]
    public void Flush_writes_only_after_a_change()
    {
        var prefs = Open();
        prefs.SetInt("Level", 3);
        prefs.Flush();
        // With the file gone, any later write betrays itself by making the file appear again.
        File.Delete(file);

        prefs.Flush();
        // Setting a value that is already held and deleting a key that is not there both leave the
        // store unchanged, so the next Flush has nothing to write.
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
        // Flushing untouched defaults must not create a file.
        prefs.Flush();
        Assert.False(File.Exists(file));

        prefs.SetInt("Tutorial", 1);
        prefs.Flush();
        Assert.Equal(1, Open().GetInt("Tutorial"));
    }

    /// <summary>
    /// Contents that are rejected as a whole. They include truncated text, valid JSON whose root is
    /// not an object, nesting 10,000 levels deep, and a good object followed by trailing text, from
    /// which Tutorial must not be salvaged.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => new()
    {
        "",
        "{",
        "not json at all",
        "[1,2,3]",
        "null",
        new string('[', 10_000),
        "{\"ints\":{\"Tutorial\":1}} trailing",
        "\u00ff\u00fe\u0000\u0080{",
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_gives_defaults_and_is_kept_aside_once_before_the_next_write(string content)
    {
        File.WriteAllText(file, content);

        var prefs = Open();

        Assert.False(prefs.HasKey("Tutorial"));
        Assert.True(log.Contains("is unreadable"));
        // The copy already exists after opening, before anything is written. Assert.Single checks
        // that there is one and returns its path.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!, "prefs.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        prefs.SetInt("Level", 2);
        prefs.Flush();
        var again = Open();
        Assert.Equal(2, again.GetInt("Level"));
        // The second open reads a good file, so it must add no further copy, and the write must
        // have left the first copy's content alone.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!, "prefs.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// The second item names the entry that must be lost; Level 3 and LastScrollPosition 2.5 stand
    /// in each row and must survive. 99999999999 exceeds int.MaxValue (2147483647) and 1e39 exceeds
    /// float.MaxValue (about 3.4e38). Bad entries come both before and after good ones, so the
    /// reader has to skip exactly one value, nested object included, and carry on.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        { "{\"ints\":{\"Tutorial\":1.5,\"Level\":3},\"floats\":{\"LastScrollPosition\":2.5}}", "Tutorial" },
        { "{\"ints\":{\"Level\":3,\"Tutorial\":\"1\"},\"floats\":{\"LastScrollPosition\":2.5}}", "Tutorial" },
        { "{\"ints\":{\"Tutorial\":99999999999,\"Level\":3},\"floats\":{\"LastScrollPosition\":2.5}}", "Tutorial" },
        { "{\"ints\":{\"Level\":3},\"floats\":{\"LastScrollPosition\":2.5,\"x\":\"fast\"}}", "x" },
        { "{\"ints\":{\"Level\":3},\"floats\":{\"x\":true,\"LastScrollPosition\":2.5}}", "x" },
        { "{\"ints\":{\"Level\":3},\"floats\":{\"x\":1e39,\"LastScrollPosition\":2.5}}", "x" },
        { "{\"ints\":{\"Level\":3,\"Tutorial\":{\"deep\":[1]}},\"floats\":{\"LastScrollPosition\":2.5}}", "Tutorial" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_is_dropped_alone_and_the_good_ones_are_kept(string content, string bad)
    {
        File.WriteAllText(file, content);

        var prefs = Open();

        Assert.False(prefs.HasKey(bad));
        Assert.Equal(3, prefs.GetInt("Level"));
        Assert.Equal(2.5f, prefs.GetFloat("LastScrollPosition"));
        Assert.True(log.Contains("it is dropped, the other values are kept"));
        // Losing a single value does not make the file unreadable, so no copy is set aside.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, "prefs.json.unreadable-*"));
    }

    [Fact]
    public void A_key_or_text_of_bytes_that_are_not_utf8_is_dropped_and_the_others_kept()
    {
        // The two question marks hold places for raw bytes: the first sits in a key, the last in a
        // text value. 0xED followed by "d" is a broken UTF-8 sequence, and 0xFF never occurs in
        // UTF-8.
        var bytes = System.Text.Encoding.ASCII.GetBytes("{\"ints\":{\"Level\":3,\"B?d\":1},\"floats\":{\"LastScrollPosition\":2.5,\"x\":\"N?N\"}}");
        bytes[Array.IndexOf(bytes, (byte)'?')] = 0xED;
        bytes[Array.LastIndexOf(bytes, (byte)'?')] = 0xFF;
        // Writing bytes matters here, because writing a string would encode it as valid UTF-8.
        File.WriteAllBytes(file, bytes);

        var prefs = Open();

        Assert.Equal(3, prefs.GetInt("Level"));
        Assert.Equal(2.5f, prefs.GetFloat("LastScrollPosition"));
        Assert.False(prefs.HasKey("x"));
        Assert.True(log.Contains("whose key is not valid text"));
    }

    [Fact]
    public void A_section_that_is_no_object_is_dropped_and_the_other_kept()
    {
        File.WriteAllText(file, "{\"ints\":[],\"floats\":{\"LastScrollPosition\":2.5}}");

        var prefs = Open();

        Assert.Equal(2.5f, prefs.GetFloat("LastScrollPosition"));
        Assert.True(log.Contains("\"ints\" is not a JSON object"));
    }

    [Fact]
    public void A_preference_file_that_is_a_named_pipe_is_kept_aside_without_blocking()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "named pipes in the file system are a Unix thing");
        // Opening a pipe for reading normally blocks until a writer appears, so a store that
        // opened it without checking its type first would hang this test.
        Fifo.Make(file);

        var prefs = Open();

        Assert.False(prefs.HasKey("Tutorial"));
        Assert.True(log.Contains("not a regular file"));
        // The pipe has left the preference path, which is free for a later write.
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void The_file_is_a_small_json_object_of_ints_and_floats()
    {
        var prefs = Open();
        prefs.SetInt("Tutorial", 1);
        prefs.SetFloat("LastScrollPosition", 2.5f);
        prefs.Flush();

        // The exact text is compared, so section order, entry form and the lack of whitespace are
        // all fixed by this test.
        Assert.Equal("{\"ints\":{\"Tutorial\":1},\"floats\":{\"LastScrollPosition\":2.5}}", File.ReadAllText(file));
        using var _ = JsonDocument.Parse(File.ReadAllText(file));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_is_logged_once_and_is_retried()
    {
        var prefs = Open();
        prefs.SetInt("Level", 1);
        prefs.Flush();

        // The hook throws before the new content takes the old file's place, which is why Level 1
        // can still be read below.
        prefs.beforeRename = _ => throw new IOException("disk full");
        prefs.SetInt("Level", 2);
        prefs.Flush();
        // The change is still pending, so this call tries and fails again, yet the log must hold
        // one line for both failures.
        prefs.Flush();

        Assert.Equal(1, Open().GetInt("Level"));
        Assert.Single(log.recentLines, l => l.Contains("disk full"));
        Assert.True(prefs.hasUnsavedChanges);

        prefs.beforeRename = null;
        prefs.Flush();
        Assert.Equal(2, Open().GetInt("Level"));
        Assert.False(prefs.hasUnsavedChanges);
        // Neither the failed attempts nor the successful one may leave a temporary file behind.
        Assert.Equal(["prefs.json"], dir.Files());
    }

    [Fact]
    public void The_runtime_flushes_a_change_after_the_frame_and_reads_it_at_the_next_start()
    {
        // Both folders are the test folder, so the runtime's preference file is the same path the
        // other tests use.
        var options = new RuntimeOptions { dataFolder = dir.path, installFolder = dir.path };
        using (var host = new HeadlessHost(options, _ => { }, new StripSort.Testing.FixedTextMetrics()))
        {
            host.runtime.prefs.SetInt("Tutorial", 1);
            Assert.False(File.Exists(file));
            host.Frame();
            Assert.True(File.Exists(file));
            // No frame follows this change, so it can reach the disk only while the host is being
            // disposed. The next host must read 4.
            host.runtime.prefs.SetFloat("LastScrollPosition", 4f);
        }

        using var next = new HeadlessHost(options, _ => { }, new StripSort.Testing.FixedTextMetrics());
        Assert.Equal(1, next.runtime.prefs.GetInt("Tutorial"));
        Assert.Equal(4f, next.runtime.prefs.GetFloat("LastScrollPosition"));
    }
}
