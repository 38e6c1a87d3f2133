using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using StripSort.Engine.Input;
using StripSort.Engine.Rendering;

namespace StripSort.Desktop.Input;

/// <summary>Every press and release of the left button on X11, read as XInput2 raw events on a display connection
/// of our own beside the one Raylib's window uses.</summary>
/// <remarks>
/// Raylib keeps only the button's state per frame, and its native library gives no way to GLFW's callbacks, so a
/// press and release inside one event poll (a touchpad tap, <c>xdotool click</c>) would leave no trace. Raw events
/// reach every client that asks on the root window, whatever holds a grab, so Raylib's own events are untouched.
/// They are not tied to a window and carry no position: a press counts when our window has the focus and the
/// pointer is inside it, the release that follows it counts wherever it happens, and each is placed where X says
/// the pointer is as it is read.
/// </remarks>
internal sealed unsafe partial class X11ButtonEvents : IPointerButtonEvents
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int LeftButton = 1;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr root;
    private readonly bool windowPixels;
    private bool ours;

    private X11ButtonEvents(IntPtr display, int opcode, bool windowPixels)
    {
        this.display = display;
        this.opcode = opcode;
        this.windowPixels = windowPixels;
        root = XDefaultRootWindow(display);
    }

    public bool complete => true;

    /// <summary>The stream, or null (with the reason) where X11 or XInput 2.2 is not there.</summary>
    /// <param name="windowPixels">Place presses in window pixels, for a window that draws in them (the start-up
    /// error window), instead of the game's virtual screen.</param>
    public static X11ButtonEvents? TryOpen(out string? reason, bool windowPixels = false)
    {
        reason = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "not an X11 desktop";
            return null;
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = "the X display cannot be reached (a Wayland session without XWayland?)";
                return null;
            }
            int opcode, firstEvent, firstError;
            bool ok;
            fixed (byte* name = "XInputExtension\0"u8) ok = XQueryExtension(display, name, &opcode, &firstEvent, &firstError) != 0;
            int major = 2, minor = 2;
            if (!ok || XIQueryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                _ = XCloseDisplay(display);
                reason = "the X server has no XInput 2.1";
                return null;
            }
            var events = new X11ButtonEvents(display, opcode, windowPixels);
            events.Select();
            return events;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"an X library is missing ({e.Message})";
            return null;
        }
    }

    private void Select()
    {
        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
        var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
        _ = XISelectEvents(display, root, &mask, 1);
        _ = XFlush(display);
    }

    public void Drain(PointerButtonQueue queue, Vector2 pointer)
    {
        XEvent e;
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, &e);
            var cookie = (XGenericEventCookie*)&e;
            if (cookie->type != GenericEvent || cookie->extension != opcode) continue;
            if (XGetEventData(display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->data;
                if (raw->detail != LeftButton) continue;
                bool inside = PointerInWindow(out var at);
                // Raylib learns of the pointer's moves only at its next poll; a tap at a new place (a touch, a
                // quick move and click) would land where the pointer was. X knows where it is now.
                var where = !inside ? pointer : windowPixels ? at : VirtualScreen.WindowToVirtual(at, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                if (cookie->evtype == XI_RawButtonPress && !ours && inside && Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized())
                {
                    ours = true;
                    queue.Press(where);
                }
                else if (cookie->evtype == XI_RawButtonRelease && ours)
                {
                    ours = false;
                    queue.Release(where);
                }
            }
            finally { XFreeEventData(display, cookie); }
        }
    }

    /// <summary>Whether the pointer is over the window's inside now, and where, in window pixels.</summary>
    private bool PointerInWindow(out Vector2 at)
    {
        at = default;
        IntPtr rootReturn, child;
        int rootX, rootY, winX, winY;
        uint buttons;
        if (XQueryPointer(display, root, &rootReturn, &child, &rootX, &rootY, &winX, &winY, &buttons) == 0) return false;
        // X counts in pixels, as the framebuffer does; Raylib's screen size is smaller on a scaled display.
        var corner = Raylib.GetWindowPosition();
        at = new Vector2(rootX - corner.X, rootY - corner.Y);
        return at.X >= 0 && at.Y >= 0 && at.X < Raylib.GetRenderWidth() && at.Y < Raylib.GetRenderHeight();
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    /// <summary>Xlib's event union: 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    private struct XEvent
    {
        public int type;
    }

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11)] private static partial int XQueryExtension(IntPtr display, byte* name, int* opcode, int* firstEvent, int* firstError);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XPending(IntPtr display);
    [LibraryImport(X11)] private static partial int XNextEvent(IntPtr display, XEvent* e);
    [LibraryImport(X11)] private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [LibraryImport(X11)]
    private static partial int XQueryPointer(IntPtr display, IntPtr window, IntPtr* root, IntPtr* child, int* rootX, int* rootY,
        int* winX, int* winY, uint* mask);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(IntPtr display, int* major, int* minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
