/*
 * Starts the whole game in a headless harness and checks what Escape and Enter do to the panels
 * that lie over the menu, a level or the shop. Each test owns its game through `using` and begins
 * on the menu or, through `InALevel`, on an open board. Keys and clicks are queued on the harness
 * and take effect only when frames run, so every step is followed by a frame or a short run before
 * anything is asserted. The results are read from the shell's top open panel, the clock's time
 * scale (0 paused, 1 running) and the exit code.
 */
using StripSort.Engine.Input;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Shell;
using StripSort.Testing;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Shell;

public class EscapeKeyTests
{
    /// <summary>
    /// The single frame makes the game read the key, and the 0.3 s after it lets the panel finish
    /// opening or closing. Callers check `activeSelf` straight afterwards, so a panel animation
    /// longer than that run would break them.
    /// </summary>
    private static void Escape(GameHarness game)
    {
        game.headless.PressKey(Key.Escape);
        game.Frame();
        game.RunFor(0.3f);
    }

    /// <summary>
    /// The caller owns the game returned and must dispose it. The tutorial counts as done, so the
    /// level opens with nothing laid over it.
    /// </summary>
    private static GameHarness InALevel()
    {
        var game = ShellGame.Start(ShellGame.TutorialDone);
        game.Frame();
        game.OpenLevel(2);
        return game;
    }

    [Fact]
    public void In_play_escape_pauses_and_escape_again_resumes()
    {
        using var game = InALevel();
        var shell = game.Shell();
        Escape(game);
        Assert.True(shell._PausePanel!.isOpen);
        Assert.Equal(0f, game.runtime.clock.timeScale);
        // `RunFor` goes on driving frames while the time scale is 0, so a game time that has not
        // moved after it shows the pause at work and not a lack of frames.
        float t = game.runtime.clock.time;
        game.RunFor(1);
        Assert.Equal(t, game.runtime.clock.time);

        Escape(game);
        Assert.False(shell._PausePanel.node.activeSelf);
        Assert.Equal(1f, game.runtime.clock.timeScale);
    }

    [Fact]
    public void Escape_closes_the_top_panel_first_settings_over_pause_then_the_pause()
    {
        using var game = InALevel();
        var shell = game.Shell();
        // Builds a stack of three: pause, settings over it, the reset question over both. The
        // short runs between the clicks let each panel come up before the next click has to land
        // on it.
        game.Click("Canvas/GameView/TopBar/PauseButton");
        game.RunFor(0.3f);
        game.Click("Canvas/PauseScreen/Card/SettingsButton");
        game.RunFor(0.3f);
        game.Click("Canvas/SettingsScreen/Card/ResetButton");
        game.RunFor(0.3f);

        // Each Escape must take away exactly one panel, so the one beneath is checked as still
        // open every time. The clock has to stay at 0 until the pause itself, the last of the
        // three, is gone.
        Escape(game);
        Assert.False(game.Find("Canvas/ResetConfirm").activeSelf);
        Assert.True(shell._SettingsPanel!.isOpen);
        Escape(game);
        Assert.False(shell._SettingsPanel.node.activeSelf);
        Assert.True(shell._PausePanel!.isOpen);
        Assert.Equal(0f, game.runtime.clock.timeScale);
        Escape(game);
        Assert.False(shell._PausePanel.node.activeSelf);
        Assert.Equal(1f, game.runtime.clock.timeScale);
        // Nothing was reset on the way.
        Assert.Equal(1, game.runtime.prefs.GetInt(DataStrings._Tutorial, 0));
    }

    [Fact]
    public void On_the_menu_escape_asks_to_quit_and_escape_again_takes_the_question_back()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.RunFor(0.2f);
        var shell = game.Shell();
        Escape(game);
        // The question must be the top panel itself, since the top one is what the next Escape
        // answers.
        Assert.Same(shell._QuitPanel, shell.TopOpenPanel());
        Assert.Equal("Quit the game?", game.Find("Canvas/QuitConfirm/Card/Title").GetComponent<Text>()!.text);

        Escape(game);
        Assert.Null(shell.TopOpenPanel());
        // The exit code stays null until the game is told to quit. The inactive game view shows
        // that the second Escape did not fall through to a level either.
        Assert.Null(game.runtime.exitCode);
        Assert.False(game.Find("Canvas/GameView").activeSelf);

