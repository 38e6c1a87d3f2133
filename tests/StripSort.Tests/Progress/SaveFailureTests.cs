/*
 * Runs the game while its save file cannot be written or read, and checks purchases, finished
 * levels and the notices shown to the player. Break and Mend switch a failure on and off and must
 * be given the same Breakage. The write tests start from OnTheMenuWithCoins, which stores a known
 * number of coins first, then break the folder, act through the screen, mend it and save again.
 * They compare the record in memory with the file on disk, since the two differ while writes fail.
 * The last test instead starts with an unreadable save beside a good previous copy.
 */
using StripSort.Progress;
using StripSort.Shop;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;
using StripSort.Tests.Progress.Support;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Progress;

/// <summary>The data folder stops taking writes while the game runs: nothing saved is lost, nothing is granted
/// that was not paid for, the game goes on, and the player is told once.</summary>
public class SaveFailureTests
{
    /// <summary>
    /// Refused fails at the rename and leaves the old save file in place; FolderGone takes the
    /// folder and the save in it away.
    /// </summary>
    public enum Breakage { Refused, FolderGone }

    /// <summary>
    /// Compared with a drawn text as a whole, line break included. The log is searched for its
    /// opening words instead.
    /// </summary>
    private const string Notice = "Progress cannot be saved.\nIt is kept while the game runs.";

    /// <summary>Makes every write of the data folder fail. (The tests run as root, for whom a read-only mode
    /// changes nothing: a refusal at the write stands for it.)</summary>
    private static void Break(GameHarness game, Breakage how)
    {
        if (how == Breakage.Refused)
        {
            // The hook runs just before the temporary file is renamed onto its target, so throwing
            // here fails the save while the earlier file keeps its bytes.
            game.runtime.files.beforeRename = _ => throw new UnauthorizedAccessException("Access to the path is denied.");
            return;
        }
        // The folder deleted, and a file where it was, so it cannot be made again either.
        Directory.Delete(game.dataFolder, recursive: true);
        File.WriteAllText(game.dataFolder, "");
    }

    private static void Mend(GameHarness game, Breakage how)
    {
        if (how == Breakage.Refused)
        {
            game.runtime.files.beforeRename = null;
            return;
        }
        // The file standing in the folder's place must go before the directory can be created. The
        // folder comes back empty, so there is no save to read until the next successful one.
        File.Delete(game.dataFolder);
        Directory.CreateDirectory(game.dataFolder);
    }

    /// <summary>
    /// Reads the runtime's current draw list, so a frame has to run after an action before its text
    /// can be found here. Commands that draw no text are passed over.
    /// </summary>
    private static List<string> DrawnTexts(GameHarness game)
    {
        var texts = new List<string>();
        foreach (var c in game.runtime.drawList.commands)
            if (c.text != null) texts.Add(c.text);
        return texts;
    }

    private static GameHarness OnTheMenuWithCoins(int coins)
    {
        var game = ShellGame.Start(ShellGame.TutorialDone);
        game.RunFor(0.3f);
        game.saved._InGameCurrency = coins;
        // Saved while writes still work, so the file on disk holds these coins before a test
        // breaks anything.
        Assert.True(GameSaveHelper.Instance!.SaveData());
        return game;
    }

    /// <summary>
    /// Expects the shop to be open. The first click picks the hint pack and the second confirms it;
    /// the waits let the confirm panel appear and then the purchase finish.
    /// </summary>
    private static void Buy(GameHarness game, int pack)
    {
        game.Click(game.Find<ShopUIManager>()._HintPacks[pack].node);
        game.RunFor(0.5f);
        game.Click(game.Find<ShopScreen>().confirmButton!.node);
        game.RunFor(0.5f);
    }

