using StripSort.Engine.Mathematics;

namespace StripSort.Shop;

/// <summary>One background theme of the catalogue, as content/catalogue.json describes it.</summary>
public sealed record CatalogueTheme
{
    public required string id { get; init; }

    public BGThemeType kind { get; init; }

    /// <summary>Top of the gradient and the theme's tint.</summary>
    public Color color { get; init; }

    /// <summary>Bottom of the gradient.</summary>
    public Color bottomColor { get; init; }

    /// <summary>Name of the pattern tile of a picture theme (art/ui/pattern-NAME.svg); null for a colour theme.</summary>
    public string? pattern { get; init; }

    public Color patternColor { get; init; } = Color.white;

    /// <summary>Size of one pattern tile on the screen, in virtual pixels.</summary>
    public float patternSize { get; init; } = 256f;

    public int price { get; init; }

    /// <summary>Shown as not for sale.</summary>
    public bool locked { get; init; }

    /// <summary>Taken for a rewarded video instead of coins.</summary>
    public bool video { get; init; }

    public string description { get; init; } = "";
}
