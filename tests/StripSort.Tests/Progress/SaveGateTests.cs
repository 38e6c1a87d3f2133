/*
 * Checks the two things that hang on the tutorial preference: whether the first frames lead the
 * player into level one, and whether a save reaches the disk. Each test starts a ProgressGame with
 * its own mix of preference, level-one button and save file, runs a few frames and reads the
 * counters. The last one shows that a loaded save with completed levels sets a cleared preference
 * again.
 */
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Shell;
using StripSort.Tests.Progress.Support;

namespace StripSort.Tests.Progress;

public sealed class SaveGateTests
{
    [Fact]
    public void A_fresh_install_presses_level_one_and_writes_nothing_until_the_tutorial_is_done()
    {
        using var game = new ProgressGame(new() { screenChapters = ProgressSetup.ShippedScreen, levelOneButton = true });

        game.RunFrames(3);

        // The button press and the scene event are alternatives, and three frames give one press,
        // not three.
        Assert.Equal((1, 0), (game.levelOneClicks, game.firstLevelEvents));
        Assert.Same(game.authored, game.record);
        // No file was read, so no refresh ran: the screen keeps the looks of the scene.
        Assert.Equal(0, game.refreshes);
        Assert.Equal(0, game.screen!.Button(1).updates);

        game.helper.SetLevelAsCompleted(1, 3);
        game.helper.SaveData();
        game.RunFrames(2);
        // Both the completed level and the direct SaveData call leave no file, while the record in
        // memory keeps the 3 stars for later.
        Assert.False(game.SaveExists);
        Assert.Equal(3, game.record.LevelAt(1)._StarsAcquired);

        game.runtime.prefs.SetInt(DataStrings._Tutorial, 1);
        game.helper.SaveData();

        Assert.True(game.SaveExists);
        Assert.Equal(LevelState.Completed, game.ReadSave().LevelAt(1)._UnlockState);
        Assert.Equal(LevelState.Completed, game.screen.Button(1).shownState);
    }

    [Fact]
    public void Without_a_level_one_button_the_first_frame_asks_the_scene_to_start_level_one()
    {
        using var game = new ProgressGame();

        game.RunFrames(3);

        Assert.Equal(1, game.firstLevelEvents);
        Assert.False(game.SaveExists);
    }

    [Fact]
    public void A_player_past_the_tutorial_is_not_sent_to_level_one()
    {
        using var game = new ProgressGame(new() { tutorial = 1, levelOneButton = true });

        game.RunFrames(3);

        Assert.Equal((0, 0), (game.levelOneClicks, game.firstLevelEvents));
        Assert.False(game.SaveExists);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(0, 0)]
    public void Cleared_preferences_are_repaired_on_load_when_a_level_is_completed(int completed, int tutorialAfter)
    {
        var file = ProgressGame.SaveFileOf(TestRecords.AuthoredWithCompleted(completed));

        // No tutorial value is given, so only the load can set it: one completed level is enough,
        // none leaves it at 0.
        using var game = new ProgressGame(new() { saveFile = file });
        game.RunFrames(2);

        Assert.Equal(tutorialAfter, game.tutorialPref);
        Assert.Equal(completed, game.record._LevelsCompleted);
        // Level one is asked for exactly when the preference stayed at 0.
        Assert.Equal(tutorialAfter == 0 ? 1 : 0, game.firstLevelEvents);
    }
}
