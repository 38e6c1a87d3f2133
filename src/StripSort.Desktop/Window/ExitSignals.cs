using System.Runtime.InteropServices;

namespace StripSort.Desktop.Window;

/// <summary>The termination signals of Linux and macOS taken as the window's close button: SIGTERM (a logout, a
/// shutdown, a task manager), SIGHUP (the terminal closed) and SIGINT (Ctrl+C) ask the game to end, so it saves,
/// keeps the window's placement and closes its log on the way out, and exits 0.</summary>
/// <remarks>A second signal while the first is being served ends the process at once, the system's way, for a
/// game that could not get out by itself.</remarks>
internal sealed class ExitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT];

    private readonly List<PosixSignalRegistration> registrations = new();

    private ExitSignals()
    {
        foreach (var signal in Handled) registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    /// <summary>Takes the signals for as long as it is kept; nothing on Windows, whose end-session messages the window takes.</summary>
    public static ExitSignals? Take() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? new ExitSignals() : null;

    private static void OnSignal(PosixSignalContext context)
    {
        if (ExitRequest.asked) return;
        context.Cancel = true;
        ExitRequest.Ask(context.Signal.ToString());
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
