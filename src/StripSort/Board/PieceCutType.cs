namespace StripSort.Board;

/// <summary>The shape of the cuts between a level's strips.</summary>
public enum PieceCutType
{
    Straight = 0,
    ZigZag = 1,
    Curved = 2,
}
