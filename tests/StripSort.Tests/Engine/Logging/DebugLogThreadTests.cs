/*
 * Eight threads write 2,000 numbered lines each to one log, flushing now and then, and the file
 * must end up with all 16,000, none torn or mixed.
 */
using StripSort.Engine.Logging;
using StripSort.Testing;

namespace StripSort.Tests.Engine.Logging;

/// <summary>Workers (a file dialog, a picture being made) write to the log beside the frame loop.</summary>
public sealed class DebugLogThreadTests
{
    [Fact]
    public void Lines_written_from_several_threads_at_once_all_reach_the_file_whole()
    {
        using var dir = new TempFolder();
        const int threads = 8, lines = 2_000;
        using (var log = new DebugLog(dir.path, toStderr: false))
        {
            using var start = new Barrier(threads);
            // The barrier holds every worker until all eight are running, so that their writes
            // really overlap.
            var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
            {
                start.SignalAndWait();
                for (int i = 0; i < lines; i++)
                {
                    log.Line(FormattableString.Invariant($"worker {t} line {i}"));
                    if (i % 100 == 0) log.Flush();
                }
            })).ToList();
            workers.ForEach(w => w.Start());
            workers.ForEach(w => w.Join());
            // The list in memory holds just 2000 of the 16,000 lines.
            Assert.Equal(2000, log.recentLines.Count);
        }

        // Read after the log is disposed, when it no longer has the file in use.
        var written = File.ReadAllLines(Path.Combine(dir.path, "game.log"));
        Assert.Equal(threads * lines, written.Length);
        Assert.All(written, l => Assert.Matches(@"^worker \d line \d+$", l));
    }
}