    [Theory]
    [InlineData(Breakage.Refused)]
    [InlineData(Breakage.FolderGone)]
    public void A_purchase_whose_save_fails_is_not_granted_costs_nothing_and_the_player_is_told_once(Breakage how)
    {
        using var game = OnTheMenuWithCoins(100);
        int hints = game.saved._HintsAvailable, owned = game.saved._ItemsOwned.Count;
        game.Click("Canvas/LevelSelection/Header/ShopButton");
        game.RunFor(0.5f);
        // Broken only after the shop is open, so the purchase is what meets the failing save.
        Break(game, how);

        Buy(game, 0);

        var shop = game.Find<ShopScreen>();
        Assert.False(shop.confirmPanel!.activeSelf);
        // The purchase is undone in memory as well as left off the disk: coins, hints and owned
        // items are back at their values from before the click.
        Assert.Equal((100, hints, owned), (game.saved._InGameCurrency, game.saved._HintsAvailable, game.saved._ItemsOwned.Count));
        Assert.Equal("100", game.Find<ShopUIManager>()._CoinsText!.text);
        Assert.False(game.Find<ShopManager>()._HintPackFeedback!.activeSelf);
        Assert.Contains(Notice, DrawnTexts(game));
        Assert.Single(game.runtime.log.recentLines, l => l.StartsWith("Progress cannot be saved", StringComparison.Ordinal));

        // Gone by itself, and not back for the same trouble.
        game.RunFor(5);
        Assert.DoesNotContain(Notice, DrawnTexts(game));
        Buy(game, 0);
        Assert.Equal(100, game.saved._InGameCurrency);
        Assert.DoesNotContain(Notice, DrawnTexts(game));
        // Still a single log line after a second failed purchase, so the trouble is reported once
        // and not once per attempt.
        Assert.Single(game.runtime.log.recentLines, l => l.StartsWith("Progress cannot be saved", StringComparison.Ordinal));
        Assert.True(shop.isOpen);

        // Writable again: the purchase goes through and is on the disk.
        Mend(game, how);
        Buy(game, 0);
        // The price is read from the pack itself, so the test holds for any price that 100 coins
        // can cover.
        int price = game.Find<ShopUIManager>()._HintPacks[0].GetComponent<ShopItem>()!._Price;
        Assert.Equal(100 - price, game.saved._InGameCurrency);
        Assert.Equal(100 - price, game.ReadSaveFile()._InGameCurrency);
        Assert.Equal(owned + 1, game.ReadSaveFile()._ItemsOwned.Count);
    }

    [Fact]
    public void Purchases_refused_for_a_failed_save_leave_no_trace_over_a_return_to_the_menu_nor_a_selected_badge()
    {
        using var game = OnTheMenuWithCoins(200);
        var before = game.saved;
        (int coins, int hints, int owned, string? selected) start = (200, before._HintsAvailable, before._ItemsOwned.Count, before._SelectedBGId);
        game.Click("Canvas/LevelSelection/Header/ShopButton");
        game.RunFor(0.5f);
        Break(game, Breakage.Refused);

        Buy(game, 0);
        var ui = game.Find<ShopUIManager>();
        // The filter picks a theme that is not yet bought, needs no video and costs at most the
        // 200 coins held, so the failed save is the only thing left to refuse it. The coins are
        // still 200 because the hint pack before it was refused.
        var theme = ui._BGThemeItems.First(t => t._State == ShopItemState.Unlocked && t._Item is { _CanBeUnlockedByVideo: false, _Price: > 0 and <= 200 });
        game.Click(theme.node);
        game.RunFor(0.5f);
        game.Click(game.Find<ShopScreen>().confirmButton!.node);
        game.RunFor(0.5f);
        Assert.Equal(ShopItemState.Unlocked, theme._State);
        Assert.False(theme._SelectedObj!.activeInHierarchy, "the refused theme shows no Selected badge");
        // One badge remains, on the theme selected before the attempt.
        Assert.Single(ui._BGThemeItems, t => t._SelectedObj!.activeInHierarchy);

        // Out of the shop, into a level and back: the scene is built again from the record kept for the next save.
        game.headless.PressKey(StripSort.Engine.Input.Key.Escape);
        game.Frame();
        game.RunFor(0.5f);
        game.OpenLevel(1);
        game.Click("Canvas/GameView/TopBar/BackButton");
        game.RunFor(1);
        Assert.True(game.Find("Canvas/LevelSelection").activeInHierarchy);
        var now = game.saved;
        Assert.Equal(start, (now._InGameCurrency, now._HintsAvailable, now._ItemsOwned.Count, now._SelectedBGId));

        Mend(game, Breakage.Refused);
        // This save stores whatever the record in memory holds, so a leftover of either refused
        // purchase would reach the disk here.
        Assert.True(GameSaveHelper.Instance!.SaveData());
        var disk = game.ReadSaveFile();
        Assert.Equal(start, (disk._InGameCurrency, disk._HintsAvailable, disk._ItemsOwned.Count, disk._SelectedBGId));
    }

