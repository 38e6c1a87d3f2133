namespace StripSort.Progress.Record;

/// <summary>The state of one level of the saved record, stored as its integer.</summary>
public enum LevelState
{
    Unlocked = 0,
    Locked = 1,
    Completed = 2,
}
