using StripSort.Testing;

namespace StripSort.Tests.Outcome.Support;

/// <summary>Collects every debug-log line that reports an exception, across restarts of the harness's game.</summary>
public sealed class ExceptionWatch
{
    private readonly GameHarness game;
    private StripSort.Engine.Logging.DebugLog? watched;

    public ExceptionWatch(GameHarness game)
    {
        this.game = game;
        Follow();
    }

    public List<string> lines { get; } = new();

    /// <summary>Starts listening to the current runtime's log (call after a restart).</summary>
    public void Follow()
    {
        var log = game.runtime.log;
        if (log == watched) return;
        if (watched != null) watched.LineWritten -= OnLine;
        watched = log;
        foreach (var l in log.recentLines) OnLine(l);
        log.LineWritten += OnLine;
    }

    private void OnLine(string line)
    {
        if (line.Contains("Exception", StringComparison.Ordinal)) lines.Add(line);
    }

    public void AssertNone() => Assert.True(lines.Count == 0, "exceptions logged:\n" + string.Join("\n", lines));
}
