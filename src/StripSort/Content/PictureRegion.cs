
namespace StripSort.Content;

/// <summary>A rectangle of a picture in its art units, from the picture's top-left corner, y down.</summary>
public readonly record struct PictureRegion(float x, float y, float width, float height);
