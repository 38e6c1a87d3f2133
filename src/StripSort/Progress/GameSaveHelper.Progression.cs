using StripSort.Board;
using StripSort.Progress.Record;


namespace StripSort.Progress;

// Levels are numbered across chapters: the external number is a level's 1-based position when the chapters
// of the record are laid end to end.
public sealed partial class GameSaveHelper
{
    /// <summary>Chapter index (0-based) of the level last located; the level refresh leaves it at the last chapter.</summary>
    public int chapLvl;

    /// <summary>Level index (0-based) within <see cref="chapLvl"/>.</summary>
    public int lvl;

    /// <summary>Star amount of the last extra-star grant.</summary>
    public int extraStars;

    /// <summary>Records a played level as completed with its best stars; saved at the end of the frame.</summary>
    /// <remarks>A number that names no level of the record changes nothing.</remarks>
    public void SetLevelAsCompleted(int level, int starCount)
    {
        // Writing through the previously located position would mark the wrong level.
        if (!SetLevelAndChapterIndex(level)) return;
        var details = _SavedData._ListOfChapters[chapLvl]._ListOfLevels[lvl];
        if (starCount > details._StarsAcquired)
        {
            _SavedData._TotalStarsAchieved = Counter.Add(_SavedData._TotalStarsAchieved, starCount - details._StarsAcquired);
            details._StarsAcquired = starCount;
        }
        details._UnlockState = LevelState.Completed;
        if (PlayedProductName() is { } product) details._ContentID = product;
        details._IsLevelCompleted = true;
        RequestSave();
        if (_LevelScreenManager != null && _SavedData._LevelsCompleted >= _LevelScreenManager.levelParents.Count)
            _LevelScreenManager.MakeRepititiveChapter(1);
    }

    // The product of the authored level in play; none when the board or its product table is not there, in
    // which case the level keeps its content ID rather than the completion being lost.
    private static string? PlayedProductName() =>
        LevelManager.Instance is { } levels ? GameController.Instance?._ProductLevelPerLevel?.ProductName(levels._InternelLevel) : null;

    /// <summary>True if the level of that external number is <see cref="LevelState.Locked"/>; false for a number that names no level.</summary>
    public bool IsLevelLocked(int level) =>
        TryLocate(level, out var c, out var l) && _SavedData._ListOfChapters[c]._ListOfLevels[l]._UnlockState == LevelState.Locked;

    /// <summary>The 0-based chapter index of the level of that external number; 0 when no level has it.</summary>
    public int GetChapterIndexForLevel(int level) => TryLocate(level, out var c, out _) ? c : 0;

    private void CountStarsAndLevels()
    {
        int authoredLevels = 0, completed = 0, total = 0;
        foreach (var chapter in _SavedData._ListOfChapters)
        {
            if (!chapter._IsRepititiveChap) authoredLevels += chapter._ListOfLevels.Count;
            total += chapter._ListOfLevels.Count;
            foreach (var level in chapter._ListOfLevels)
                if (level._UnlockState == LevelState.Completed) completed++;
        }
        _SavedData._TotalStars = 3 * authoredLevels;
        _SavedData._LevelsCompleted = completed;
        _SavedData._TotalLevels = total;
    }

    /// <returns>False, leaving <see cref="chapLvl"/> and <see cref="lvl"/> as they were, when no level has the number.</returns>
    private bool SetLevelAndChapterIndex(int externalLevel)
    {
        if (!TryLocate(externalLevel, out var c, out var l)) return false;
        chapLvl = c;
        lvl = l;
        return true;
    }

    private bool TryLocate(int externalLevel, out int chapter, out int level)
    {
        var remaining = externalLevel;
        var chapters = _SavedData._ListOfChapters;
        if (remaining >= 1)
        {
            for (int c = 0; c < chapters.Count; c++)
            {
                var count = chapters[c]._ListOfLevels.Count;
                if (remaining <= count)
                {
                    chapter = c;
                    level = remaining - 1;
                    return true;
                }
                remaining -= count;
            }
        }
        chapter = level = 0;
        return false;
    }

    /// <summary>The first authored (not repeated) level, in chapter and level order, with this content ID.</summary>
    private LevelDetails? GetLevelDetail(string? _ContentID)
    {
        var wanted = _ContentID ?? "";
        foreach (var chapter in _SavedData._ListOfChapters)
        {
            if (chapter._IsRepititiveChap) continue;
            foreach (var level in chapter._ListOfLevels)
                if (string.Equals(level._ContentID ?? "", wanted, StringComparison.Ordinal)) return level;
        }
        return null;
    }
}
