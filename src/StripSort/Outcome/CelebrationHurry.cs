using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Outcome;

/// <summary>A press during the finish or the star and coin count-ups plays the rest of them quickly, so a player
/// who has seen them can go on; everything still happens, in its order, only faster.</summary>
/// <remarks>
/// It runs the game clock fast until the end screen's buttons stand (or the level is left), then puts it back.
/// A pause (time scale 0) is left alone. A small hint says so once the celebration has gone on a moment; the press
/// that hurries pulses it, and it fades away. It moves only while it comes and goes, so a screen at rest stays at rest.
/// </remarks>
public sealed class CelebrationHurry : Component
{
    public const float Speed = 5f;

    /// <summary>The hint's text.</summary>
    public const string HintText = "Tap to speed up";

    /// <summary>Seconds of celebration before the hint shows: a player who just solved the board sees the board first.</summary>
    public const float HintDelay = 0.6f;

    private const float HintFade = 0.25f;
    private const float PulseTime = 0.35f;
    private const float PulseScale = 1.25f;

    /// <summary>The hint that says a press hurries the celebration; it carries a <see cref="CanvasGroup"/>.</summary>
    public Node? _Hint;

    private bool hurrying;
    private float celebratingFor = -1;
    private float pulsedFor = -1;
    private float hintShown;

    /// <summary>Whether the finish or its count-ups are playing now.</summary>
    public static bool Celebrating(GameController gc)
    {
        var rater = gc._PerformanceRater;
        if (gc._GameCompleted || rater is { _IsInRatingProcess: true }) return true;
        var panel = gc._TransitionPanel;
        if (panel == null || !panel.activeInHierarchy) return false;
        // The box stands over the end screen with its own buttons: it is a choice, not the celebration.
        if (Shows(gc._MysteryBoxPanel)) return false;
        return !Shows(rater?._ContinueBtn) && !Shows(rater?._EndScreenPanel);
    }

    private static bool Shows(Node? n) => n != null && !n.isDestroyed && n.activeInHierarchy;

    protected override void Update()
    {
        var gc = GameController.Instance;
        bool celebrating = gc != null && Celebrating(gc);
        if (!celebrating)
        {
            if (hurrying)
            {
                hurrying = false;
                if (Time.timeScale == Speed) Time.timeScale = 1;
            }
            celebratingFor = -1;
            pulsedFor = -1;
            ShowHint(MathF.Max(0, hintShown - Time.unscaledDeltaTime / HintFade), 1);
            return;
        }
        if (!hurrying && Input.pointerPressed && Time.timeScale > 0 && !OnButton())
        {
            hurrying = true;
            pulsedFor = 0;
        }
        // A resume sets the clock back to 1: the hurry goes on where it was.
        if (hurrying && Time.timeScale > 0 && Time.timeScale != Speed) Time.timeScale = Speed;
        // The hint's own time is the player's: unscaled, so the hurry does not rush it and a pause holds it.
        float dt = Time.timeScale > 0 ? Time.unscaledDeltaTime : 0;
        celebratingFor = MathF.Max(0, celebratingFor) + dt;
        if (pulsedFor >= 0)
        {
            pulsedFor += dt;
            float t = MathF.Min(1, pulsedFor / PulseTime);
            // Up quickly, then back and away: the press was heard.
            float scale = 1 + (PulseScale - 1) * MathF.Sin(MathF.PI * t);
            // Shown at once if it had not come yet: the press is answered either way.
            ShowHint(MathF.Max(0, 1 - MathF.Max(0, pulsedFor - PulseTime * 0.5f) / HintFade), scale);
            if (pulsedFor >= PulseTime * 0.5f + HintFade) pulsedFor = float.MaxValue / 2;
            return;
        }
        if (!hurrying && celebratingFor >= HintDelay) ShowHint(MathF.Min(1, hintShown + dt / HintFade), 1);
    }

    private void ShowHint(float shown, float scale)
    {
        if (_Hint == null || _Hint.isDestroyed) return;
        bool changed = shown != hintShown || (shown > 0 && _Hint.localScale.X != scale);
        hintShown = shown;
        if (!changed) return;
        if (_Hint.GetComponent<CanvasGroup>() is { } group) group.alpha = shown;
        _Hint.localScale = new Vector3(scale, scale, 1);
        if (shown > 0 != _Hint.activeSelf) _Hint.SetActive(shown > 0);
    }

    /// <summary>A press on a button is that button's (a claim, continue), not a wish to hurry.</summary>
    private bool OnButton()
    {
        canvases.Clear();
        node.scene.FindComponents(canvases);
        foreach (var canvas in canvases)
        {
            if (!canvas.isActiveAndEnabled) continue;
            for (var hit = canvas.Raycast(Input.pointerPosition); hit != null; hit = hit.parent)
                if (hit.GetComponent<Button>() != null) return true;
        }
        return false;
    }

    private readonly List<Canvas> canvases = new();

    protected override void OnDestroy()
    {
        if (hurrying && Time.timeScale == Speed) Time.timeScale = 1;
    }
}
