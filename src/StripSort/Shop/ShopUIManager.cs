using System.Globalization;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Progress.Record;

namespace StripSort.Shop;

/// <summary>The shop screen: derives every tile's state from the saved record and redraws coins and tiles.</summary>
/// <remarks>
/// Redrawn after every save (it listens to the save helper's <see cref="GameSaveHelper.ShopUIRefreshRequested"/>),
/// after every purchase or selection, and once on its first frame: a fresh install reads no file, so no save has
/// redrawn it yet and the selected theme would otherwise not be on the screen behind the game.
/// </remarks>
public sealed class ShopUIManager : Component
{
    public static ShopUIManager? Instance => Singleton<ShopUIManager>.Instance;

    /// <summary>Shows the coins.</summary>
    public Text? _CoinsText;

    /// <summary>The theme tiles in screen order; entry 0 is the theme every player owns.</summary>
    public List<BackgroundThemeItem> _BGThemeItems = new();

    public List<HintPack> _HintPacks = new();

    private GameSaveHelper? subscribed;

    protected override void Awake()
    {
        if (!Singleton<ShopUIManager>.Claim(this))
        {
            Destroy(node);
            return;
        }
        // The save helper may be created after this component in the same scene build; its Awake, where the load
        // redraws the shop, then comes later too, so finding it here is early enough.
        subscribed = GameSaveHelper.Instance ?? runtime.scene.FindComponent<GameSaveHelper>();
        if (subscribed != null) subscribed.ShopUIRefreshRequested += OnRefreshRequested;
        else runtime.log.Line("ShopUIManager: no GameSaveHelper in the scene; the shop is not redrawn after saves");
    }

    protected override void Start() => UpdateShopUI();

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.ShopUIRefreshRequested -= OnRefreshRequested;
        subscribed = null;
    }

    // A fault in the shop must not break the save whose refresh called it.
    private void OnRefreshRequested()
    {
        try { UpdateShopUI(); }
        catch (Exception e) { runtime.log.Exception(e, "ShopUIManager.UpdateShopUI after a save"); }
    }

    /// <summary>Redraws coins and all tiles and applies the selected theme again.</summary>
    public void UpdateShopUI()
    {
        var data = Saved();
        UpdateCoinsUI();
        foreach (var tile in _BGThemeItems)
        {
            var id = tile._Item?._ContentID;
            if (string.Equals(data._SelectedBGId, id, StringComparison.Ordinal))
            {
                tile.UpdateUI(ShopItemState.Selected);
                ShopManager.Required.SetBackgroundTheme(tile);
            }
            else if (IsOwned(data, id)) tile.UpdateUI(ShopItemState.Purchased);
            else tile.UpdateUI(tile._Item is { _IsLocked: true } ? ShopItemState.Locked : ShopItemState.Unlocked);
        }
        foreach (var pack in _HintPacks) pack.UpdateUI();
    }

    /// <summary>Shows the saved coins.</summary>
    public void UpdateCoinsUI()
    {
        if (_CoinsText != null) _CoinsText.text = Saved()._InGameCurrency.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whether any owned record carries <paramref name="contentId"/>.</summary>
    public static bool IsOwned(SavedData data, string? contentId)
    {
        foreach (var owned in data._ItemsOwned)
            if (string.Equals(owned._ContentID, contentId, StringComparison.Ordinal)) return true;
        return false;
    }

    private static SavedData Saved() =>
        (GameSaveHelper.Instance ?? throw new InvalidOperationException("no GameSaveHelper in the scene"))._SavedData;
}
