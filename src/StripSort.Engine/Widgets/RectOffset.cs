namespace StripSort.Engine.Widgets;

/// <summary>Padding inside a layout group's rectangle, in local units.</summary>
public readonly record struct RectOffset(float left, float right, float top, float bottom)
{
    public float horizontal => left + right;

    public float vertical => top + bottom;
}
