using System.Diagnostics;
using System.Globalization;
using StripSort.Desktop.Autoplay;

namespace StripSort.Benchmarks.Support;

/// <summary>
/// A long autoplay of the real game from a fresh install on the headless host: the built-in player plays level
/// after level through the pointer while the save grows. Prints the wall time per level over the first and the last
/// hundred levels, and the process's resident memory after the first hundred and at the end, with their ratios.
/// Targets at 5,000 levels: at most 1.2 for both.
/// </summary>
/// <remarks>Too long for BenchmarkDotNet's repetitions: run it as <c>-- --soak 5000</c>.</remarks>
public static class SoakRun
{
    public static int Run(int levels, TextWriter output)
    {
        const int window = 100;
        if (levels < 2 * window) throw new ArgumentOutOfRangeException(nameof(levels), "at least 200 levels, to compare two hundreds");
        using var game = GameWithSave.Prepare(0).Start();
        var finished = new List<long>();
        long rssAtWindow = 0;
        var clock = Stopwatch.StartNew();
        var lines = new LineCounter(() =>
        {
            finished.Add(clock.ElapsedTicks);
            if (finished.Count == window) rssAtWindow = ResidentBytes();
            if (finished.Count % 500 == 0) output.WriteLine($"  {finished.Count} levels, {clock.Elapsed.TotalSeconds:0} s");
        });
        using var player = new AutoPlayer(game.runtime, levels, lines);
        var host = game.host!;
        while (player.exitCode == null)
        {
            var pointer = player.Step();
            if (player.exitCode != null) break;
            pointer.ApplyTo(host);
            host.Frame();
        }
        if (player.exitCode != 0)
        {
            output.WriteLine("autoplay failed: " + player.failure);
            return 1;
        }
        long rssAtEnd = ResidentBytes();
        double Ms(int from, int to) => (finished[to - 1] - (from == 0 ? 0 : finished[from - 1])) * 1000.0 / Stopwatch.Frequency / (to - from);
        // The first level of all is the tutorial; the first hundred is counted from the second level on.
        double first = Ms(1, window + 1), last = Ms(finished.Count - window, finished.Count);
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "levels played: {0}, save: {1:0.0} MB", finished.Count,
            new FileInfo(Path.Combine(game.folder, "PlayerData.save")).Length / 1e6));
        output.WriteLine(string.Format(c, "time per level: first {0}: {1:0.0} ms, last {0}: {2:0.0} ms, ratio {3:0.00}", window, first, last, last / first));
        output.WriteLine(string.Format(c, "resident memory: after {0}: {1:0} MB, after {2}: {3:0} MB, ratio {4:0.00}", window,
            rssAtWindow / 1e6, finished.Count, rssAtEnd / 1e6, (double)rssAtEnd / rssAtWindow));
        return 0;
    }

    private static long ResidentBytes()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }

    /// <summary>Counts the player's level lines (one per finished level).</summary>
    private sealed class LineCounter(Action onLine) : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void WriteLine(string? value) => onLine();
    }
}
