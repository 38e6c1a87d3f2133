using System.Numerics;
using StripSort.Outcome;
using StripSort.Services;
using StripSort.Shell;
using StripSort.Shop;

namespace StripSort.Composition;

/// <summary>Connects the shop to the HUD's coins and hints, the ad facade and the haptics.</summary>
public sealed class GameShopHost : IShopHost
{
    public bool vibrationOn => SoundManager.VibrationOn;

    public void LightImpact() => Util.Vibrate(HapticKind.LightImpact);

    public void AddCurrency(int amount, Vector3 startPos) => UIManager.Instance?.AddCurrency(amount, startPos);

    public void UpdateOwnedItemsUI() => UIManager.Instance?.UpdateOwnedItemsUI();

    public void ShowVideoAd(Action callback) => AdManager.Instance?.ShowVideoAd(callback);
}
