using StripSort.Progress.LevelScreen;
using StripSort.Progress.Record;

namespace StripSort.Progress;

// The level refresh: after every load and save the record and the level-selection screen are brought into
// step, chapters are appended when the player nears the end, and the chapter locks follow the star total.
public sealed partial class GameSaveHelper
{
    // The save at the end of AddNewChapters runs a refresh of its own. It runs here as the next turn of the
    // loop instead of as a nested call, in the same order, so a long record cannot exhaust the stack.
    private bool refreshing;
    private bool refreshAgain;

    /// <summary>Redraws the level-selection screen from the record (and refreshes the shop screen).</summary>
    public void SetupLevelUI()
    {
        if (refreshing)
        {
            refreshAgain = true;
            return;
        }
        refreshing = true;
        try
        {
            do
            {
                refreshAgain = false;
                CountStarsAndLevels();
                ShopUIRefreshRequested?.Invoke();
                if (_LevelScreenManager != null && ExtensionRuleHolds()) ExtendChapters(_LevelScreenManager);
            }
            while (refreshAgain);
            SetChapterLockStatus();
            _LevelScreenManager?.ShowStarsAcquired(_SavedData._TotalStarsAchieved);
            ShowLevelStates();
        }
        finally
        {
            refreshing = false;
            refreshAgain = false;
        }
        LevelsRefreshed?.Invoke();
    }

    private bool ExtensionRuleHolds()
    {
        var buttons = _LevelScreenManager!.levelParents.Count;
        return _SavedData._LevelsCompleted + 4 >= buttons || !IsLevelLocked(buttons - 1);
    }

    private void ExtendChapters(ILevelScreen screen)
    {
        var before = screen.levelParents.Count;
        var shortBefore = before - CountLevels();
        screen.MakeRepititiveChapter(5);
        if (screen.levelParents.Count <= before)
        {
            // A screen that cannot grow would meet the rule again on every turn.
            runtime.log.Line("The level list did not grow; no chapters appended");
            refreshAgain = false;
            return;
        }
        AddNewChapters();
        // A record whose chapters are shorter than the screen's never catches up: its missing second-to-last
        // level counts as open, so every turn would append again, without end.
        var shortAfter = screen.levelParents.Count - CountLevels();
        if (refreshAgain && shortAfter > 0 && shortAfter >= shortBefore)
        {
            runtime.log.Line("The saved chapters do not line up with the level list; no more chapters appended");
            refreshAgain = false;
        }
    }

    private int CountLevels()
    {
        int n = 0;
        foreach (var chapter in _SavedData._ListOfChapters) n += chapter._ListOfLevels.Count;
        return n;
    }

    /// <summary>Appends a repeated-chapter record for every shown chapter node the record does not cover yet.</summary>
    private void AddNewChapters()
    {
        var chapterParent = _LevelScreenManager?.chapterParent;
        if (chapterParent == null) return;
        int shown = 0;
        foreach (var chapter in chapterParent.children)
            if (chapter.activeSelf) shown++;

        var chapters = _SavedData._ListOfChapters;
        var required = chapters.Count > 0 ? chapters[^1]._NumberOfStarsRequired : 0;
        for (int c = chapters.Count; c < shown && c < chapterParent.childCount; c++)
        {
            var record = new ChapterData { _IsRepititiveChap = true, _IsUnlocked = false };
            if (chapterParent.GetChild(c).Find("Level_Grid") is { } grid)
            {
                for (int b = 0; b < grid.childCount; b++)
                {
                    record._ListOfLevels.Add(new LevelDetails { _UnlockState = LevelState.Locked });
                    required += 3;
                }
            }
            record._NumberOfStarsRequired = required;
            chapters.Add(record);
        }
        RefreshLevelDetailScripts();
        SaveData();
    }

    /// <summary>Locks or opens every chapter by the star total; a chapter whose first level is completed stays open.</summary>
    private void SetChapterLockStatus()
    {
        var stars = _SavedData._TotalStarsAchieved;
        var chapters = _SavedData._ListOfChapters;
        for (int c = 0; c < chapters.Count; c++)
        {
            var levels = chapters[c]._ListOfLevels;
            if (levels.Count > 0 && levels[0]._UnlockState == LevelState.Completed)
            {
                SetChapterCoverStatus(c, false);
                continue;
            }
            foreach (var level in levels)
            {
                if (stars < chapters[c]._NumberOfStarsRequired)
                {
                    level._UnlockState = LevelState.Locked;
                    SetChapterCoverStatus(c, true);
                }
                else
                {
                    if (level._UnlockState == LevelState.Locked) level._UnlockState = LevelState.Unlocked;
                    SetChapterCoverStatus(c, false);
                }
            }
        }
    }

    private void SetChapterCoverStatus(int i, bool active)
    {
        var screen = _LevelScreenManager;
        if (screen == null) return;
        if (i >= 0 && i < screen.chapterCovers.Count)
            screen.chapterCovers[i].SetActive(active);
        else if (screen.chapterParent is { } parent && i >= 0 && i < parent.childCount
                 && parent.GetChild(i).Find("ChapterCover") is { } cover)
            cover.SetActive(active);
    }

    private void ShowLevelStates()
    {
        int index = 0;
        var chapters = _SavedData._ListOfChapters;
        for (int c = 0; c < chapters.Count; c++)
        {
            var levels = chapters[c]._ListOfLevels;
            for (int l = 0; l < levels.Count; l++, index++)
            {
                chapLvl = c;
                lvl = l;
                if (index < _LevelDetailScripts.Count && _LevelDetailScripts[index] is { } view)
                    view.UpdateLevelState(levels[l]._UnlockState, levels[l]._StarsAcquired);
            }
        }
    }
}
