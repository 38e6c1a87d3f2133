using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Physics;

/// <summary>A 2D box in its node's local space that the point ray cast can hit.</summary>
/// <remarks>Added to a node with a sprite and no size set, it fits itself to the sprite's drawn rectangle.</remarks>
public sealed class BoxCollider2D : Component
{
    private bool fitted;

    public Vector2 size { get; set; }

    public Vector2 offset { get; set; }

    protected override void Awake()
    {
        runtime.physics.Register(this);
        if (fitted || size != Vector2.Zero) return;
        fitted = true;
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite?.sprite == null) return;
        size = sprite.localSize;
        offset = sprite.localCenter;
    }

    protected override void OnDestroy() => runtime.physics.Unregister(this);

    /// <summary>World-space box around the collider.</summary>
    public Bounds bounds => BoxMath.WorldBounds(node.localToWorldMatrix, offset, size);

    public bool OverlapPoint(Vector2 worldPoint) => BoxMath.Contains(node.localToWorldMatrix, offset, size, worldPoint);
}
