using StripSort.Progress;
using StripSort.Progress.Record;

namespace StripSort.Testing;

/// <summary>Save files as the game writes them, for records a test makes.</summary>
/// <remarks>The load check refuses a record whose totals disagree with its levels, as no save of the game's ever
/// does: every save recounts them, and the star total only grows with the levels' stars.</remarks>
public static class SaveFiles
{
    /// <summary>The enciphered text of the record, its totals recounted (on a copy).</summary>
    public static string Of(SavedData record) => EncryptorClass.Encrypt(Recounted(record).ToJson());

    /// <summary>A copy of the record with the totals the game recounts before every save, and the star total at
    /// least the stars of the levels, as the game's increments keep it.</summary>
    public static SavedData Recounted(SavedData record)
    {
        var copy = SavedData.FromJson(record.ToJson());
        var levels = copy._ListOfChapters.SelectMany(c => c._ListOfLevels).ToList();
        copy._TotalLevels = levels.Count;
        copy._LevelsCompleted = levels.Count(l => l._UnlockState == LevelState.Completed);
        copy._TotalStars = 3 * copy._ListOfChapters.Where(c => !c._IsRepititiveChap).Sum(c => c._ListOfLevels.Count);
        copy._TotalStarsAchieved = Math.Max(copy._TotalStarsAchieved, levels.Sum(l => l._StarsAcquired));
        return copy;
    }
}
