using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;

namespace StripSort.Engine.Widgets;

/// <summary>A text label drawn in its rectangle, with an optional outline or drop shadow.</summary>
/// <remarks>
/// The game uses one bold family, so <see cref="bold"/> is kept for the scene's sake and every label is drawn in it.
/// Labels do not catch the pointer unless <see cref="Graphic.raycastTarget"/> is set, so a caption never steals a
/// press from the button under it. With <see cref="bestFit"/> the size shrinks, no lower than
/// <see cref="minFontSize"/>, until the text fits the rectangle; the fitted size is measured again only when the
/// text, the sizes or the rectangle change.
/// </remarks>
public sealed class Text : Graphic
{
    private string? fitText;
    private Vector2 fitBox;
    private float fitFor = -1f, fitMin = -1f, fitted;
    private string? wrapSource, wrapped;
    private float wrapWidth = -1f, wrapSize = -1f;

    public Text() => raycastTarget = false;

    public string text { get; set; } = "";

    /// <summary>Font size in local units (virtual pixels at scale 1).</summary>
    public float fontSize { get; set; } = 40f;

    public TextAlign alignment { get; set; } = TextAlign.Center;

    public bool bold { get; set; } = true;

    public Color outlineColor { get; set; } = new(0, 0, 0, 0.6f);

    /// <summary>Outline width in local units; 0 draws none.</summary>
    public float outlineWidth { get; set; }

    public Color shadowColor { get; set; } = new(0, 0, 0, 0.35f);

    /// <summary>Drop shadow offset in local units (y up); zero draws none.</summary>
    public Vector2 shadowOffset { get; set; }

    /// <summary>Shrinks the size until the text fits its rectangle.</summary>
    public bool bestFit { get; set; }

    public float minFontSize { get; set; } = 10f;

    /// <summary>Draws the text in lines broken at spaces to fit the rectangle's width; <see cref="text"/> itself is unchanged.</summary>
    /// <remarks>Lines are broken at the label's <see cref="fontSize"/>, which <see cref="bestFit"/> then leaves alone; a word wider
    /// than the rectangle stands on a line of its own.</remarks>
    public bool wordWrap { get; set; }

    /// <summary>The size the label is drawn at, before the node's scale.</summary>
    public float drawnFontSize => bestFit && !wordWrap && rectTransform is { } rt ? FittedSize(rt.rect.size) : fontSize;

    protected internal override void Draw(DrawList list, in Matrix4x4 world, Rect rect, float opacity)
    {
        var s = text;
        if (string.IsNullOrEmpty(s)) return;
        var c = WidgetGeometry.Fade(color, opacity);
        if (c.a <= 0f) return;
        WidgetGeometry.Quad(world, rect, out var center, out var size, out _, out _);
        float scale = WidgetGeometry.ScaleY(world);
        float fs = (bestFit && !wordWrap ? FittedSize(rect.size) : fontSize) * scale;
        if (fs <= 0f) return;
        var box = WidgetGeometry.DrawRect(center, size);
        if (wordWrap) s = Wrapped(s, rect.width);
        if (shadowOffset != Vector2.Zero)
        {
            var shadow = new Rect(box.x + shadowOffset.X * scale, box.y - shadowOffset.Y * scale, box.width, box.height);
            list.Text(s, shadow, fs, WidgetGeometry.Fade(shadowColor, opacity), alignment);
        }
        if (outlineWidth > 0f)
            list.Text(s, box, fs, c, alignment, WidgetGeometry.Fade(outlineColor, opacity), outlineWidth * scale);
        else
            list.Text(s, box, fs, c, alignment);
    }

    // Measured again only when the text, the size or the width change, so a steady frame allocates nothing.
    private string Wrapped(string s, float width)
    {
        if (ReferenceEquals(s, wrapSource) && width == wrapWidth && fontSize == wrapSize) return wrapped!;
        wrapSource = s;
        wrapWidth = width;
        wrapSize = fontSize;
        var metrics = runtime.textMetrics;
        var lines = new System.Text.StringBuilder(s.Length);
        int lineStart = 0;
        foreach (var word in s.Split(' '))
        {
            if (lines.Length > lineStart)
            {
                var candidate = lines.ToString(lineStart, lines.Length - lineStart) + " " + word;
                if (metrics.Measure(candidate, fontSize).X > width)
                {
                    lines.Append('\n');
                    lineStart = lines.Length;
                }
                else lines.Append(' ');
            }
            lines.Append(word);
        }
        wrapped = lines.ToString();
        return wrapped;
    }

    private float FittedSize(Vector2 box)
    {
        var s = text;
        if (ReferenceEquals(s, fitText) && box == fitBox && fitFor == fontSize && fitMin == minFontSize) return fitted;
        fitText = s;
        fitBox = box;
        fitFor = fontSize;
        fitMin = minFontSize;
        fitted = Fit(s, box);
        return fitted;
    }

    private float Fit(string s, Vector2 box)
    {
        float size = fontSize, min = MathF.Min(minFontSize, fontSize);
        if (string.IsNullOrEmpty(s) || box.X <= 0 || box.Y <= 0) return size;
        var metrics = runtime.textMetrics;
        var m = metrics.Measure(s, size);
        if (m.X <= box.X && m.Y <= box.Y) return size;
        // Text grows about linearly with its size: jump near the answer, then step down whole sizes.
        float ratio = MathF.Min(m.X > 0 ? box.X / m.X : 1f, m.Y > 0 ? box.Y / m.Y : 1f);
        size = MathF.Max(min, MathF.Floor(size * ratio));
        for (int i = 0; i < 64 && size > min; i++)
        {
            m = metrics.Measure(s, size);
            if (m.X <= box.X && m.Y <= box.Y) break;
            size = MathF.Max(min, size - 1f);
        }
        return size;
    }
}
