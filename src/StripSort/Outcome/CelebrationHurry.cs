using StripSort.Board;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Outcome;

/// <summary>A press during the finish or the star and coin count-ups plays the rest of them quickly, so a player
/// who has seen them can go on; everything still happens, in its order, only faster.</summary>
/// <remarks>
/// It runs the game clock fast until the end screen's buttons stand (or the level is left), then puts it back.
/// A pause (time scale 0) is left alone.
/// </remarks>
public sealed class CelebrationHurry : Component
{
    public const float Speed = 5f;

    private bool hurrying;

    /// <summary>Whether the finish or its count-ups are playing now.</summary>
    public static bool Celebrating(GameController gc)
    {
        var rater = gc._PerformanceRater;
        if (gc._GameCompleted || rater is { _IsInRatingProcess: true }) return true;
        var panel = gc._TransitionPanel;
        if (panel == null || !panel.activeInHierarchy) return false;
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
            return;
        }
        if (!hurrying && Input.pointerPressed && Time.timeScale > 0 && !OnButton()) hurrying = true;
        // A resume sets the clock back to 1: the hurry goes on where it was.
        if (hurrying && Time.timeScale > 0 && Time.timeScale != Speed) Time.timeScale = Speed;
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
