using System.Numerics;

namespace StripSort.Shop;

/// <summary>What the shop asks of the rest of the game: the HUD's coins, rewarded videos and haptics.</summary>
/// <remarks>
/// The scene that builds the shop sets <see cref="ShopManager.host"/> to one of these, backed by
/// <c>UIManager.Instance</c>, <c>AdManager.Instance</c>, <c>SoundManager.Instance</c> and <c>Util.Vibrate</c>.
/// Without a host the shop still sells for coins; it gives no haptics and requests no videos.
/// </remarks>
public interface IShopHost
{
    /// <summary>The player's vibration setting (<c>SoundManager.Instance._Vibration</c>); haptics are given only while it is on.</summary>
    bool vibrationOn { get; }

    /// <summary>A <c>LightImpact</c> haptic (<c>Util.Vibrate(HapticKind.LightImpact)</c>); the shop checks <see cref="vibrationOn"/> first.</summary>
    void LightImpact();

    /// <summary>Adds coins, saves, counts the HUD up and flies coins from a world position (<c>UIManager.Instance.AddCurrency(amount, startPos)</c>).</summary>
    void AddCurrency(int amount, Vector3 startPos);

    /// <summary>Shows the saved hints and coins on the HUD (<c>UIManager.Instance.UpdateOwnedItemsUI()</c>).</summary>
    void UpdateOwnedItemsUI();

    /// <summary>Requests a rewarded video (<c>AdManager.Instance.ShowVideoAd(callback)</c>); the callback runs only if a video is watched to the end.</summary>
    void ShowVideoAd(Action callback);
}
