namespace StripSort.Progress.Record;

/// <summary>What every record this game writes holds true, checked when a save file is read.</summary>
/// <remarks>
/// The cipher has no integrity check, so a flipped bit can decode to a record with other numbers. The totals
/// recounted before every save must agree with the levels, and no counter, star count or level state may be
/// negative or out of its range. The star total is not held to the stars of the levels: a new chapter layout or an
/// installation copy brings its own total while the levels keep the player's stars. A record that fails is not
/// played on; the last good copy is.
/// </remarks>
public static class SavedDataCheck
{
    /// <summary>Null when the record is sound, else the first thing wrong with it.</summary>
    public static string? Problem(SavedData r)
    {
        if (r._InGameCurrency < 0) return $"_InGameCurrency is negative ({r._InGameCurrency})";
        if (r._HintsAvailable < 0) return $"_HintsAvailable is negative ({r._HintsAvailable})";
        if (r._TotalStarsAchieved < 0) return $"_TotalStarsAchieved is negative ({r._TotalStarsAchieved})";
        if (r._LastPlayedLevel < 0) return $"_LastPlayedLevel is negative ({r._LastPlayedLevel})";
        if (r._LevelPlayedWithoutBonus < 0) return $"_LevelPlayedWithoutBonus is negative ({r._LevelPlayedWithoutBonus})";
        if (r._LastBonusPlayed < 0) return $"_LastBonusPlayed is negative ({r._LastBonusPlayed})";
        if (r._LevelPlayedBeforeBonus < 0) return $"_LevelPlayedBeforeBonus is negative ({r._LevelPlayedBeforeBonus})";
        if (!float.IsFinite(r._MysteryBoxProgress) || r._MysteryBoxProgress < 0)
            return $"_MysteryBoxProgress is out of range ({r._MysteryBoxProgress})";

        long levels = 0, authoredLevels = 0, completed = 0;
        for (int c = 0; c < r._ListOfChapters.Count; c++)
        {
            var chapter = r._ListOfChapters[c];
            if (chapter._NumberOfStarsRequired < 0) return $"chapter {c + 1} requires a negative number of stars";
            levels += chapter._ListOfLevels.Count;
            if (!chapter._IsRepititiveChap) authoredLevels += chapter._ListOfLevels.Count;
            foreach (var level in chapter._ListOfLevels)
            {
                if (level._UnlockState is not (LevelState.Unlocked or LevelState.Locked or LevelState.Completed))
                    return $"a level of chapter {c + 1} has the unknown state {(int)level._UnlockState}";
                if (level._StarsAcquired is < 0 or > 3) return $"a level of chapter {c + 1} has {level._StarsAcquired} stars";
                if (level._UnlockState == LevelState.Completed) completed++;
            }
        }
        if (r._TotalLevels != levels) return $"_TotalLevels is {r._TotalLevels}, but there are {levels} levels";
        if (r._LevelsCompleted != completed) return $"_LevelsCompleted is {r._LevelsCompleted}, but {completed} levels are completed";
        if (r._TotalStars != 3 * authoredLevels) return $"_TotalStars is {r._TotalStars}, not three per authored level ({3 * authoredLevels})";
        return null;
    }
}
