using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace StripSort.Desktop.Rendering;

/// <summary>Filled rectangles in window pixels: rounded corners, a vertical gradient, rotation, and a one-pixel soft edge.</summary>
/// <remarks>
/// Where the shape shader compiled, a shape is one quad whose fragments work out their distance to the outline and
/// fade over the pixel that straddles it: a software renderer sets up and bins two triangles instead of a few dozen.
/// Elsewhere it is a fan over its outline, shrunk by half a pixel, ringed by a strip that fades to transparent half a
/// pixel outside it: smooth edges without multisampling. Colour is affine in the local y, so per-vertex colours
/// give an exact gradient.
/// </remarks>
internal sealed class ShapeDrawer
{
    private readonly VertexBatch batch;

    public ShapeDrawer(VertexBatch batch) => this.batch = batch;

    private const float Feather = 0.5f;
    private const int MaxSegments = 24;
    private const float MaxArcError = 0.25f;

    private readonly Vector2[] inner = new Vector2[4 * (MaxSegments + 1)];
    private readonly Vector2[] outer = new Vector2[4 * (MaxSegments + 1)];
    private readonly float[] localY = new float[4 * (MaxSegments + 1)];

    /// <summary>The corner radius a rounded rectangle is drawn with, in window pixels: at least the soft edge's.</summary>
    internal static float DrawnRadius(Vector2 halfSize, float radius) => Math.Clamp(MathF.Max(radius, Feather), 0, MathF.Min(halfSize.X, halfSize.Y));

    /// <summary>Segments a corner of radius <paramref name="rc"/> window pixels is drawn with.</summary>
    /// <remarks>Enough that the arc strays from the true circle by at most a quarter pixel.</remarks>
    internal static int CornerSegments(float rc) =>
        rc <= 1 ? 1 : Math.Clamp((int)MathF.Ceiling(MathF.PI / 4 / MathF.Acos(1 - MaxArcError / rc)), 1, MaxSegments);

    /// <summary>Whether shapes are drawn by the shape shader where it compiled (else always as triangles).</summary>
    internal bool shader { get; set; } = true;

    /// <param name="center">Centre in window pixels.</param>
    /// <param name="halfSize">Half width and height in window pixels.</param>
    /// <param name="radius">Corner radius in window pixels.</param>
    /// <param name="rotation">Degrees, clockwise on screen, about the centre.</param>
    /// <param name="top">Premultiplied colour at the top edge.</param>
    /// <param name="bottom">Premultiplied colour at the bottom edge.</param>
    public void Fill(Vector2 center, Vector2 halfSize, float radius, float rotation, RColor top, RColor bottom)
    {
        float hw = halfSize.X, hh = halfSize.Y;
        if (!(hw > 0) || !(hh > 0)) return;
        float rc = DrawnRadius(halfSize, radius);

        float sin = 0, cos = 1;
        if (rotation != 0)
        {
            float rad = rotation * (MathF.PI / 180f);
            (sin, cos) = MathF.SinCos(rad);
        }
        if (shader && batch.canShape)
        {
            batch.RoundedQuad(center, halfSize, rc, sin, cos, top, bottom);
            return;
        }

        float rIn = MathF.Max(0, rc - Feather), rOut = rc + Feather;
        int seg = CornerSegments(rc);

        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            // Clockwise on screen (y down): top-right, bottom-right, bottom-left, top-left.
            float cx = corner is 0 or 1 ? hw - rc : -(hw - rc);
            float cy = corner is 1 or 2 ? hh - rc : -(hh - rc);
            float a0 = (corner - 1) * (MathF.PI / 2);
            for (int s = 0; s <= seg; s++)
            {
                var (dy, dx) = MathF.SinCos(a0 + s * (MathF.PI / 2) / seg);
                var pin = new Vector2(cx + dx * rIn, cy + dy * rIn);
                var pout = new Vector2(cx + dx * rOut, cy + dy * rOut);
                localY[n] = pin.Y;
                inner[n] = center + Rotate(pin, sin, cos);
                outer[n] = center + Rotate(pout, sin, cos);
                n++;
            }
        }

        var clear = new RColor(0, 0, 0, 0);
        var mid = RaylibColors.Lerp(top, bottom, 0.5f);
        batch.Texture(Rlgl.GetTextureIdDefault());
        // The centre, then each outline point's inner and outer vertex.
        int first = batch.Reserve(1 + 2 * n, 9 * n);
        batch.Add(center, mid);
        for (int i = 0; i < n; i++)
        {
            batch.Add(inner[i], RaylibColors.Lerp(top, bottom, (localY[i] + hh) / (2 * hh)));
            batch.Add(outer[i], clear);
        }
        for (int i = 0; i < n; i++)
        {
            int j = i + 1 == n ? 0 : i + 1;
            int ii = first + 1 + 2 * i, oi = ii + 1, ij = first + 1 + 2 * j, oj = ij + 1;
            batch.Triangle(first, ii, ij);
            batch.Triangle(ii, oi, oj);
            batch.Triangle(ii, oj, ij);
        }
    }

    private static Vector2 Rotate(Vector2 p, float sin, float cos) => new(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
}
