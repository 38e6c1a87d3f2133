using System.Globalization;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Shop;

/// <summary>A hint-pack tile: how many hints it gives, its labels, and its purchase. A pack can be bought any number of times.</summary>
public sealed class HintPack : Component
{
    public int _NumberOfHints;

    /// <summary>Shows the hint count.</summary>
    public Text? _HintText;

    public Text? _PriceText;

    /// <summary>The tile's item, on the same node.</summary>
    public ShopItem? _Item;

    protected override void Awake() => _Item = GetComponent<ShopItem>();

    private ShopItem item => _Item ??= GetComponent<ShopItem>()
        ?? throw new InvalidOperationException($"hint-pack tile {node.path} has no ShopItem");

    /// <summary>Shows the hint count and the price.</summary>
    public void UpdateUI()
    {
        if (_HintText != null) _HintText.text = "x" + _NumberOfHints.ToString(CultureInfo.InvariantCulture);
        if (_PriceText != null) _PriceText.text = item._Price.ToString(CultureInfo.InvariantCulture);
        PriceLook.Show(_PriceText, item._Price);
    }

    /// <summary>The tile's press: asks to confirm buying the pack.</summary>
    public void PurchaseThisPack() => ShopManager.Required.OnBuyItem(item);
}
