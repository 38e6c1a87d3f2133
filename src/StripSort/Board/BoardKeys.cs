using System.Numerics;
using StripSort.Engine.Input;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Physics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Shell;
using StripSort.Visuals;

namespace StripSort.Board;

/// <summary>The board by keys: the arrows choose a strip or block, Confirm picks it up, the arrows along its
/// column move it slot by slot, Confirm puts it down and Back puts it back where it was.</summary>
/// <remarks>
/// <para>A pick-up and a drop go through the drag's own grab and release (<see cref="DragScript"/>, or
/// <see cref="TutorialDragScript"/> while the tutorial runs), and a step moves the held entry just past its
/// neighbour and lets the drag's re-sort lay the set out. So a key move lifts, slides the neighbours, counts,
/// sticks, rates, ends a hint and guides the tutorial exactly as a drag that ends in the same slot.</para>
/// <para>The choice is kept as a piece, not an entry: blocks are made and taken apart by the drops, pieces stay.
/// The cursor shows only while the player plays by keys.</para>
/// </remarks>
public sealed class BoardKeys : DrawLayer, IFocusRegion
{
    public static BoardKeys? Instance => Singleton<BoardKeys>.Instance;

    /// <summary>The cursor's colours: a light line inside a dark band, so one of the two stands out from any picture.</summary>
    public static readonly Color CursorDark = Palette.Ink;

    public static readonly Color CursorLight = Palette.Paper;

    // How far past a neighbour's middle a held entry is set to pass it; the layout then puts it into its slot.
    private const float Nudge = 0.01f;

    // The held entry is drawn this much larger (the lift), so the cursor goes round the lifted picture.
    private const float LiftScale = 1.04f;

    private Node? chosen;
    private bool focused;
    private int actedFrame = -1;
    private bool hintShown;
    private Node? guided;
    private EscapeKeyRouter? router;

    // Over the pieces and the hint's glow, under the interface.
    public BoardKeys() => drawOrder = 6;

    protected override void Awake() => Singleton<BoardKeys>.Claim(this);

    /// <summary>The piece chosen (the entry is the piece or the block holding it); null before a board.</summary>
    public Node? chosenPiece => chosen;

    /// <summary>The entry the keys point at: the chosen piece or its block.</summary>
    public Node? chosenEntry => chosen == null ? null : EntryOf(chosen);

    /// <summary>Whether the keys hold an entry picked up.</summary>
    public static bool holding => Holder() != Grabber.None;

    public bool canHoldFocus
    {
        get
        {
            var gc = GameController.Instance;
            if (gc == null || gc._SetPieces.Count == 0 || gc._PieceParent is not { activeInHierarchy: true }) return false;
            router ??= node.scene.FindComponent<EscapeKeyRouter>();
            if (router != null && !router.IsPlaying()) return false;
            return DragScript.Instance is { enabled: true } || gc._TutorialScript is { enabled: true };
        }
    }

    public void FocusChanged(bool held)
    {
        focused = held;
        if (!held && holding) PutBack();
    }

    public bool Handle(NavAction action)
    {
        var gc = GameController.Instance;
        if (gc == null) return false;
        if (action is NavAction.NextGroup or NavAction.PreviousGroup)
        {
            // The focus leaves the board for the HUD: what the keys hold goes back first.
            if (holding) PutBack();
            return false;
        }
        // A drag by the pointer wins: its keys are ignored, and Esc pauses as it always has.
        if (PointerDragging()) return action != NavAction.Back;
        // In a picture's level Space is the peek; Enter still picks up.
        if (action == NavAction.Confirm && gc._IsPictureLevel && !Input.KeyPressed(Key.Enter)) return false;
        // One pick-up, drop or cancel a frame: keys pressed together do not drop and pick up again, or drop and pause.
        if (actedFrame == Time.frameCount) return true;
        Follow(gc);
        bool held = holding;
        if (action == NavAction.Back && !held) return false;
        switch (action)
        {
            case NavAction.Confirm:
                // While the last drop still settles nothing is picked up, as a press on the board takes nothing then.
                if (held) Drop();
                else PickUp(gc);
                actedFrame = Time.frameCount;
                return true;
            case NavAction.Back:
                PutBack();
                actedFrame = Time.frameCount;
                return true;
            default:
                var dir = Direction(action);
                if (held) Step(gc, dir);
                else Choose(gc, dir);
                return true;
        }
    }

