/*
 * Covers background themes from tile to screen: buying or selecting one moves the selected mark,
 * stores its ID and changes the background that the runtime draws. Two helpers carry most checks:
 * AssertShows compares a tile's state with the objects it displays, and AssertSameBackground
 * compares two backgrounds by their visible parts. The tests differ mainly in the record and
 * catalogue they start from, such as owned themes, a locked tile or an ID that matches no tile.
 */
using StripSort.Engine.Rendering;
using StripSort.Progress.Record;
using StripSort.Shop;
using StripSort.Tests.Shop.Support;

namespace StripSort.Tests.Shop;

/// <summary>Background themes: buying, selecting, locked tiles, video themes, and the background behind the game.</summary>
public class ShopThemeTests
{
    /// <summary>
    /// Requires one of the three state objects to be active and the other two hidden. Purchased and
    /// Selected share an object and differ only by the mark, so a selected tile has the purchased
    /// object and the mark on, and the locked and unlocked objects off.
    /// </summary>
    private static void AssertShows(BackgroundThemeItem tile, ShopItemState state)
    {
        Assert.Equal(state, tile._State);
        Assert.Equal(state == ShopItemState.Locked, tile._LockedState!.activeSelf);
        Assert.Equal(state == ShopItemState.Unlocked, tile._UnlockedState!.activeSelf);
        Assert.Equal(state is ShopItemState.Purchased or ShopItemState.Selected, tile._PurchasedState!.activeSelf);
        // The mark is checked only for owned tiles; for locked and unlocked ones this helper makes
        // no claim about it.
        if (state is ShopItemState.Purchased or ShopItemState.Selected)
            Assert.Equal(state == ShopItemState.Selected, tile._SelectedObj!.activeSelf);
    }

    /// <summary>
    /// Compares patterns by name, so two backgrounds match even when each holds its own texture
    /// object, as can happen after a restart. With no pattern on either side both names are null
    /// and match.
    /// </summary>
    private static void AssertSameBackground(Background expected, Background actual)
    {
        Assert.Equal(expected.top, actual.top);
        Assert.Equal(expected.bottom, actual.bottom);
        Assert.Equal(expected.pattern?.name, actual.pattern?.name);
        Assert.Equal(expected.patternScale, actual.patternScale);
        Assert.Equal(expected.patternTint, actual.patternTint);
    }

    [Fact]
    public void Buying_a_theme_selects_it_at_once()
    {
        using var game = new ShopGame(new ShopSetup { saved = ShopSetup.Coins(100) });
        game.OpenShop();
        AssertShows(game.Theme("BG_Peach"), ShopItemState.Unlocked);
        Assert.Equal("40", game.Theme("BG_Peach")._PriceText!.text);

        game.Press(game.Theme("BG_Peach"));
        game.Press(game.shop.confirmButton!);

        Assert.Equal("BG_Peach", game.record._SelectedBGId);
        Assert.Equal(60, game.record._InGameCurrency);
        AssertShows(game.Theme("BG_Peach"), ShopItemState.Selected);
        // The mark belongs to one tile at a time: the default theme loses it but stays owned.
        AssertShows(game.Theme(ShopCatalogue.DefaultThemeId), ShopItemState.Purchased);
        AssertSameBackground(game.Theme("BG_Peach").ToBackground(), game.runtime.background);
        Assert.Equal(game.Theme("BG_Peach")._BGThemeColor, game.manager._BackgroundThemeImg[0].color);

        var saved = game.ReadSave();
        Assert.Equal("BG_Peach", saved._SelectedBGId);
        Assert.Contains(saved._ItemsOwned, o => o._ContentID == "BG_Peach" && !o._IsLocked);
    }

    [Fact]
    public void Selecting_an_owned_theme_moves_the_mark_and_stores_its_id()
    {
        var record = ShopSetup.Coins(5, "BG_Peach", "BG_Dots");
        // Set before the game is built, so the choice reaches the shop through the save file, as
        // on a normal start.
        record._SelectedBGId = "BG_Dots";
        using var game = new ShopGame(new ShopSetup { saved = record });
        game.OpenShop();
        AssertShows(game.Theme("BG_Dots"), ShopItemState.Selected);
        AssertShows(game.Theme("BG_Peach"), ShopItemState.Purchased);
        // Nothing has been pressed but the menu's shop button, so this background comes from the
        // stored choice.
        AssertSameBackground(game.Theme("BG_Dots").ToBackground(), game.runtime.background);

        game.Press(game.Theme("BG_Peach"));

        Assert.False(game.shop.confirmPanel!.activeSelf);
        AssertShows(game.Theme("BG_Peach"), ShopItemState.Selected);
        AssertShows(game.Theme("BG_Dots"), ShopItemState.Purchased);
        Assert.Equal("BG_Peach", game.ReadSave()._SelectedBGId);
        Assert.Equal(5, game.record._InGameCurrency);
        // The default theme and the two given to Coins make 3. Selecting an owned theme must add
        // no entry, just as it must cost nothing.
        Assert.Equal(3, game.record._ItemsOwned.Count);
        AssertSameBackground(game.Theme("BG_Peach").ToBackground(), game.runtime.background);

        // Pressing the selected tile again does nothing.
        game.Press(game.Theme("BG_Peach"));
        Assert.False(game.shop.confirmPanel.activeSelf);
        AssertShows(game.Theme("BG_Peach"), ShopItemState.Selected);
    }

