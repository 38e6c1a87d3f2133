using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Visuals;

/// <summary>A level opened from the list grows out of the pressed level button into its board card (about a
/// quarter second), the tutorial and hint hands with it, while the HUD fades in; only the drawn picture moves, the
/// board stands in place from the first frame.</summary>
public sealed class BoardZoom : DrawLayer
{
    public static BoardZoom? Instance => Singleton<BoardZoom>.Instance;

    public const float Duration = 0.25f;

    // Never quite 0: a group at opacity 0 takes no presses, and the HUD answers from the first frame.
    private const float FaintestHud = 0.05f;

    /// <summary>The HUD's bars, faded in over the zoom.</summary>
    public List<CanvasGroup> _Hud = new();

    private readonly List<SpriteRenderer> pieces = new();
    private Vector2 fromScreen;
    private float fromScale;
    private float started = -1;

    // After the slot glide (which moves pieces) and before the card and the world are drawn.
    public BoardZoom() => drawOrder = -15;

    protected override void Awake() => Singleton<BoardZoom>.Claim(this);

    /// <summary>Starts the zoom from the button at <paramref name="button"/> (screen pixels, y up), after
    /// <paramref name="delay"/> seconds (the list's picture giving way over it).</summary>
    public void From(Rect button, float delay = 0)
    {
        fromScreen = button.center;
        // The card is about the width of the screen less its margins; the button a small square.
        fromScale = Math.Clamp(button.width / 900f, 0.05f, 0.6f);
        started = Time.time + delay;
        pieces.Clear();
        ShowHud(0);
    }

    /// <summary>The drawn scale now (1 when no zoom runs) and the screen point it scales about.</summary>
    public (float scale, Vector2 about) Current
    {
        get
        {
            if (started < 0) return (1, Vector2.Zero);
            return (fromScale + (1 - fromScale) * Progress(), fromScreen);
        }
    }

    // Eased out: quick at first, settling into the card.
    private float Progress()
    {
        float t = Math.Clamp((Time.time - started) / Duration, 0, 1);
        float u = 1 - t;
        return 1 - u * u * u;
    }

    private void AddHand(Node? hand)
    {
        if (hand?.GetComponent<SpriteRenderer>() is { } r) pieces.Add(r);
    }

    private void ShowHud(float shown)
    {
        float alpha = MathF.Max(FaintestHud, shown);
        foreach (var g in _Hud)
            if (!g.isDestroyed) g.alpha = alpha;
    }

    public override void BuildDrawList(DrawList list)
    {
        if (started < 0) return;
        var gc = GameController.Instance;
        var cam = runtime.mainCamera;
        var root = gc?._PieceParent;
        if (cam == null || root == null)
        {
            started = -1;
            ShowHud(1);
            return;
        }
        if (pieces.Count == 0)
        {
            root.GetComponentsInChildren(pieces, includeInactive: true);
            // The hands point at pieces: they grow with the board rather than stand where the card will be.
            AddHand(gc!._TutorialScript?._Hand);
            AddHand(gc._HintManager?._Hand);
        }
        var (scale, about) = Current;
        var centre = cam.ScreenToWorldPoint(new Vector3(about, 0));
        bool done = Time.time - started >= Duration;
        // Before the canvas draws (it draws after the world), so the HUD's opacity is this frame's.
        ShowHud(done ? 1f : Progress());
        foreach (var r in pieces)
        {
            if (r.isDestroyed) continue;
            r.drawScale = done ? 1f : scale;
            r.drawScaleCentre = new Vector2(centre.X, centre.Y);
        }
        if (done)
        {
            started = -1;
            pieces.Clear();
        }
    }
}
