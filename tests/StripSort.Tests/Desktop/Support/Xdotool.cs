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
    public static string WaitForWindow(Process process, TimeSpan timeout) =>
        WaitForWindow(process, timeout, $"a window of process {process.Id}",
            "search", "--onlyvisible", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The visible window with this title, once the process shows one.</summary>
    public static string WaitForWindowNamed(Process process, string title, TimeSpan timeout) =>
        WaitForWindow(process, timeout, $"a window named '{title}'", "search", "--onlyvisible", "--name", title);

    private static string WaitForWindow(Process process, TimeSpan timeout, string what, params string[] search)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until && !process.HasExited)
        {
            try
            {
                var ids = Run(search);
                if (ids.Length > 0) return ids.Split('\n')[0];
            }
            catch (InvalidOperationException)
            {
                // Not there yet: search exits 1 when it finds nothing.
            }
            Thread.Sleep(200);
        }
        if (process.HasExited) throw new InvalidOperationException($"the game exited ({process.ExitCode}) before {what} appeared");
        throw new TimeoutException($"{what} did not appear within {timeout.TotalSeconds} s");
    }

    /// <summary>Where the window is and how big, as X has it.</summary>
    public static (int x, int y, int width, int height) Geometry(string window)
    {
        var values = new Dictionary<string, int>();
        foreach (var line in Run("getwindowgeometry", "--shell", window).Split('\n'))
        {
            var parts = line.Split('=');
            if (parts.Length == 2 && int.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out int v)) values[parts[0]] = v;
        }
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }
}
