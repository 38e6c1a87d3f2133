using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Widgets;

/// <summary>An image widget: a sprite, or a flat (optionally rounded, optionally gradient) shape, filling its rectangle.</summary>
/// <remarks>
/// A fill amount below 1 reveals only part of the image from <see cref="fillOrigin"/>: the drawn rectangle and the
/// sprite's texture region are cut by the same share, so the picture is cropped, not squeezed.
/// </remarks>
public sealed class Image : Graphic
{
    [SerializeField] private float fillValue = 1f;

    public Sprite? sprite { get; set; }

    /// <summary>Shrinks the drawn sprite to keep its proportions, aligned on the pivot.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>0..1 share of the image shown.</summary>
    public float fillAmount
    {
        get => fillValue;
        set => fillValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin fillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Corner radius in local units, for a shape drawn without a sprite.</summary>
    public float cornerRadius { get; set; }

    /// <summary>Bottom colour of a vertical gradient (top is <see cref="Graphic.color"/>), for a shape drawn without a sprite.</summary>
    public Color? gradientBottom { get; set; }

    /// <summary>For a shape drawn without a sprite: drawn this many local units past its rectangle on every side, as a
    /// backdrop that must reach the window's edges beyond the virtual screen. The pointer still meets only the rectangle.</summary>
    public float bleed { get; set; }

    protected internal override void Draw(DrawList list, in Matrix4x4 world, Rect rect, float opacity)
    {
        float fill = fillValue;
        if (fill <= 0f || rect.width <= 0f || rect.height <= 0f) return;
        var top = WidgetGeometry.Fade(color, opacity);
        var bottom = gradientBottom is { } g ? WidgetGeometry.Fade(g, opacity) : top;
        if (top.a <= 0f && bottom.a <= 0f) return;

        var r = rect;
        var s = sprite;
        var src = s?.region ?? default;
        if (s != null && preserveAspect && src.height > 0 && src.width > 0)
            r = FitAspect(r, src.width / src.height, rectTransform?.pivot ?? new Vector2(0.5f, 0.5f));

        if (fill < 1f)
        {
            float y0 = r.yMin, h = r.height;
            Crop(ref r, ref src, fill);
            if (s == null && fillMethod == FillMethod.Vertical && gradientBottom != null)
            {
                // Keep the gradient where it was: the cut edges take the colours at their height.
                var fullTop = top;
                var fullBottom = bottom;
                top = Color.Lerp(fullBottom, fullTop, (r.yMax - y0) / h);
                bottom = Color.Lerp(fullBottom, fullTop, (r.yMin - y0) / h);
            }
        }

        if (s == null && bleed > 0f) r = new Rect(r.x - bleed, r.y - bleed, r.width + 2 * bleed, r.height + 2 * bleed);
        WidgetGeometry.Quad(world, r, out var center, out var size, out var rotation, out var mirrored);
        if (s != null)
        {
            list.Sprite(s.texture, src, center, size, rotation, top, flipX: mirrored);
            return;
        }
        float radius = 0f;
        if (cornerRadius > 0f)
        {
            float scale = MathF.Min(size.X / r.width, size.Y / r.height);
            radius = MathF.Min(cornerRadius * scale, MathF.Min(size.X, size.Y) / 2f);
        }
        list.Rect(WidgetGeometry.DrawRect(center, size), top, radius, gradientBottom != null ? bottom : null, rotation);
    }

    private void Crop(ref Rect r, ref Rect src, float fill)
    {
        bool fromEnd = fillOrigin == FillOrigin.Right; // Right and Top share the value 1
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * fill, sw = src.width * fill;
            r = new Rect(fromEnd ? r.xMax - w : r.x, r.y, w, r.height);
            src = new Rect(fromEnd ? src.xMax - sw : src.x, src.y, sw, src.height);
        }
        else
        {
            // Texture rows run top-down: the bottom of the picture is the end of the region.
            float h = r.height * fill, sh = src.height * fill;
            r = new Rect(r.x, fromEnd ? r.yMax - h : r.y, r.width, h);
            src = new Rect(src.x, fromEnd ? src.y : src.yMax - sh, src.width, sh);
        }
    }

    private static Rect FitAspect(Rect r, float spriteRatio, Vector2 pivot)
    {
        float rectRatio = r.width / r.height;
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        float w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }
}
