using StripSort.Engine.Routines;
using StripSort.Engine.Scene;
using StripSort.Shell;

namespace StripSort.Board;

public sealed partial class GameController
{
    /// <summary>An entry was grabbed.</summary>
    public void StartDragging(Node _ObjBeingDragged)
    {
        _DraggedObj = _ObjBeingDragged;
        _CurrentSetIndex = GetSetIndex(_ObjBeingDragged);
        _DragObjStartIndex = _SetStickiedPieces[_CurrentSetIndex]._List.IndexOf(_ObjBeingDragged);
        _PreDragPos = _ObjBeingDragged.localPosition;
    }

    /// <summary>The index of the first set whose entries include the node; 0 if none does.</summary>
    public int GetSetIndex(Node objTouched)
    {
        for (int s = 0; s < _SetStickiedPieces.Count; s++)
            if (_SetStickiedPieces[s]._List.Contains(objTouched)) return s;
        return 0;
    }

    /// <summary>The dragged entry moved: re-sort the set as soon as it passes a neighbour.</summary>
    public void ReorderList(Node _ObjBeingDragged)
    {
        _DraggedObj = _ObjBeingDragged;
        var entries = _SetStickiedPieces[_CurrentSetIndex]._List;
        int k = entries.IndexOf(_ObjBeingDragged);
        previousIndexOfDraggedObj = currentIndexOfDraggedObj = k;
        float y = _ObjBeingDragged.localPosition.Y;

        bool passed = false;
        for (int i = 0; i < k && !passed; i++)
            if (y > entries[i].localPosition.Y) passed = true;
        for (int i = entries.Count - 1; i > k && !passed; i--)
            if (y < entries[i].localPosition.Y) passed = true;

        if (passed)
        {
            SortByHeight(entries);
            SortByHeight(_SetPieces[_CurrentSetIndex]._List);
            currentIndexOfDraggedObj = entries.IndexOf(_ObjBeingDragged);
            if (currentIndexOfDraggedObj != previousIndexOfDraggedObj && _SetReferencePoint._List[_CurrentSetIndex] != null)
                SnapAllPieces(true);
            return;
        }

        var hint = _HintManager;
        if (hint != null && hint._IsHintActive && SortedIndexOf(entries, _ObjBeingDragged) == hint._ExpectedTargetIndex)
            DragScript.Instance?.OnInputUp();
    }

    /// <summary>The node's index in the entries sorted by height, without reordering them.</summary>
    private static int SortedIndexOf(List<Node> entries, Node node)
    {
        float y = node.localPosition.Y;
        int idx = 0;
        foreach (var e in entries)
        {
            if (e == node) continue;
            if (e.localPosition.Y > y || (e.localPosition.Y == y && entries.IndexOf(e) < entries.IndexOf(node))) idx++;
        }
        return idx;
    }

    /// <summary>The entry was let go.</summary>
    public void DragEnded(Node _ObjBeingDragged) => AutoSnap(_ObjBeingDragged);

    /// <summary>Drops the entry into its slot, counts the move, relays the set out and checks for completion.</summary>
    public void AutoSnap(Node _ObjBeingDragged)
    {
        if (!_ObjBeingDragged.activeInHierarchy) return;
        int k = _SetStickiedPieces[_CurrentSetIndex]._List.IndexOf(_ObjBeingDragged);
        if (_DraggedObj != null) _DraggedObj.localPosition = _PreDragPos;
        bool move = k != _DragObjStartIndex;
        if (move)
        {
            _StepsTaken += 1;
            if (!_IsBonusLevel) _PerformanceRater?.StarProgress(_StepsTaken);
            if (SoundManager.VibrationOn) Util.Vibrate(HapticKind.LightImpact);
        }
        if (!_IsPictureLevel) _TutorialScript?.OnMouseButtonReleased(move);
        if (_PieceCutType == PieceCutType.Straight) SnapAllPieces(false);
        else StartRoutine(SnapAllPiecesExt(false, false));
        completionCheck = StartRoutine(CheckForLevelComplete());
    }

    private Routine? completionCheck;

    // A reset or level change is taking the sets apart and building them again (a few frames).
    private bool rebuilding;

    /// <summary>
    /// Whether the last drop's completion check is still dissolving and joining the blocks, or a reset is
    /// rebuilding the sets (a few frames each). A grab in that time would take an entry that is about to be
    /// destroyed or re-parented, so the input ignores it, and a reset waits for the check.
    /// </summary>
    internal bool IsSettling => completionCheck is { isDone: false } || rebuilding;
}
