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

    [Fact]
    public void A_skipped_level_is_written_once_in_its_frame_and_no_frame_of_its_end_writes_twice()
    {
        using var game = GameHarness.TutorialDone();
        game.RunFor(0.3f);
        game.OpenLevel(1);
        var writes = CountWrites(game);

        // The skip completes the level and rates it, which completes it again, in the same frame.
        game.Click("Canvas/GameView/BottomBar/SkipButton");
        Assert.Single(writes);
        Assert.Equal(LevelState.Completed, game.ReadSaveFile().LevelAt(1)._UnlockState);

        game.RunToEndScreen();
        Assert.Equal(writes.Distinct().Count(), writes.Count);
        // The coins and the box's share were asked for frames apart: each is on the disk.
        var disk = game.ReadSaveFile();
        Assert.Equal((game.saved._InGameCurrency, game.saved._MysteryBoxProgress), (disk._InGameCurrency, disk._MysteryBoxProgress));
    }

    [Fact]
    public void A_solved_level_is_on_the_disk_at_the_end_of_the_frame_that_completed_it()
    {
        using var game = GameHarness.TutorialDone();
        game.RunFor(0.3f);
        game.OpenLevel(1);
        game.Solve();

        game.RunUntil(() => game.saved.LevelAt(1)._UnlockState == LevelState.Completed, what: "the level completed");

        Assert.False(GameSaveHelper.Instance!.hasPendingSave);
        var disk = game.ReadSaveFile().LevelAt(1);
        Assert.Equal((LevelState.Completed, game.saved.LevelAt(1)._StarsAcquired), (disk._UnlockState, disk._StarsAcquired));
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
