using System.Globalization;
using System.Numerics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Shell;

namespace StripSort.Shop;

/// <summary>The shop's purchase flow: confirmation, coin check, owned records, the effect of each kind, and themes.</summary>
/// <remarks>
/// <para>The game's background is the window background of the runtime (<see cref="_ActualBG"/> is the one last
/// applied); applying a theme changes it at once and changes no saved data. The selected theme comes back after a
/// restart because every redraw of the shop screen applies it again.</para>
/// <para>The HUD, the ad facade and haptics are reached through <see cref="host"/>, which the scene sets.</para>
/// </remarks>
public sealed class ShopManager : Component
{
    /// <summary>Coins the coins-for-video button pays when its video is watched.</summary>
    public const int VideoCoins = 100;

    public static ShopManager? Instance => Singleton<ShopManager>.Instance;

    internal static ShopManager Required => Instance ?? throw new InvalidOperationException("no ShopManager in the scene");

    /// <summary>The game's background as last applied by a theme.</summary>
    public Background _ActualBG = Background.Default;

    /// <summary>Sprites tinted with the theme colour.</summary>
    public List<SpriteRenderer> _BackgroundThemeSprite = new();

    /// <summary>Images tinted with the theme colour.</summary>
    public List<Image> _BackgroundThemeImg = new();

    /// <summary>The panel that confirms a hint-pack purchase.</summary>
    public Node? _HintPackFeedback;

    /// <summary>The text on that panel.</summary>
    public Text? _HintCount;

    /// <summary>The coins-for-video button; the coin flight starts at its position.</summary>
    public Node? _VideoCoinBtn;

    /// <summary>The confirm button; its parent node is the confirmation panel.</summary>
    public Button? _ConfirmBtn;

    /// <summary>The question on the confirmation panel.</summary>
    public Text? _ConfirmText;

    /// <summary>The button that opens the shop screen.</summary>
    public Button? _ShopBtn;

    /// <summary>Its parent node is the panel shown when coins are short.</summary>
    public Text? _FeedbackText;

    /// <summary>The item of the last video purchase, for the video's completion callback.</summary>
    public ShopItem? _shopItem;

    /// <summary>The HUD, ads and haptics; null gives no haptics and requests no videos.</summary>
    public IShopHost? host { get; set; }

    // The handler the last OnBuyItem put on the confirm button; only it is ever replaced.
    private Action? confirmHandler;

    private static SavedData saved =>
        (GameSaveHelper.Instance ?? throw new InvalidOperationException("no GameSaveHelper in the scene"))._SavedData;

    protected override void Awake()
    {
        if (!Singleton<ShopManager>.Claim(this))
        {
            Destroy(node);
            return;
        }
        if (runtime.prefs.GetInt(DataStrings._OpenShopNextTime, 0) == 1)
        {
            runtime.prefs.SetInt(DataStrings._OpenShopNextTime, 0);
            if (_ShopBtn != null) _ShopBtn.onClick.Invoke();
            else runtime.log.Line("ShopManager: the shop was asked to open but no shop button is set");
        }
    }

    protected override void Start()
    {
        // Every player owns the first theme; the record is stored by the next save.
        var tiles = ShopUIManager.Instance?._BGThemeItems;
        if (tiles is not { Count: > 0 } || tiles[0]._Item is not { } first) return;
        var data = saved;
        if (!ShopUIManager.IsOwned(data, first._ContentID))
            data._ItemsOwned.Add(new ShopSaveItem(first._ContentID, first._IsLocked));
    }

    /// <summary>Asks the player to confirm buying <paramref name="item"/> for coins.</summary>
    public void OnBuyItem(ShopItem item)
    {
        var confirm = _ConfirmBtn ?? throw new InvalidOperationException("ShopManager has no confirm button");
        var panel = confirm.node.parent ?? confirm.node;
        if (_ConfirmText != null) _ConfirmText.text = "Confirm your purchase for " + item._Price.ToString(CultureInfo.InvariantCulture) + " coins?";

        if (confirmHandler != null) confirm.onClick.RemoveListener(confirmHandler);
        confirmHandler = () =>
        {
            ConfirmItemPurchase(item);
            panel.DOKill();
            panel.SetActive(false);
            Haptic();
        };
        confirm.onClick.AddListener(confirmHandler);

        Pop(panel);
    }

    /// <summary>Takes <paramref name="item"/> for a rewarded video.</summary>
    /// <remarks>The item is granted at once: the ad facade never reports a watched video.</remarks>
    public void BuyItemWithVideo(ShopItem item)
    {
        Haptic();
        _shopItem = item;
        ItemPurchased(item);
        if (host != null) host.ShowVideoAd(OnItemBoughtWithVideo);
        else runtime.log.Line("ShopManager: no ad service; video not requested");
    }

