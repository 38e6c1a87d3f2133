/*
 * Builds SavedData records in memory and looks levels up in them. Level, Chapter and Record nest
 * into one another to make a record from nothing, while AuthoredWithCompleted starts from
 * ProgressGame.ShippedRecord and marks its first levels as completed. AllLevels and LevelAt read a
 * record as one run of levels across its chapters.
 */
using StripSort.Progress.Record;


namespace StripSort.Tests.Progress.Support;

/// <summary>Small saved records for tests.</summary>
public static class TestRecords
{
    /// <summary>
    /// The completed flag is derived from the state, so the two cannot disagree in a level made
    /// here.
    /// </summary>
    public static LevelDetails Level(LevelState state, int stars = 0, string? id = null) =>
        new() { _UnlockState = state, _StarsAcquired = stars, _ContentID = id, _IsLevelCompleted = state == LevelState.Completed };

    public static ChapterData Chapter(int required, params LevelDetails[] levels) =>
        new() { _NumberOfStarsRequired = required, _ListOfLevels = levels.ToList() };

    public static ChapterData Chapter(int required, int levels, LevelState state = LevelState.Unlocked) =>
        Chapter(required, Enumerable.Range(0, levels).Select(_ => Level(state)).ToArray());

    public static SavedData Record(params ChapterData[] chapters) => new() { _ListOfChapters = chapters.ToList() };

    /// <summary>The shipped record with its first <paramref name="completed"/> levels completed at <paramref name="stars"/> stars.</summary>
    public static SavedData AuthoredWithCompleted(int completed, int stars = 3)
    {
        var record = ProgressGame.ShippedRecord();
        int n = 0;
        foreach (var chapter in record._ListOfChapters)
            foreach (var level in chapter._ListOfLevels)
            {
                // The count runs on across chapters, so with chapters of ten, 12 completes the
                // first chapter and two levels of the second.
                if (n++ >= completed) continue;
                level._UnlockState = LevelState.Completed;
                level._StarsAcquired = stars;
                level._IsLevelCompleted = true;
                record._TotalStarsAchieved += stars;
            }
        return record;
    }

    public static IEnumerable<LevelDetails> AllLevels(this SavedData record) =>
        record._ListOfChapters.SelectMany(c => c._ListOfLevels);

    /// <summary>
    /// Numbers start at 1: with chapters of ten, level 11 is element 10, the first of the second
    /// chapter. Zero or a number past the end throws.
    /// </summary>
    public static LevelDetails LevelAt(this SavedData record, int externalLevel) => record.AllLevels().ElementAt(externalLevel - 1);
}
