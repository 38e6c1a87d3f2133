using System.Numerics;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Visuals;

/// <summary>A game panel shown by switching its node on (the end screen, the mystery box, the bonus panels)
/// pops in as the other panels do: the dimmed backdrop fades in and the card lands with a little overshoot.</summary>
/// <remarks>Presses reach the panel from its first frame: nothing that waits for a button is slowed.</remarks>
public sealed class PanelPop : Component
{
    private const float PopFrom = 0.8f;

    /// <summary>What pops: the card and its shadow.</summary>
    public List<Node> _Parts = new();
    public float _OpenTime = 0.25f;

    private CanvasGroup? group;
    private float shown = 1;

    private CanvasGroup Group => group ??= GetComponent<CanvasGroup>() ?? node.AddComponent<CanvasGroup>();

    /// <summary>Stands fully open at once (a still copy of a panel).</summary>
    public void Settle()
    {
        shown = 1;
        Apply();
    }

    protected override void OnEnable()
    {
        shown = 0;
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
        // Never quite 0: a panel at opacity 0 takes no presses, and its buttons answer from the first frame.
        Group.alpha = MathF.Max(0.05f, MathF.Min(1, shown * 1.6f));
        float s = PopFrom + (1 - PopFrom) * OutBack(shown);
        foreach (var part in _Parts) part.localScale = new Vector3(s, s, 1);
    }

    private static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        float u = t - 1;
        return 1 + c3 * u * u * u + c1 * u * u;
    }
}
