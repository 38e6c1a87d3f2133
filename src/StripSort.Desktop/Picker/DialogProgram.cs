using System.ComponentModel;
using System.Diagnostics;
using StripSort.Engine.Device;
using StripSort.Engine.Logging;

namespace StripSort.Desktop.Picker;

/// <summary>Runs a file dialog that is its own program (zenity, kdialog, osascript) and reads the path it prints.</summary>
/// <remarks>
/// The program is started by its fixed name with each argument given alone, never through a shell, and only the
/// game's own words (title, filters) are passed. It is waited for without a time limit: the player closes it.
/// Exit 0 with a path is a choice; any other end is taken as a cancel, and a program that cannot start as no dialog.
/// </remarks>
internal static class DialogProgram
{
    public static FilePick Run(string program, IEnumerable<string> arguments, DebugLog? log)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        Process? process;
        try { process = Process.Start(start); }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log?.Line($"file dialog: {program} could not be started: {e.Message}");
            return FilePick.None;
        }
        if (process == null) return FilePick.None;
        using (process)
        using (Live(process))
        {
            process.StandardInput.Close();
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                var said = errors.Result.Trim();
                if (said.Length > 0) log?.Line($"file dialog: {program} ended {process.ExitCode}: {FirstLine(said)}");
                return FilePick.Cancelled;
            }
            return PathOf(output);
        }
    }

    private static readonly HashSet<Process> live = new();
    private static bool watching;

    /// <summary>Keeps the dialog to be closed with the game: one left up after the game has gone answers no one.</summary>
    private static Lifetime Live(Process process)
    {
        lock (live)
        {
            if (!watching)
            {
                watching = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => CloseAll();
            }
            live.Add(process);
        }
        return new Lifetime(process);
    }

    private static void CloseAll()
    {
        lock (live)
            foreach (var p in live)
            {
                try { p.Kill(); }
                catch (Exception e) when (e is InvalidOperationException or Win32Exception) { }
            }
    }

    private readonly struct Lifetime(Process process) : IDisposable
    {
        public void Dispose()
        {
            lock (live) live.Remove(process);
        }
    }

    /// <summary>The one full path a dialog printed; anything else is no choice.</summary>
    internal static FilePick PathOf(string output)
    {
        var path = FirstLine(output).TrimEnd('\r');
        return path.Length > 0 && Path.IsPathFullyQualified(path) ? FilePick.Chosen(path) : FilePick.Cancelled;
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }

    /// <summary>Whether a program of this name is on the PATH, as the system would start it.</summary>
    public static bool OnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return false;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathFullyQualified(dir)) continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return true;
        }
        return false;
    }
}
