/*
 * Plays shop purchases from tile press to stored result. Each test starts a ShopGame from a
 * prepared record and opens the shop before touching a tile. Pressing a tile only asks; the
 * confirm button checks the coins, then either pays and records the item or shows the
 * too-few-coins notice. Results are read from the live record, the labels and panels, the save
 * file, and the host that records haptics, redraws and video requests.
 */
using System.Globalization;
using System.Numerics;
using StripSort.Progress.Record;
using StripSort.Shop;
using StripSort.Tests.Shop.Support;

namespace StripSort.Tests.Shop;

/// <summary>Buying for coins through the shop screen: confirmation, coin check, owned records, hint packs.</summary>
public class ShopPurchaseTests
{
    /// <summary>
    /// Changes the record it is given and returns that same object, so it can be used inside a
    /// setup initializer.
    /// </summary>
    private static SavedData WithHints(SavedData record, int hints)
    {
        record._HintsAvailable = hints;
        return record;
    }

    /// <summary>
    /// The first case has exactly the price, 30 coins for 30, so it ends at 0 and shows that
    /// equality is enough. The others leave change: 25 - 20 = 5 and 100 - 60 = 40.
    /// </summary>
    [Theory]
    [InlineData("HintPack_5", 5, 30, 30)]
    [InlineData("HintPack_3", 3, 20, 25)]
    [InlineData("HintPack_12", 12, 60, 100)]
    public void Buying_a_hint_pack_pays_its_price_adds_its_hints_and_says_so(string id, int hints, int price, int coins)
    {
        using var game = new ShopGame(new ShopSetup { saved = WithHints(ShopSetup.Coins(coins), 2) });
        game.OpenShop();
        // Counted rather than assumed to be zero, because the record already owns the default
        // theme before anything is bought.
        int ownedBefore = game.record._ItemsOwned.Count;

        // The tile press only raises the question with the price in it; coins and hints move on
        // the confirm press below.
        game.Press(game.Pack(id));
        Assert.True(game.shop.confirmPanel!.activeSelf);
        Assert.Equal($"Confirm your purchase for {price} coins?", game.manager._ConfirmText!.text);

        game.Press(game.shop.confirmButton!);
        Assert.False(game.shop.confirmPanel.activeSelf);
        Assert.Equal(coins - price, game.record._InGameCurrency);
        Assert.Equal(2 + hints, game.record._HintsAvailable);
        // A purchase appends one entry, so the newest is at the end and [^1] is the pack just
        // bought.
        Assert.Equal(ownedBefore + 1, game.record._ItemsOwned.Count);
        Assert.Equal(id, game.record._ItemsOwned[^1]._ContentID);
        Assert.Equal("Claimed x" + hints, game.manager._HintCount!.text);
        Assert.Equal((coins - price).ToString(CultureInfo.InvariantCulture), game.ui._CoinsText!.text);
        Assert.True(game.manager._HintPackFeedback!.activeSelf);
        // The notice has to be at full size as well as active, since its scale is what hides it
        // later.
        Assert.Equal(1f, game.manager._HintPackFeedback.localScale.X, 3);

        // Reads the stored save back, so a purchase that changed only the record in memory would
        // fail here.
        var saved = game.ReadSave();
        Assert.Equal(coins - price, saved._InGameCurrency);
        Assert.Equal(2 + hints, saved._HintsAvailable);
        Assert.Equal(id, saved._ItemsOwned[^1]._ContentID);
        Assert.False(game.AnyExceptionLogged());

        // The notice goes away by itself a few seconds later.
        game.RunFor(4f);
        Assert.Equal(0f, game.manager._HintPackFeedback.localScale.X, 3);
    }

    [Fact]
    public void The_same_hint_pack_can_be_bought_again_and_is_recorded_each_time()
    {
        using var game = new ShopGame(new ShopSetup { saved = ShopSetup.Coins(100) });
        game.OpenShop();

        // Two full rounds of asking and confirming: 100 - 2 * 30 = 40 coins and 2 * 5 = 10 hints,
        // with one owned entry per purchase rather than one per pack.
        for (int i = 0; i < 2; i++)
        {
            game.Press(game.Pack("HintPack_5"));
            game.Press(game.shop.confirmButton!);
        }

        Assert.Equal(40, game.record._InGameCurrency);
        Assert.Equal(10, game.record._HintsAvailable);
        Assert.Equal(2, game.record._ItemsOwned.Count(o => o._ContentID == "HintPack_5"));
        Assert.Equal(2, game.ReadSave()._ItemsOwned.Count(o => o._ContentID == "HintPack_5"));
        Assert.Equal("x5", game.Pack("HintPack_5")._HintText!.text);
    }

