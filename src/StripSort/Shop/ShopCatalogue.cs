namespace StripSort.Shop;

/// <summary>What the shop sells: its background themes in screen order (the first owned by every player) and its hint packs.</summary>
public sealed record ShopCatalogue
{
    /// <summary>Content ID of the theme every player owns; also the selected theme of a new record.</summary>
    public const string DefaultThemeId = "_DefaultBG";

    /// <summary>Theme tiles the shop screen has room for.</summary>
    public const int MaxThemes = 8;

    /// <summary>Hint-pack tiles the shop screen has room for.</summary>
    public const int MaxHintPacks = 3;

    public required IReadOnlyList<CatalogueTheme> themes { get; init; }

    public required IReadOnlyList<CatalogueHintPack> hintPacks { get; init; }
}
