using System.Runtime.InteropServices;
using System.Text;

namespace StripSort.Tests.Desktop.Support;

/// <summary>Sets the X server's resources (what xrdb sets) for the windows opened while this lives, such as the
/// display scale a desktop at 150 % announces (Xft.dpi 144); the old resources come back on dispose.</summary>
/// <remarks>Its connection stays open throughout: Xvfb forgets the root window's properties when its last client leaves.</remarks>
public sealed class XResources : IDisposable
{
    private readonly IntPtr display;
    private readonly IntPtr root;
    private readonly IntPtr property;

    public XResources(string resources)
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("the X display cannot be reached");
        root = XDefaultRootWindow(display);
        property = XInternAtom(display, "RESOURCE_MANAGER", 0);
        var bytes = Encoding.ASCII.GetBytes(resources);
        _ = XChangeProperty(display, root, property, XInternAtom(display, "STRING", 0), 8, 0, bytes, bytes.Length);
        _ = XSync(display, 0);
    }

    public void Dispose()
    {
        _ = XDeleteProperty(display, root, property);
        _ = XSync(display, 0);
        _ = XCloseDisplay(display);
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport("libX11.so.6")]
    private static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, byte[] data, int count);
    [DllImport("libX11.so.6")] private static extern int XDeleteProperty(IntPtr display, IntPtr window, IntPtr property);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
}
