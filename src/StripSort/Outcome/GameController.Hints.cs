using StripSort.Outcome;
using StripSort.Progress;
using StripSort.Progress.Ledger;
using StripSort.Shell;

namespace StripSort.Board;

// This part of the board controller sits with the outcome code it drives (level end, rating, hints, bonus, box);
// the class stays whole in the Board namespace so the level's state has one owner.

public sealed partial class GameController
{
    /// <summary>The hint button does nothing: the level's controls wait, or no hint is left to spend.</summary>
    public bool HintWaits => ControlsWait || (GameSaveHelper.Instance?._SavedData._HintsAvailable ?? 0) <= 0;

    /// <summary>The hint button: spends one hint and shows the hand.</summary>
    public void ShowHint()
    {
        if (_GameCompleted || ControlsWait) return;
        if (_HintManager == null || _HintManager._IsHintActive) return;
        if (Vibration) Util.Vibrate(HapticKind.LightImpact);
        if (GameSaveHelper.Instance?.SpendHint() != true) return;
        _HintManager.ShowHint((int)_DragDirection);
        UIManager.Instance?.UpdateOwnedItemsUI();
    }

    public void OnVideoWatchedForHint()
    {
        var save = GameSaveHelper.Instance;
        save?.Reward(LedgerReason.VideoHints, hints: 3);
        ShowHint();
    }
}
