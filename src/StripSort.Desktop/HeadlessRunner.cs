using StripSort.Desktop.Autoplay;
using StripSort.Desktop.Diagnostics;
using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering.Svg;
using StripSort.Engine.Text;

namespace StripSort.Desktop;

/// <summary>Runs the game on the headless host as fast as it can, until the game quits, the time is up, the built-in
/// player is done, or Ctrl+C.</summary>
internal static class HeadlessRunner
{
    public static int Run(DesktopOptions options, RuntimeOptions runtimeOptions, TextWriter stdout, TextWriter stderr)
    {
        var notes = new List<string>();
        using var fonts = FontLibrary.Find(notes.Add);
        var metrics = fonts.CreateMetrics();
        using var art = SvgTextureCache.ForFolder(runtimeOptions.installFolder);
        bool cancelled = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; cancelled = true; };
        Console.CancelKeyPress += onCancel;
        try
        {
            using var host = new HeadlessHost(runtimeOptions, GameSetup.SceneBuilder(art, options.pictureFile), metrics);
            var runtime = host.runtime;
            runtime.log.Line($"headless run, seed {runtimeOptions.seed}");
            foreach (var n in notes) runtime.log.Line(n);
            using var player = options.autoplay is { } levels ? new AutoPlayer(runtime, levels, stdout) : null;
            // Half a step of slack: the clock sums 1/60 s steps in floats, and 2 s must be 120 frames, not 121.
            while (runtime.exitCode == null && !Volatile.Read(ref cancelled)
                   && (options.quitAfter is not { } limit || host.elapsed + HeadlessHost.Step / 2 < limit))
            {
                if (player != null)
                {
                    var pointer = player.Step();
                    if (player.exitCode != null) break;
                    pointer.ApplyTo(host);
                }
                host.Frame();
            }

            int code = player?.Conclude(stderr) ?? runtime.exitCode ?? ExitCodes.Ok;
            if (options.dumpSceneFile != null)
            {
                var failed = new SceneDump().Write(options.dumpSceneFile, runtime, options.windowWidth, options.windowHeight);
                if (failed != null)
                {
                    stderr.WriteLine($"StripSort: cannot write the scene dump '{options.dumpSceneFile}': {failed}");
                    code = code == ExitCodes.Ok ? ExitCodes.Failure : code;
                }
            }
            runtime.log.Line($"headless run ended after {host.elapsed:0.###} s, exit code {code}");
            return code;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            (metrics as IDisposable)?.Dispose();
        }
    }
}
