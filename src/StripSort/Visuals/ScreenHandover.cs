using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Particles;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Shell;

namespace StripSort.Visuals;

/// <summary>Between two boards the old screen stays up until the next board stands behind it, then goes: its
/// card shrinks away, opaque to the last, as its backdrop fades. No frame shows an empty game view.</summary>
/// <remarks>
/// The leaving panel is a still copy of the real one, which is reset and hidden at once as before, so the
/// level flow and its timings are unchanged; the copy takes no presses and is gone after the fade.
/// </remarks>
public sealed class ScreenHandover : Component
{
    public static ScreenHandover? Instance => Singleton<ScreenHandover>.Instance;

    public const float FadeTime = 0.25f;

    // Longest a copy waits for the next board, in case none comes (the level list opened instead).
    private const float LongestHold = 1.5f;

    // The leaving screen, bottom to top: a panel and what stood over it (the box card over the end screen).
    private readonly List<Node> leaving = new();
    private readonly List<PanelBackdrop> dims = new();
    private bool copying;
    private float heldSince;
    private float fadeStart = -1;
    private int heldFrame = -1;

    protected override void Awake() => Singleton<ScreenHandover>.Claim(this);

    private int boardsBefore;
    private int boardsToWait;

    /// <summary>Keeps a still copy of <paramref name="panel"/> over the game view until
    /// <paramref name="boards"/> more boards have been built and the last of them stands.</summary>
    /// <remarks>Panels held in one frame leave together, as one screen: the box card closing over the end
    /// screen is held before the continue holds the end screen under it.</remarks>
    public void Hold(Node? panel, int boards = 1)
    {
        if (panel == null || !panel.activeInHierarchy || panel.parent == null) return;
        bool joins = leaving.Count > 0 && heldFrame == Time.frameCount && fadeStart < 0;
        if (!joins) Release();
        copying = true;
        Node copy;
        try { copy = Instantiate(panel, panel.parent); }
        finally { copying = false; }
        copy.name = panel.name + " (leaving)";
        copy.siblingIndex = panel.siblingIndex + 1;
        // A still picture: nothing in it bursts, pops or answers again.
        var emitters = new List<ParticleEmitter>();
        copy.GetComponentsInChildren(emitters, includeInactive: true);
        foreach (var e in emitters) e.node.SetActive(false);
        // Not a panel any more: Esc and the panel router pass it by.
        var panels = new List<Shell.ShellPanel>();
        copy.GetComponentsInChildren(panels, includeInactive: true);
        foreach (var p in panels) DestroyImmediate(p);
        var pops = new List<PanelPop>();
        copy.GetComponentsInChildren(pops, includeInactive: true);
        foreach (var p in pops) p.Settle();
        var group = copy.GetComponent<CanvasGroup>() ?? copy.AddComponent<CanvasGroup>();
        group.alpha = 1;
        group.interactable = false;
        group.blocksRaycasts = false;
        leaving.Add(copy);
        dims.Add(new PanelBackdrop(PanelBackdrop.Find(copy)));
        if (joins)
        {
            boardsToWait = Math.Max(boardsToWait, boards);
            return;
        }
        boardsBefore = GameController.Instance?.BoardsBuilt ?? 0;
        boardsToWait = boards;
        heldSince = Time.time;
        heldFrame = Time.frameCount;
        fadeStart = -1;
    }

    protected override void Update()
    {
        if (leaving.Count == 0) return;
        float now = Time.time;
        if (fadeStart < 0)
        {
            if (NextBoardStands() || now - heldSince > LongestHold) fadeStart = now;
            else return;
        }
        float t = (now - fadeStart) / FadeTime;
        if (t >= 1)
        {
            Release();
            return;
        }
        float scale = 1 - PanelBackdrop.InBack(t);
        for (int i = 0; i < leaving.Count; i++)
        {
            var copy = leaving[i];
            if (copy.isDestroyed) continue;
            dims[i].Show(1 - t);
            // The card and whatever stands beside it on the dim (a coin counter) shrink away together.
            foreach (var part in copy.children)
                if (part.name != "Backdrop") part.localScale = new Vector3(scale, scale, 1);
        }
    }

    /// <summary>A panel of the game view comes in while copies still stand: their cards (and what stood beside
    /// them) go at once, as the new card pops in their place, and their dims fade under it.</summary>
    public void GiveWayTo(Node incoming)
    {
        if (copying) return;
        foreach (var copy in leaving)
        {
            if (copy.isDestroyed || copy == incoming) continue;
            // Only the dim stays, fading: the card and what stood beside it go as the new card comes.
            foreach (var part in copy.children)
                if (part.name != "Backdrop") part.SetActive(false);
            if (copy.parent == incoming.parent && copy.siblingIndex > incoming.siblingIndex) copy.siblingIndex = incoming.siblingIndex;
        }
    }

    private bool NextBoardStands()
    {
        var gc = GameController.Instance;
        if (gc == null) return true;
        if (gc.BoardsBuilt < boardsBefore + boardsToWait) return false;
        if (gc._BonusIntroPanel is { activeInHierarchy: true }) return true;
        return gc._SetPieces.Count > 0 && gc._PieceParent is { activeInHierarchy: true } && !gc.IsSettling && !gc._GameCompleted;
    }

    private void Release()
    {
        // Off at once, not at the frame's end: a panel coming in pops this frame, and two cards never draw together.
        foreach (var copy in leaving)
            if (!copy.isDestroyed)
            {
                copy.SetActive(false);
                Destroy(copy);
            }
        leaving.Clear();
        dims.Clear();
    }
}
