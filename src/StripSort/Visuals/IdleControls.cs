using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Visuals;

/// <summary>Controls that would do nothing now look so: faded while they wait (in a bonus level, until the
/// first-level tutorial is done, the hint with none left), at full strength again as soon as they act.</summary>
public sealed class IdleControls : Component
{
    public const float IdleAlpha = 0.4f;

    private readonly List<(Node control, Func<bool> waits)> controls = new();
    private readonly List<bool?> shown = new();

    /// <summary>Fades <paramref name="control"/> while <paramref name="waits"/> says it would do nothing.</summary>
    public void Add(Node control, Func<bool> waits)
    {
        controls.Add((control, waits));
        shown.Add(null);
    }

    protected override void Update()
    {
        for (int i = 0; i < controls.Count; i++)
        {
            var (control, waits) = controls[i];
            bool idle = waits();
            if (shown[i] == idle) continue;
            shown[i] = idle;
            var group = control.GetComponent<CanvasGroup>() ?? control.AddComponent<CanvasGroup>();
            group.alpha = idle ? IdleAlpha : 1f;
        }
    }
}
