using StripSort.Engine.Scene;
using StripSort.Progress.LevelScreen;
using StripSort.Progress.Record;

namespace StripSort.Benchmarks.Progress;

/// <summary>A level button that shows its state by switching its looks, as the real one does.</summary>
public sealed class BenchLevelButton : Component, ILevelStateView
{
    public LevelState state;
    public int stars;

    public void UpdateLevelState(LevelState state, int starsAcquired)
    {
        this.state = state;
        stars = starsAcquired;
        node.SetActive(true);
    }
}