    [Fact]
    public void A_locked_tile_ignores_presses_until_a_record_owns_it()
    {
        var shipped = ShopCatalogueLoader.Load(ShopGame.ContentFolder);
        // The shipped themes include no locked one, so a copy of the catalogue is made with
        // BG_Stars locked; the with expressions leave the loaded catalogue as it was.
        var catalogue = shipped with
        {
            themes = shipped.themes.Select(t => t.id == "BG_Stars" ? t with { locked = true } : t).ToList(),
        };
        using var game = new ShopGame(new ShopSetup { saved = ShopSetup.Coins(1000), catalogue = catalogue });
        game.OpenShop();
        var tile = game.Theme("BG_Stars");
        AssertShows(tile, ShopItemState.Locked);

        game.Press(tile);

        // With 1000 coins in hand, a refusal here can only come from the lock and not from the
        // price.
        Assert.False(game.shop.confirmPanel!.activeSelf);
        Assert.Empty(game.shopHost.videoRequests);
        Assert.Equal(1000, game.record._InGameCurrency);
        AssertShows(tile, ShopItemState.Locked);

        // Ownership in the record outranks the catalogue's lock: after the save the tile goes from
        // Locked to Purchased, and the next press can select it.
        game.record._ItemsOwned.Add(new ShopSaveItem("BG_Stars", true));
        game.helper.SaveData();
        AssertShows(tile, ShopItemState.Purchased);

        game.Press(tile);
        AssertShows(tile, ShopItemState.Selected);
        Assert.Equal("BG_Stars", game.record._SelectedBGId);
    }

    [Fact]
    public void A_video_theme_is_granted_at_once_and_a_video_is_requested()
    {
        using var game = new ShopGame(new ShopSetup { saved = ShopSetup.Coins(0) });
        game.OpenShop();

        game.Press(game.Theme("BG_Mint"));

        Assert.False(game.shop.confirmPanel!.activeSelf);
        // The recording host never completes the video, so the theme is granted without waiting
        // for the callback. The coins video works the other way and pays only from its callback.
        Assert.Single(game.shopHost.videoRequests);
        Assert.Equal(1, game.shopHost.lightImpacts);
        Assert.Equal(0, game.record._InGameCurrency);
        Assert.Equal("BG_Mint", game.record._SelectedBGId);
        AssertShows(game.Theme("BG_Mint"), ShopItemState.Selected);
        Assert.Equal("BG_Mint", game.ReadSave()._SelectedBGId);
        // The manager must hold the tile's own item object, not an equal copy.
        Assert.Same(game.Theme("BG_Mint")._Item, game.manager._shopItem);
    }

    [Fact]
    public void A_selected_id_that_names_no_tile_shows_no_tile_selected_and_applies_no_theme()
    {
        var record = ShopSetup.Coins(0, "BG_Peach");
        // No tile has this ID. The shop does not fall back to the default theme: that tile stays
        // merely Purchased, and the runtime keeps Background.Default.
        record._SelectedBGId = "BG_Gone";
        using var game = new ShopGame(new ShopSetup { saved = record });
        game.OpenShop();

        Assert.DoesNotContain(game.ui._BGThemeItems, t => t._State == ShopItemState.Selected);
        AssertShows(game.Theme(ShopCatalogue.DefaultThemeId), ShopItemState.Purchased);
        AssertShows(game.Theme("BG_Peach"), ShopItemState.Purchased);
        Assert.Equal(Background.Default, game.runtime.background);
    }

    /// <summary>
    /// One plain colour theme and one with a pattern, since only the second sets a texture, tint
    /// and scale.
    /// </summary>
    [Theory]
    [InlineData("BG_Peach", false)]
    [InlineData("BG_Stripes", true)]
    public void The_selected_theme_fills_the_background_now_and_after_a_restart(string id, bool pattern)
    {
        using var game = new ShopGame(new ShopSetup { saved = ShopSetup.Coins(500) });
        game.OpenShop();

        game.Press(game.Theme(id));
        game.Press(game.shop.confirmButton!);

        var def = game.catalogue.themes.Single(t => t.id == id);
        var bg = game.runtime.background;
        Assert.Equal(def.color, bg.top);
        Assert.Equal(def.bottomColor, bg.bottom);
        Assert.Equal(pattern, bg.pattern != null);
        if (pattern)
        {
            Assert.Contains("pattern-" + def.pattern, bg.pattern!.name);
            Assert.Equal(def.patternColor, bg.patternTint);
            // The scale turns the texture's width into the size that the catalogue asks for: a
            // size of 256 with a texture 512 wide would give 0.5.
            Assert.Equal(def.patternSize / bg.pattern.width, bg.patternScale, 4);
        }
        var drawnBefore = game.runtime.drawList.background;
        // Frames have run since the purchase, so the draw list must already carry the same
        // background that the runtime holds.
        Assert.Equal(bg, drawnBefore);

        game.Restart();
        // A single frame with the shop still closed has to be enough, so the theme must be applied
        // from the save and not by opening the shop.
        game.Frame();

        Assert.Equal(id, game.record._SelectedBGId);
        AssertSameBackground(bg, game.runtime.background);
        AssertSameBackground(bg, game.runtime.drawList.background);
        Assert.False(game.shop.isOpen);
        AssertShows(game.Theme(id), ShopItemState.Selected);
    }
}
