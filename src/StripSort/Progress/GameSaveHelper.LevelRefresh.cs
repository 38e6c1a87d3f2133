using StripSort.Engine.Scene;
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
        // A record with more chapters than the list (a long save loaded into a fresh list) is caught up in one go;
        // counted in the record's chapters, so the list never ends up with more chapters than it asked for.
        int missing = 0;
        var chapters = _SavedData._ListOfChapters;
        for (int c = screen.chapterCount; c < chapters.Count; c++) missing += chapters[c]._ListOfLevels.Count;
        screen.MakeRepititiveChapter(missing > 0 ? missing : 5);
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

    /// <summary>Appends a repeated-chapter record for every shown chapter node the record does not cover yet, then
    /// saves once; with none to append, the refresh only goes round again.</summary>
    private void AddNewChapters()
    {
        var screen = _LevelScreenManager;
        if (screen?.chapterParent == null) return;
        int shown = screen.chapterCount;

        var chapters = _SavedData._ListOfChapters;
        var required = chapters.Count > 0 ? chapters[^1]._NumberOfStarsRequired : 0;
        int appended = 0;
        for (int c = chapters.Count; c < shown; c++)
        {
            var record = new ChapterData { _IsRepititiveChap = true, _IsUnlocked = false };
            int levels = screen.LevelCountOfChapter(c);
            for (int b = 0; b < levels; b++)
            {
                record._ListOfLevels.Add(new LevelDetails { _UnlockState = LevelState.Locked });
                required += 3;
            }
            record._NumberOfStarsRequired = required;
            chapters.Add(record);
            appended++;
        }
        RefreshLevelDetailScripts();
        if (appended > 0) RequestSave();
        else refreshAgain = true;
    }

    /// <summary>Draws one chapter of the list from the record: its cover and its levels' states. The list calls it
    /// for a chapter it makes as the chapter nears the view.</summary>
    public void ShowChapter(int chapter)
    {
        var chapters = _SavedData._ListOfChapters;
        if (chapter < 0 || chapter >= chapters.Count) return;
        var levels = chapters[chapter]._ListOfLevels;
        if (levels.Count > 0)
        {
            bool open = levels[0]._UnlockState == LevelState.Completed || _SavedData._TotalStarsAchieved >= chapters[chapter]._NumberOfStarsRequired;
            SetChapterCoverStatus(chapter, !open);
        }
        if (_LevelScreenManager == null) return;
        int index = 0;
        for (int c = 0; c < chapter; c++) index += chapters[c]._ListOfLevels.Count;
        var before = chapter > 0 && chapters[chapter - 1]._ListOfLevels.Count > 0 ? chapters[chapter - 1]._ListOfLevels[^1] : null;
        for (int l = 0; l < levels.Count; l++)
        {
            if (ViewAt(index + l) is { } view) Show(view, levels[l], before);
            before = levels[l];
        }
    }

    private static void Show(ILevelStateView view, LevelDetails level, LevelDetails? before)
    {
        view.UpdateLevelState(level._UnlockState, level._StarsAcquired);
        view.MarkNextToPlay(level._UnlockState == LevelState.Unlocked && (before == null || before._UnlockState == LevelState.Completed));
    }

    // The view of the button the list holds now: a chapter taken down and made again has new buttons.
    private ILevelStateView? ViewAt(int index)
    {
        var button = _LevelScreenManager?.ShownLevelButton(index);
        ILevelStateView? view = null;
        if (button != null)
        {
            var cached = index < _LevelDetailScripts.Count ? _LevelDetailScripts[index] : null;
            view = cached is Component { isDestroyed: false } c && c.node == button ? cached : button.GetComponent<ILevelStateView>();
        }
        if (index < _LevelDetailScripts.Count) _LevelDetailScripts[index] = view;
        return view;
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
            if (levels.Count == 0) continue;
            bool locked = stars < chapters[c]._NumberOfStarsRequired;
            foreach (var level in levels)
            {
                if (locked) level._UnlockState = LevelState.Locked;
                else if (level._UnlockState == LevelState.Locked) level._UnlockState = LevelState.Unlocked;
            }
            SetChapterCoverStatus(c, locked);
        }
    }

    private void SetChapterCoverStatus(int i, bool active)
    {
        var screen = _LevelScreenManager;
        if (screen == null) return;
        if (i >= 0 && i < screen.chapterCovers.Count)
            screen.chapterCovers[i].SetActive(active);
        else if (screen.ShownChapter(i)?.Find("ChapterCover") is { } cover)
            cover.SetActive(active);
    }

    // Only the buttons that exist are drawn: deep in the game that is a few chapters of the record's thousands, and
    // a chapter made later draws itself from the record then (ShowChapter).
    private void ShowLevelStates()
    {
        var chapters = _SavedData._ListOfChapters;
        var runs = ShownButtonRuns();
        int run = 0, index = 0;
        LevelDetails? before = null;
        for (int c = 0; c < chapters.Count && run < runs.Count; c++)
        {
            var levels = chapters[c]._ListOfLevels;
            int end = index + levels.Count;
            while (run < runs.Count && runs[run].first + runs[run].count <= index) run++;
            if (run < runs.Count && runs[run].first < end)
            {
                for (int l = 0; l < levels.Count; l++)
                    if (ViewAt(index + l) is { } view) Show(view, levels[l], l > 0 ? levels[l - 1] : before);
            }
            if (levels.Count > 0) before = levels[^1];
            index = end;
        }
        // Left at the last level, where a walk over every level leaves them.
        for (int c = chapters.Count - 1; c >= 0; c--)
        {
            if (chapters[c]._ListOfLevels.Count == 0) continue;
            chapLvl = c;
            lvl = chapters[c]._ListOfLevels.Count - 1;
            break;
        }
    }

    private readonly List<(int first, int count)> shownButtonRuns = new();

    private List<(int first, int count)> ShownButtonRuns()
    {
        shownButtonRuns.Clear();
        _LevelScreenManager?.AddShownLevelButtonRuns(shownButtonRuns);
        return shownButtonRuns;
    }
}
