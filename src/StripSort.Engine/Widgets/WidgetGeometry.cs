using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Widgets;

/// <summary>Matrix and rectangle arithmetic shared by the canvas passes and the widgets.</summary>
internal static class WidgetGeometry
{
    /// <summary>The virtual screen in canvas coordinates (y up).</summary>
    public static readonly Rect Screen = new(0, 0, VirtualScreen.Width, VirtualScreen.Height);

    /// <summary>The node's local matrix as <see cref="Node.localToWorldMatrix"/> builds it, with an extra uniform scale.</summary>
    public static Matrix4x4 LocalMatrix(Node n, float extraScale)
    {
        var s = n.localScale;
        if (extraScale != 1f) s = new Vector3(s.X * extraScale, s.Y * extraScale, s.Z);
        var e = n.localEulerAngles;
        var m = e == Vector3.Zero
            ? Matrix4x4.CreateScale(s)
            : Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(Node.EulerToQuaternion(e));
        m.Translation = n.localPosition;
        return m;
    }

    /// <summary>The axis-aligned box around a local rectangle placed by <paramref name="m"/>.</summary>
    public static Rect Bounds(in Matrix4x4 m, Rect local)
    {
        var c = Vector3.Transform(new Vector3(local.center, 0), m);
        var ax = Vector3.TransformNormal(new Vector3(local.width / 2, 0, 0), m);
        var ay = Vector3.TransformNormal(new Vector3(0, local.height / 2, 0), m);
        float ex = MathF.Abs(ax.X) + MathF.Abs(ay.X), ey = MathF.Abs(ax.Y) + MathF.Abs(ay.Y);
        return new Rect(c.X - ex, c.Y - ey, ex * 2, ey * 2);
    }

    public static bool Contains(in Matrix4x4 m, Rect local, Vector2 point)
    {
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var p = Vector3.Transform(new Vector3(point, m.M43), inv);
        const float eps = 1e-4f;
        return p.X >= local.xMin - eps && p.X <= local.xMax + eps && p.Y >= local.yMin - eps && p.Y <= local.yMax + eps;
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : Rect.FromMinMax(x0, y0, x1, y1);
    }

    /// <summary>Where a local rectangle lands in draw space: centre, unrotated size, clockwise rotation, mirrored or not.</summary>
    public static void Quad(in Matrix4x4 m, Rect local, out Vector2 drawCenter, out Vector2 size, out float rotation, out bool mirrored)
    {
        var c = Vector3.Transform(new Vector3(local.center, 0), m);
        var ax = Vector3.TransformNormal(new Vector3(local.width, 0, 0), m);
        var ay = Vector3.TransformNormal(new Vector3(0, local.height, 0), m);
        FromAxes(new Vector2(c.X, c.Y), new Vector2(ax.X, ax.Y), new Vector2(ay.X, ay.Y), out drawCenter, out size, out rotation, out mirrored);
    }

    /// <summary>A quad given by its world centre and full-length axes, in draw space.</summary>
    public static void FromAxes(Vector2 center, Vector2 ax, Vector2 ay, out Vector2 drawCenter, out Vector2 size, out float rotation, out bool mirrored)
    {
        size = new Vector2(ax.Length(), ay.Length());
        mirrored = ax.X * ay.Y - ax.Y * ay.X < 0;
        // A mirrored quad is a flip along x followed by the turn, so the turn is read from the flipped axis.
        float angle = mirrored ? MathF.Atan2(-ax.Y, -ax.X) : MathF.Atan2(ax.Y, ax.X);
        if (size.X == 0) angle = 0;
        rotation = -angle * FloatMath.Rad2Deg;
        drawCenter = VirtualScreen.ToDraw(center);
    }

    /// <summary>The scale of local units along y, as drawn.</summary>
    public static float ScaleY(in Matrix4x4 m)
    {
        var ay = Vector3.TransformNormal(Vector3.UnitY, m);
        return new Vector2(ay.X, ay.Y).Length();
    }

    public static Rect DrawRect(Vector2 center, Vector2 size) => new(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);

    public static Color Fade(Color c, float alpha) => alpha >= 1f ? c : new Color(c.r, c.g, c.b, c.a * alpha);

    /// <summary>Horizontal share of a <see cref="TextAlign"/>: 0 left, 0.5 centre, 1 right.</summary>
    public static float AlignX(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f,
        TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => 1f,
        _ => 0.5f,
    };

    /// <summary>Vertical share from the top of a <see cref="TextAlign"/>: 0 top, 0.5 middle, 1 bottom.</summary>
    public static float AlignFromTop(TextAlign a) => a switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
        TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => 1f,
        _ => 0.5f,
    };
}
