using StripSort.Progress.Record;

namespace StripSort.Progress;

// The record's other counters (the mystery box's filling, the count toward the next bonus level and which bonus
// level is next) change here only, within their limits; the callers save as the level end has it.
public sealed partial class GameSaveHelper
{
    /// <summary>Fills the mystery box by <paramref name="percent"/> and asks for a save.</summary>
    /// <returns>The filling now, in percent; 100 or more is full.</returns>
    public float FillMysteryBox(float percent)
    {
        _SavedData._MysteryBoxProgress += percent;
        RequestSave();
        return _SavedData._MysteryBoxProgress;
    }

    /// <summary>The box was opened or given up: it starts filling again from 0.</summary>
    public void EmptyMysteryBox() => _SavedData._MysteryBoxProgress = 0;

    /// <summary>One more level played toward the next bonus level.</summary>
    public void CountLevelWithoutBonus() =>
        _SavedData._LevelPlayedWithoutBonus = Counter.Add(_SavedData._LevelPlayedWithoutBonus, 1);

    /// <summary>A bonus level is due after level <paramref name="externalLevel"/>: the count toward the next starts
    /// again, and the level is kept to come back to.</summary>
    /// <param name="bonusLevels">The bonus levels there are; the next one wraps round to the first past the last.</param>
    /// <returns>The index of the bonus level to play.</returns>
    public int BeginBonusLevel(int externalLevel, int bonusLevels)
    {
        var data = _SavedData;
        data._LevelPlayedWithoutBonus = 0;
        if (data._LastBonusPlayed >= bonusLevels) data._LastBonusPlayed = 0;
        data._LevelPlayedBeforeBonus = externalLevel;
        return data._LastBonusPlayed;
    }

    /// <summary>A bonus level started: the one after it is next, wrapping round past the last of <paramref name="bonusLevels"/>.</summary>
    public void NextBonusLevel(int bonusLevels)
    {
        var data = _SavedData;
        data._LastBonusPlayed = Counter.Add(data._LastBonusPlayed, 1);
        if (data._LastBonusPlayed >= bonusLevels) data._LastBonusPlayed = 0;
    }
}
