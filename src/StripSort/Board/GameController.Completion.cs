/*
 * Runs as a routine after a drop and either ends the level or sticks pieces again. AutoSnap keeps
 * it in completionCheck, so IsSettling holds off new grabs until it finishes.
 */
using System.Collections;
using StripSort.Engine.Routines;

namespace StripSort.Board;

public sealed partial class GameController
{
    /// <summary>After a drop: dissolve the set's blocks, then end the level or join the runs again.</summary>
    public IEnumerator CheckForLevelComplete()
    {
        yield return WaitForEndOfFrame.Instance;
        yield return StartRoutine(ResetStickiedPieces(false));
        bool stick = _UseStickPieceFeature || _IsBonusLevel;
        if (IsSetSolved(_CurrentSetIndex))
        {
            // The dropped set is solved, but one unsolved set elsewhere keeps the level going.
            for (int s = 0; s < _SetPieces.Count; s++)
            {
                if (IsSetSolved(s)) continue;
                if (stick) StickPieces();
                yield break;
            }
            if (_IsBonusLevel) yield return new WaitForSeconds(0.3f);
            GameEnd(true);
            yield break;
        }
        if (stick) StickPieces();
    }
}
