using System.Numerics;
using StripSort.Board;
using StripSort.Cutting;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Visuals;

/// <summary>Sizes the board in play to the room the window gives it: a board that its width holds back (a turned
/// board, a wide picture) grows into the room beside the portrait column of a wider window, up to the height an
/// upright board takes. The level is built for the portrait screen; its root and finished pictures are scaled
/// about the board area's centre, again whenever the window's shape changes while nothing is held.</summary>
public sealed class BoardFit : DrawLayer
{
    /// <summary>Room kept clear at each side of the window, beyond the card's own margin, in virtual pixels.</summary>
    public const float SideRoom = 24f;

    private readonly Dictionary<Node, (Vector3 scale, Vector3 position)> roots = new();
    private readonly Dictionary<RectTransform, (Vector2 position, Vector2 size)> pictures = new();
    private Node? fitted;
    private float growth = 1;

    // Before the slot glide, the zoom and the card, which all read where the pieces stand.
    public BoardFit() => drawOrder = -30;

    /// <summary>The card the board stands on: it holds each level's built card, the board's built size.</summary>
    public BoardCard? _Card;

    /// <summary>How many times its built size the board in play is shown.</summary>
    public float current => growth;

    public override void BuildDrawList(DrawList list)
    {
        var gc = GameController.Instance;
        var levels = LevelManager.Instance;
        var card = _Card;
        var root = gc?._PieceParent;
        if (gc == null || levels == null || card == null || root == null) return;
        int i = levels._InternelLevel - 1;
        if (i < 0 || i >= card._Cards.Count) return;
        // A held entry keeps its grip: the board is sized again once it is let go.
        if (root == fitted && (DragScript.Instance is { _IsOnPart: true } || gc._TutorialScript is { _IsOnPart: true })) return;

        if (root != fitted) Forget();
        float k = GrowthFor(card._Cards[i], runtime.viewportSize);
        if (root == fitted && MathF.Abs(k - growth) < 1e-3f) return;
        Apply(gc, root, k);
        fitted = root;
        growth = k;
    }

    /// <summary>How many times its built size a board whose built card is <paramref name="built"/> (screen pixels,
    /// margin included) is shown in a window showing <paramref name="viewport"/> virtual pixels.</summary>
    public static float GrowthFor(Rect built, Vector2 viewport)
    {
        var board = built.size - new Vector2(2 * BoardCard.Margin, 2 * BoardCard.Margin);
        if (board.X <= 0 || board.Y <= 0) return 1;
        float roomWidth = viewport.X - 2 * (BoardCard.Margin + SideRoom);
        float roomHeight = BoardLayout.MaxSize.Y * BoardLayout.PixelsPerUnit;
        float k = MathF.Min(roomWidth / board.X, roomHeight / board.Y);
        return Math.Clamp(k, 1, BoardLayout.MaxGrowth);
    }

    private void Apply(GameController gc, Node root, float k)
    {
        var centre = new Vector3(BoardLayout.Centre, 0);
        if (!roots.TryGetValue(root, out var built)) roots[root] = built = (root.localScale, root.localPosition);
        root.localScale = built.scale * k;
        root.localPosition = centre + (built.position - centre) * k;

        var holder = gc._CompletePieceParent;
        int level = gc.localLevel - 1;
        if (holder == null || level < 0 || level >= holder.childCount) return;
        var about = BoardLayout.Centre * BoardLayout.PixelsPerUnit + new Vector2(VirtualScreen.Width / 2, VirtualScreen.Height / 2);
        var finished = holder.GetChild(level);
        for (int p = 0; p < finished.childCount; p++)
        {
            if (finished.GetChild(p).GetComponent<RectTransform>() is not { } rt) continue;
            if (!pictures.TryGetValue(rt, out var was)) pictures[rt] = was = (rt.anchoredPosition, rt.sizeDelta);
            rt.anchoredPosition = about + (was.position - about) * k;
            rt.sizeDelta = was.size * k;
        }
    }

    // A picture level's root is replaced when another picture is played: what was kept of the old one goes.
    private void Forget()
    {
        foreach (var n in roots.Keys.Where(n => n.isDestroyed).ToList()) roots.Remove(n);
        foreach (var rt in pictures.Keys.Where(rt => rt.isDestroyed).ToList()) pictures.Remove(rt);
    }
}
