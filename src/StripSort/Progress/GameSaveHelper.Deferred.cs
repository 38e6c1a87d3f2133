using System.Collections;
using StripSort.Engine.Routines;

namespace StripSort.Progress;

// Deep in the game the record is megabytes and each write costs milliseconds, and one level's end asks for
// several saves. Asks that need no answer are written together at the end of the frame they were made in: what
// is on the disk lags the record by that one frame at most. A scene torn down (a reload, the quit) writes first.
public sealed partial class GameSaveHelper
{
    private bool savePending;
    private bool flushScheduled;

    /// <summary>Whether a save was asked for and is not written yet.</summary>
    public bool hasPendingSave => savePending;

    /// <summary>Stores the live record at the end of this frame, once for every ask of the frame; the derived
    /// totals and the level refresh are brought up to date at once, as by <see cref="SaveData"/>.</summary>
    /// <remarks>For changes that do not wait for the outcome of the write. One that does (a purchase) calls
    /// <see cref="SaveData"/>, which also writes whatever was asked for before. A failed write is reported as by
    /// <see cref="SaveData"/>.</remarks>
    public void RequestSave()
    {
        if (runtime.prefs.GetInt(DataStrings._Tutorial, 0) == 0) return;
        savePending = true;
        if (!flushScheduled)
        {
            flushScheduled = true;
            StartRoutine(WriteAtEndOfFrame());
        }
        CountStarsAndLevels();
        SetupLevelUI();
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
