using StripSort.Engine.Scene;

namespace StripSort.Shop;

/// <summary>The catalogue data every shop tile carries: what the item is, what it costs and how it can be had.</summary>
public sealed class ShopItem : Component
{
    /// <summary>Identifier stored in the owned records and, for a theme, in the selected theme's ID.</summary>
    public string _ContentID = "";

    public ShopItemType _ItemType;

    /// <summary>A theme with this flag is taken by watching a rewarded video instead of paying.</summary>
    public bool _CanBeUnlockedByVideo;

    /// <summary>Price in coins.</summary>
    public int _Price;

    /// <summary>Shown as not for sale.</summary>
    public bool _IsLocked;

    /// <summary>Cleared when the tile shows the locked look; nothing reads it.</summary>
    public bool _IsPurchased;

    /// <summary>Catalogue description; the game does not show it.</summary>
    public string _Description = "";
}
