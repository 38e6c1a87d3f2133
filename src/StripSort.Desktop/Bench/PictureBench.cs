using System.Diagnostics;
using System.Globalization;
using StripSort.Board;
using StripSort.Engine.Hosting;
using StripSort.Pictures;

namespace StripSort.Desktop.Bench;

/// <summary>
/// --bench-picture FILE: a player's picture to a playable level in the real game scene and window, per cut:
/// decode, scale, cut, the pieces' and finished picture's upload, and the first frame of the board drawn.
/// </summary>
/// <remarks>
/// <para>Each cut is timed over several rounds after one round to warm up; the median and the slowest are printed.</para>
/// <para>Then the road a player takes, the level made off the frame loop while the window goes on drawing: the longest
/// frame from Play to the board's first frame (uploads included), per cut, beside as many frames with nothing
/// loading. First of all the peak resident memory while the picture is taken, against a 1000x1000 picture the bench
/// makes, each measured in a run of this program of its own (Linux: the peak is reset through
/// <c>/proc/self/clear_refs</c> once the window is up, and read when the board shows).</para>
/// </remarks>
internal static class PictureBench
{
    private const int Rounds = 7;

    public static int Run(DesktopOptions options, RuntimeOptions runtimeOptions, string picture, TextWriter stdout, TextWriter stderr)
    {
        using var window = BenchWindow.Open(options, runtimeOptions, "picture benchmark", stdout, stderr);
        if (window == null) return ExitCodes.Failure;
        for (int i = 0; i < 10; i++) window.GameFrame();
        var play = PicturePlay.Instance ?? throw new InvalidOperationException("the game scene has no pictures");
        string name = play.Folder.Add(picture);
        var info = Engine.Imaging.PictureDecoder.ReadInfo(play.Folder.PathOf(name)!);
        stdout.WriteLine($"picture {name}: {info.width}x{info.height}, {new FileInfo(picture).Length / 1024} KB");
        var choicesOf = (PieceCutType cut) => new PictureChoices(cut, 6, PictureChoices.DirectionFor(info.aspect));
        if (options.benchPicturePeak)
        {
            // One side of the memory figure, in a process of its own: nothing taken before it left memory behind.
            PeakMemory.Reset();
            LoadWhileDrawing(window, play, name, choicesOf(PieceCutType.Straight));
            stdout.WriteLine(string.Format(CultureInfo.InvariantCulture, "peak-kb {0}", PeakMemory.PeakKb()));
            return ExitCodes.Ok;
        }
        if (PeakMemory.CanReset() && PeakOfOwnRun(options, runtimeOptions, play.Folder.PathOf(WriteBaseline(play))!, stderr) is { } basePeak
            && PeakOfOwnRun(options, runtimeOptions, play.Folder.PathOf(name)!, stderr) is { } peak)
            stdout.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "peak resident memory while taking it: {0:0} MB against {1:0} MB for a 1000x1000 picture: {2:0.00} (each in a run of its own)",
                peak / 1024.0, basePeak / 1024.0, (double)peak / basePeak));
        foreach (var cut in new[] { PieceCutType.Straight, PieceCutType.ZigZag, PieceCutType.Curved })
        {
            var times = new List<double>();
            for (int r = 0; r <= Rounds; r++)
            {
                var watch = Stopwatch.StartNew();
                var problem = play.Play(name, new PictureChoices(cut, 6, PictureChoices.DirectionFor(info.aspect)));
                if (problem != null)
                {
                    stderr.WriteLine($"StripSort: the picture cannot be played: {problem}");
                    return ExitCodes.Failure;
                }
                window.GameFrame();
                watch.Stop();
                if (r > 0) times.Add(watch.Elapsed.TotalMilliseconds);
                // The level is left and its pictures let go, as between two plays.
                for (int i = 0; i < 3; i++) window.GameFrame();
            }
            times.Sort();
            stdout.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,-8} picture to playable level (decode, scale, cut, upload, first frame): median {1:0.0} ms, slowest {2:0.0} ms over {3} rounds",
                cut, times[times.Count / 2], times[^1], times.Count));
        }
        foreach (var cut in new[] { PieceCutType.Straight, PieceCutType.ZigZag, PieceCutType.Curved })
        {
            var longest = new List<double>();
            var frames = new List<int>();
            var bare = new List<double>();
            for (int r = 0; r < 3; r++)
            {
                var (ms, count) = LoadWhileDrawing(window, play, name, choicesOf(cut));
                longest.Add(ms);
                frames.Add(count);
                // The baseline: as many frames of the same board with nothing loading.
                double rest = 0;
                for (int i = 0; i < count + 3; i++)
                {
                    var watch = Stopwatch.StartNew();
                    window.GameFrame();
                    rest = Math.Max(rest, watch.Elapsed.TotalMilliseconds);
                    Thread.Sleep(4);
                }
                bare.Add(rest);
            }
            stdout.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,-8} made off the frame loop: longest frame from Play to the board's first frame {1:0.0} ms (rounds {2}; {3} frames drawn while it loaded); longest of as many frames with nothing loading {4:0.0} ms (rounds {5})",
                cut, longest.Max(), Join(longest), string.Join(", ", frames), bare.Max(), Join(bare)));
        }
        return ExitCodes.Ok;
    }

    private static string Join(List<double> ms) => string.Join(", ", ms.Select(m => m.ToString("0.0", CultureInfo.InvariantCulture)));

    /// <summary>Play as the options panel presses it: frames drawn until the level is made, then the board's first
    /// frames. Returns the longest frame and the frames drawn while it loaded.</summary>
    private static (double longest, int frames) LoadWhileDrawing(BenchWindow window, PicturePlay play, string name, PictureChoices choices)
    {
        var problem = play.Load(name, choices);
        if (problem != null) throw new InvalidOperationException(problem);
        double longest = 0;
        int loading = 0;
        var watch = new Stopwatch();
        for (int after = 0; after < 3;)
        {
            bool wasLoading = play.loadingName != null;
            watch.Restart();
            window.GameFrame();
            longest = Math.Max(longest, watch.Elapsed.TotalMilliseconds);
            if (wasLoading) loading++;
            else after++;
            // Not a busy loop over a load that takes a while: a frame every few milliseconds, as a paced window draws them.
            if (wasLoading) Thread.Sleep(4);
        }
        if (GameController.Instance is not { _IsPictureLevel: true }) throw new InvalidOperationException("the picture's level did not start");
        for (int i = 0; i < 3; i++) window.GameFrame();
        return (longest, loading);
    }

    /// <summary>The peak resident memory, in KB, of this program taking <paramref name="picture"/> with
    /// --bench-picture-peak on a fresh data folder of its own; null when that run failed.</summary>
    private static long? PeakOfOwnRun(DesktopOptions options, RuntimeOptions runtimeOptions, string picture, TextWriter stderr)
    {
        var folder = Path.Combine(runtimeOptions.dataFolder, "bench-peak-" + Path.GetFileNameWithoutExtension(picture));
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Started as `dotnet StripSort.Desktop.dll`: the child needs the dll too.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        foreach (var a in new[] { "--data-dir", folder, "--bench-picture", picture, "--bench-picture-peak" }) start.ArgumentList.Add(a);
        if (options.windowSizeGiven) { start.ArgumentList.Add("--window"); start.ArgumentList.Add($"{options.windowWidth}x{options.windowHeight}"); }
        using var child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        foreach (var line in output.Split('\n'))
            if (line.StartsWith("peak-kb ", StringComparison.Ordinal) && long.TryParse(line.AsSpan(8).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long kb))
                return kb;
        stderr.WriteLine($"StripSort: the peak memory of taking {picture} could not be measured (exit {child.ExitCode})");
        return null;
    }

    /// <summary>A 1000x1000 photo-like PNG in the pictures folder, the yardstick of the memory figure.</summary>
    private static string WriteBaseline(PicturePlay play)
    {
        const int side = 1000;
        var pixels = new byte[side * side * 4];
        var random = new Random(5);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                int i = (y * side + x) * 4;
                pixels[i] = (byte)(x * 255 / side ^ random.Next(32));
                pixels[i + 1] = (byte)(y * 255 / side ^ random.Next(32));
                pixels[i + 2] = (byte)((x + y) * 127 / side);
                pixels[i + 3] = 255;
            }
        var png = Engine.Imaging.PictureDecoder.EncodePng(new Engine.Imaging.PicturePixels(side, side, pixels));
        Directory.CreateDirectory(play.Folder.path);
        const string name = "bench-baseline-1000.png";
        Engine.Storage.AtomicFile.WriteAllBytes(Path.Combine(play.Folder.path, name), png);
        return name;
    }
}
