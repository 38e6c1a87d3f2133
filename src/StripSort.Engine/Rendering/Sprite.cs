using System.Numerics;
using StripSort.Engine.Mathematics;

namespace StripSort.Engine.Rendering;

/// <summary>A picture to draw: a region of a texture, its pivot, and how many pixels make one world unit.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect region, float pixelsPerUnit = 100f, Vector2? pivot = null, string? name = null)
    {
        this.texture = texture;
        this.region = region;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        this.name = name ?? texture.name;
    }

    public Texture texture { get; }

    /// <summary>The region in texture pixels (origin top-left).</summary>
    public Rect region { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Pivot as a fraction of the size, (0, 0) bottom-left.</summary>
    public Vector2 pivot { get; }

    public string name { get; }

    /// <summary>The size in world units at scale 1.</summary>
    public Vector2 worldSize => new(region.width / pixelsPerUnit, region.height / pixelsPerUnit);

    public static Sprite Whole(Texture texture, float pixelsPerUnit = 100f) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), pixelsPerUnit);
}
