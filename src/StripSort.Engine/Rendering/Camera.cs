using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Rendering;

/// <summary>An orthographic camera looking along +z; draws the world's sprites into the virtual screen.</summary>
/// <remarks>
/// Screen points are virtual-screen pixels with the origin bottom-left and y up; their z is the distance
/// from the camera. <see cref="orthographicSize"/> is half the visible height in world units.
/// </remarks>
public sealed class Camera : DrawLayer
{
    private readonly List<SpriteRenderer> visible = new();
    private long[] keys = new long[256];
    private SpriteRenderer[] sorted = new SpriteRenderer[256];

    public float orthographicSize { get; set; } = 5f;

    public float pixelsPerUnit => VirtualScreen.Height / (2f * orthographicSize);

    protected override void Awake()
    {
        if (runtime.mainCamera == null) runtime.mainCamera = this;
    }

    protected override void OnDestroy()
    {
        if (runtime.mainCamera == this) runtime.mainCamera = null;
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var cam = node.position;
        float ppu = pixelsPerUnit;
        return new Vector3(
            VirtualScreen.Width / 2f + (world.X - cam.X) * ppu,
            VirtualScreen.Height / 2f + (world.Y - cam.Y) * ppu,
            world.Z - cam.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var cam = node.position;
        float ppu = pixelsPerUnit;
        return new Vector3(
            cam.X + (screen.X - VirtualScreen.Width / 2f) / ppu,
            cam.Y + (screen.Y - VirtualScreen.Height / 2f) / ppu,
            cam.Z + screen.Z);
    }

    public override void BuildDrawList(DrawList list)
    {
        var scene = node.scene;
        var all = scene.enabledRenderers;
        if (scene.hierarchyVersion != seenHierarchy || scene.rendererVersion != seenRenderers)
        {
            SortByHierarchy(all);
            seenHierarchy = scene.hierarchyVersion;
            seenRenderers = scene.rendererVersion;
        }
        visible.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            // A node hidden while a scene was being built was not told; it is skipped here all the same.
            if (r.enabled && r.sprite != null && !r.isDestroyed && r.node.activeInHierarchy) visible.Add(r);
        }
        int n = visible.Count;
        if (keys.Length < n)
        {
            keys = new long[n * 2];
            sorted = new SpriteRenderer[n * 2];
        }
        for (int i = 0; i < n; i++)
        {
            keys[i] = ((long)visible[i].sortingOrder << 32) | (uint)i;
            sorted[i] = visible[i];
        }
        Array.Sort(keys, sorted, 0, n);
        var viewport = new Rect(-64, -64, VirtualScreen.Width + 128, VirtualScreen.Height + 128);
        for (int i = 0; i < n; i++)
        {
            var r = sorted[i];
            r.drawRank = keys[i];
            Emit(list, r, viewport);
            sorted[i] = null!;
        }
    }

    private int seenHierarchy = -1, seenRenderers = -1;