        // With the settings open from the menu, Esc closes them and goes no further.
        shell.OpenSettings();
        // The settings are opened by a direct call here, not by a click, so this run gives them
        // their time to come up.
        game.RunFor(0.3f);
        Escape(game);
        Assert.Null(shell.TopOpenPanel());
        Assert.Equal(1f, game.runtime.clock.timeScale);
    }

    /// <summary>
    /// The text picks the way to answer. Enter counts as a confirmation because it presses the
    /// panel's main button, which here is Quit.
    /// </summary>
    [Theory]
    [InlineData("click Quit", true)]
    [InlineData("press Enter", true)]
    [InlineData("click Cancel", false)]
    public void The_quit_question_quits_on_confirm_only(string answer, bool quits)
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.RunFor(0.2f);
        Escape(game);
        switch (answer)
        {
            case "click Quit": game.Click("Canvas/QuitConfirm/Card/QuitButton"); break;
            case "click Cancel": game.Click("Canvas/QuitConfirm/Card/CancelButton"); break;
            default: game.headless.PressKey(Key.Enter); game.Frame(); break;
        }
        game.RunFor(0.3f);
        // Quitting sets exit code 0 and cancelling leaves it null, so 0 and "no exit" must not be
        // confused. The question also stays open after a confirmed quit, and only Cancel closes
        // it, which is why `quits` serves as the expected value for `isOpen` too.
        Assert.Equal(quits ? 0 : null, game.runtime.exitCode);
        Assert.Equal(quits, game.Shell()._QuitPanel!.isOpen);
    }

    [Fact]
    public void The_shop_over_the_menu_takes_escape_for_itself()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.RunFor(0.2f);
        game.Click("Canvas/LevelSelection/Header/ShopButton");
        game.RunFor(0.5f);
        var shop = game.Find<StripSort.Shop.ShopScreen>();
        Assert.True(shop.isOpen);

        // One Escape must be used up by the shop: were it also passed on to the menu, the quit
        // question would now be the top panel.
        Escape(game);
        Assert.False(shop.isOpen);
        Assert.Null(game.Shell().TopOpenPanel());
    }

    [Fact]
    public void Enter_presses_the_top_panels_main_button_resume_on_the_pause()
    {
        using var game = InALevel();
        Escape(game);
        Assert.True(game.Shell()._PausePanel!.isOpen);

        game.headless.PressKey(Key.Enter);
        game.Frame();
        game.RunFor(0.3f);
        Assert.False(game.Shell()._PausePanel!.node.activeSelf);
        Assert.Equal(1f, game.runtime.clock.timeScale);

        // With no panel open and the focus hidden by the mouse, Enter does nothing to the level.
        game.headless.PointerMove(new System.Numerics.Vector2(540, 900));
        // The pointer move needs a frame of its own, so that the focus is already hidden when
        // Enter arrives.
        game.Frame();
        game.headless.PressKey(Key.Enter);
        game.Frame();
        Assert.Null(game.Shell().TopOpenPanel());
        Assert.Equal(1f, game.runtime.clock.timeScale);
    }

    [Fact]
    public void In_the_shop_escape_closes_the_confirmation_first_then_the_shop_as_any_other_panel()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.RunFor(0.2f);
        var shop = game.Find<StripSort.Shop.ShopScreen>();
        game.Click("Canvas/LevelSelection/Header/ShopButton");
        game.RunFor(0.4f);
        Assert.True(shop.isOpen);
        // Pressing a hint pack does not buy at once but brings up the confirmation, which is a
        // shell panel like the others and so takes its place on top of the shop.
        game.Click(shop.ui!._HintPacks[0].node);
        game.RunFor(0.6f);
        Assert.True(shop.confirmPanel!.activeSelf);
        Assert.Same(shop.confirmPanel.GetComponent<ShellPanel>(), game.Shell().TopOpenPanel());

        Escape(game);
        Assert.False(shop.confirmPanel.activeSelf);
        Assert.True(shop.isOpen);
        // The second Escape reaches the shop only because the first was spent on the confirmation.
        // No panel and no game view may be left, so neither press reached the menu below.
        Escape(game);
        Assert.False(shop.screen!.activeSelf);
        Assert.Null(game.Shell().TopOpenPanel());
        Assert.False(game.Find("Canvas/GameView").activeSelf);
    }

    [Fact]
    public void Once_the_board_is_solved_escape_neither_pauses_nor_closes_the_level_end()
    {
        using var game = InALevel();
        game.SolveBoard();
        // The board is solved but the end panel is not up yet. Escape in this gap must not open
        // the pause, which would stop the clock while the level end is still on its way.
        Escape(game);
        Assert.Null(game.Shell().TopOpenPanel());
        game.RunUntil(() => game.controller._TransitionPanel!.activeSelf, 10, "end screen");
        Escape(game);
        // The end panel has to be the top one still after Escape: it is left by its own buttons.
        Assert.Same(game.controller._TransitionPanel!.GetComponent<ShellPanel>(), game.Shell().TopOpenPanel());
        Assert.False(game.Shell()._PausePanel!.isOpen);
        Assert.Equal(1f, game.runtime.clock.timeScale);
    }

    [Theory]
    [InlineData(Key.Escape, 0)]
    [InlineData(Key.Enter, 10)]
    public void On_the_menu_the_star_requirement_panel_of_a_locked_chapter_closes_on_escape_and_grants_its_stars_on_enter(Key key, int granted)
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.RunFor(0.3f);
        var covers = new List<StripSort.Engine.Widgets.Button>();
        game.scene.FindComponents(covers);
        // The first chapter cover that is active in the scene stands for a locked chapter, and
        // clicking it brings up the star requirement panel.
        var locked = covers.First(b => b.node.name == "ChapterCover" && b.node.activeInHierarchy);
        game.Click(locked.node);
        game.RunFor(0.5f);
        var panel = GameSaveHelper.Instance!._starRequirementPanel!;
        Assert.Same(panel.GetComponent<ShellPanel>(), game.Shell().TopOpenPanel());
        // Its dim covers the whole menu, the bar under the list too: "My Pictures" waits behind it.
        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        Assert.False(game.Find<StripSort.Pictures.PictureGallery>().node.activeInHierarchy);
        // Read after the blocked click and before the key, so the difference measures the key
        // alone: Escape must leave a count of n at n, Enter must make it n + 10.
        int stars = GameSaveHelper.Instance._SavedData._TotalStarsAchieved;

        game.headless.PressKey(key);
        game.Frame();
        game.RunFor(1.5f);

        Assert.False(panel.activeSelf);
        Assert.Equal(stars + granted, GameSaveHelper.Instance._SavedData._TotalStarsAchieved);
        Assert.Equal(1f, game.runtime.clock.timeScale);
    }

    [Fact]
    public void Escape_in_the_frame_a_click_on_back_lands_leaves_the_menu_with_the_clock_running()
    {
        using var game = InALevel();
        var back = game.Find("Canvas/GameView/TopBar/BackButton").GetComponent<RectTransform>()!.GetScreenRect().center;
        // The press gets a frame of its own. Escape and the release are then queued together
        // before the next frame, so the click on Back and the key land in the same one. If the
        // pause opened while the level was being left, the menu would stand on a stopped clock.
        game.headless.PointerDown(back);
        game.Frame();
        game.headless.PressKey(Key.Escape);
        game.headless.PointerUp();
        game.Frame();
        game.RunFor(0.5f);

        Assert.True(game.Find("Canvas/LevelSelection").activeInHierarchy);
        Assert.Equal(1f, game.runtime.clock.timeScale);
        Assert.False(game.Shell()._PausePanel!.node.activeSelf);
        // A level opened from there plays on the running clock.
        game.OpenLevel(2);
        float t = game.runtime.clock.time;
        game.RunFor(1);
        Assert.True(game.runtime.clock.time > t);
    }

    [Fact]
    public void Escape_closes_the_settings_opened_over_the_shop_before_the_shop()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.RunFor(0.3f);
        game.Click("Canvas/LevelSelection/Header/ShopButton");
        game.RunFor(0.5f);
        // The settings come up after the shop and so lie above it; the first Escape belongs to
        // them and the second to the shop.
        game.Shell().OpenSettings();
        game.RunFor(0.5f);
        var shop = game.Find<StripSort.Shop.ShopScreen>();

        Escape(game);
        Assert.False(game.Shell()._SettingsPanel!.node.activeSelf);
        Assert.True(shop.isOpen);
        Escape(game);
        Assert.False(shop.screen!.activeSelf);
    }
}
