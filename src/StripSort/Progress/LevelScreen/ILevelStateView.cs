using StripSort.Progress.Record;

namespace StripSort.Progress.LevelScreen;

/// <summary>One level button as the level refresh redraws it (LevelDetailScript implements it).</summary>
public interface ILevelStateView
{
    /// <summary>Shows the level's state and its first <paramref name="starsAcquired"/> stars.</summary>
    void UpdateLevelState(LevelState state, int starsAcquired);

    /// <summary>Marks the button as the level to play next (an open level after a completed one, or the first).</summary>
    void MarkNextToPlay(bool isNext) { }
}
