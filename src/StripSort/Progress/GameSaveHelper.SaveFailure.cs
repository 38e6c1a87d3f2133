using StripSort.Engine.Storage;
using StripSort.Progress.Record;

namespace StripSort.Progress;

// A save that cannot be written must not lose what is in memory nor leave the game half-way: the record is kept for
// the next save (across a scene reload too), and the player and the log are told once.
public sealed partial class GameSaveHelper
{
    /// <summary>Raised when a save could not be written after the last one was (once per run of failed saves),
    /// with the reason; the notice that progress cannot be saved listens to it.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>Whether the last save failed to write its file.</summary>
    public bool saveFailing => UnsavedRecord.For(runtime).json != null;

    private bool TryWrite(Action<Stream> write)
    {
        var unsaved = UnsavedRecord.For(runtime);
        try
        {
            WriteSaveFile(write);
            LogWritten();
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && saveLocation == FileLocation.Persistent)
        {
            // The file may have been cut off anywhere: the record is made whole again for the log and for the next save.
            var json = _SavedData.ToJson();
            LogBlock("Original:   ", json);
            bool first = unsaved.json == null;
            unsaved.json = json;
            if (first)
            {
                runtime.log.Line($"Progress cannot be saved to {_FilePath}: {e.Message}. It is kept in memory and saved again at the next save.");
                // The player first: the log's own flush may fail on the same full disk.
                SaveFailed?.Invoke(e.Message);
                // On the disk at once: a game whose folder fails may well be closed before the log's next flush.
                runtime.log.Flush();
            }
            return false;
        }
        if (unsaved.json != null && saveLocation == FileLocation.Persistent)
        {
            unsaved.json = null;
            runtime.log.Line("Progress saved again to " + _FilePath);
        }
        return true;
    }

    /// <summary>The live record changed back after a failed save (a purchase undone): the copy kept for the next
    /// save, and for the scene built after a reload, follows it, so what was undone does not come back.</summary>
    public void KeepUnsavedRecord()
    {
        var unsaved = UnsavedRecord.For(runtime);
        if (unsaved.json == null) return;
        CountStarsAndLevels();
        unsaved.json = _SavedData.ToJson();
    }

    /// <summary>This session's record that could not be written, if any; it is newer than the file.</summary>
    private SavedData? UnsavedProgress()
    {
        var json = UnsavedRecord.For(runtime).json;
        if (json == null) return null;
        runtime.log.Line("Playing on with the progress that could not be saved yet");
        return SavedData.FromJson(json);
    }
}
