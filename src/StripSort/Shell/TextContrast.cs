using StripSort.Engine.Mathematics;

namespace StripSort.Shell;

/// <summary>Contrast between colours as the web's accessibility rules measure it, and colours made readable.</summary>
public static class TextContrast
{
    /// <summary>The least contrast any text has against what is behind it.</summary>
    public const float Minimum = 4.5f;

    /// <summary>The least contrast of a large display number (a count, a reward, a level number).</summary>
    public const float LargeMinimum = 3f;

    /// <summary>From this font size (virtual pixels, 24 points in the smallest window) a number counts as large.</summary>
    public const float LargeSize = 64f;

    /// <summary>Relative luminance of an opaque colour (0 black to 1 white).</summary>
    public static float Luminance(Color c)
    {
        static float Channel(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Channel(c.r) + 0.7152f * Channel(c.g) + 0.0722f * Channel(c.b);
    }

    /// <summary>The contrast ratio of two opaque colours, 1 (same) to 21 (black on white).</summary>
    public static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary><paramref name="top"/> painted with its alpha over the opaque <paramref name="under"/>.</summary>
    public static Color Over(Color top, Color under)
    {
        float a = top.a;
        return new Color(top.r * a + under.r * (1 - a), top.g * a + under.g * (1 - a), top.b * a + under.b * (1 - a), 1);
    }

    /// <summary><paramref name="text"/>, darkened or lightened (whichever needs less) until it stands
    /// <see cref="Minimum"/> against <paramref name="background"/>; unchanged when it already does.</summary>
    public static Color ReadableOn(Color text, Color background, float minimum = Minimum)
    {
        var opaque = text with { a = 1 };
        if (Ratio(opaque, background) >= minimum) return text;
        Color? darker = null, lighter = null;
        for (int step = 1; step <= 20; step++)
        {
            float t = step / 20f;
            var d = Color.Lerp(opaque, Color.black, t);
            if (darker == null && Ratio(d, background) >= minimum) darker = d;
            var l = Color.Lerp(opaque, Color.white, t);
            if (lighter == null && Ratio(l, background) >= minimum) lighter = l;
        }
        var pick = darker ?? lighter ?? (Luminance(background) > 0.18f ? Color.black : Color.white);
        return pick with { a = text.a };
    }
}
