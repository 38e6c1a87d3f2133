using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Progress;

namespace StripSort.Shop;

/// <summary>A background-theme tile: the theme's colours and picture, and the four looks of its state.</summary>
/// <remarks>
/// The window behind the game is a vertical gradient from <see cref="_BGThemeColor"/> to <see cref="gradientBottom"/>;
/// a picture theme tiles <see cref="_BGSprite"/> over it, tinted <see cref="_BGSpriteColor"/>, one tile every
/// <see cref="patternSize"/> virtual pixels.
/// </remarks>
public sealed class BackgroundThemeItem : Component
{
    public ShopItem? _Item;

    /// <summary>The state the tile shows.</summary>
    public ShopItemState _State;

    public BGThemeType _Type;

    /// <summary>Top of the gradient, and the tint of the themed sprites and images in both kinds.</summary>
    public Color _BGThemeColor = Background.Default.top;

    /// <summary>Bottom of the gradient.</summary>
    public Color gradientBottom = Background.Default.bottom;

    /// <summary>The pattern tile of a picture theme.</summary>
    public Sprite? _BGSprite;

    /// <summary>Tint of the pattern tile.</summary>
    public Color _BGSpriteColor = Color.white;

    /// <summary>Size of one pattern tile on the screen, in virtual pixels.</summary>
    public float patternSize = 256f;

    /// <summary>Look of a theme not for sale.</summary>
    public Node? _LockedState;

    /// <summary>Look of a theme for sale.</summary>
    public Node? _UnlockedState;

    /// <summary>Look of an owned theme.</summary>
    public Node? _PurchasedState;

    /// <summary>Mark of the selected theme, shown over the owned look.</summary>
    public Node? _SelectedObj;

    public Text? _PriceText;

    protected override void Awake() => _Item ??= GetComponent<ShopItem>();

    private ShopItem item => _Item ??= GetComponent<ShopItem>()
        ?? throw new InvalidOperationException($"theme tile {node.path} has no ShopItem");

    /// <summary>The window background this theme stands for.</summary>
    public Background ToBackground()
    {
        if (_Type == BGThemeType.Sprite && _BGSprite is { } s)
        {
            float scale = patternSize > 0f ? patternSize / s.texture.width : 1f;
            return new Background(_BGThemeColor, gradientBottom, s.texture, scale, _BGSpriteColor);
        }
        return new Background(_BGThemeColor, gradientBottom);
    }

    /// <summary>Shows a state.</summary>
    public void UpdateUI(ShopItemState state)
    {
        _State = state;
        switch (state)
        {
            case ShopItemState.Unlocked:
                _LockedState?.SetActive(false);
                _UnlockedState?.SetActive(true);
                _PurchasedState?.SetActive(false);
                // A theme whose purchase was refused was drawn selected by the save's refresh a moment before.
                _SelectedObj?.SetActive(false);
                if (_PriceText != null) _PriceText.text = item._Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
                PriceLook.Show(_PriceText, item._Price);
                break;
            case ShopItemState.Locked:
                _LockedState?.SetActive(true);
                _UnlockedState?.SetActive(false);
                _PurchasedState?.SetActive(false);
                _SelectedObj?.SetActive(false);
                item._IsLocked = true;
                item._IsPurchased = false;
                break;
            case ShopItemState.Purchased:
                _LockedState?.SetActive(false);
                _UnlockedState?.SetActive(false);
                _PurchasedState?.SetActive(true);
                _SelectedObj?.SetActive(false);
                break;
            case ShopItemState.Selected:
                _LockedState?.SetActive(false);
                _UnlockedState?.SetActive(false);
                _PurchasedState?.SetActive(true);
                _SelectedObj?.SetActive(true);
                break;
        }
    }

    /// <summary>The tile's press: buys a theme for sale, selects an owned one, ignores the rest.</summary>
    public void OnClicked()
    {
        switch (_State)
        {
            case ShopItemState.Unlocked:
                if (item._CanBeUnlockedByVideo) ShopManager.Required.BuyItemWithVideo(item);
                else ShopManager.Required.OnBuyItem(item);
                break;
            case ShopItemState.Purchased:
                var save = GameSaveHelper.Instance ?? throw new InvalidOperationException("no GameSaveHelper in the scene");
                ShopManager.Required.SetBackgroundTheme(this);
                _State = ShopItemState.Selected;
                save._SavedData._SelectedBGId = item._ContentID;
                save.SaveData();
                ShopUIManager.Instance?.UpdateShopUI();
                break;
        }
    }
}
