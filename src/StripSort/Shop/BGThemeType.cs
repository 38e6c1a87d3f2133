namespace StripSort.Shop;

/// <summary>Whether a background theme is colours only or colours with a picture.</summary>
public enum BGThemeType
{
    Color = 0,
    Sprite = 1,
}
