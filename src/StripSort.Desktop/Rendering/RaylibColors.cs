/*
 * Clamps engine colours, scales them by alpha and rounds them to bytes; gradients then blend those
 * results.
 */
using Color = StripSort.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace StripSort.Desktop.Rendering;

/// <summary>Engine colours as Raylib vertex colours, premultiplied by alpha (the whole frame blends premultiplied).</summary>
internal static class RaylibColors
{
    public static RColor Premultiplied(Color c, float alphaScale = 1f)
    {
        float a = Clamp01(c.a * alphaScale);
        return new RColor(ToByte(Clamp01(c.r) * a), ToByte(Clamp01(c.g) * a), ToByte(Clamp01(c.b) * a), ToByte(a));
    }

    /// <summary>
    /// Inputs are already premultiplied, so alpha is not applied again; t is unclamped, only the
    /// resulting channels are limited.
    /// </summary>
    public static RColor Lerp(RColor x, RColor y, float t) => new(
        ToByte((x.R + (y.R - x.R) * t) / 255f),
        ToByte((x.G + (y.G - x.G) * t) / 255f),
        ToByte((x.B + (y.B - x.B) * t) / 255f),
        ToByte((x.A + (y.A - x.A) * t) / 255f));

    /// <summary>
    /// NaN fails both comparisons, so the last test makes it 0.
    /// </summary>
    private static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : float.IsNaN(v) ? 0 : v;

    /// <summary>
    /// Adding 0.5 before truncation rounds to nearest: 0.5 becomes 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
