using System.Runtime.InteropServices;

namespace StripSort.Desktop.Window;

/// <summary>Keeps the system's OpenGL libraries loaded for the whole process on Linux.</summary>
/// <remarks>
/// GLFW loads them when a window opens and unloads them when it closes. The start-up error window opens after the
/// game's window has closed; when GLFW fails to start again there, Raylib goes on calling OpenGL through the
/// functions it looked up for the first window, which pointed into the unloaded library, and the process crashed.
/// A reference of our own keeps the library where it was, so a failed open is only a failed open (and tried again).
/// </remarks>
internal static class GlLibraries
{
    private static readonly string[] Names = ["libGLX.so.0", "libGL.so.1", "libEGL.so.1"];
    private static bool held;

    public static void KeepLoaded()
    {
        if (held || (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())) return;
        held = true;
        foreach (var name in Names) NativeLibrary.TryLoad(name, out _);
    }
}
