namespace StripSort.Engine.Widgets;

/// <summary>The edge a fill grows from: 0 is left (horizontal) or bottom (vertical), 1 is right or top.</summary>
public enum FillOrigin
{
    Left = 0,
    Bottom = Left,
    Right = 1,
    Top = Right,
}
