using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Rendering;

/// <summary>Draws a sprite at its node in world space, seen through the camera.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    public SpriteDrawMode drawMode { get; set; } = SpriteDrawMode.Simple;

    /// <summary>Drawn size in local units for a tiled sprite.</summary>
    public Vector2 size { get; set; }

    /// <summary>Higher draws later, on top; ties follow the hierarchy.</summary>
    public int sortingOrder { get; set; }

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    /// <summary>Scales the drawn picture about <see cref="drawScaleCentre"/> (world) without touching the node: a lift.</summary>
    public float drawScale { get; set; } = 1f;

    public Vector2 drawScaleCentre { get; set; }

    /// <summary>Stretches the drawn picture along each world axis about <see cref="drawStretchCentre"/> (world), before
    /// <see cref="drawScale"/>: a squash that flattens a block along its column and widens it across.</summary>
    public Vector2 drawStretch { get; set; } = Vector2.One;

    public Vector2 drawStretchCentre { get; set; }

    /// <summary>Shifts the drawn picture (world units) without moving the node: an eased slide between two places.</summary>
    public Vector2 drawOffset { get; set; }

    /// <summary>Listed among the scene's enabled renderers, the ones the camera draws.</summary>
    internal bool registered;

    protected override void OnEnable() => node.scene.AddRenderer(this);

    protected override void OnDisable() => node.scene.RemoveRenderer(this);

    /// <summary>Position in the last frame's draw order; the ray cast uses it to pick the topmost collider.</summary>
    internal long drawRank = long.MinValue;

    /// <summary>The size of the drawn rectangle in local units.</summary>
    public Vector2 localSize => drawMode == SpriteDrawMode.Tiled ? size : sprite?.worldSize ?? Vector2.Zero;

    /// <summary>Centre of the drawn rectangle in local units (off zero when the pivot is not centred).</summary>
    public Vector2 localCenter
    {
        get
        {
            var s = localSize;
            var pivot = sprite?.pivot ?? new Vector2(0.5f, 0.5f);
            return new Vector2((0.5f - pivot.X) * s.X, (0.5f - pivot.Y) * s.Y);
        }
    }

    /// <summary>World-space box around the drawn rectangle.</summary>
    public Bounds bounds => BoxMath.WorldBounds(node.localToWorldMatrix, localCenter, localSize);
}
