using StripSort.Desktop.Window;
using StripSort.Engine.Hosting;

namespace StripSort.Desktop;

/// <summary>Runs the game on the headless host as fast as it can, until the game quits, the time is up, the built-in
/// player is done, or it is asked to end (Ctrl+C, SIGTERM: see <see cref="ExitSignals"/>).</summary>
internal static class HeadlessRunner
{
    public static int Run(DesktopOptions options, RuntimeOptions runtimeOptions, TextWriter stdout, TextWriter stderr)
    {
        using var session = new HostSession(options, runtimeOptions, stdout, stderr);
        using var host = new HeadlessHost(runtimeOptions, session.buildScene, session.metrics);
        var runtime = host.runtime;
        session.Begin(runtime, $"headless run, seed {runtimeOptions.seed}");
        var player = session.player;
        while (runtime.exitCode == null && !ExitRequest.asked && !session.TimeUp(host.elapsed))
        {
            if (player != null)
            {
                var pointer = player.Step();
                if (player.exitCode != null) break;
                pointer.ApplyTo(host);
            }
            host.Frame();
        }

        if (ExitRequest.reason is { } why) runtime.log.Line($"asked to end ({why})");
        int code = session.Conclude(runtime.exitCode ?? ExitCodes.Ok);
        code = session.DumpAtExit(code, options.windowWidth, options.windowHeight);
        session.LogEnd("headless", code);
        return code;
    }
}
