using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;

namespace StripSort.Visuals;

/// <summary>A soft, blurred shadow under a world rectangle: nine sprites cut from one blurred square, so the blur
/// keeps its width whatever the rectangle's shape.</summary>
public sealed class SoftShadow
{
    private const int Edge = 16;
    private static readonly Texture Blur = MakeBlur();
    private readonly SpriteRenderer[] parts = new SpriteRenderer[9];
    private readonly Node root;

    public SoftShadow(SceneGraph scene, string name, Color colour, int sortingOrder)
    {
        root = scene.CreateNode(name);
        root.SetActive(false);
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var region = new Rect(col * Edge, row * Edge, Edge, Edge);
                var n = root.CreateChild($"Part {row * 3 + col + 1}");
                parts[row * 3 + col] = n.AddComponent<SpriteRenderer>(r =>
                {
                    r.sprite = new Sprite(Blur, region, Edge);
                    r.color = colour;
                    r.sortingOrder = sortingOrder;
                });
            }
    }

    /// <summary>Leaves the middle out: a soft halo around the rectangle instead of a shadow under it.</summary>
    public bool ring
    {
        get => !parts[4].enabled;
        set => parts[4].enabled = !value;
    }

    public void SetAlpha(float a)
    {
        foreach (var p in parts) p.color = p.color with { a = a };
    }

    public bool shown
    {
        get => root.activeSelf;
        set { if (root.activeSelf != value) root.SetActive(value); }
    }

    /// <summary>Places the shadow under the world rectangle at <paramref name="centre"/>, blurred over <paramref name="blur"/> units.</summary>
    public void Place(Vector2 centre, Vector2 size, float blur)
    {
        Span<float> xs = stackalloc float[] { -(size.X + blur) / 2, 0, (size.X + blur) / 2 };
        Span<float> ys = stackalloc float[] { (size.Y + blur) / 2, 0, -(size.Y + blur) / 2 };
        Span<float> ws = stackalloc float[] { blur, size.X, blur };
        Span<float> hs = stackalloc float[] { blur, size.Y, blur };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var n = parts[row * 3 + col].node;
                n.position = new Vector3(centre.X + xs[col], centre.Y + ys[row], 0);
                n.localScale = new Vector3(ws[col], hs[row], 1);
            }
    }

    /// <summary>A 48-pixel square: opaque in its middle third, falling off smoothly to nothing at its border.</summary>
    private static Texture MakeBlur()
    {
        const int side = Edge * 3;
        var px = new byte[side * side * 4];
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                float dx = MathF.Max(0, MathF.Max(Edge - (x + 0.5f), x + 0.5f - 2 * Edge));
                float dy = MathF.Max(0, MathF.Max(Edge - (y + 0.5f), y + 0.5f - 2 * Edge));
                float d = MathF.Min(1, MathF.Sqrt(dx * dx + dy * dy) / Edge);
                // A gaussian-like fall: smooth at both ends, so no ring shows where the blur meets the core.
                float a = MathF.Exp(-4.5f * d * d) * (1 - d);
                int i = (y * side + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(255 * a);
            }
        return new Texture(side, side, px, "soft shadow");
    }
}
