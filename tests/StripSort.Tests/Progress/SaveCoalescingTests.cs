using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;
using StripSort.Tests.Progress.Support;

namespace StripSort.Tests.Progress;

/// <summary>Saves asked for in one frame are written once, at the end of that frame; nothing asked for is lost at
/// the quit, and a purchase still learns at once whether its save worked.</summary>
public sealed class SaveCoalescingTests
{
    /// <summary>The frame number of every write of the save file.</summary>
    private static List<int> CountWrites(GameHarness game)
    {
        int frame = 0;
        var writes = new List<int>();
        game.runtime.FrameStarted += () => frame++;
        game.runtime.files.beforeRename = temp =>
        {
            if (Path.GetFileName(temp).StartsWith("." + SaveFiles.SaveName, StringComparison.Ordinal)) writes.Add(frame);
        };
        return writes;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_end_is_one_write_with_its_completion_coins_and_box_share_and_continuing_waits_for_the_next(bool skip)
    {
        using var game = GameHarness.TutorialDone();
        game.RunFor(0.3f);
        game.OpenLevel(1);
        var writes = CountWrites(game);

        // The skip completes the level and rates it, which completes it again, in the same frame.
        if (skip) game.Click("Canvas/GameView/BottomBar/SkipButton");
        else game.Solve();
        game.RunToEndScreen();

        Assert.Single(writes);
        Assert.False(GameSaveHelper.Instance!.hasPendingSave);
        var disk = game.ReadSaveFile();
        Assert.Equal((LevelState.Completed, game.saved._InGameCurrency, game.saved._MysteryBoxProgress),
            (disk.LevelAt(1)._UnlockState, disk._InGameCurrency, disk._MysteryBoxProgress));
        Assert.True(disk._InGameCurrency > 0 && disk._MysteryBoxProgress > 0, "the coins and the box's share are given before the write");

        game.Click(game.rater._ContinueBtn!);
        game.RunUntil(() => game.Find("Canvas/GameView").activeInHierarchy && !game.rater._ContinueBtn!.activeInHierarchy, 10, "the next level on the board");
        game.RunFor(1);
        Assert.Single(writes);
        Assert.True(GameSaveHelper.Instance!.hasPendingSave);

        // The count toward the bonus level goes with the next write: here the quit.
        int counted = game.saved._LevelPlayedWithoutBonus;
        game.Restart();
        Assert.Equal(counted, game.saved._LevelPlayedWithoutBonus);
        Assert.Equal(1, counted);
    }

    [Fact]
    public void A_game_quit_between_the_completion_and_the_rewards_writes_the_completion_first()
    {
        using var game = GameHarness.TutorialDone();
        game.RunFor(0.3f);
        game.OpenLevel(1);
        game.Solve();

        game.RunUntil(() => game.saved.LevelAt(1)._UnlockState == LevelState.Completed, what: "the level completed");
        game.Frame();

        // Held for the coins and the box's share, which are still to come.
        Assert.True(GameSaveHelper.Instance!.hasPendingSave);
        Assert.False(File.Exists(game.saveFilePath), "nothing is written before the level end's rewards");
        int stars = game.saved.LevelAt(1)._StarsAcquired;
        game.Restart();
        Assert.Equal((LevelState.Completed, stars), (game.saved.LevelAt(1)._UnlockState, game.saved.LevelAt(1)._StarsAcquired));
    }

    [Fact]
    public void A_level_end_left_half_way_is_written_within_the_hold_limit()
    {
        using var game = GameHarness.TutorialDone();
        game.RunFor(0.3f);
        var helper = GameSaveHelper.Instance!;
        var writes = CountWrites(game);

        // A level end whose rewards never come (its end screen left by a path that gives none).
        helper.HoldSavesForLevelEnd();
        helper.SetLevelAsCompleted(1, 3);
        game.RunFor(GameSaveHelper.LevelEndHoldLimit / 2);
        Assert.Empty(writes);

        game.RunUntil(() => writes.Count > 0, GameSaveHelper.LevelEndHoldLimit, "the held level end written");
        Assert.Single(writes);
        Assert.Equal(LevelState.Completed, game.ReadSaveFile().LevelAt(1)._UnlockState);
    }

    [Theory]
    [InlineData(40)]
    [InlineData(2_000)]
    public void A_start_and_quit_whose_record_did_not_change_writes_nothing(int levels)
    {
        using var game = GameHarness.Custom(null, prefs: GameHarness.TutorialDonePrefs,
            files: folder => SaveFiles.Write(folder, SaveFiles.Deep(levels, GameHarness.InstallFolder)));
        var bytes = File.ReadAllBytes(game.saveFilePath);
        var time = File.GetLastWriteTimeUtc(game.saveFilePath);

        game.RunFor(2);
        game.Restart();
        game.RunFor(2);
        game.Restart();

        Assert.Equal(time, File.GetLastWriteTimeUtc(game.saveFilePath));
        Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(game.saveFilePath)));
        Assert.False(File.Exists(game.saveFilePath + GameSaveHelper.PreviousCopySuffix), "no save replaced the file");
    }

    [Fact]
    public void A_quit_with_a_save_still_asked_for_writes_it_first()
    {
        using var game = GameHarness.TutorialDone();
        game.RunFor(0.3f);
        var helper = GameSaveHelper.Instance!;

        // Asked for between two frames: its frame has not ended when the game stops.
        helper._SavedData._InGameCurrency += 25;
        helper.SetLevelAsCompleted(1, 3);
        int coins = helper._SavedData._InGameCurrency;
        Assert.True(helper.hasPendingSave);
        game.Restart();

        Assert.Equal((coins, LevelState.Completed, 3), (game.saved._InGameCurrency, game.saved.LevelAt(1)._UnlockState, game.saved.LevelAt(1)._StarsAcquired));
    }

    [Fact]
    public void A_save_that_needs_its_answer_writes_at_once_and_takes_what_was_asked_for_before_with_it()
    {
        using var game = GameHarness.TutorialDone();
        game.RunFor(0.3f);
        var helper = GameSaveHelper.Instance!;
        var writes = CountWrites(game);

        helper.SetLevelAsCompleted(1, 2);
        helper._SavedData._HintsAvailable += 1;
        Assert.True(helper.SaveData());

        Assert.Single(writes);
        Assert.False(helper.hasPendingSave);
        var disk = game.ReadSaveFile();
        Assert.Equal((LevelState.Completed, game.saved._HintsAvailable), (disk.LevelAt(1)._UnlockState, disk._HintsAvailable));
        game.Frame();
        Assert.Single(writes);

        // Refused: the caller is told at once, with nothing asked for still waiting to be written.
        game.runtime.files.beforeRename = _ => throw new UnauthorizedAccessException("Access to the path is denied.");
        helper.SetLevelAsCompleted(2, 1);
        Assert.False(helper.SaveData());
        Assert.False(helper.hasPendingSave);
        Assert.True(helper.saveFailing);
    }
}