    /// <summary>Ties in sorting order draw in hierarchy order, as a walk of the scene would meet them.</summary>
    /// <remarks>An insertion sort: the list is nearly in order already (renderers are listed as their nodes are
    /// shown, in hierarchy order), and it allocates nothing.</remarks>
    private static void SortByHierarchy(List<SpriteRenderer> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && CompareHierarchy(list[j].node, item.node) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    /// <summary>Orders nodes as a depth-first walk from the roots meets them: a parent before its children.</summary>
    internal static int CompareHierarchy(Node a, Node b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        Node x = a, y = b;
        while (da > db) { x = x.parent!; da--; }
        while (db > da) { y = y.parent!; db--; }
        if (x == y) return a == x ? -1 : 1;
        while (x.parent != y.parent) { x = x.parent!; y = y.parent!; }
        return x.siblingIndex.CompareTo(y.siblingIndex);
    }

    private static int Depth(Node n)
    {
        int d = 0;
        for (var p = n.parent; p != null; p = p.parent) d++;
        return d;
    }

    private void Emit(DrawList list, SpriteRenderer r, Rect viewport)
    {
        var m = r.node.localToWorldMatrix;
        var sprite = r.sprite!;
        var localSize = r.localSize;
        var center = r.localCenter;
        float ppu = pixelsPerUnit;

        if (r.drawMode == SpriteDrawMode.Tiled)
        {
            // Repeat the picture from the bottom-left corner; the last row and column are cut short.
            var tile = sprite.worldSize;
            if (tile.X <= 0 || tile.Y <= 0 || localSize.X <= 0 || localSize.Y <= 0) return;
            float x0 = center.X - localSize.X / 2, y0 = center.Y - localSize.Y / 2;
            int cols = (int)MathF.Ceiling(localSize.X / tile.X - 1e-4f), rows = (int)MathF.Ceiling(localSize.Y / tile.Y - 1e-4f);
            if ((long)cols * rows > 4096) return;
            for (int row = 0; row < rows; row++)
                for (int col = 0; col < cols; col++)
                {
                    float w = MathF.Min(tile.X, localSize.X - col * tile.X);
                    float h = MathF.Min(tile.Y, localSize.Y - row * tile.Y);
                    var src = sprite.region;
                    // Texture rows run top-down; a cut-short tile keeps its bottom part.
                    var part = new Rect(src.x, src.y + src.height * (1 - h / tile.Y), src.width * (w / tile.X), src.height * (h / tile.Y));
                    var c = new Vector2(x0 + col * tile.X + w / 2, y0 + row * tile.Y + h / 2);
                    EmitQuad(list, r, m, part, c, new Vector2(w, h), ppu, viewport);
                }
            return;
        }
        EmitQuad(list, r, m, sprite.region, center, localSize, ppu, viewport);
    }

    private void EmitQuad(DrawList list, SpriteRenderer r, in Matrix4x4 m, Rect source, Vector2 localCenter, Vector2 localSize, float ppu, Rect viewport)
    {
        var worldCenter = Vector3.Transform(new Vector3(localCenter, 0), m) + new Vector3(r.drawOffset, 0);
        var ax = Vector3.TransformNormal(new Vector3(localSize.X, 0, 0), m);
        var ay = Vector3.TransformNormal(new Vector3(0, localSize.Y, 0), m);
        if (r.drawStretch != Vector2.One)
        {
            // Per world axis: right for the board's pieces, which stand square to the axes in either turn.
            var k = new Vector3(r.drawStretch, 1);
            var c = new Vector3(r.drawStretchCentre, worldCenter.Z);
            worldCenter = c + (worldCenter - c) * k;
            ax *= k;
            ay *= k;
        }
        float lift = r.drawScale;
        if (lift != 1f)
        {
            var c = new Vector3(r.drawScaleCentre, worldCenter.Z);
            worldCenter = c + (worldCenter - c) * lift;
            ax *= lift;
            ay *= lift;
        }
        var screen = WorldToScreenPoint(worldCenter);
        var size = new Vector2(new Vector2(ax.X, ax.Y).Length(), new Vector2(ay.X, ay.Y).Length()) * ppu;
        var drawCenter = new Vector2(screen.X, VirtualScreen.Height - screen.Y);
        float reach = MathF.Max(size.X, size.Y);
        if (drawCenter.X + reach < viewport.xMin || drawCenter.X - reach > viewport.xMax ||
            drawCenter.Y + reach < viewport.yMin || drawCenter.Y - reach > viewport.yMax) return;
        bool mirrored = ax.X * ay.Y - ax.Y * ay.X < 0;
        // A mirrored quad is drawn flipped; its angle is read from the unflipped axis so it stays upright.
        float angle = mirrored ? MathF.Atan2(-ax.Y, -ax.X) * FloatMath.Rad2Deg : MathF.Atan2(ax.Y, ax.X) * FloatMath.Rad2Deg;
        list.Sprite(r.sprite!.texture, source, drawCenter, size, -angle, r.color, r.flipX ^ mirrored, r.flipY);
    }
}
