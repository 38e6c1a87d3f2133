using System.Numerics;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Widgets;

/// <summary>A pressable widget: a press and release over it runs its <see cref="onClick"/> handlers.</summary>
/// <remarks>
/// The pointer reaches a button through the raycast-target widgets on or under its node (usually its image).
/// While held the button is drawn a little smaller about its pivot; the node's own scale is left alone, so
/// tweens and screen rectangles never see the feedback and it cannot build up.
/// </remarks>
public sealed class Button : Component
{
    /// <summary>Time the press feedback takes to go in or out, in unscaled seconds.</summary>
    private const float FeedbackTime = 0.06f;

    private float feedback = 1f;
    private bool held;

    public ButtonClickedEvent onClick { get; set; } = new();

    /// <summary>The pressable flag.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>Drawn scale while held.</summary>
    public float pressedScale { get; set; } = 0.94f;

    /// <summary>Whether the pointer holds the button down over it now.</summary>
    public bool isPressed => held;

    /// <summary>The extra drawn scale of the press feedback, 1 when at rest.</summary>
    public float feedbackScale => feedback;

    public RectTransform? rectTransform => node.GetComponent<RectTransform>();

    /// <summary>Pressable now: its own flag, enabled and active, and no panel above it made inert.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var n = node; n != null; n = n.parent)
        {
            var g = n.GetComponent<CanvasGroup>();
            if (g != null && g.enabled && !g.interactable) return false;
        }
        return true;
    }

    protected override void Awake()
    {
        onClick.owner = this;
        if (node.GetComponent<RectTransform>() == null) node.AddComponent<RectTransform>();
    }

    protected override void OnDisable()
    {
        held = false;
        feedback = 1f;
    }

    /// <summary>Runs the handlers as a click does (the canvas calls this on release).</summary>
    internal void Click()
    {
        onClick.owner ??= this;
        onClick.Invoke();
    }

    internal void SetHeld(bool value) => held = value;

    /// <summary>Moves the feedback toward its target; false once it has settled.</summary>
    internal bool StepFeedback(float dt)
    {
        float target = held ? pressedScale : 1f;
        if (feedback == target) return false;
        float step = MathF.Abs(1f - pressedScale) / FeedbackTime * MathF.Max(dt, 0f);
        if (step <= 0f || MathF.Abs(target - feedback) <= step) feedback = target;
        else feedback += MathF.Sign(target - feedback) * step;
        return feedback != target;
    }

    internal bool ContainsScreenPoint(Vector2 point) => rectTransform is { } rt && rt.ContainsWorldPoint(point);
}
