using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Progress.Record;

namespace StripSort.Progress.LevelScreen;

/// <summary>One level button of the level-selection screen: shows the level's state (locked, open, completed) and its stars.</summary>
public sealed class LevelDetailScript : Component, ILevelStateView
{
    /// <summary>Chapter number reported when the button is pressed.</summary>
    public int _ChapterIndex = 1;

    /// <summary>The state shown.</summary>
    public LevelState _CurrentState = LevelState.Unlocked;

    /// <summary>The button's star icons, in order.</summary>
    public List<Node> _Stars = new();

    public Node? _LockStateObj;
    public Node? _UnlockStateObj;
    public Node? _CompletedStateObj;

    /// <summary>Stars shown.</summary>
    public int totalStars;

    /// <summary>The button itself, found on the first frame (or at the first redraw, when that comes earlier).</summary>
    public Button? _ThisBtn;

    protected override void Start() => _ThisBtn ??= GetComponent<Button>();

    /// <summary>Shows the state and the first <paramref name="starsAcquired"/> star icons; icons past them are left as they are.</summary>
    public void UpdateLevelState(LevelState state, int starsAcquired)
    {
        // The load sequence redraws the screen before any button has had its first frame.
        _ThisBtn ??= GetComponent<Button>();
        _CurrentState = state;
        totalStars = starsAcquired;
        switch (state)
        {
            case LevelState.Unlocked:
                Show(false, true, false, pressable: true);
                break;
            case LevelState.Locked:
                Show(true, false, false, pressable: false);
                break;
            case LevelState.Completed:
                Show(false, false, true, pressable: true);
                break;
        }
        for (int i = 0; i < starsAcquired && i < _Stars.Count; i++) _Stars[i].SetActive(true);
    }

    public void MarkNextToPlay(bool isNext)
    {
        if (_UnlockStateObj?.GetComponent<Visuals.Pulse>() is { } pulse) pulse.enabled = isNext;
    }

    private void Show(bool locked, bool open, bool completed, bool pressable)
    {
        _LockStateObj?.SetActive(locked);
        _UnlockStateObj?.SetActive(open);
        _CompletedStateObj?.SetActive(completed);
        if (_ThisBtn != null) _ThisBtn.interactable = pressable;
    }
}
