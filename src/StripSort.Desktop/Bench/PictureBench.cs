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
/// <remarks>Each cut is timed over several rounds after one round to warm up; the median and the slowest are printed.</remarks>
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
        return ExitCodes.Ok;
    }
}
