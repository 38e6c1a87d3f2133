using StripSort.Desktop.Bench;
using StripSort.Engine.Hosting;

namespace StripSort.Desktop;

/// <summary>The executable's entry point: reads the command line, prepares the data folder, runs a host.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole run, with its output streams given (tests call it in-process).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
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
            stderr.WriteLine("StripSort: no data folder: the home folder (HOME) is not set or does not exist; give one with --data-dir DIR");
            return ExitCodes.DataFolder;
        }
        var problem = DataFolder.Prepare(folder, out var fullFolder);
        if (problem != null)
        {
            stderr.WriteLine($"StripSort: cannot use the data folder '{folder}': {problem}");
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
            stderr.WriteLine($"StripSort: {e.Message}");
            if (options.verbose) stderr.WriteLine(e);
            return ExitCodes.Failure;
        }
    }
}
