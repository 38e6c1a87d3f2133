namespace StripSort.content;

/// <summary>The screen axis along which a level's columns are dragged (Horizontal: the board is turned a quarter turn).</summary>
public enum DragDirection
{
    Vertical = 0,
    Horizontal = 1,
}
