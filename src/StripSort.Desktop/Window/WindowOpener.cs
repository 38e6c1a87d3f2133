using System.Runtime.InteropServices;
using Raylib_cs;

namespace StripSort.Desktop.Window;

/// <summary>Opens Raylib's window, also as the second window of a process (the start-up error window after the
/// game's, the renderer tests' windows one after another).</summary>
/// <remarks>
/// GLFW loads the system's OpenGL libraries when a window opens and unloads them when it closes, and started again
/// in the same process it now and then fails to reach the X display at first, then succeeds a moment later. After
/// such a failure Raylib goes on calling OpenGL through the functions it looked up for the first window; they
/// pointed into the unloaded library and the process crashed. A reference of our own keeps the libraries where they
/// were, so a failed open is only a failed open, and it is tried again.
/// </remarks>
internal static class WindowOpener
{
    private const int OpenRetries = 3;
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(150);
    private static readonly string[] Names = ["libGLX.so.0", "libGL.so.1", "libEGL.so.1"];
    private static bool held;

    /// <summary>Opens the window with these flags; whether it is ready.</summary>
    public static bool Open(ConfigFlags flags, int width, int height, string title)
    {
        KeepLoaded();
        for (int attempt = 0; ; attempt++)
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, title);
            if (Raylib.IsWindowReady() || attempt == OpenRetries) return Raylib.IsWindowReady();
            Thread.Sleep(RetryPause);
        }
    }

    private static void KeepLoaded()
    {
        if (held || (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())) return;
        held = true;
        foreach (var name in Names) NativeLibrary.TryLoad(name, out _);
    }
}
