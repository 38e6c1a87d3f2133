using System.Diagnostics;
using System.Globalization;
using System.Text;
using StripSort.Engine.Hosting;

namespace StripSort.Desktop.Bench;

/// <summary>
/// --bench-memory LEVELS: the built-in player plays LEVELS levels in the window from a fresh save of its own, and the
/// process's resident memory is printed every 50 levels, with the last against the one after 50.
/// </summary>
/// <remarks>
/// The game steps a fixed 1/60 s a frame and does not wait between frames, so a level takes the time its frames
/// take to draw rather than the seconds of its animations; everything else (the window, the renderer, the
/// uploads, the frames left undrawn) is the desktop host as a player runs it.
/// </remarks>
internal sealed class MemoryBench : TextWriter
{
    public const int Every = 50;

    private readonly TextWriter stdout;
    private readonly int levels;
    private readonly StringBuilder line = new();
    private int played;
    private long atFirst, last;

    private MemoryBench(TextWriter stdout, int levels)
    {
        this.stdout = stdout;
        this.levels = levels;
    }

    public override Encoding Encoding => stdout.Encoding;

    /// <summary>Runs the benchmark on a fresh data folder, which is deleted afterwards.</summary>
    public static int Run(DesktopOptions options, RuntimeOptions runtimeOptions, int levels, TextWriter stdout, TextWriter stderr)
    {
        var folder = Path.Combine(Path.GetTempPath(), "stripsort-bench-memory-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var bench = new MemoryBench(stdout, levels);
            bench.Sample("at the start");
            var host = new DesktopHost(options with { autoplay = levels, screenshotFile = null, dumpSceneFile = null },
                runtimeOptions with { dataFolder = folder }, bench, stderr)
            { unpaced = true };
            int code = host.Run();
            bench.Report();
            return code;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    public override void Write(char value)
    {
        if (value != '\n')
        {
            if (value != '\r') line.Append(value);
            return;
        }
        var text = line.ToString();
        line.Clear();
        stdout.WriteLine(text);
        // The built-in player's line per level.
        if (!text.StartsWith("level ", StringComparison.Ordinal) && !text.StartsWith("bonus level ", StringComparison.Ordinal)) return;
        played++;
        if (played % Every == 0 || played == levels)
        {
            long rss = Sample($"after {played} levels");
            if (played == Every) atFirst = rss;
        }
    }

    public override void Flush() => stdout.Flush();

    private long Sample(string when)
    {
        using var p = Process.GetCurrentProcess();
        long rss = last = p.WorkingSet64;
        stdout.WriteLine($"memory {when}: {Mb(rss)} MB resident, {Mb(GC.GetTotalMemory(false))} MB managed");
        return rss;
    }

    private void Report()
    {
        if (atFirst <= 0 || played <= Every) return;
        stdout.WriteLine($"resident memory after {played} levels against after {Every}: " +
            (last / (double)atFirst).ToString("0.00", CultureInfo.InvariantCulture));
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
}
