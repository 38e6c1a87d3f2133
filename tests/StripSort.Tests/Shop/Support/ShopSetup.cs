using StripSort.Progress.Record;
using StripSort.Shop;


namespace StripSort.Tests.Shop.Support;

/// <summary>What is on the disk and in the scene before a <see cref="ShopGame"/> starts.</summary>
public sealed record ShopSetup
{
    /// <summary>The "Tutorial" preference; 1 by default so that saves are written.</summary>
    public int? tutorial { get; init; } = 1;

    /// <summary>The "OpenShopNextTime" preference; absent when null.</summary>
    public int? openShopNextTime { get; init; }

    /// <summary>A save file holding this record; none when null.</summary>
    public SavedData? saved { get; init; }

    /// <summary>The record authored in the scene (made anew for every run); an empty record when null.</summary>
    public Func<SavedData>? authored { get; init; }

    /// <summary>The catalogue to build; the shipped one when null.</summary>
    public ShopCatalogue? catalogue { get; init; }

    public bool vibrationOn { get; init; } = true;

    /// <summary>The device's platform; none attached (the desktop's Other) when null.</summary>
    public StripSort.Engine.Device.PlatformKind? platform { get; init; }

    /// <summary>A record with these coins, owning the first theme.</summary>
    public static SavedData Coins(int coins, params string[] owned)
    {
        var record = new SavedData { _InGameCurrency = coins };
        record._ItemsOwned.Add(new ShopSaveItem(ShopCatalogue.DefaultThemeId, false));
        foreach (var id in owned) record._ItemsOwned.Add(new ShopSaveItem(id, false));
        return record;
    }
}
