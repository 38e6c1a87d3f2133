/*
 * Starts the game's built assembly through dotnet as a child process. Run builds on Start: it
 * collects both outputs, waits up to the timeout and packs the exit code and texts into a Result.
 * Tests that must act on a live window call Start themselves and then own the process, with its
 * waiting, killing and disposal.
 */
using System.Diagnostics;

namespace StripSort.Tests.Desktop.Support;

/// <summary>Runs the built desktop executable (the copy beside the test assembly) as a player would start it.</summary>
public static class DesktopProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    public static string AssemblyPath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "StripSort.Desktop.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("the desktop executable is not beside the tests; build the solution first", path);
            return path;
        }
    }

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <param name="environment">Variables to set for the run (a null value removes one).</param>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        using var p = Start(environment, args);
        // Both reads begin before the wait; a full pipe would otherwise stall the child until the
        // timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // Children of the game may hold the same pipes open, so the whole tree goes before
            // stderr.Result is awaited.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"the desktop executable did not exit within {timeout.TotalSeconds} s; stderr: {stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the executable and returns at once, its output redirected and its input closed.</summary>
    public static Process Start(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        // The dotnet command line sets this to its own path, which keeps the child on the same
        // host as the test run. Unset or pointing at no file, it gives way to the dotnet found on
        // PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // info.Environment begins as a copy of this process's variables, so the changes reach the
        // child alone.
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v == null) info.Environment.Remove(k); else info.Environment[k] = v;
        }
        info.ArgumentList.Add(AssemblyPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        // A read from standard input in the child now meets end of file instead of waiting.
        p.StandardInput.Close();
        return p;
    }
}
