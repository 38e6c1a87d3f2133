using StripSort.Engine.Scene;
using StripSort.Progress.LevelScreen;
using StripSort.Progress.Record;

namespace StripSort.Tests.Progress.Support;

/// <summary>A level button that remembers what the level refresh last showed on it.</summary>
public sealed class FakeLevelButton : Component, ILevelStateView
{
    public LevelState? shownState;
    public int shownStars;
    public int updates;

    public void UpdateLevelState(LevelState state, int starsAcquired)
    {
        shownState = state;
        shownStars = starsAcquired;
        updates++;
    }
}
