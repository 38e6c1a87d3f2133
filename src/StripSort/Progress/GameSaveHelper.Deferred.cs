using System.Collections;
using StripSort.Engine.Routines;
using StripSort.Shell;

namespace StripSort.Progress;

// Deep in the game the record is megabytes and each write costs milliseconds, and one level's end asks for
// several saves. Asks that need no answer are written together at the end of the frame they were made in: what
// is on the disk lags the record by that one frame at most. A level's end (its completion, its coins, the box's
// share) is one write: its asks are held from the completion until its rewards are all given, a few seconds at
// most; what continuing to the next level counts is written with the next save. A scene torn down (a reload, the
// quit) writes first.
public sealed partial class GameSaveHelper
{
    private bool savePending;
    private bool flushScheduled;
    private bool levelEndHeld;
    private float levelEndHeldUntil;

    /// <summary>Longest a level end holds its saves, in seconds of game time: a level end left half-way (a retry
    /// during its animation) is written after this at the latest.</summary>
    public const float LevelEndHoldLimit = 8f;

    /// <summary>Whether a save was asked for and is not written yet.</summary>
    public bool hasPendingSave => savePending;

    /// <summary>Stores the live record at the end of this frame, once for every ask of the frame; the derived
    /// totals and the level refresh are brought up to date at once, as by <see cref="SaveData"/>.</summary>
    /// <remarks>For changes that do not wait for the outcome of the write. One that does (a purchase) calls
    /// <see cref="SaveData"/>, which also writes whatever was asked for before. A failed write is reported as by
    /// <see cref="SaveData"/>. During a level end the write waits for <see cref="ReleaseLevelEndSaves"/>.</remarks>
    public void RequestSave()
    {
        if (runtime.prefs.GetInt(DataStrings._Tutorial, 0) == 0) return;
        savePending = true;
        if (!levelEndHeld) ScheduleWrite();
        CountStarsAndLevels();
        SetupLevelUI();
    }

    /// <summary>As <see cref="RequestSave"/>, the record written with the next save (a level end, a purchase, the
    /// scene torn down) instead of at the end of this frame.</summary>
    /// <remarks>For bookkeeping that a kill may lose without the player losing anything earned.</remarks>
    public void SaveWithNextWrite()
    {
        if (runtime.prefs.GetInt(DataStrings._Tutorial, 0) == 0) return;
        savePending = true;
        CountStarsAndLevels();
        SetupLevelUI();
    }

    /// <summary>A level's end begins: saves asked for until <see cref="ReleaseLevelEndSaves"/> are written together
    /// then, or after <see cref="LevelEndHoldLimit"/> at the latest.</summary>
    public void HoldSavesForLevelEnd()
    {
        levelEndHeld = true;
        levelEndHeldUntil = Time.time + LevelEndHoldLimit;
    }

    /// <summary>The level end's rewards are all in the record: what it asked for is written at the end of this frame.</summary>
    public void ReleaseLevelEndSaves()
    {
        if (!levelEndHeld) return;
        levelEndHeld = false;
        if (savePending) ScheduleWrite();
    }

    private void ScheduleWrite()
    {
        if (flushScheduled) return;
        flushScheduled = true;
        StartRoutine(WriteAtEndOfFrame());
    }

    /// <summary>Writes an asked-for save now, if one waits.</summary>
    public void FlushPendingSave()
    {
        if (savePending) Write();
    }

    private IEnumerator WriteAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        flushScheduled = false;
        FlushPendingSave();
    }

    protected override void OnDestroy()
    {
        // The routine stops with the scene; the ask is written before the next scene reads the file.
        flushScheduled = false;
        FlushPendingSave();
        cipher?.Dispose();
        cipher = null;
    }
}
