namespace StripSort.Shop;

/// <summary>What a shop tile shows about its item.</summary>
public enum ShopItemState
{
    /// <summary>For sale.</summary>
    Unlocked = 0,
    /// <summary>Shown but not for sale.</summary>
    Locked = 1,
    /// <summary>Owned.</summary>
    Purchased = 2,
    /// <summary>Owned and in use (background themes only).</summary>
    Selected = 3,
}
