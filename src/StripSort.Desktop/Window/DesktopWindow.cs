using Raylib_cs;
using StripSort.Engine.Device;
using StripSort.Engine.Logging;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Storage;

namespace StripSort.Desktop.Window;

/// <summary>The Raylib window's placement and fullscreen mode: placed from what was remembered, switched by F11 or
/// the settings switch, and remembered at exit.</summary>
/// <remarks>
/// Fullscreen is borderless at the desktop's resolution: no video-mode switch, quick to leave. The placement
/// remembered is the window's own, also while fullscreen, so leaving fullscreen at the next start brings back
/// the window as it was.
/// </remarks>
internal sealed class DesktopWindow : IWindowMode
{
    private readonly PreferenceStore prefs;
    private readonly DebugLog log;
    private bool wanted;
    private bool focused = true, minimised;
    private int width, height;
    private WindowPlacement windowed;

    public DesktopWindow(PreferenceStore prefs, DebugLog log)
    {
        this.prefs = prefs;
        this.log = log;
    }

    public bool fullscreen { get; private set; }

    /// <summary>Raised by one on every change the picture on screen may not have survived.</summary>
    public int changes { get; private set; }

    public void SetFullscreen(bool wanted) => this.wanted = wanted;

    /// <summary>Sizes and moves the window to <paramref name="placement"/>, fitted to the monitors there are.</summary>
    /// <param name="remembered">Whether the placement was remembered (a misfit is logged) or is the default size.</param>
    public void Place(WindowPlacement placement, bool remembered)
    {
        var monitors = new List<Rect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var corner = Raylib.GetMonitorPosition(i);
            int mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            if (mw > 0 && mh > 0) monitors.Add(new Rect(corner.X, corner.Y, mw, mh));
        }
        var fitted = placement.FitTo(monitors, Raylib.GetCurrentMonitor(), Raylib.GetWindowScaleDPI().X);
        if (fitted.width != Raylib.GetScreenWidth() || fitted.height != Raylib.GetScreenHeight())
            Raylib.SetWindowSize(fitted.width, fitted.height);
        if (fitted.x is { } x && fitted.y is { } y) Raylib.SetWindowPosition(x, y);
        if (remembered && (fitted.width != placement.width || fitted.height != placement.height || (placement.x != null && fitted.x != placement.x) || (placement.y != null && fitted.y != placement.y)))
            log.Line($"window: the remembered {placement.width}x{placement.height} at {placement.x},{placement.y} did not fit the screens; " +
                $"opened at {fitted.width}x{fitted.height} at {fitted.x},{fitted.y}");
        Keep(fitted);
    }

    /// <summary>Takes the window as it opened (a size given on the command line is neither fitted nor moved).</summary>
    public void Keep(WindowPlacement placement)
    {
        windowed = Current();
        wanted = placement.fullscreen;
    }

    /// <summary>Carries out a fullscreen switch asked for, and notes changes of the window; once a frame.</summary>
    public void Apply()
    {
        if (wanted != fullscreen)
        {
            if (wanted) windowed = Current();
            Raylib.ToggleBorderlessWindowed();
            fullscreen = wanted;
            changes++;
            log.Line(fullscreen ? "window: fullscreen" : "window: windowed");
        }
        bool f = Raylib.IsWindowFocused(), m = Raylib.IsWindowMinimized();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (f != focused || m != minimised || w != width || h != height) changes++;
        focused = f;
        minimised = m;
        width = w;
        height = h;
        if (!fullscreen && !m) windowed = Current();
    }

    /// <summary>Keeps the placement in the preferences, for the next start.</summary>
    /// <remarks>Read again first: a move just before the end (then a termination signal) reaches no frame's <see cref="Apply"/>.</remarks>
    public void Remember()
    {
        if (!fullscreen && !Raylib.IsWindowMinimized()) windowed = Current();
        (windowed with { fullscreen = fullscreen }).Save(prefs);
    }

    private static WindowPlacement Current()
    {
        var corner = Raylib.GetWindowPosition();
        return new WindowPlacement((int)corner.X, (int)corner.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }
}