    protected override void Update()
    {
        var gc = GameController.Instance;
        if (gc == null) return;
        // A reset or a new board took the held entry away: there is nothing left to drop.
        if (holding && (gc._DraggedObj is not { isDestroyed: false, activeInHierarchy: true } entry || !InSet(gc, gc._CurrentSetIndex, entry)))
            Abandon();
        Follow(gc);
    }

    /// <summary>Keeps the choice on the board, and takes it to the entry the hint or the tutorial asks for when they begin.</summary>
    private void Follow(GameController gc)
    {
        if (holding) return;
        var hint = gc._HintManager;
        bool hintNow = hint is { _IsHintActive: true, _PieceToMove: { isDestroyed: false } };
        if (hintNow && !hintShown) chosen = FirstPiece(hint!._PieceToMove!);
        hintShown = hintNow;
        var tutorial = gc._TutorialScript;
        var step = tutorial is { enabled: true } ? tutorial.PieceToMove : null;
        if (step != guided && step != null) chosen = step;
        guided = step;
        if (chosen != null && !chosen.isDestroyed && SetOf(gc, chosen) >= 0) return;
        chosen = null;
        if (gc._SetStickiedPieces.Count > 0 && gc._SetStickiedPieces[0]._List.Count > 0)
            chosen = FirstPiece(gc._SetStickiedPieces[0]._List[0]);
    }

    private void PickUp(GameController gc)
    {
        var entry = chosenEntry;
        if (entry == null) return;
        var tutorial = gc._TutorialScript;
        if (tutorial is { enabled: true }) tutorial.GrabByKeys(entry);
        else DragScript.Instance?.GrabByKeys(entry);
    }

    private static void Drop()
    {
        switch (Holder())
        {
            case Grabber.Drag: DragScript.Instance!.OnInputUp(); break;
            case Grabber.Tutorial: GameController.Instance!._TutorialScript!.DropByKeys(); break;
        }
    }

    /// <summary>Puts what the keys hold back into the slot it was picked up from and lets go: no move is counted.</summary>
    public static void PutBack()
    {
        var gc = GameController.Instance;
        if (gc == null || !holding) return;
        // A board no longer in play (a bonus level's time ran out, the level is being left or built again) takes no
        // drop: there is nothing to count, and a drop's check would join blocks into a board on its way out.
        var router = Instance?.router;
        if (gc._GameCompleted || gc.IsSettling || router is { } r && !r.IsPlaying()
            || gc._DraggedObj is not { isDestroyed: false } entry || !InSet(gc, gc._CurrentSetIndex, entry))
        {
            Abandon();
            return;
        }
        var entries = gc._SetStickiedPieces[gc._CurrentSetIndex]._List;
        int k = entries.IndexOf(entry), start = gc._DragObjStartIndex;
        if (k != start && start >= 0 && start < entries.Count)
        {
            // Just past the entry now in its old slot, on the side it came from: the re-sort gives it that slot back.
            float y = entries[start].localPosition.Y + (start < k ? Nudge : -Nudge);
            entry.localPosition = entry.localPosition with { Y = y };
            gc.ReorderList(entry);
        }
        Drop();
    }

    private static void Abandon()
    {
        DragScript.Instance?.Abandon();
        GameController.Instance?._TutorialScript?.Abandon();
    }

    /// <summary>Moves the held entry one slot along its column, if the key points along it.</summary>
    private static void Step(GameController gc, Vector2 dir)
    {
        int s = gc._CurrentSetIndex;
        if (gc._DraggedObj is not { } entry || s >= gc._SetStickiedPieces.Count) return;
        float along = Vector2.Dot(dir, TowardFirst(gc, s));
        if (MathF.Abs(along) < 0.7f) return;
        var entries = gc._SetStickiedPieces[s]._List;
        int k = entries.IndexOf(entry);
        int j = along > 0 ? k - 1 : k + 1;
        if (k < 0 || j < 0 || j >= entries.Count) return;
        float y = entries[j].localPosition.Y + (j < k ? Nudge : -Nudge);
        entry.localPosition = entry.localPosition with { Y = y };
        gc.ReorderList(entry);
        // The drag's next frame looks again from the new slot: a hint whose slot is reached drops by itself.
        if (holding) gc.ReorderList(entry);
    }

