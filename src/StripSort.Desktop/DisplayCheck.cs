using System.Diagnostics;
using System.Runtime.InteropServices;

namespace StripSort.Desktop;

/// <summary>Whether a window can be opened at all, asked before Raylib tries: its Linux build carries on after
/// failing to reach the X server and then crashes, instead of reporting it.</summary>
/// <remarks>
/// The connection made to ask stays open until the process ends. An X server left with no client resets itself
/// (Xvfb does, and Xorg started without -noreset) and drops every connection made while it does; were this
/// check's connection, or the game window's before the start-up error window, the last to close, Raylib would
/// connect into that reset and crash. Held, it keeps the server from resetting under us. A server that is
/// resetting as we ask (another program's last window just closed) is asked again for a moment.
/// </remarks>
internal static partial class DisplayCheck
{
    /// <summary>How long a display that refuses us is asked again: an X server's reset takes a few milliseconds.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    private static readonly Lock Gate = new();
    private static IntPtr held;

    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "there is no display (DISPLAY is not set)";
        lock (Gate)
        {
            if (held != IntPtr.Zero) return null;
            try
            {
                var waited = Stopwatch.StartNew();
                while (true)
                {
                    held = XOpenDisplay(IntPtr.Zero);
                    if (held != IntPtr.Zero) return null;
                    if (waited.Elapsed >= Patience) return $"the X display '{display}' cannot be reached";
                    Thread.Sleep(20);
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return "the X11 library (libX11.so.6) is not installed";
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);
}
