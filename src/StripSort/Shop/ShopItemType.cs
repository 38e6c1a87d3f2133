namespace StripSort.Shop;

/// <summary>The kinds of goods the shop sells.</summary>
public enum ShopItemType
{
    BackgroundTheme = 0,
    HintPack = 1,
    /// <summary>A kind the catalogue may name; buying one records it and gives nothing else.</summary>
    MovesPack = 2,
}
