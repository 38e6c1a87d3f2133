using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Shell;

namespace StripSort.Visuals;

/// <summary>The light rounded card the board stands on, drawn behind the pieces while a level is shown.</summary>
/// <remarks>
/// The card wraps the column's slots, not the drawn pieces: neither the grabbed entry nor a neighbour gliding to its
/// new slot moves it, and it stands still while an entry is held. A shaped column, longer while its teeth stand
/// apart, closes as it joins, so the solved picture fills the card as a straight one does. It stays behind the
/// finished picture.
/// </remarks>
public sealed class BoardCard : DrawLayer
{
    public const float Margin = 40f;

    // How quickly the card follows the column (seconds for most of the way).
    private const float Follow = 0.1f;

    /// <summary>Per internal level, the card in screen pixels (y up) before the first frame of the level.</summary>
    public List<Rect> _Cards = new();

    private readonly List<SpriteRenderer> pieces = new();
    private Engine.Scene.Node? board;
    private Rect shown;

    public BoardCard() => drawOrder = -10;

    /// <summary>The card as drawn now, in screen pixels (y up); empty while no level is shown.</summary>
    public Rect current { get; private set; }

    public override void BuildDrawList(DrawList list)
    {
        var levels = LevelManager.Instance;
        var gc = GameController.Instance;
        current = default;
        if (levels == null || gc?._PieceParent == null) return;
        int i = levels._InternelLevel - 1;
        if (i < 0 || i >= _Cards.Count) return;
        var root = gc._PieceParent;
        bool playing = root.activeInHierarchy;
        if (!playing && !FinishedShows(gc)) return;
        if (root != board)
        {
            board = root;
            pieces.Clear();
            root.GetComponentsInChildren(pieces, includeInactive: true);
            shown = playing && Column() is { } first ? first : _Cards[i];
        }
        // A held entry's column is laid out again as it passes its neighbours; the card waits for the drop.
        if (playing && !Holding() && Column() is { } target)
        {
            // Solved, the pieces close at once: so does the card, and the finished picture lies on it exactly.
            float k = gc._GameCompleted ? 1 : 1 - MathF.Exp(-Time.deltaTime / Follow * 3);
            shown = Rect.FromMinMax(
                shown.xMin + (target.xMin - shown.xMin) * k, shown.yMin + (target.yMin - shown.yMin) * k,
                shown.xMax + (target.xMax - shown.xMax) * k, shown.yMax + (target.yMax - shown.yMax) * k);
        }
        current = shown;
        var drawn = shown;
        if (BoardZoom.Instance?.Current is { scale: < 1f } zoom)
        {
            var c = zoom.about + (drawn.center - zoom.about) * zoom.scale;
            drawn = new Rect(c.X - drawn.width * zoom.scale / 2, c.Y - drawn.height * zoom.scale / 2, drawn.width * zoom.scale, drawn.height * zoom.scale);
        }
        var card = VirtualScreen.ToDraw(drawn);
        var shadow = new Rect(card.x + 6, card.y + 14, card.width, card.height);
        list.Rect(shadow, Palette.BoardShadow, 44);
        list.Rect(card, Palette.BoardFace, 40, Palette.BoardFaceBottom);
    }

    /// <summary>The finished picture of the level stands where the board was (the finish, the end screen).</summary>
    private static bool FinishedShows(GameController gc)
    {
        var holder = gc._CompletePieceParent;
        int level = gc.localLevel - 1;
        return holder != null && holder.activeInHierarchy && level >= 0 && level < holder.childCount && holder.GetChild(level).activeInHierarchy;
    }

    private static bool Holding() =>
        DragScript.Instance is { enabled: true, _IsOnPart: true }
        || GameController.Instance?._TutorialScript is { enabled: true, _IsOnPart: true };

    /// <summary>The slots' extent with the margin, in screen pixels (y up); null without a camera.</summary>
    private Rect? Column()
    {
        var cam = runtime.mainCamera;
        if (cam == null) return null;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var r in pieces)
        {
            if (r.isDestroyed || r.sprite == null || r.node.name == "Seam" || !r.node.activeInHierarchy) continue;
            // The node stands in its slot; the glide toward it is only drawn (the draw offset), so it is left out.
            var b = r.bounds;
            xMin = MathF.Min(xMin, b.min.X); yMin = MathF.Min(yMin, b.min.Y);
            xMax = MathF.Max(xMax, b.max.X); yMax = MathF.Max(yMax, b.max.Y);
        }
        if (xMin > xMax) return null;
        var lo = cam.WorldToScreenPoint(new Vector3(xMin, yMin, 0));
        var hi = cam.WorldToScreenPoint(new Vector3(xMax, yMax, 0));
        return Rect.FromMinMax(lo.X - Margin, lo.Y - Margin, hi.X + Margin, hi.Y + Margin);
    }
}
