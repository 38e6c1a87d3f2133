using System.Numerics;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Visuals;

/// <summary>A game panel shown by switching its node on (the end screen, the mystery box, the bonus panels)
/// pops in as the other panels do: the dimmed backdrop fades in and the card lands with a little overshoot, opaque
/// from its first frame, so nothing under it shows through.</summary>
/// <remarks>Presses reach the panel from its first frame: nothing that waits for a button is slowed. While the
/// leaving copy of another panel still stands over the game view (<see cref="ScreenHandover"/>), the card waits
/// unseen and pops when that card has gone: two cards never stand one over the other.</remarks>
public sealed class PanelPop : Component
{
    private const float PopFrom = 0.8f;

    /// <summary>What pops: the card and its shadow.</summary>
    public List<Node> _Parts = new();
    public float _OpenTime = 0.25f;

    private float shown = 1;
    private bool waiting;
    // A panel that waited came in over a backdrop already dim: its own dim stands full from the first frame.
    private bool dimFull;
    private PanelBackdrop? backdrop;

    private PanelBackdrop Backdrop => backdrop ??= new PanelBackdrop(PanelBackdrop.Find(node));

    /// <summary>Stands fully open at once (a still copy of a panel).</summary>
    public void Settle()
    {
        waiting = false;
        dimFull = false;
        shown = 1;
        Apply();
    }

    protected override void OnEnable()
    {
        shown = 0;
        waiting = ScreenHandover.Instance is { cardLeaving: true };
        dimFull = waiting;
        Apply();
    }

    protected override void Update()
    {
        if (waiting)
        {
            if (ScreenHandover.Instance is { cardLeaving: true }) return;
            waiting = false;
        }
        if (shown >= 1) return;
        shown = _OpenTime <= 0 ? 1 : MathF.Min(1, shown + Time.deltaTime / _OpenTime);
        Apply();
    }

    private void Apply()
    {
        if (GetComponent<CanvasGroup>() is { } group) group.alpha = 1;
        Backdrop.Show(dimFull ? 1 : shown);
        float s = PopFrom + (1 - PopFrom) * PanelBackdrop.OutBack(shown);
        foreach (var part in _Parts)
        {
            part.localScale = new Vector3(s, s, 1);
            // Hidden rather than faded while another card leaves: a card is either drawn opaque or not at all.
            if (part.GetComponent<CanvasGroup>() is { } own) own.alpha = waiting ? 0 : 1;
            else if (waiting) part.AddComponent<CanvasGroup>().alpha = 0;
        }
    }
}