    /// <summary>
    /// 29 is one coin short of the pack's price of 30, the nearest failing amount; 0 covers an
    /// empty purse.
    /// </summary>
    [Theory]
    [InlineData("HintPack_5", 29)]
    [InlineData("HintPack_12", 0)]
    public void Too_few_coins_for_a_pack_shows_the_notice_and_changes_nothing(string id, int coins)
    {
        using var game = new ShopGame(new ShopSetup { saved = WithHints(ShopSetup.Coins(coins), 1) });
        game.OpenShop();
        // Both snapshots are taken after the shop has opened, so that only the refused purchase
        // lies between them and the comparison. Comparing the whole JSON catches a change to any
        // stored field, not just coins and hints.
        var recordBefore = game.record.ToJson();
        var fileBefore = File.ReadAllText(game.saveFilePath);

        game.Press(game.Pack(id));
        // The confirm button can be pressed even without enough coins; the refusal comes from this
        // press, not from the tile.
        game.Press(game.shop.confirmButton!);

        Assert.Equal(recordBefore, game.record.ToJson());
        Assert.Equal(fileBefore, File.ReadAllText(game.saveFilePath));
        Assert.False(game.shop.confirmPanel!.activeSelf);
        Assert.True(game.shop.feedbackPanel!.activeSelf);
        Assert.Equal(1f, game.shop.feedbackPanel.localScale.X, 3);
        Assert.False(game.manager._HintPackFeedback!.activeSelf);

        // Its button puts it away; the shop stays open.
        game.Press(game.shop.feedbackOkButton!);
        Assert.False(game.shop.feedbackPanel.activeSelf);
        Assert.True(game.shop.isOpen);
    }

    /// <summary>
    /// The theme costs 40, so 39 coins is one short. A refused theme must stay unbought and must
    /// not be applied, which is why the selected id and the live background are both checked.
    /// </summary>
    [Fact]
    public void Too_few_coins_for_a_theme_keeps_the_tile_for_sale_and_the_old_theme_in_use()
    {
        using var game = new ShopGame(new ShopSetup { saved = ShopSetup.Coins(39) });
        game.OpenShop();
        var background = game.runtime.background;

        game.Press(game.Theme("BG_Peach"));
        game.Press(game.shop.confirmButton!);

        Assert.Equal(39, game.record._InGameCurrency);
        Assert.Equal(ShopItemState.Unlocked, game.Theme("BG_Peach")._State);
        Assert.Equal(ShopCatalogue.DefaultThemeId, game.record._SelectedBGId);
        Assert.Equal(background, game.runtime.background);
        Assert.True(game.shop.feedbackPanel!.activeSelf);
    }

    [Fact]
    public void Only_the_last_item_asked_about_is_bought_and_scene_handlers_stay()
    {
        using var game = new ShopGame(new ShopSetup { saved = ShopSetup.Coins(100) });
        game.OpenShop();
        int sceneHandlerRuns = 0;
        // Stands in for a handler the scene attached to the confirm button; it must survive the
        // shop swapping its own purchase handler.
        game.manager._ConfirmBtn!.onClick.AddListener(() => sceneHandlerRuns++);

        // Asks twice without an answer in between. The manager is called directly because the open
        // panel would block a press on the second tile.
        game.manager.OnBuyItem(game.Pack("HintPack_3")._Item!);
        game.manager.OnBuyItem(game.Pack("HintPack_12")._Item!);
        // Two listeners are the scene's handler and one purchase. If the first request had stayed
        // attached there would be three, and confirming would buy both packs: 100 - 20 - 60 = 20
        // coins and 15 hints instead of 40 and 12.
        Assert.Equal(2, game.manager._ConfirmBtn.onClick.listenerCount);
        game.RunFor(0.5f);
        game.Press(game.shop.confirmButton!);

        Assert.Equal(new[] { ShopCatalogue.DefaultThemeId, "HintPack_12" }, game.record._ItemsOwned.Select(o => o._ContentID));
        Assert.Equal(12, game.record._HintsAvailable);
        Assert.Equal(40, game.record._InGameCurrency);
        Assert.Equal(1, sceneHandlerRuns);
    }

