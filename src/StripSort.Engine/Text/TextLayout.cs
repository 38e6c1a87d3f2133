using System.Numerics;
using StripSort.Engine.Rendering;

namespace StripSort.Engine.Text;

/// <summary>How a text block sits in its box: lines split at '\n', each aligned on its own, the block placed by the alignment.</summary>
/// <remarks>Shared by the metrics and the hosts' text drawing, so measured and drawn text agree.</remarks>
public static class TextLayout
{
    public static int LineCount(string text)
    {
        int lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        return lines;
    }

    /// <summary>Top-left corner of a block of <paramref name="blockSize"/> placed in a box (draw space, y down).</summary>
    public static Vector2 BlockOrigin(TextAlign align, Vector2 boxCenter, Vector2 boxSize, Vector2 blockSize)
    {
        float left = boxCenter.X - boxSize.X / 2, top = boxCenter.Y - boxSize.Y / 2;
        float x = Column(align) switch
        {
            0 => left,
            1 => left + (boxSize.X - blockSize.X) / 2,
            _ => left + boxSize.X - blockSize.X,
        };
        float y = Row(align) switch
        {
            0 => top,
            1 => top + (boxSize.Y - blockSize.Y) / 2,
            _ => top + boxSize.Y - blockSize.Y,
        };
        return new Vector2(x, y);
    }

    /// <summary>Offset of one line inside its block.</summary>
    public static float LineOffset(TextAlign align, float blockWidth, float lineWidth) => Column(align) switch
    {
        0 => 0,
        1 => (blockWidth - lineWidth) / 2,
        _ => blockWidth - lineWidth,
    };

    /// <summary>0 left, 1 centre, 2 right.</summary>
    private static int Column(TextAlign a) => (int)a % 3;

    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    private static int Row(TextAlign a) => (int)a / 3;

    /// <summary>Reads the codepoint at <paramref name="i"/> and moves past it (surrogate pairs are one codepoint).</summary>
    public static int NextCodepoint(string text, ref int i)
    {
        char c = text[i++];
        if (char.IsHighSurrogate(c) && i < text.Length && char.IsLowSurrogate(text[i])) return char.ConvertToUtf32(c, text[i++]);
        return c;
    }
}
