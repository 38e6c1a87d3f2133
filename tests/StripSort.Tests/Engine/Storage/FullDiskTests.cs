using System.Text.Json;
using StripSort.Engine.Logging;
using StripSort.Engine.Storage;
using StripSort.Testing;

namespace StripSort.Tests.Engine.Storage;

/// <summary>The logs on a disk with no byte left: no write of theirs ever throws, and analytics.jsonl holds only whole
/// lines, then and after the space comes back.</summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    private TinyDisk Disk()
    {
        var disk = TinyDisk.TryMount(Path.Combine(dir.path, "disk"), 64, out var whyNot);
        Assert.SkipWhen(disk == null, whyNot);
        return disk!;
    }

    [Fact]
    public void The_debug_log_on_a_full_disk_never_throws_and_keeps_its_lines_in_memory()
    {
        using var disk = Disk();
        var log = new DebugLog(disk.folder, toStderr: false);
        // Exactly one block of the disk, so that the next byte needs a block there is none of.
        log.Line("before the disk filled" + new string('.', 4096 - 23));
        log.Flush();
        Assert.Equal(4096, new FileInfo(Path.Combine(disk.folder, "game.log")).Length);
        disk.Fill();

        // A line still in the log's buffer: the flush after a failed save, then the close at quit.
        log.Line("Progress cannot be saved");
        log.Flush();
        // Enough to overflow every buffer between the log and the disk.
        for (int i = 0; i < 2000; i++) log.Line($"line {i} of a run whose disk is full");
        log.Flush();
        log.Dispose();

        Assert.True(log.Contains("line 1999 of a run whose disk is full"));
        Assert.StartsWith("before the disk filled", File.ReadAllText(Path.Combine(disk.folder, "game.log")));
    }

    [Fact]
    public void Analytics_on_a_full_disk_keeps_whole_lines_and_goes_on_whole_once_there_is_space()
    {
        using var disk = Disk();
        var path = Path.Combine(disk.folder, "analytics.jsonl");
        using var log = new DebugLog(folder: null, toStderr: false);
        var filler = new string('x', 300);
        using (var writer = new JsonLinesWriter(path, log))
        {
            writer.Append(w => w.WriteString("event", "before"));
            disk.Fill();
            for (int i = 0; i < 50; i++) writer.Append(w => w.WriteString("event", $"full {i} {filler}"));
            Assert.True(log.Contains("analytics.jsonl: a line could not be written"));
            disk.Free();
            writer.Append(w => w.WriteString("event", "space again"));
            Assert.True(log.Contains("analytics.jsonl written again"));
        }
        // The next run appends to what this one left.
        disk.Fill();
        using (var writer = new JsonLinesWriter(path, log))
        {
            for (int i = 0; i < 50; i++) writer.Append(w => w.WriteString("event", $"next run full {i} {filler}"));
        }
        disk.Free();
        using (var writer = new JsonLinesWriter(path, log)) writer.Append(w => w.WriteString("event", "last"));

        var lines = File.ReadAllText(path).Split('\n');
        Assert.Equal("", lines[^1]);
        var events = lines[..^1].Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        Assert.Equal("before", events[0]);
        Assert.Contains("space again", events);
        Assert.Equal("last", events[^1]);
    }

    [Fact]
    public void An_analytics_line_cut_by_a_crash_is_never_joined_to_the_next_one()
    {
        var path = dir.File("analytics.jsonl");
        File.WriteAllText(path, "{\"event\":\"whole\"}\n{\"event\":\"cu");
        using (var writer = new JsonLinesWriter(path)) writer.Append(w => w.WriteString("event", "next"));
        Assert.Equal("{\"event\":\"whole\"}\n{\"event\":\"cu\n{\"event\":\"next\"}\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_line_cut_by_a_failed_write_is_taken_back_from_the_file()
    {
        var path = dir.File("analytics.jsonl");
        using var writer = new JsonLinesWriter(path);
        writer.Append(w => w.WriteString("event", "one"));
        writer.writeFault = n => (new IOException("No space left on device"), n / 2);
        writer.Append(w => w.WriteString("event", "cut in the middle"));
        writer.writeFault = null;
        writer.Append(w => w.WriteString("event", "two"));
        Assert.Equal("{\"event\":\"one\"}\n{\"event\":\"two\"}\n", File.ReadAllText(path));
    }
}
