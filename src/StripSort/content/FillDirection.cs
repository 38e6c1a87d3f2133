namespace StripSort.content;

/// <summary>The direction in which a level's finished picture fills in over the pieces.</summary>
public enum FillDirection
{
    FromBottom = 0,
    FromLeft = 1,
    FromRight = 2,
    FromTop = 3,
}
