using StripSort.Desktop.Bench;
using StripSort.Engine.Hosting;

namespace StripSort.Desktop;

/// <summary>The executable's entry point: reads the command line, prepares the data folder, runs a host.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error, errorWindow: true);

    /// <summary>The whole run, with its output streams given (tests call it in-process).</summary>
    /// <param name="errorWindow">Show a start-up failure in a small window too, when not headless and a display is there.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, bool errorWindow = false)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitCodes.Ok;
        }
        if (parsed.options is not { } options)
        {
            stderr.WriteLine($"StripSort: {parsed.error}");
            stderr.WriteLine(CommandLine.Usage);
            return ExitCodes.Usage;
        }

        var folder = options.dataFolder ?? DataFolder.Default();
        if (folder == null)
        {
            const string noHome = "no data folder: the home folder (HOME) is not set or does not exist; give one with --data-dir DIR";
            stderr.WriteLine("StripSort: " + noHome);
            if (errorWindow && !options.headless) StartupErrorWindow.Show(noHome, options.quitAfter);
            return ExitCodes.DataFolder;
        }
        var problem = DataFolder.Prepare(folder, out var fullFolder);
        if (problem != null)
        {
            stderr.WriteLine($"StripSort: cannot use the data folder '{folder}': {problem}");
            if (errorWindow && !options.headless) StartupErrorWindow.Show($"cannot use the data folder '{folder}': {problem}", options.quitAfter);
            return ExitCodes.DataFolder;
        }

        int seed = options.seed ?? Random.Shared.Next();
        RuntimeOptions runtimeOptions = GameSetup.RuntimeOptions(options, fullFolder, seed);
        try
        {
            if (options.benchDraw is { } frames) return DrawBench.Run(options, runtimeOptions, frames, stdout, stderr);
            return options.headless
                ? HeadlessRunner.Run(options, runtimeOptions, stdout, stderr)
                : new DesktopHost(options, runtimeOptions, stdout, stderr).Run();
        }
        catch (Exception e)
        {
            ReportFailure(e, options, fullFolder, stderr, errorWindow);
            return ExitCodes.Failure;
        }
    }

    /// <summary>A run that stopped: on stderr, in game.log, and (started from a launcher, stderr unseen) in a window.</summary>
    internal static void ReportFailure(Exception e, DesktopOptions options, string dataFolder, TextWriter stderr, bool errorWindow)
    {
        stderr.WriteLine($"StripSort: {e.Message}");
        if (options.verbose) stderr.WriteLine(e);
        using (var log = new StripSort.Engine.Logging.DebugLog(dataFolder, toStderr: false))
        {
            log.Line($"The game stopped: {e.Message}");
            log.Line(e.ToString());
        }
        if (errorWindow && !options.headless && options.benchDraw == null)
            StartupErrorWindow.Show(e.Message, options.quitAfter, options.screenshotFile);
    }
}
