using System.Runtime.InteropServices;

namespace StripSort.Desktop;

/// <summary>The Windows release build is a window program, which gets no console of its own; started from a
/// terminal, it writes into that terminal instead, so --help, --version and --autoplay still print.</summary>
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Fails harmlessly when started from the desktop (no parent console) or when a console is there already.
        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
