/*
 * Checks that opening a file for appending refuses a named pipe, that DebugLog and JsonLinesWriter
 * carry on when one is in the way, and that an ordinary file is created and then extended. The
 * pipe test races its work against a 20-second delay, so a blocked open or write becomes a failed
 * assertion instead of a stuck test run.
 */
using StripSort.Engine.Logging;
using StripSort.Engine.Storage;
using StripSort.Testing;

namespace StripSort.Tests.Engine.Storage;

/// <summary>The log and the analytics file are appended to for the whole run: a pipe in their place must not hang
/// the start nor any write.</summary>
public sealed class AppendedFilesTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public async Task A_pipe_in_place_of_the_log_or_the_analytics_file_is_refused_and_the_run_goes_on()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "named pipes in the file system are a Unix thing");
        var log = dir.File("game.log");
        var analytics = dir.File("analytics.jsonl");
        // On Unix a plain open of a pipe for writing waits for a reader, and none ever comes here.
        Fifo.Make(log);
        Fifo.Make(analytics);

        var run = Task.Run(() =>
        {
            Assert.ThrowsAny<IOException>(() => RegularFile.OpenForAppend(log, FileShare.Read).Dispose());
            using var debug = new DebugLog(dir.path, toStderr: false);
            debug.Line("still running");
            using var writer = new JsonLinesWriter(analytics, debug);
            writer.Append(w => w.WriteString("event", "Start"));
            Assert.True(debug.Contains("still running"));
        }, TestContext.Current.CancellationToken);
        var first = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken));
        Assert.True(first == run, "a write to a pipe blocked");
        // WhenAny does not rethrow, so this await is what brings a failed assertion inside the
        // task to the test.
        await run;
    }

    [Fact]
    public void A_missing_file_is_made_and_appended_to_at_its_end()
    {
        var path = dir.File("game.log");
        using (var s = RegularFile.OpenForAppend(path, FileShare.Read)) s.Write("one\n"u8);
        using (var s = RegularFile.OpenForAppend(path, FileShare.Read)) s.Write("two\n"u8);
        Assert.Equal("one\ntwo\n", File.ReadAllText(path));
    }
}
