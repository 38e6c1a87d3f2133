using StripSort.Board;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Shell;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Shell;

/// <summary>What a player who has finished levels meets after the preferences are gone: by Reset Game, or a
/// preference file that went missing beside the save.</summary>
public class ResetGameTests
{
    public enum LostPrefs { ResetGame, FileDeleted }

    private static GameHarness AfterOneLevel()
    {
        var game = ShellGame.Start(ShellGame.TutorialDone);
        game.RunFor(0.3f);
        game.OpenLevel(1); // the level button, as the player presses it
        game.Solve();
        game.RunToEndScreen();
        return game;
    }

    private static void LosePrefs(GameHarness game, LostPrefs how)
    {
        if (how == LostPrefs.FileDeleted)
        {
            game.runtime.prefs.Flush();
            game.Restart();
            File.Delete(Path.Combine(game.dataFolder, "prefs.json"));
            game.Restart();
            game.RunFor(0.3f);
            return;
        }
        // A later session, on the level list.
        game.Restart();
        game.RunFor(0.5f);
        game.Click("Canvas/LevelSelection/Header/SettingsButton");
        game.RunFor(0.5f);
        game.Click("Canvas/SettingsScreen/Card/ResetButton");
        game.RunFor(0.5f);
        game.Click("Canvas/ResetConfirm/Card/ConfirmButton");
        game.RunFor(0.5f);
    }

    [Theory]
    [InlineData(LostPrefs.ResetGame)]
    [InlineData(LostPrefs.FileDeleted)]
    public void The_next_level_is_played_with_the_pointer_after_the_preferences_are_lost(LostPrefs how)
    {
        using var game = AfterOneLevel();
        LosePrefs(game, how);

        // The save marks the tutorial done again; the player is on the level list, not in a tutorial.
        Assert.Equal(1, game.runtime.prefs.GetInt(DataStrings._Tutorial, 0));
        Assert.True(game.Find("Canvas/LevelSelection").activeInHierarchy);
        Assert.False(game.Find("Canvas/GameView").activeSelf);

        game.OpenLevel(2);
        var before = game.Order();
        game.DropEntry(0, 2);
        Assert.Equal(1, game.controller._StepsTaken);
        Assert.NotEqual(before, game.Order());

        game.Solve();
        game.RunToEndScreen();
        Assert.Equal(2, game.saved._LevelsCompleted);
    }

    [Fact]
    public void The_reset_confirmation_promises_only_what_the_reset_does()
    {
        using var game = AfterOneLevel();
        var body = game.Find("Canvas/ResetConfirm/Card/Body").GetComponentInChildren<Text>(includeInactive: true)!.text;
        // A player with finished levels does not go through the tutorial again (the save marks it done).
        Assert.DoesNotContain("tutorial", body, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("settings", body, StringComparison.OrdinalIgnoreCase);

        LosePrefs(game, LostPrefs.ResetGame);
        Assert.False(game.Find<TutorialDragScript>()._Hand!.activeSelf);
        Assert.True(game.Find("Canvas/LevelSelection").activeInHierarchy);
    }
}
