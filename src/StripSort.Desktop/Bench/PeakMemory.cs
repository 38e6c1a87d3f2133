using System.Diagnostics;

namespace StripSort.Desktop.Bench;

/// <summary>The process's peak resident memory, which Linux lets a process reset and read for itself.</summary>
internal static class PeakMemory
{
    private const string ClearRefs = "/proc/self/clear_refs";

    public static bool CanReset() => OperatingSystem.IsLinux() && File.Exists(ClearRefs);

    /// <summary>Sets the peak to what is resident now ("5" to clear_refs).</summary>
    public static void Reset()
    {
        using var refs = Engine.Storage.RegularFile.OpenForAppend(ClearRefs, FileShare.ReadWrite, bufferSize: 0);
        refs.Write("5"u8);
    }

    /// <summary>The peak resident memory since the last reset, in KB (VmHWM).</summary>
    public static long PeakKb()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.PeakWorkingSet64 / 1024;
    }
}
