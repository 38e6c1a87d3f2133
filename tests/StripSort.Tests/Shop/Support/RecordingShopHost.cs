using System.Numerics;
using StripSort.Progress;
using StripSort.Shop;

namespace StripSort.Tests.Shop.Support;

/// <summary>A shop host that records what the shop asks of the HUD, the ad facade and haptics.</summary>
/// <remarks>Videos are recorded and never completed, as with the game's ad facade; a test may complete one itself.</remarks>
public sealed class RecordingShopHost : IShopHost
{
    public bool vibrationOn { get; set; } = true;

    public int lightImpacts { get; private set; }

    public int ownedItemsRedraws { get; private set; }

    public List<Action> videoRequests { get; } = new();

    public List<(int amount, Vector3 startPos)> currencyAdded { get; } = new();

    public void LightImpact() => lightImpacts++;

    /// <summary>As the HUD does: adds to the saved coins and saves.</summary>
    public void AddCurrency(int amount, Vector3 startPos)
    {
        currencyAdded.Add((amount, startPos));
        var save = GameSaveHelper.Instance!;
        save._SavedData._InGameCurrency += amount;
        save.SaveData();
    }

    public void UpdateOwnedItemsUI() => ownedItemsRedraws++;

    public void ShowVideoAd(Action callback) => videoRequests.Add(callback);
}
