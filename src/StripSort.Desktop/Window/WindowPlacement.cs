using StripSort.Engine.Mathematics;
using StripSort.Engine.Storage;

namespace StripSort.Desktop.Window;

/// <summary>Where the window was and how big, and whether it was fullscreen: kept in the preferences between runs.</summary>
/// <param name="x">Left edge of the window's inside, in desktop pixels; null to centre it.</param>
/// <param name="y">Top edge of the window's inside; null to centre it.</param>
public readonly record struct WindowPlacement(int? x, int? y, int width, int height, bool fullscreen)
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";

    /// <summary>The smallest window the game is drawn in (Raylib's minimum size is set to it too).</summary>
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>Part of the window's top edge that must lie on a monitor, so that it can be grabbed and moved.</summary>
    public const int GrabbableWidth = 120, GrabbableHeight = 40;

    public static WindowPlacement Default(int width, int height) => new(null, null, width, height, false);

    /// <summary>The remembered placement, or null when there is none (a first start, or settings reset).</summary>
    /// <remarks>A value that is not a whole number reads as absent, and the window opens at its default.</remarks>
    public static WindowPlacement? Load(PreferenceStore prefs)
    {
        if (!prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey)) return null;
        int? x = prefs.HasKey(XKey) && prefs.HasKey(YKey) ? prefs.GetInt(XKey) : null;
        int? y = x != null ? prefs.GetInt(YKey) : null;
        return new WindowPlacement(x, y, prefs.GetInt(WidthKey), prefs.GetInt(HeightKey), prefs.GetInt(FullscreenKey) != 0);
    }

    public void Save(PreferenceStore prefs)
    {
        prefs.SetInt(WidthKey, width);
        prefs.SetInt(HeightKey, height);
        if (x is { } left && y is { } top)
        {
            prefs.SetInt(XKey, left);
            prefs.SetInt(YKey, top);
        }
        prefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);
    }

    /// <summary>A size a window can be opened at, before anything is known of the monitors.</summary>
    public WindowPlacement Sane(int defaultWidth, int defaultHeight) =>
        width is >= MinWidth and <= CommandLine.MaxWindowSide && height is >= MinHeight and <= CommandLine.MaxWindowSide
            ? this
            : this with { x = null, y = null, width = defaultWidth, height = defaultHeight };

    /// <summary>This placement on the monitors there are now.</summary>
    /// <remarks>
    /// A window larger than the monitor it would open on is shrunk to fit, keeping its shape; one whose top edge
    /// lies on no monitor (a monitor unplugged since, an edited file) is centred on <paramref name="primary"/>.
    /// Without any monitor known, the placement is kept. <paramref name="scale"/> is the display's scale: the
    /// window's size is counted in scaled units, the monitors and positions in pixels.
    /// </remarks>
    public WindowPlacement FitTo(IReadOnlyList<Rect> monitors, int primary, float scale = 1f)
    {
        if (!(scale > 0) || !float.IsFinite(scale)) scale = 1f;
        if (monitors.Count == 0) return this;
        var home = monitors[Math.Clamp(primary, 0, monitors.Count - 1)];
        int onMonitor = x is { } left && y is { } top ? MonitorOfTopEdge(monitors, left, top, (int)(width * scale)) : -1;
        var room = onMonitor >= 0 ? monitors[onMonitor] : home;

        int w = width, h = height;
        float fit = MathF.Min(room.width * 0.9f / (w * scale), room.height * 0.85f / (h * scale));
        if (fit < 1f)
        {
            w = Math.Max(MinWidth, (int)(w * fit));
            h = Math.Max(MinHeight, (int)(h * fit));
        }
        int pw = (int)(w * scale), ph = (int)(h * scale);
        if (onMonitor < 0)
            return new WindowPlacement((int)(room.x + (room.width - pw) / 2), (int)(room.y + (room.height - ph) / 2), w, h, fullscreen);
        // Shrunk or not, the whole window goes back inside its monitor.
        int nx = (int)Math.Clamp(x!.Value, room.x, Math.Max(room.x, room.xMax - pw));
        int ny = (int)Math.Clamp(y!.Value, room.y, Math.Max(room.y, room.yMax - ph));
        return new WindowPlacement(nx, ny, w, h, fullscreen);
    }

    private static int MonitorOfTopEdge(IReadOnlyList<Rect> monitors, int left, int top, int width)
    {
        for (int i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            float overlap = MathF.Min(left + width, m.xMax) - MathF.Max(left, m.x);
            if (overlap >= Math.Min(GrabbableWidth, width) && top >= m.y && top + GrabbableHeight <= m.yMax) return i;
        }
        return -1;
    }
}
