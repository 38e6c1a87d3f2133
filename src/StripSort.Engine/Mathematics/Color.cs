namespace StripSort.Engine.Mathematics;

/// <summary>A colour with float channels in 0..1, unpremultiplied.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color Lerp(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static Color FromHex(string hex)
    {
        var s = hex.AsSpan().TrimStart('#');
        if ((s.Length != 6 && s.Length != 8) || !TryParseHex(s, out var colour))
            throw new FormatException($"colour '{hex}' is not #rrggbb or #rrggbbaa");
        return colour;
    }

    /// <summary>Parses the hex digits of a colour code without its "#": rgb, rgba, rrggbb or rrggbbaa.</summary>
    /// <returns>False, with black, when <paramref name="digits"/> is none of those.</returns>
    public static bool TryParseHex(ReadOnlySpan<char> digits, out Color colour)
    {
        colour = black;
        bool shortForm = digits.Length is 3 or 4;
        if (!shortForm && digits.Length is not (6 or 8)) return false;
        int channels = shortForm ? digits.Length : digits.Length / 2;
        Span<float> c = stackalloc float[4];
        c[3] = 1f;
        for (int i = 0; i < channels; i++)
        {
            int value = 0;
            for (int k = 0; k < 2; k++)
            {
                // Hex digits only: no sign, no white space, no "0x".
                int d = HexDigit(digits[shortForm ? i : 2 * i + k]);
                if (d < 0) return false;
                value = value * 16 + d;
            }
            c[i] = value / 255f;
        }
        colour = new Color(c[0], c[1], c[2], c[3]);
        return true;
    }

    private static int HexDigit(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'a' and <= 'f' => ch - 'a' + 10,
        >= 'A' and <= 'F' => ch - 'A' + 10,
        _ => -1,
    };

    public byte R8 => ToByte(r);
    public byte G8 => ToByte(g);
    public byte B8 => ToByte(b);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
