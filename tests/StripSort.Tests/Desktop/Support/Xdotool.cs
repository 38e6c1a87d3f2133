using System.Diagnostics;

namespace StripSort.Tests.Desktop.Support;

/// <summary>xdotool, which sends a window the X events a player's mouse and keys would (through XTEST).</summary>
public static class Xdotool
{
    public static bool Installed =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xdotool")));

    /// <summary>Runs xdotool with these arguments; its standard output, or an exception with its errors.</summary>
    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(20))) p.Kill();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {errors.Result}");
        return output.Result.Trim();
    }

    /// <summary>The visible window of a process, once it has one.</summary>
    public static string WaitForWindow(Process process, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            try
            {
                var ids = Run("search", "--onlyvisible", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (ids.Length > 0) return ids.Split('\n')[0];
            }
            catch (InvalidOperationException)
            {
                // Not there yet: search exits 1 when it finds nothing.
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException($"no window of process {process.Id} appeared within {timeout.TotalSeconds} s");
    }
}
