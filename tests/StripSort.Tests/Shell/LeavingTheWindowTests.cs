/*
 * Takes the window focus away and gives it back through the headless host, then checks the pause
 * panel and the clock. A level in play must pause and wait for the player to press Resume, a bonus
 * timer must stand still, and the menu or an already paused game must stay as it was. InALevel
 * supplies a game with level 2 open, and Leave performs a whole absence.
 */
using StripSort.Testing;
using StripSort.Tests.Outcome.Extras.Support;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Shell;

/// <summary>The player switches to another window, or minimises the game, in the middle of a level.</summary>
public class LeavingTheWindowTests
{
    private static GameHarness InALevel()
    {
        var game = ShellGame.Start(ShellGame.TutorialDone);
        game.Frame();
        game.OpenLevel(2);
        return game;
    }

    /// <summary>
    /// Runs on for half a second after the focus returns, so an unwanted resume would have time to
    /// show.
    /// </summary>
    private static void Leave(GameHarness game, float awayFor)
    {
        game.headless.SetFocus(false);
        game.RunFor(awayFor);
        game.headless.SetFocus(true);
        game.RunFor(0.5f);
    }

    [Fact]
    public void A_level_in_play_pauses_and_stays_paused_when_the_player_comes_back()
    {
        using var game = InALevel();
        var shell = game.Shell();

        game.headless.SetFocus(false);
        game.Frame();
        Assert.True(shell._PausePanel!.isOpen);
        Assert.Equal(0f, game.runtime.clock.timeScale);
        // Taken once the pause is in force. It must still match after two seconds away and one
        // second back.
        float t = game.runtime.clock.time;
        game.RunFor(2);
        game.headless.SetFocus(true);
        game.RunFor(1);

        Assert.True(shell._PausePanel.isOpen);
        Assert.Equal(t, game.runtime.clock.time);
        game.Click("Canvas/PauseScreen/Card/ResumeButton");
        game.RunFor(0.3f);
        Assert.Equal(1f, game.runtime.clock.timeScale);
    }

    [Fact]
    public void A_bonus_level_timer_stands_still_while_the_player_is_away()
    {
        using var g = ExtrasGame.Start();
        g.bonusTime = 30;
        g.saved._LevelPlayedBeforeBonus = 1;
        g.OpenBonus(0);
        g.StartBonusTimer();
        g.game.RunFor(1);
        var seconds = g.hud._BonusLevelTimeText!;
        string before = seconds.text;

        // 40 seconds is longer than the 30 second bonus, so a timer that kept running would have
        // run out and not just changed its text.
        Leave(g.game, awayFor: 40);

        Assert.Equal(before, seconds.text);
        Assert.False(g.gc._GameCompleted);
        Assert.True(g.game.Shell()._PausePanel!.isOpen);
    }

    [Fact]
    public void On_the_menu_or_with_the_pause_already_open_leaving_changes_nothing()
    {
        // One game at a time: the game's singletons belong to the latest scene.
        using (var menu = ShellGame.Start(ShellGame.TutorialDone))
        {
            menu.RunFor(0.2f);
            Leave(menu, awayFor: 1);
            Assert.Null(menu.Shell().TopOpenPanel());
            Assert.Equal(1f, menu.runtime.clock.timeScale);
        }

        using var game = InALevel();
        game.Click("Canvas/GameView/TopBar/PauseButton");
        game.RunFor(0.3f);
        game.Click("Canvas/PauseScreen/Card/SettingsButton");
        game.RunFor(0.3f);
        Leave(game, awayFor: 1);
        // Settings was opened over the pause. It must remain on top, with the pause still open
        // beneath it.
        Assert.Same(game.Shell()._SettingsPanel, game.Shell().TopOpenPanel());
        Assert.True(game.Shell()._PausePanel!.isOpen);
        Assert.Equal(0f, game.runtime.clock.timeScale);
    }
}
