using System.Reflection;
using StripSort.Desktop.Bench;
using StripSort.Engine.Hosting;

namespace StripSort.Desktop;

/// <summary>The executable's entry point: reads the command line, prepares the data folder, runs a host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>The game's version, as the build stamped it.</summary>
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The whole run, with its output streams given (tests call it in-process).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitCodes.Ok;
        }
        if (parsed.version)
        {
            stdout.WriteLine($"StripSort {Version}");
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
            stderr.WriteLine("StripSort: no data folder: the home folder (HOME) is not set or does not exist; give one with --data-dir DIR");
            return ExitCodes.DataFolder;
        }
        var problem = DataFolder.Prepare(folder, out var fullFolder);
        if (problem != null)
        {
            stderr.WriteLine($"StripSort: cannot use the data folder '{folder}': {problem}");
            return ExitCodes.DataFolder;
        }

        using var instance = TakeInstanceLock(fullFolder, stderr, out int refused);
        if (instance == null) return refused;

        int seed = options.seed ?? Random.Shared.Next();
        RuntimeOptions runtimeOptions = GameSetup.RuntimeOptions(options, fullFolder, seed);
        try
        {
            if (options.benchDraw is { } frames) return DrawBench.Run(options, runtimeOptions, frames, stdout, stderr);
            if (options.benchIdle is { } idle) return IdleBench.Run(options, runtimeOptions, idle, stdout, stderr);
            return options.headless
                ? HeadlessRunner.Run(options, runtimeOptions, stdout, stderr)
                : new DesktopHost(options, runtimeOptions, stdout, stderr).Run();
        }
        catch (Exception e)
        {
            stderr.WriteLine($"StripSort: {e.Message}");
            if (options.verbose) stderr.WriteLine(e);
            return ExitCodes.Failure;
        }
    }

    private static InstanceLock? TakeInstanceLock(string folder, TextWriter stderr, out int code)
    {
        code = ExitCodes.Ok;
        try
        {
            if (InstanceLock.TryTake(folder) is { } taken) return taken;
            stderr.WriteLine($"StripSort: the game is already running with the data folder '{folder}'; " +
                "close it first (two copies would save over each other's progress), or start this one with another --data-dir");
            code = ExitCodes.AlreadyRunning;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"StripSort: cannot use the data folder '{folder}': {e.Message}");
            code = ExitCodes.DataFolder;
        }
        return null;
    }
}