    /// <summary>
    /// Cancelling must drop the pending purchase. If the pack were still waiting, the later confirm
    /// would charge 20 + 40 and leave 40 coins and 3 hints, not 60 and none.
    /// </summary>
    [Fact]
    public void Cancelling_and_asking_about_another_item_buys_only_that_one()
    {
        using var game = new ShopGame(new ShopSetup { saved = ShopSetup.Coins(100) });
        game.OpenShop();

        game.Press(game.Pack("HintPack_3"));
        game.Press(game.shop.cancelButton!);
        Assert.False(game.shop.confirmPanel!.activeSelf);
        Assert.Equal(100, game.record._InGameCurrency);

        game.Press(game.Theme("BG_Peach"));
        Assert.Equal("Confirm your purchase for 40 coins?", game.manager._ConfirmText!.text);
        game.Press(game.shop.confirmButton!);

        Assert.Equal(60, game.record._InGameCurrency);
        Assert.Equal(0, game.record._HintsAvailable);
        Assert.DoesNotContain(game.record._ItemsOwned, o => o._ContentID == "HintPack_3");
        Assert.Contains(game.record._ItemsOwned, o => o._ContentID == "BG_Peach");
    }

    [Fact]
    public void The_confirmation_panel_blocks_the_screen_behind_it()
    {
        using var game = new ShopGame(new ShopSetup { saved = ShopSetup.Coins(100) });
        game.OpenShop();

        game.Press(game.Pack("HintPack_3"));
        // The close button lies under the dimmed backdrop: the press puts the panel away, not the shop.
        game.Press(game.shop.closeButton!);

        Assert.False(game.shop.confirmPanel!.activeSelf);
        Assert.True(game.shop.isOpen);
        Assert.Equal(100, game.record._InGameCurrency);

        // A press on the dialog itself, away from its buttons, changes nothing.
        game.Press(game.Pack("HintPack_3"));
        // The same panel is pressed in the middle this time, to tell the dialog from its backdrop:
        // only the backdrop dismisses.
        game.Press(game.shop.confirmPanel.Find("Dialog")!);
        Assert.True(game.shop.confirmPanel.activeSelf);
        Assert.Equal(100, game.record._InGameCurrency);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_confirm_press_gives_a_light_haptic_only_with_vibration_on(bool vibration, int expected)
    {
        using var game = new ShopGame(new ShopSetup { saved = ShopSetup.Coins(100), vibrationOn = vibration });
        game.OpenShop();

        game.Press(game.Pack("HintPack_3"));
        game.Press(game.shop.confirmButton!);

        Assert.Equal(expected, game.shopHost.lightImpacts);
        // The owned items are redrawn once in both cases, so the vibration setting affects the
        // haptic alone.
        Assert.Equal(1, game.shopHost.ownedItemsRedraws);
    }

    [Fact]
    public void The_coins_video_pays_only_when_its_video_reports_back()
    {
        // A phone, where an ad network can be attached: the desktop has no such button.
        using var game = new ShopGame(new ShopSetup { saved = ShopSetup.Coins(10), platform = StripSort.Engine.Device.PlatformKind.Android });
        game.OpenShop();

        game.Press(game.shop.videoCoinButton!);

        // The host keeps the callback without running it, which leaves the test in the state where
        // the video was asked for but has not finished.
        var request = Assert.Single(game.shopHost.videoRequests);
        Assert.Equal(10, game.record._InGameCurrency);
        Assert.Empty(game.shopHost.currencyAdded);

        // Running the callback plays the part of the finished video. Its 100 coins go through the
        // host's AddCurrency, which adds them to the 10 and saves, and the save redraws the label
        // to 110.
        request();
        var (amount, start) = Assert.Single(game.shopHost.currencyAdded);
        Assert.Equal(100, amount);
        Assert.Equal(game.manager._VideoCoinBtn!.position, start);
        Assert.Equal(110, game.record._InGameCurrency);
        Assert.Equal("110", game.ui._CoinsText!.text);
        // Rules out the position check above passing only because both positions were zero.
        Assert.NotEqual(Vector3.Zero, start);
    }
}
