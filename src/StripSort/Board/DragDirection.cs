namespace StripSort.Board;

/// <summary>The screen axis along which a level's strips slide.</summary>
public enum DragDirection
{
    Vertical = 0,
    Horizontal = 1,
}
