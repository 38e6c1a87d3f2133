using StripSort.Engine.Serialization;
using StripSort.Engine.Storage;
using StripSort.Progress.Record;

namespace StripSort.Progress;

// Moving a player's progress onto a new chapter layout: by product name from a packaged layout, or by position
// from an installation copy. The shipped build carries neither; the paths stay for builds that reorder levels.
public sealed partial class GameSaveHelper
{
    private void RetrieveInternalFile()
    {
        if (files.LoadResource(_ResourcesFilePath) is { } layout) CopyContentIDData(layout);

        if (files.Exists(FileLocation.Install, saveName)
            && ReadSaveFile(FileLocation.Install, logAsOriginal: true) is { } copy)
        {
            _InternalSaveData = copy;
            CopyLocalData();
        }
    }

    /// <summary>Takes the packaged layout, carrying each level's progress over from the level of the same product.</summary>
    /// <remarks>Where the layout has chapters or levels the live record lacks, or a product the live record does
    /// not hold, the layout's own entry stays as authored; live entries the layout has no place for are dropped.</remarks>
    private void CopyContentIDData(string layoutJson)
    {
        SavedData layout;
        try { layout = SavedData.FromJson(layoutJson); }
        catch (JsonRecordException e)
        {
            runtime.log.Line($"Packaged layout {_ResourcesFilePath} cannot be read ({e.Message}); not applied.");
            return;
        }
        var live = _SavedData;
        for (int c = 0; c < live._ListOfChapters.Count && c < layout._ListOfChapters.Count; c++)
        {
            var from = live._ListOfChapters[c];
            if (from._IsRepititiveChap) continue;
            var to = layout._ListOfChapters[c];
            to._IsUnlocked = from._IsUnlocked;
            to._NumberOfStarsRequired = from._NumberOfStarsRequired;
            for (int l = 0; l < from._ListOfLevels.Count && l < to._ListOfLevels.Count; l++)
            {
                var target = to._ListOfLevels[l];
                if (GetLevelDetail(target._ContentID) is { } source) CopyProgress(source, target);
            }
        }
        _SavedData = layout;
        files.Delete(FileLocation.Install, saveName);
        SaveData();
    }

    /// <summary>Takes the installation copy, carrying each level's progress over from the level at the same position.</summary>
    private void CopyLocalData()
    {
        var copy = _InternalSaveData!;
        var live = _SavedData;
        for (int c = 0; c < live._ListOfChapters.Count && c < copy._ListOfChapters.Count; c++)
        {
            var from = live._ListOfChapters[c];
            if (from._IsRepititiveChap) continue;
            var to = copy._ListOfChapters[c];
            to._IsUnlocked = from._IsUnlocked;
            to._NumberOfStarsRequired = from._NumberOfStarsRequired;
            for (int l = 0; l < from._ListOfLevels.Count && l < to._ListOfLevels.Count; l++)
                CopyProgress(from._ListOfLevels[l], to._ListOfLevels[l]);
        }
        _SavedData = copy;
        files.Delete(FileLocation.Install, saveName);
        SaveData();
    }

    private static void CopyProgress(LevelDetails from, LevelDetails to)
    {
        to._IsLevelCompleted = from._IsLevelCompleted;
        to._IsLockedAsPremium = from._IsLockedAsPremium;
        to._IsLockedAsVideoAd = from._IsLockedAsVideoAd;
        to._StarsAcquired = from._StarsAcquired;
        to._UnlockState = from._UnlockState;
    }
}
