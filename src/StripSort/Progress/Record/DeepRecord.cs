namespace StripSort.Progress.Record;

/// <summary>A deep player's record, for the benchmarks and tests that measure the game at thousands of levels.</summary>
public static class DeepRecord
{
    /// <summary>The record of a player <paramref name="levels"/> levels deep, as the game leaves it: the shipped record
    /// (<paramref name="authoredText"/>), then repeated chapters of ten levels each asking three stars a level more than the last, every level but the
    /// last chapter's completed (mostly with three stars), the last chapter appended ahead of the player and still
    /// locked, and the player's place at the last level played.</summary>
    public static SavedData Make(int levels, string authoredText)
    {
        var record = SavedData.LoadAuthored(authoredText);
        var chapters = record._ListOfChapters;
        int have = chapters.Sum(c => c._ListOfLevels.Count);
        int required = chapters.Count > 0 ? chapters[^1]._NumberOfStarsRequired : 0;
        while (have < levels)
        {
            var chapter = new ChapterData { _IsRepititiveChap = true, _IsUnlocked = false };
            for (int i = 0; i < 10; i++)
            {
                chapter._ListOfLevels.Add(new LevelDetails { _UnlockState = LevelState.Locked });
                required += 3;
            }
            chapter._NumberOfStarsRequired = required;
            chapters.Add(chapter);
            have += 10;
        }
        int completed = Math.Max(0, have - 10), n = 0, stars = 0;
        foreach (var chapter in chapters)
        {
            chapter._IsUnlocked = true;
            foreach (var level in chapter._ListOfLevels)
            {
                if (n < completed)
                {
                    level._UnlockState = LevelState.Completed;
                    level._IsLevelCompleted = true;
                    level._StarsAcquired = n % 10 == 9 ? 2 : 3;
                    stars += level._StarsAcquired;
                }
                else level._UnlockState = LevelState.Locked;
                n++;
            }
        }
        // The chapter ahead asks for more stars than the player has.
        if (chapters.Count > 0 && levels > 40) chapters[^1]._NumberOfStarsRequired = Math.Max(chapters[^1]._NumberOfStarsRequired, stars + 5);
        record._TotalStarsAchieved = stars;
        record._LevelsCompleted = completed;
        record._TotalLevels = have;
        record._LastPlayedLevel = Math.Max(0, completed - 1);
        record._InGameCurrency = 5 * completed;
        return record;
    }
}
