using System.Numerics;
using StripSort.Engine.Mathematics;

namespace StripSort.Engine.Rendering;

/// <summary>The portrait virtual screen the game is laid out in, and its fit into a window.</summary>
public static class VirtualScreen
{
    public const float Width = 1080f;
    public const float Height = 1920f;

    /// <summary>How far past the virtual screen a backdrop is drawn to reach every edge of the window it is fitted
    /// into, for any window up to 256 times wider than high (or the other way round).</summary>
    public const float WindowBleed = 256 * Height;

    /// <summary>The uniform scale and offset that fit the virtual screen, centred, into a window.</summary>
    public static (float scale, Vector2 offset) Fit(float windowWidth, float windowHeight)
    {
        float scale = MathF.Min(windowWidth / Width, windowHeight / Height);
        var offset = new Vector2((windowWidth - Width * scale) / 2f, (windowHeight - Height * scale) / 2f);
        return (scale, offset);
    }

    /// <summary>The size, in virtual pixels, of what a window of this size shows: never less than the virtual screen.</summary>
    public static Vector2 Visible(float windowWidth, float windowHeight)
    {
        var (scale, _) = Fit(windowWidth, windowHeight);
        return scale > 0 ? new Vector2(windowWidth / scale, windowHeight / scale) : new Vector2(Width, Height);
    }

    /// <summary>Window pixels to draw-space virtual pixels (y down).</summary>
    public static Vector2 WindowToVirtual(Vector2 window, float windowWidth, float windowHeight)
    {
        var (scale, offset) = Fit(windowWidth, windowHeight);
        return (window - offset) / scale;
    }

    /// <summary>Canvas/screen coordinates (y up) to draw space (y down).</summary>
    public static Vector2 ToDraw(Vector2 screen) => new(screen.X, Height - screen.Y);

    /// <summary>A screen rectangle (y up, min corner bottom-left) as a draw-space rectangle (y down, min corner top-left).</summary>
    public static Rect ToDraw(Rect screen) => new(screen.x, Height - screen.yMax, screen.width, screen.height);
}