    /// <summary>Applies the theme of a tile to the game's background and to the themed sprites and images.</summary>
    public void SetBackgroundTheme(BackgroundThemeItem item)
    {
        _ActualBG = item.ToBackground();
        runtime.background = _ActualBG;
        foreach (var sprite in _BackgroundThemeSprite)
            if (sprite != null) sprite.color = item._BGThemeColor;
        foreach (var image in _BackgroundThemeImg)
            if (image != null) image.color = item._BGThemeColor;
    }

    /// <summary>Shows the coins-short panel; <paramref name="txt"/> is not used (the wording is the panel's own).</summary>
    public void ShowFeedback(string txt)
    {
        var panel = _FeedbackText?.node.parent ?? throw new InvalidOperationException("ShopManager has no coins-short panel");
        Pop(panel);
    }

    /// <summary>Requests a rewarded video worth <see cref="VideoCoins"/> coins.</summary>
    public void WatchVideoFor100Coins()
    {
        Haptic();
        if (host != null) host.ShowVideoAd(OnVideoWatchedForCoin);
        else runtime.log.Line("ShopManager: no ad service; video not requested");
    }

    private void ConfirmItemPurchase(ShopItem item)
    {
        var data = saved;
        if (data._InGameCurrency < item._Price)
        {
            ShowFeedback("");
            return;
        }
        ItemPurchased(item, item._Price);
    }

    /// <summary>Records the item as owned for <paramref name="price"/> coins and, once that is saved, gives it.</summary>
    /// <remarks>A purchase whose save fails is undone: nothing is granted that was not paid for, and nothing is paid
    /// for what the file does not hold. The save helper tells the player that progress cannot be saved.</remarks>
    private void ItemPurchased(ShopItem item, int price = 0)
    {
        var save = GameSaveHelper.Instance ?? throw new InvalidOperationException("no GameSaveHelper in the scene");
        var data = save._SavedData;
        int owned = data._ItemsOwned.Count;
        var selected = data._SelectedBGId;
        var theme = item._ItemType == ShopItemType.BackgroundTheme ? item.GetComponent<BackgroundThemeItem>() : null;

        if (!save.Buy(price, item._ItemType == ShopItemType.HintPack ? HintsOf(item) : 0, out var paid))
        {
            ShowFeedback("");
            return;
        }
        data._ItemsOwned.Add(new ShopSaveItem(item._ContentID, item._IsLocked));
        if (item._ItemType == ShopItemType.BackgroundTheme) data._SelectedBGId = item._ContentID;

        if (!save.SaveData())
        {
            save.Undo(paid);
            data._ItemsOwned.RemoveRange(owned, data._ItemsOwned.Count - owned);
            data._SelectedBGId = selected;
            // The record kept for the next save (and for the next scene) is the one without the purchase.
            save.KeepUnsavedRecord();
            runtime.log.Line($"ShopManager: {item._ContentID} not bought, the purchase could not be saved");
            ShopUIManager.Instance?.UpdateShopUI();
            return;
        }

        switch (item._ItemType)
        {
            case ShopItemType.HintPack:
                ShowHintPackClaimed(HintsOf(item));
                break;
            case ShopItemType.BackgroundTheme:
                if (theme != null)
                {
                    SetBackgroundTheme(theme);
                    theme._State = ShopItemState.Selected;
                }
                break;
        }
        ShopUIManager.Instance?.UpdateShopUI();
        // The HUD's counters are not redrawn by a save.
        host?.UpdateOwnedItemsUI();
    }

    private static int HintsOf(ShopItem item) => item.GetComponent<HintPack>()?._NumberOfHints
        ?? throw new InvalidOperationException($"hint-pack item {item.node.path} has no HintPack");

    private void ShowHintPackClaimed(int hints)
    {
        if (_HintCount != null) _HintCount.text = "Claimed x" + hints.ToString(CultureInfo.InvariantCulture);
        if (_HintPackFeedback is { } toast)
        {
            toast.SetActive(true);
            toast.DOKill();
            runtime.tweens.Sequence()
                .Append(toast.DOScale(0f, 0.01f))
                .Append(toast.DOScale(1f, 0.5f))
                .AppendInterval(3f)
                .Append(toast.DOScale(0f, 0.5f))
                .SetTarget(toast);
        }
    }

    private void OnItemBoughtWithVideo()
    {
        if (_shopItem != null) ItemPurchased(_shopItem);
    }

    private void OnVideoWatchedForCoin() =>
        host?.AddCurrency(VideoCoins, _VideoCoinBtn?.position ?? Vector3.Zero);

    private void Haptic()
    {
        if (host is { vibrationOn: true }) host.LightImpact();
    }

    private static void Pop(Node panel)
    {
        panel.DOKill();
        (panel.GetComponent<ShellPanel>() ?? throw new InvalidOperationException($"{panel.path} is not a pop-up")).Open();
    }
}
