using System.Reflection;
using StripSort.Desktop.Bench;
using StripSort.Desktop.Window;
using StripSort.Engine.Hosting;
using StripSort.Engine.Imaging;
using StripSort.Engine.Storage;
using StripSort.Pictures;
using StripSort.Progress;

namespace StripSort.Desktop;

/// <summary>The executable's entry point: reads the command line, prepares the data folder, runs a host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        using var signals = ExitSignals.Take();
        int code = Run(args, Console.Out, Console.Error, errorWindow: true);
        WindowsConsole.Finished();
        return code;
    }

    /// <summary>The game's version, as the build stamped it.</summary>
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The whole run, with its output streams given (tests call it in-process).</summary>
    /// <param name="errorWindow">Show a start-up failure in a small window too, when not headless and a display is there.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, bool errorWindow = false)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.helpWanted)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitCodes.Ok;
        }
        if (parsed.versionWanted)
        {
            stdout.WriteLine($"StripSort {Version}");
            return ExitCodes.Ok;
        }
        if (parsed.options is not { } options)
        {
            stderr.WriteLine($"StripSort: {parsed.refusal}");
            stderr.WriteLine(CommandLine.Usage);
            return ExitCodes.Usage;
        }

        var folder = options.dataFolder ?? DataFolder.Default();
        if (folder == null)
        {
            const string noHome = "no data folder: the home folder (HOME) is not set or does not exist; give one with --data-dir DIR";
            stderr.WriteLine("StripSort: " + noHome);
            if (errorWindow && !options.headless) StartupErrorWindow.Show(CouldNotStart + noHome, options.quitAfter, options.screenshotFile);
            return ExitCodes.DataFolder;
        }
        var problem = DataFolder.Prepare(folder, out var fullFolder);
        if (problem != null)
        {
            stderr.WriteLine($"StripSort: cannot use the data folder '{folder}': {problem}");
            if (errorWindow && !options.headless)
                StartupErrorWindow.Show($"{CouldNotStart}cannot use the data folder '{folder}': {problem}", options.quitAfter, options.screenshotFile);
            return ExitCodes.DataFolder;
        }

        using var instance = TakeInstanceLock(fullFolder, out int refused, out string why);
        if (instance == null)
        {
            stderr.WriteLine("StripSort: " + why);
            if (errorWindow && !options.headless)
                StartupErrorWindow.Show(refused == ExitCodes.AlreadyRunning ? AlreadyOpen : CouldNotStart + why, options.quitAfter, options.screenshotFile);
            return refused;
        }

        if ((options.pictureFile ?? options.benchPicture) is { } picture)
        {
            // Refused before the game starts, with the reason, as a bad option is: nothing would be played. Every
            // pixel is read, so a file whose header is sound but whose pixels are missing is refused too.
            bool puzzle = options.benchPicture == null && SharedPuzzleFile.IsPuzzleFile(picture);
            try
            {
                if (puzzle) SharedPuzzleFile.ReadFile(picture);
                else PictureDecoder.ReadWhole(picture);
            }
            catch (PictureRefusedException e)
            {
                stderr.WriteLine($"StripSort: cannot open the {(puzzle ? "puzzle" : "picture")} '{picture}': {e.Message}");
                return ExitCodes.Failure;
            }
        }

        int seed = options.seed ?? Random.Shared.Next();
        RuntimeOptions runtimeOptions = GameSetup.RuntimeOptions(options, fullFolder, seed);
        try
        {
            if (StopForSaveSettings(options, runtimeOptions, stderr, errorWindow)) return ExitCodes.SaveSettings;
            if (options.benchPicture is { } benchPicture) return PictureBench.Run(options, runtimeOptions, benchPicture, stdout, stderr);
            if (options.benchDraw is { } frames) return DrawBench.Run(options, runtimeOptions, frames, stdout, stderr);
            if (options.benchBatches is { } batchFrames) return BatchBench.Run(options, runtimeOptions, batchFrames, stdout, stderr);
            if (options.benchIdle is { } idle) return IdleBench.Run(options, runtimeOptions, idle, stdout, stderr);
            if (options.benchMemory is { } levels) return MemoryBench.Run(options, runtimeOptions, levels, stdout, stderr);
            return options.headless
                ? HeadlessRunner.Run(options, runtimeOptions, stdout, stderr)
                : new DesktopHost(options, runtimeOptions, stdout, stderr) { keepWindowOnFailure = errorWindow }.Run();
        }
        catch (Exception e)
        {
            ReportFailure(e, options, fullFolder, stderr, errorWindow);
            return ExitCodes.Failure;
        }
    }

    /// <summary>How the start-up error window begins the reason a start failed.</summary>
    internal const string CouldNotStart = "StripSort could not start: ";

    /// <summary>The start-up error window's words for a second copy on the same data folder (the terminal gets the details).</summary>
    internal const string AlreadyOpen = "StripSort is already open. Switch to its window to play on, or close it first and then start StripSort again.";

    // A save and its last good copy both undecipherable means the build settings changed: nothing is written
    // unless the player chose a new game, which keeps both files aside.
    private static bool StopForSaveSettings(DesktopOptions options, RuntimeOptions runtimeOptions, TextWriter stderr, bool errorWindow)
    {
        var files = new FileStore(runtimeOptions.dataFolder, runtimeOptions.installFolder);
        if (!SaveSettingsCheck.BothUnderOtherSettings(files)) return false;
        if (options.startAnew)
        {
            stderr.WriteLine("StripSort: starting a new game; the save files are kept as " + string.Join(" and ", SaveSettingsCheck.SetAside(files)));
            return false;
        }
        stderr.WriteLine("StripSort: " + SaveSettingsCheck.Message);
        if (errorWindow && !options.headless) StartupErrorWindow.Show(CouldNotStart + SaveSettingsCheck.Message, options.quitAfter, options.screenshotFile);
        return true;
    }

    /// <summary>
    /// Null comes with a reason and one of two codes: AlreadyRunning when TryTake returns null,
    /// DataFolder when it throws because the lock file cannot be made or access is denied.
    /// </summary>
    private static InstanceLock? TakeInstanceLock(string folder, out int code, out string why)
    {
        code = ExitCodes.Ok;
        why = "";
        try
        {
            if (InstanceLock.TryTake(folder) is { } taken) return taken;
            why = $"the game is already running with the data folder '{folder}'; " +
                "close it first (two copies would save over each other's progress), or start this one with another --data-dir";
            code = ExitCodes.AlreadyRunning;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"cannot use the data folder '{folder}': {e.Message}";
            code = ExitCodes.DataFolder;
        }
        return null;
    }

    /// <summary>A run that stopped: on stderr, in game.log, and (started from a launcher, stderr unseen) in a window.</summary>
    /// <remarks>Never throws: the report is the last thing the run does, and its own failure (stderr or the log on a
    /// full disk) must not turn a failed run into an aborted process.</remarks>
    internal static void ReportFailure(Exception e, DesktopOptions options, string dataFolder, TextWriter stderr, bool errorWindow)
    {
        try
        {
            stderr.WriteLine($"StripSort: {e.Message}");
            if (options.verbose) stderr.WriteLine(e);
        }
        catch (Exception se) when (se is IOException or ObjectDisposedException) { }
        using (var log = new StripSort.Engine.Logging.DebugLog(dataFolder, toStderr: false))
        {
            log.Line($"The game stopped: {e.Message}");
            log.Line(e.ToString());
        }
        if (errorWindow && !options.headless && options.benchDraw == null)
        {
            try { StartupErrorWindow.Show(CouldNotStart + e.Message, options.quitAfter, options.screenshotFile); }
            catch (Exception we) when (we is IOException or InvalidOperationException or DllNotFoundException) { }
        }
        else StartupErrorWindow.CloseLeftWindow();
    }
}
