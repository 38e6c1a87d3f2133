namespace StripSort.Engine.Widgets;

/// <summary>The direction in which an image's fill amount reveals it.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
}
