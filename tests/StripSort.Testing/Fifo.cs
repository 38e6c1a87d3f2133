using System.Diagnostics;

namespace StripSort.Testing;

/// <summary>Named pipes put where the game expects a regular file: opening one for reading blocks until a writer comes.</summary>
public static class Fifo
{
    /// <summary>Makes a named pipe at <paramref name="path"/> (Unix only).</summary>
    public static void Make(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"mkfifo {path} exited {p.ExitCode}");
    }
}
