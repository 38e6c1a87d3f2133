using System.Numerics;

namespace StripSort.Engine.Mathematics;

/// <summary>Geometry of local rectangles placed by a node's world matrix.</summary>
public static class BoxMath
{
    public static Bounds WorldBounds(in Matrix4x4 m, Vector2 center, Vector2 size)
    {
        var h = size / 2;
        var c = Vector3.Transform(new Vector3(center, 0), m);
        var ax = Vector3.TransformNormal(new Vector3(h.X, 0, 0), m);
        var ay = Vector3.TransformNormal(new Vector3(0, h.Y, 0), m);
        var ext = new Vector3(MathF.Abs(ax.X) + MathF.Abs(ay.X), MathF.Abs(ax.Y) + MathF.Abs(ay.Y), 0);
        return new Bounds(c, ext * 2);
    }

    /// <summary>Whether a world point lies inside a local rectangle placed by <paramref name="m"/>.</summary>
    public static bool Contains(in Matrix4x4 m, Vector2 center, Vector2 size, Vector2 worldPoint)
    {
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        // A 2D test: the point is taken at the box's own depth.
        var local = Vector3.Transform(new Vector3(worldPoint, m.M43), inv);
        var h = size / 2;
        const float eps = 1e-5f;
        return MathF.Abs(local.X - center.X) <= h.X + eps && MathF.Abs(local.Y - center.Y) <= h.Y + eps;
    }
}
