using System.Diagnostics;
using System.Runtime.InteropServices;

namespace StripSort.Desktop;

/// <summary>Whether a window can be opened at all, asked before Raylib tries: it carries on after failing to reach
/// the X server (or, on Windows, after failing to make a window, as Wine without a display does) and then crashes,
/// instead of reporting it.</summary>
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
    private const uint WS_POPUP = 0x80000000;

    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows()) return WindowsProblem();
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

    /// <summary>A hidden window of a built-in class, made and destroyed: where this fails, no window can be shown.</summary>
    private static string? WindowsProblem()
    {
        try
        {
            var window = CreateWindowExW(0, "STATIC", "", WS_POPUP, 0, 0, 1, 1, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
            if (window == IntPtr.Zero) return "no window can be made on this desktop (under Wine: no X display, DISPLAY is not set or not answering)";
            DestroyWindow(window);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the window library (user32.dll) cannot be loaded";
        }
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateWindowExW(uint exStyle, string className, string name, uint style, int x, int y, int width, int height,
        IntPtr parent, IntPtr menu, IntPtr instance, IntPtr param);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool DestroyWindow(IntPtr window);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);
}
