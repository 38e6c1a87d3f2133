/*
 * Checks how the shop screen behaves around purchases rather than during them. Tests start a
 * ShopGame from a chosen record or preference, then advance it by frames or seconds, because the
 * first theme, the self-opening and the panels need game time to take effect. State is then read
 * from the record, tiles, preferences and panels.
 */
using System.Globalization;
using StripSort.Engine.Input;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Shell;
using StripSort.Shop;
using StripSort.Tests.Shop.Support;

namespace StripSort.Tests.Shop;

/// <summary>The shop screen's life: the first theme owned, redraws after saves, opening itself, closing.</summary>
public class ShopScreenTests
{
    /// <summary>
    /// With an empty record the first frame must add the theme; with one that already owns it, the
    /// frame must not add a second entry. Both cases therefore end with exactly one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_theme_is_owned_after_the_shops_first_frame(bool alreadyOwned)
    {
        using var game = new ShopGame(new ShopSetup
        {
            tutorial = null,
            authored = () => alreadyOwned ? ShopSetup.Coins(0) : new SavedData(),
        });
        // Before any frame the record is as authored, which shows that the theme is granted by the
        // frame and not while the game is built.
        Assert.Equal(alreadyOwned ? 1 : 0, game.record._ItemsOwned.Count);

        game.Frame();

        var owned = Assert.Single(game.record._ItemsOwned);
        Assert.Equal(ShopCatalogue.DefaultThemeId, owned._ContentID);
        Assert.False(owned._IsLocked);
        Assert.Equal(ShopItemState.Selected, game.Theme(ShopCatalogue.DefaultThemeId)._State);
        Assert.True(game.Theme(ShopCatalogue.DefaultThemeId)._SelectedObj!.activeSelf);
        // Nothing is stored before the tutorial is done.
        Assert.False(game.SaveExists);
    }

    [Fact]
    public void A_save_after_a_coin_change_redraws_the_coins()
    {
        using var game = new ShopGame(new ShopSetup { saved = ShopSetup.Coins(12) });
        game.OpenShop();
        Assert.Equal("12", game.ui._CoinsText!.text);

        game.record._InGameCurrency = 77;
        // Setting the coins alone is not what redraws; the save is. No frame runs before the
        // check, so the label must change within this call.
        game.helper.SaveData();

        Assert.Equal("77", game.ui._CoinsText.text);
    }

    [Fact]
    public void The_tiles_show_the_catalogue_prices_and_counts()
    {
        using var game = new ShopGame(new ShopSetup { saved = ShopSetup.Coins(0) });
        // One frame fills the tiles, even though the shop is never opened here.
        game.Frame();

        foreach (var def in game.catalogue.hintPacks)
        {
            Assert.Equal("x" + def.hints, game.Pack(def.id)._HintText!.text);
            Assert.Equal(def.price.ToString(CultureInfo.InvariantCulture), game.Pack(def.id)._PriceText!.text);
        }
        // Leaves out the default theme, which is already owned, and the video themes, so only
        // themes sold for coins are checked for a price.
        foreach (var def in game.catalogue.themes.Where(t => t.id != ShopCatalogue.DefaultThemeId && !t.video))
            Assert.Equal(def.price.ToString(CultureInfo.InvariantCulture), game.Theme(def.id)._PriceText!.text);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(null, false)]
    public void The_shop_opens_itself_when_the_last_scene_asked_for_it(int? flag, bool opens)
    {
        using var game = new ShopGame(new ShopSetup { saved = ShopSetup.Coins(3), openShopNextTime = flag });
        game.RunFor(0.5f);

        Assert.Equal(opens, game.shop.isOpen);
        // The flag reads 0 in all three cases, so a request is used up by the start that honours
        // it.
        Assert.Equal(0, game.runtime.prefs.GetInt(DataStrings._OpenShopNextTime, 0));
        if (opens) Assert.Equal(1f, game.shop.fade!.alpha, 3);

        // Read once: the next start does not open it again.
        game.Restart();
        game.RunFor(0.5f);
        Assert.False(game.shop.isOpen);
    }

    [Fact]
    public void The_close_button_and_escape_put_the_shop_away_top_panel_first()
    {
        using var game = new ShopGame(new ShopSetup { saved = ShopSetup.Coins(100) });
        game.OpenShop();
        Assert.True(game.shop.isOpen);

        game.Press(game.shop.closeButton!);
        Assert.False(game.shop.screen!.activeSelf);

        game.OpenShop();
        game.Press(game.Pack("HintPack_3"));
        // Escape closes one layer per press: the confirmation first, then the shop on the second
        // press.
        game.headless.PressKey(Key.Escape);
        game.RunFor(0.5f);
        Assert.False(game.shop.confirmPanel!.activeSelf);
        Assert.True(game.shop.isOpen);

        game.headless.PressKey(Key.Escape);
        game.RunFor(0.5f);
        Assert.False(game.shop.screen.activeSelf);
        // Escaping from the question counts as declining, so the pack's 20 coins are not taken.
        Assert.Equal(100, game.record._InGameCurrency);
    }
}
