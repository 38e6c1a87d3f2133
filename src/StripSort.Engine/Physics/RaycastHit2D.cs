using System.Numerics;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Physics;

/// <summary>What a ray cast hit: the collider and its node, or nothing.</summary>
public readonly record struct RaycastHit2D(BoxCollider2D? collider, Vector2 point)
{
    public Node? transform => collider?.node;

    public bool hit => collider != null;
}
