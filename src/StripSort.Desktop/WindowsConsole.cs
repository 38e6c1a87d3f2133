using System.Runtime.InteropServices;
using StripSort.Desktop.Window;

namespace StripSort.Desktop;

/// <summary>The Windows release build is a window program, which gets no console of its own; started from a
/// terminal, it writes into that terminal instead, so --help, --version and --autoplay still print.</summary>
/// <remarks>
/// Closing that terminal would end the game at once, without its last save: the console's close is taken as the
/// window's close button, and the handler holds the console off (Windows waits about five seconds) until the game
/// has shut down.
/// </remarks>
internal static unsafe partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const uint CtrlCloseEvent = 2;
    private const uint CtrlLogoffEvent = 5;
    private const uint CtrlShutdownEvent = 6;

    /// <summary>How long the close handler waits for the game: under the time Windows gives it.</summary>
    private static readonly TimeSpan ShutdownWait = TimeSpan.FromSeconds(4);

    private static readonly ManualResetEventSlim finished = new();

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Fails harmlessly when started from the desktop (no parent console) or when a console is there already.
        if (AttachConsole(AttachParentProcess)) SetConsoleCtrlHandler(&Handler, true);
    }

    /// <summary>Lets a close handler that waits for the game return: the run is over.</summary>
    public static void Finished() => finished.Set();

    [UnmanagedCallersOnly]
    private static int Handler(uint type)
    {
        if (type is not (CtrlCloseEvent or CtrlLogoffEvent or CtrlShutdownEvent)) return 0;
        ExitRequest.Ask(type == CtrlCloseEvent ? "the console was closed" : "Windows is ending the session");
        finished.Wait(ShutdownWait);
        return 1;
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetConsoleCtrlHandler(delegate* unmanaged<uint, int> handler, [MarshalAs(UnmanagedType.Bool)] bool add);
}
