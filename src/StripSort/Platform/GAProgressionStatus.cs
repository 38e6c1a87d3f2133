namespace StripSort.Platform;

/// <summary>Progression statuses of the game-analytics SDK.</summary>
public enum GAProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