    [Theory]
    [InlineData(Breakage.Refused)]
    [InlineData(Breakage.FolderGone)]
    public void A_level_finished_while_saves_fail_is_rated_kept_over_the_return_to_the_menu_and_saved_once_writes_work(Breakage how)
    {
        using var game = OnTheMenuWithCoins(0);
        var file = File.ReadAllBytes(game.SaveFilePath());
        Break(game, how);

        game.OpenLevel(1);
        game.Solve();
        game.RunToEndScreen();
        // The game began with 0 coins, so this amount is the level's reward, earned while no save
        // could succeed.
        int coins = game.saved._InGameCurrency;
        Assert.True(coins > 0);
        Assert.Equal(1, game.saved._LevelsCompleted);
        Assert.DoesNotContain(game.runtime.log.recentLines, l => l.StartsWith("Exception in", StringComparison.Ordinal));
        // Compared for Refused alone, because with FolderGone the file no longer exists.
        if (how == Breakage.Refused) Assert.Equal(file, File.ReadAllBytes(game.SaveFilePath()));

        // Back to the menu: the scene is built again, on this session's progress rather than the older file.
        game.Click("Canvas/GameView/EndScreen/Card/ContinueButton");
        game.RunFor(1);
        game.Click("Canvas/GameView/TopBar/BackButton");
        game.RunFor(1);
        Assert.True(game.Find("Canvas/LevelSelection").activeInHierarchy);
        Assert.Equal((coins, 1), (game.saved._InGameCurrency, game.saved._LevelsCompleted));

        Mend(game, how);
        Assert.True(GameSaveHelper.Instance!.SaveData());
        var disk = game.ReadSaveFile();
        Assert.Equal((coins, 1), (disk._InGameCurrency, disk._LevelsCompleted));
    }

    [Fact]
    public void A_save_file_set_aside_at_the_start_is_told_on_screen_and_the_last_good_copy_is_played()
    {
        var good = SaveFiles.Seal(ProgressGame.Recounted(TestRecords.AuthoredWithCompleted(3)));
        // The scene callback plants the files on its first run and returns at once on later ones,
        // so a scene built again does not damage the save a second time.
        bool written = false;
        using var game = GameHarness.Custom(scene =>
        {
            if (written) return;
            written = true;
            var folder = scene.runtime.options.dataFolder;
            File.WriteAllText(Path.Combine(folder, SaveFiles.SaveName), "not a save at all");
            File.WriteAllText(Path.Combine(folder, SaveFiles.SaveName + GameSaveHelper.PreviousCopySuffix), good);
        }, prefs: GameHarness.TutorialDonePrefs);
        game.RunFor(0.3f);

        // Three levels with stars can only come from the previous copy, as the main file holds no
        // readable record.
        Assert.Equal(3, game.saved._ListOfChapters[0]._ListOfLevels.Count(l => l._StarsAcquired > 0));
        Assert.Contains(DrawnTexts(game), t => t.StartsWith("Your save could not be read", StringComparison.Ordinal));
        // Five seconds are enough for the notice to leave the screen by itself.
        game.RunFor(5);
        Assert.DoesNotContain(DrawnTexts(game), t => t.StartsWith("Your save could not be read", StringComparison.Ordinal));
    }
}
