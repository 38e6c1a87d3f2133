namespace StripSort.Platform;

/// <summary>Resource flow types of the game-analytics SDK.</summary>
public enum GAResourceFlowType
{
    Undefined = 0,
    Source = 1,
    Sink = 2,
}
