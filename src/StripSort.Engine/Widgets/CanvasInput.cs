using System.Numerics;
using StripSort.Engine.Input;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Widgets;

/// <summary>The canvas's event system: routes the primary pointer and the wheel to buttons and scroll views.</summary>
/// <remarks>
/// A press goes to the topmost raycast-target widget under the pointer (later siblings first, panels that do not
/// block raycasts or are fully transparent skipped). The nearest button on or above that widget takes the press,
/// if it is pressable; releasing over the same button clicks it. A press that travels more than
/// <see cref="dragThreshold"/> becomes a drag of the nearest scroll view above the widget and the button press is
/// cancelled. The wheel scrolls the scroll view under the pointer. Runs in the canvas's Update.
/// </remarks>
public sealed class CanvasInput
{
    private readonly Canvas canvas;
    private readonly List<Button> settling = new();
    private bool pressing;
    private Vector2 pressPosition;
    private Button? pressedButton;
    private ScrollRect? scrollCandidate;
    private ScrollRect? dragging;

    internal CanvasInput(Canvas canvas) => this.canvas = canvas;

    /// <summary>Virtual pixels a press must travel before it turns into a scroll drag.</summary>
    public float dragThreshold { get; set; } = 16f;

    /// <summary>The button held by the current press, until it is released or turned into a drag.</summary>
    public Button? heldButton => pressedButton;

    internal void Process(InputState input, float unscaledDelta)
    {
        var p = input.pointerPosition;
        if (input.pointerPressed) BeginPress(p);
        if (pressing)
        {
            if (dragging == null && scrollCandidate != null && Vector2.Distance(p, pressPosition) > dragThreshold)
            {
                if (scrollCandidate.isActiveAndEnabled)
                {
                    dragging = scrollCandidate;
                    ReleaseButton();
                    dragging.BeginDrag(p);
                }
                scrollCandidate = null;
            }
            if (dragging != null)
            {
                if (dragging.isActiveAndEnabled) dragging.Drag(p);
                else dragging = null;
            }
            else if (pressedButton != null)
            {
                if (pressedButton.isActiveAndEnabled)
                {
                    // The feedback shows only while the pointer is still over the button.
                    bool over = pressedButton.ContainsScreenPoint(p);
                    if (over != pressedButton.isPressed)
                    {
                        pressedButton.SetHeld(over);
                        Settle(pressedButton);
                    }
                }
                else ReleaseButton();
            }
        }
        // A release the host missed (button up without a release) ends the press all the same.
        if (input.pointerReleased || (pressing && !input.pointerHeld && !input.pointerPressed)) EndPress(p);
        if (input.wheelDelta != 0f)
        {
            var sr = FindAbove<ScrollRect>(canvas.RaycastLaidOut(p));
            sr?.Scroll(input.wheelDelta);
        }
        StepFeedback(unscaledDelta);
    }

    private void BeginPress(Vector2 p)
    {
        if (pressing) EndPress(p, click: false);
        pressing = true;
        pressPosition = p;
        var hit = canvas.RaycastLaidOut(p);
        var button = FindAbove<Button>(hit);
        pressedButton = button != null && button.IsInteractable() ? button : null;
        scrollCandidate = FindAbove<ScrollRect>(hit);
        scrollCandidate?.StopMovement();
        if (pressedButton != null)
        {
            pressedButton.SetHeld(true);
            Settle(pressedButton);
        }
    }

    private void EndPress(Vector2 p, bool click = true)
    {
        if (dragging != null)
        {
            dragging.EndDrag();
        }
        else if (pressedButton != null)
        {
            var button = pressedButton;
            ReleaseButton();
            if (click && button.IsInteractable() && FindAbove<Button>(canvas.RaycastLaidOut(p)) == button) button.Click();
        }
        pressing = false;
        pressedButton = null;
        scrollCandidate = null;
        dragging = null;
    }

    private void ReleaseButton()
    {
        if (pressedButton == null) return;
        pressedButton.SetHeld(false);
        Settle(pressedButton);
        pressedButton = null;
    }

    private void Settle(Button b)
    {
        if (!settling.Contains(b)) settling.Add(b);
    }

    private void StepFeedback(float dt)
    {
        for (int i = settling.Count - 1; i >= 0; i--)
        {
            var b = settling[i];
            if (b.isDestroyed || !b.StepFeedback(dt)) settling.RemoveAt(i);
        }
    }

    /// <summary>The nearest enabled component of type T on the node or above it, within the canvas.</summary>
    private T? FindAbove<T>(Node? n) where T : Component
    {
        for (; n != null; n = n.parent)
        {
            var comps = n.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && t.enabled && !t.isDestroyed) return t;
            if (n == canvas.node) break;
        }
        return null;
    }
}
