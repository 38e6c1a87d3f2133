using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using StripSort.Desktop.Window;
using StripSort.Engine.Input;
using StripSort.Engine.Rendering;

namespace StripSort.Desktop.Input;

/// <summary>Every press and release of the left button on Windows, heard in the window procedure of Raylib's window,
/// which this subclasses for as long as it lives.</summary>
/// <remarks>
/// Raylib keeps only the button's state per frame, so a press and release that arrive in one message poll (a
/// touchpad tap, a click sent by a tool) would leave no trace. Each button message is queued with the position it
/// carries, in the client area's pixels, and then handed on to the procedure that was there before, so GLFW sees
/// every message as it did. The same procedure hears Windows ending the session and asks the game to close, as its
/// close button would; Windows may end the process as soon as it has said the session ends, before the game's next
/// frame, so what must outlive the run is written inside that message (<see cref="sessionEnding"/>). Messages come
/// on the thread that polls the window, the game's own.
/// </remarks>
internal sealed unsafe partial class Win32ButtonEvents : IPointerButtonEvents
{
    private const int GWLP_WNDPROC = -4;
    private const uint WM_QUERYENDSESSION = 0x0011;
    private const uint WM_ENDSESSION = 0x0016;
    private const uint WM_LBUTTONDOWN = 0x0201;
    private const uint WM_LBUTTONUP = 0x0202;
    private const uint WM_LBUTTONDBLCLK = 0x0203;

    /// <summary>The stream listening now: the procedure is a static function and finds it here.</summary>
    private static Win32ButtonEvents? current;

    /// <summary>The window whose procedure is ours and the one it replaced, kept while ours is in place: a procedure
    /// set over ours that cannot be undone still calls through it.</summary>
    private static (IntPtr window, IntPtr previous) subclassed;

    private static readonly IntPtr ours = (IntPtr)(delegate* unmanaged<IntPtr, uint, IntPtr, IntPtr, IntPtr>)&Procedure;

    private readonly IntPtr window;
    private readonly bool windowPixels;
    private readonly Queue<(bool down, Vector2 at)> heard = new();
    private bool held;

    private Win32ButtonEvents(IntPtr window, bool windowPixels)
    {
        this.window = window;
        this.windowPixels = windowPixels;
    }

    public bool complete => true;

    /// <summary>Writes what must outlive the run, called when Windows says the session is ending now; the game's
    /// progress is already saved at the end of each frame, and messages come between frames.</summary>
    public Action? sessionEnding { get; set; }

    /// <summary>The stream for Raylib's open window, or null (with the reason) off Windows or where it cannot subclass.</summary>
    /// <param name="windowPixels">Place presses in window pixels, for a window that draws in them (the start-up
    /// error window), instead of the game's virtual screen.</param>
    public static Win32ButtonEvents? TryOpen(out string? reason, bool windowPixels = false)
    {
        reason = null;
        if (!OperatingSystem.IsWindows())
        {
            reason = "not a Windows desktop";
            return null;
        }
        if (current != null)
        {
            reason = "another window's procedure is subclassed already";
            return null;
        }
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero)
        {
            reason = "the window has no handle";
            return null;
        }
        if (subclassed.window != window)
        {
            if (subclassed.window != IntPtr.Zero)
            {
                reason = "an earlier window's procedure could not be put back";
                return null;
            }
            // The previous procedure is known before ours can be called with a message to pass on.
            var previous = GetWindowLongPtrW(window, GWLP_WNDPROC);
            subclassed = (window, previous);
            if (previous == IntPtr.Zero || SetWindowLongPtrW(window, GWLP_WNDPROC, ours) == IntPtr.Zero)
            {
                subclassed = default;
                reason = $"its window procedure could not be replaced (error {Marshal.GetLastPInvokeError()})";
                return null;
            }
        }
        return current = new Win32ButtonEvents(window, windowPixels);
    }

    public void Drain(PointerButtonQueue queue, Vector2 pointer)
    {
        while (heard.TryDequeue(out var e))
        {
            if (e.down) queue.Press(e.at);
            else queue.Release(e.at);
        }
        // A release that never came as a message (the focus went elsewhere mid-press, and GLFW let go of the
        // button for it) still ends the press.
        if (held && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            held = false;
            queue.Release(pointer);
        }
    }

    private void Heard(uint message, IntPtr lParam)
    {
        // The client position in its two signed 16-bit halves; Windows counts in pixels, as the framebuffer does.
        var at = new Vector2((short)(lParam.ToInt64() & 0xFFFF), (short)((lParam.ToInt64() >> 16) & 0xFFFF));
        var where = windowPixels ? at : VirtualScreen.WindowToVirtual(at, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        bool down = message != WM_LBUTTONUP;
        // A release whose press was not ours (a press on the title bar, a window dragged in) is not a click here.
        if (down == held) return;
        held = down;
        heard.Enqueue((down, where));
    }

    [UnmanagedCallersOnly]
    private static IntPtr Procedure(IntPtr window, uint message, IntPtr wParam, IntPtr lParam)
    {
        var events = current?.window == window ? current : null;
        try
        {
            switch (message)
            {
                case WM_LBUTTONDOWN or WM_LBUTTONUP or WM_LBUTTONDBLCLK:
                    events?.Heard(message, lParam);
                    break;
                case WM_QUERYENDSESSION:
                    ExitRequest.Ask("Windows is ending the session");
                    break;
                case WM_ENDSESSION when wParam != IntPtr.Zero:
                    ExitRequest.Ask("Windows ended the session");
                    events?.sessionEnding?.Invoke();
                    break;
            }
        }
        catch (Exception)
        {
            // Nothing may cross back into native code; a message missed is better than a crash.
        }
        var (subclassedWindow, previous) = subclassed;
        return subclassedWindow == window
            ? CallWindowProcW(previous, window, message, wParam, lParam)
            : DefWindowProcW(window, message, wParam, lParam);
    }

    public void Dispose()
    {
        if (current != this) return;
        current = null;
        // Put back only what is ours: a procedure set over it later stays, and goes on calling through ours.
        if (GetWindowLongPtrW(window, GWLP_WNDPROC) == ours && SetWindowLongPtrW(window, GWLP_WNDPROC, subclassed.previous) != IntPtr.Zero)
            subclassed = default;
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [LibraryImport("user32.dll")]
    private static partial IntPtr GetWindowLongPtrW(IntPtr window, int index);

    [LibraryImport("user32.dll")]
    private static partial IntPtr CallWindowProcW(IntPtr previous, IntPtr window, uint message, IntPtr wParam, IntPtr lParam);

    [LibraryImport("user32.dll")]
    private static partial IntPtr DefWindowProcW(IntPtr window, uint message, IntPtr wParam, IntPtr lParam);
}
