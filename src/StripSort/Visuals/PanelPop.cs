using System.Numerics;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Shell;

namespace StripSort.Visuals;

/// <summary>A game panel shown by switching its node on (the end screen, the mystery box, the bonus panels)
/// pops in as the other panels do: the dimmed backdrop fades in and the card lands with a little overshoot, opaque
/// from its first frame, so nothing under it shows through.</summary>
/// <remarks>Presses reach the panel from its first frame: nothing that waits for a button is slowed. A panel that
/// comes while the leaving copy of another still stands (<see cref="ScreenHandover"/>) takes that card's place: the
/// old card goes as the new one pops, so two cards never stand one over the other.</remarks>
public sealed class PanelPop : Component
{
    private const float PopFrom = 0.8f;

    /// <summary>What pops: the card and its shadow.</summary>
    public List<Node> _Parts = new();
    public float _OpenTime = 0.25f;

    private float shown = 1;
    private PanelBackdrop? backdrop;

    private PanelBackdrop Backdrop => backdrop ??= new PanelBackdrop(PanelBackdrop.Find(node));

    /// <summary>Stands fully open at once (a still copy of a panel).</summary>
    public void Settle()
    {
        shown = 1;
        Apply();
    }

    protected override void OnEnable()
    {
        shown = 0;
        ScreenHandover.Instance?.GiveWayTo(node);
        Apply();
    }

    protected override void Update()
    {
        if (shown >= 1) return;
        shown = _OpenTime <= 0 ? 1 : MathF.Min(1, shown + Time.deltaTime / _OpenTime);
        Apply();
    }

    private void Apply()
    {
        if (GetComponent<CanvasGroup>() is { } group) group.alpha = 1;
        Backdrop.Show(shown);
        float s = PopFrom + (1 - PopFrom) * PanelBackdrop.OutBack(shown);
        foreach (var part in _Parts) part.localScale = new Vector3(s, s, 1);
    }
}
