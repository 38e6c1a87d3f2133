namespace StripSort.Engine.Rendering;

/// <summary>Where text sits in its box.</summary>
public enum TextAlign : byte
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
