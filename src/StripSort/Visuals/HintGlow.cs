using System.Numerics;
using StripSort.Board;
using StripSort.Cutting;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Physics;
using StripSort.Engine.Rendering;
using StripSort.Shell;

namespace StripSort.Visuals;

/// <summary>While a hint shows, the hinted entry glows and the slot it should go to shows a ghost outline.</summary>
public sealed class HintGlow : DrawLayer
{
    private SoftShadow? halo;

    // Over the world's pieces, under the interface.
    public HintGlow() => drawOrder = 5;

    protected override void Awake()
    {
        halo = new SoftShadow(node.scene, "Hint Glow", Palette.HintHalo, BoardBuilder.PieceSortingOrder + 4) { ring = true };
    }

    public override void BuildDrawList(DrawList list)
    {
        var gc = GameController.Instance;
        var hint = gc?._HintManager;
        var cam = runtime.mainCamera;
        var entry = hint?._PieceToMove;
        // Not while the board grows out of its button: the glow would stand where the card is going to be.
        if (gc == null || hint == null || cam == null || entry == null || !hint._IsHintActive || entry.isDestroyed || !entry.activeInHierarchy
            || DragScript.Instance is { _IsOnPart: true } || BoardZoom.Instance?.Current is { scale: < 1f })
        {
            halo!.shown = false;
            return;
        }
        if (Extent(entry) is not { } box) { halo!.shown = false; return; }
        float beat = 0.5f + 0.5f * MathF.Sin(Time.unscaledTime * 2 * MathF.PI / 0.9f);
        halo!.shown = true;
        halo.Place(box.center, box.size, 0.5f);
        halo.SetAlpha(0.6f + 0.4f * beat);

        if (hint.HintAim is not { } aim || hint._DestinationPiece is not { } dest) return;
        // The slot: the entry's size, just past the destination's edge on the side the hand goes to.
        var away = new Vector2(aim.X - dest.position.X, aim.Y - dest.position.Y);
        bool upright = MathF.Abs(away.X) > MathF.Abs(away.Y);
        var dir = upright ? new Vector2(MathF.Sign(away.X), 0) : new Vector2(0, MathF.Sign(away.Y));
        float along = upright ? box.width : box.height;
        var centre = new Vector2(aim.X, aim.Y) + dir * along / 2;
        var lo = cam.WorldToScreenPoint(new Vector3(centre - box.size / 2, 0));
        var hi = cam.WorldToScreenPoint(new Vector3(centre + box.size / 2, 0));
        var ghost = VirtualScreen.ToDraw(Rect.FromMinMax(lo.X, lo.Y, hi.X, hi.Y));
        // A dark veil with a white rim over a dark edge: it reads on a light picture and on a dark one.
        list.Rect(ghost, Palette.HintGhost.WithAlpha(0.22f + 0.12f * beat), 12);
        Frame(list, ghost, 10, Palette.HintGhost);
        Frame(list, new Rect(ghost.x + 3, ghost.y + 3, ghost.width - 6, ghost.height - 6), 5, Palette.Paper.WithAlpha(0.7f + 0.3f * beat));
    }

    private static void Frame(DrawList list, Rect r, float t, Color c)
    {
        list.Rect(new Rect(r.x, r.y, r.width, t), c, t / 2);
        list.Rect(new Rect(r.x, r.yMax - t, r.width, t), c, t / 2);
        list.Rect(new Rect(r.x, r.y + t, t, r.height - 2 * t), c, t / 2);
        list.Rect(new Rect(r.xMax - t, r.y + t, t, r.height - 2 * t), c, t / 2);
    }

    /// <summary>The entry's touch area in world units (a block's covers its pieces).</summary>
    private static Rect? Extent(Engine.Scene.Node entry)
    {
        var box = entry.GetComponent<BoxCollider2D>();
        if (box is { enabled: true })
        {
            var b = box.bounds;
            return Rect.FromMinMax(b.min.X, b.min.Y, b.max.X, b.max.Y);
        }
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < entry.childCount; i++)
        {
            var child = entry.GetChild(i);
            if (child.GetComponent<BoxCollider2D>() is not { } c) continue;
            var b = c.bounds;
            xMin = MathF.Min(xMin, b.min.X); yMin = MathF.Min(yMin, b.min.Y);
            xMax = MathF.Max(xMax, b.max.X); yMax = MathF.Max(yMax, b.max.Y);
        }
        return xMin > xMax ? null : Rect.FromMinMax(xMin, yMin, xMax, yMax);
    }
}