    /// <summary>Moves the choice one entry along its column, or to the nearest entry of the next column across.</summary>
    private void Choose(GameController gc, Vector2 dir)
    {
        if (chosen == null) return;
        int s = SetOf(gc, chosen);
        if (s < 0) return;
        var entries = gc._SetStickiedPieces[s]._List;
        var entry = EntryOf(chosen);
        float along = Vector2.Dot(dir, TowardFirst(gc, s));
        if (MathF.Abs(along) >= 0.7f)
        {
            int k = entries.IndexOf(entry);
            int j = along > 0 ? k - 1 : k + 1;
            if (k >= 0 && j >= 0 && j < entries.Count) chosen = FirstPiece(entries[j]);
            return;
        }
        var here = Centre(gc, s);
        int best = -1;
        float bestGap = float.MaxValue;
        for (int t = 0; t < gc._SetStickiedPieces.Count; t++)
        {
            if (t == s || gc._SetStickiedPieces[t]._List.Count == 0) continue;
            float gap = Vector2.Dot(Centre(gc, t) - here, dir);
            if (gap > 0.01f && gap < bestGap)
            {
                bestGap = gap;
                best = t;
            }
        }
        if (best < 0) return;
        // The entry of that column level with this one, as the eye goes across.
        var at = Flat(entry.position);
        var axis = TowardFirst(gc, best);
        Node? pick = null;
        float nearest = float.MaxValue;
        foreach (var other in gc._SetStickiedPieces[best]._List)
        {
            float d = MathF.Abs(Vector2.Dot(Flat(other.position) - at, axis));
            if (d < nearest)
            {
                nearest = d;
                pick = other;
            }
        }
        if (pick != null) chosen = FirstPiece(pick);
    }

    /// <summary>The on-screen direction in which set <paramref name="s"/>'s first slot lies (up, or sideways on a turned board).</summary>
    private static Vector2 TowardFirst(GameController gc, int s)
    {
        var set = gc._SetParents._List[s];
        var d = Flat(set.TransformPoint(Vector3.UnitY) - set.TransformPoint(Vector3.Zero));
        return d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.UnitY;
    }

