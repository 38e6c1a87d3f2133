using StripSort.Engine.Widgets;
using StripSort.Progress;

namespace StripSort.Shop;

/// <summary>A price the player cannot pay yet looks so: its pill is faded and greyed.</summary>
public static class PriceLook
{
    public const float UnaffordableAlpha = 0.5f;

    /// <summary>Fades the pill around <paramref name="price"/> when the saved coins fall short of <paramref name="cost"/>.</summary>
    public static void Show(Text? price, int cost)
    {
        var pill = price?.node.parent;
        if (pill == null) return;
        int coins = GameSaveHelper.Instance?._SavedData._InGameCurrency ?? int.MaxValue;
        var group = pill.GetComponent<CanvasGroup>() ?? pill.AddComponent<CanvasGroup>();
        // Only the look changes: a press still opens the "not enough coins" answer.
        group.alpha = coins >= cost ? 1f : UnaffordableAlpha;
    }
}
