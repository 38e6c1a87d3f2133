using StripSort.Board;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Visuals;

/// <summary>Controls that do nothing in a bonus level (back, reset, skip, hint) look so: faded while it runs.</summary>
public sealed class IdleControls : Component
{
    public const float IdleAlpha = 0.4f;

    public List<Node> _Controls = new();

    private bool? shownIdle;

    protected override void Update()
    {
        bool idle = GameController.Instance is { _IsBonusLevel: true };
        if (shownIdle == idle) return;
        shownIdle = idle;
        foreach (var control in _Controls)
        {
            var group = control.GetComponent<CanvasGroup>() ?? control.AddComponent<CanvasGroup>();
            group.alpha = idle ? IdleAlpha : 1f;
        }
    }
}
