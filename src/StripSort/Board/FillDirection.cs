namespace StripSort.Board;

/// <summary>The direction in which the finished picture fills in.</summary>
public enum FillDirection
{
    FromBottom = 0,
    FromLeft = 1,
    FromRight = 2,
    FromTop = 3,
}
