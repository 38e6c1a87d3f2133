using System.Numerics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Physics;

/// <summary>The scene's box colliders and the point ray cast over them.</summary>
public sealed class Physics2D
{
    private readonly List<BoxCollider2D> colliders = new();

    internal void Register(BoxCollider2D c) { if (!colliders.Contains(c)) colliders.Add(c); }

    internal void Unregister(BoxCollider2D c) => colliders.Remove(c);

    /// <summary>
    /// A ray at <paramref name="point"/> (the direction is ignored: a zero-length cast) returns the enabled
    /// collider on an active node that contains the point; where several do, the one drawn on top.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 point, Vector2 direction = default)
    {
        BoxCollider2D? best = null;
        long bestRank = long.MinValue;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.isActiveAndEnabled || !c.OverlapPoint(point)) continue;
            long rank = DrawRank(c.node);
            if (best == null || rank >= bestRank)
            {
                best = c;
                bestRank = rank;
            }
        }
        return new RaycastHit2D(best, point);
    }

    /// <summary>The node's own sprite rank, else the highest among its descendants' sprites.</summary>
    private static long DrawRank(Node n)
    {
        var own = n.GetComponent<SpriteRenderer>();
        if (own != null && own.enabled) return own.drawRank;
        long best = long.MinValue;
        foreach (var child in n.children)
            if (child.activeSelf) best = Math.Max(best, DrawRank(child));
        return best;
    }
}