    private static Vector2 Centre(GameController gc, int s)
    {
        var entries = gc._SetStickiedPieces[s]._List;
        var sum = Vector2.Zero;
        foreach (var e in entries) sum += Flat(e.position);
        return entries.Count > 0 ? sum / entries.Count : sum;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static Vector2 Direction(NavAction a) => a switch
    {
        NavAction.Up => Vector2.UnitY,
        NavAction.Down => -Vector2.UnitY,
        NavAction.Left => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };

    /// <summary>The key that moves an entry of set <paramref name="s"/> toward its first slot (index 0) or away from it.</summary>
    public static Key KeyAlong(GameController gc, int s, bool towardFirst)
    {
        var d = TowardFirst(gc, s);
        if (!towardFirst) d = -d;
        return MathF.Abs(d.Y) >= MathF.Abs(d.X) ? (d.Y > 0 ? Key.Up : Key.Down) : (d.X > 0 ? Key.Right : Key.Left);
    }

    /// <summary>The key that takes the choice from set <paramref name="from"/> toward set <paramref name="to"/>.</summary>
    public static Key KeyAcross(GameController gc, int from, int to)
    {
        var d = Centre(gc, to) - Centre(gc, from);
        var axis = TowardFirst(gc, from);
        d -= Vector2.Dot(d, axis) * axis;
        return MathF.Abs(d.Y) >= MathF.Abs(d.X) ? (d.Y > 0 ? Key.Up : Key.Down) : (d.X > 0 ? Key.Right : Key.Left);
    }

    private enum Grabber { None, Drag, Tutorial }

    private static Grabber Holder()
    {
        if (DragScript.Instance is { _IsOnPart: true, _ByKeys: true }) return Grabber.Drag;
        if (GameController.Instance?._TutorialScript is { _IsOnPart: true, _ByKeys: true }) return Grabber.Tutorial;
        return Grabber.None;
    }

    private static bool PointerDragging() =>
        DragScript.Instance is { enabled: true, _IsOnPart: true, _ByKeys: false }
        || GameController.Instance?._TutorialScript is { enabled: true, _IsOnPart: true, _ByKeys: false };

    /// <summary>The entry a piece moves with: its block, or the piece itself.</summary>
    private static Node EntryOf(Node piece) => piece.parent is { name: GameController.BlockName } block ? block : piece;

    /// <summary>The piece that stands for an entry: a block's first piece, or the piece itself.</summary>
    private static Node FirstPiece(Node entry) => entry.name == GameController.BlockName && entry.childCount > 0 ? entry.GetChild(0) : entry;

    private static int SetOf(GameController gc, Node piece)
    {
        for (int s = 0; s < gc._SetPieces.Count; s++)
            if (gc._SetPieces[s]._List.Contains(piece)) return s;
        return -1;
    }

    private static bool InSet(GameController gc, int s, Node entry) =>
        s >= 0 && s < gc._SetStickiedPieces.Count && gc._SetStickiedPieces[s]._List.Contains(entry);

    // ---- the cursor -------------------------------------------------------

    public override void BuildDrawList(DrawList list)
    {
        var gc = GameController.Instance;
        var cam = runtime.mainCamera;
        if (!focused || !Input.keyboardActive || gc == null || cam == null || !canHoldFocus) return;
        var entry = holding ? gc._DraggedObj : chosenEntry;
        if (entry is not { isDestroyed: false, activeInHierarchy: true } || Extent(entry) is not { } box) return;
        if (holding)
        {
            var c = box.center;
            box = new Rect(c.X - box.width * LiftScale / 2, c.Y - box.height * LiftScale / 2, box.width * LiftScale, box.height * LiftScale);
        }
        var lo = cam.WorldToScreenPoint(new Vector3(box.xMin, box.yMin, 0));
        var hi = cam.WorldToScreenPoint(new Vector3(box.xMax, box.yMax, 0));
        var r = VirtualScreen.ToDraw(Rect.FromMinMax(lo.X, lo.Y, hi.X, hi.Y));
        // Round the entry, a little outside it: a dark band with a light line inside it.
        const float band = 24, line = 10, gap = 3;
        var outer = new Rect(r.x - band - gap, r.y - band - gap, r.width + 2 * (band + gap), r.height + 2 * (band + gap));
        Frame(list, outer, band, CursorDark);
        var mid = (band - line) / 2;
        Frame(list, new Rect(outer.x + mid, outer.y + mid, outer.width - 2 * mid, outer.height - 2 * mid), line, CursorLight);
    }

    private static void Frame(DrawList list, Rect r, float t, Color c)
    {
        list.Rect(new Rect(r.x, r.y, r.width, t), c, t / 2);
        list.Rect(new Rect(r.x, r.yMax - t, r.width, t), c, t / 2);
        list.Rect(new Rect(r.x, r.y + t, t, r.height - 2 * t), c, t / 2);
        list.Rect(new Rect(r.xMax - t, r.y + t, t, r.height - 2 * t), c, t / 2);
    }

    private readonly List<SpriteRenderer> drawn = new();

    /// <summary>The entry's picture in world units, as drawn (a block's covers its pieces; a touch area may be larger).</summary>
    private Rect? Extent(Node entry)
    {
        drawn.Clear();
        entry.GetComponentsInChildren(drawn);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var r in drawn)
        {
            if (!r.enabled || r.node.name == "Seam") continue;
            var b = r.bounds;
            xMin = MathF.Min(xMin, b.min.X); yMin = MathF.Min(yMin, b.min.Y);
            xMax = MathF.Max(xMax, b.max.X); yMax = MathF.Max(yMax, b.max.Y);
        }
        drawn.Clear();
        return xMin > xMax ? null : Rect.FromMinMax(xMin, yMin, xMax, yMax);
    }
}
