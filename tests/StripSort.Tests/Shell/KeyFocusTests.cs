/*
 * Plays the game by keyboard and gamepad in a headless harness and checks where the focus goes,
 * what it presses and when its ring shows. `Show` brings up a named screen or panel and makes the
 * focus visible; `Press` and `PadPress` then send input and run the frames that read it.
 * `Clickable` works out, independently of the focus code, which buttons a mouse could press, and
 * the walk over all screens compares the focus with that set. Mouse input hides the focus and a
 * key or pad button brings it back, so tests that click must press a key before they rely on it.
 */
using System.Numerics;
using StripSort.Engine.Input;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Screens.Kit;
using StripSort.Shell;
using StripSort.Shop;
using StripSort.Testing;
using StripSort.Tests.Pictures.Support;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Shell;

/// <summary>The focus of a player without a mouse, on every screen and panel, through the real scene.</summary>
public class KeyFocusTests
{
    /// <summary>
    /// Shift is held before the key is queued and let go only after the frame, so that frame sees
    /// both together. Just one frame is run: callers that wait for a panel or a scroll must run
    /// more.
    /// </summary>
    private static void Press(GameHarness game, Key key, bool shift = false)
    {
        if (shift) game.headless.HoldKey(Key.Shift);
        game.headless.PressKey(key);
        game.Frame();
        if (shift) game.headless.ReleaseKey(Key.Shift);
    }

    /// <summary>
    /// Succeeds once the panel of that node name is on top, not merely open somewhere in the stack,
    /// and gives up after a limit of 3. It can return while the panel is still coming up, so
    /// callers run a little longer before they read positions.
    /// </summary>
    private static void WaitOpen(GameHarness game, string panel) =>
        game.RunUntil(() => game.Shell().TopOpenPanel() is { } p && p.node.name == panel, 3, $"{panel} open");

    private static KeyFocus Focus(GameHarness game) => game.Find<KeyFocus>();

    /// <summary>Brings up the screen or panel named and shows the focus; the panel's name, or null for a screen.</summary>
    private static string? Show(GameHarness game, string screen)
    {
        // Lets the menu settle first, since most cases begin with a click on it. Cases that go
        // through another panel wait for that one before they click on.
        game.RunFor(0.5f);
        string? panel = null;
        switch (screen)
        {
            case "menu": break;
            case "settings":
                game.Click("Canvas/LevelSelection/Header/SettingsButton");
                panel = "SettingsScreen";
                break;
            case "reset question":
                game.Click("Canvas/LevelSelection/Header/SettingsButton");
                WaitOpen(game, "SettingsScreen");
                game.Click("Canvas/SettingsScreen/Card/ResetButton");
                panel = "ResetConfirm";
                break;
            case "quit question":
                Press(game, Key.Escape);
                panel = "QuitConfirm";
                break;
            case "locked chapter":
                game.Click("Canvas/LevelSelection/LevelList/Viewport/Content/Chapter_2/ChapterCover");
                panel = "StarRequirementPanel";
                break;
            case "gallery":
                game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
                game.RunFor(0.5f);
                // The name is taken from whatever panel is on top, so the wait at the end adds
                // nothing for this case; if no panel has come up, this line already fails.
                panel = game.Shell().TopOpenPanel()!.node.name;
                break;
            case "picture options":
                game.PressOnlyPicture("tall.png", 300, 500);
                panel = "PictureOptions";
                break;
            case "board screen":
                game.OpenLevel(2);
                break;
            case "pause":
                game.OpenLevel(2);
                game.Click("Canvas/GameView/TopBar/PauseButton");
                panel = "PauseScreen";
                break;
            case "shop":
                game.OpenLevel(2);
                game.Click("Canvas/GameView/BottomBar/ShopButton");
                game.RunFor(0.6f);
                panel = game.Shell().TopOpenPanel()!.node.name;
                break;
            case "mystery box":
                game.OpenLevel(2);
                // Set before the level is skipped, so that this one level is enough to bring the
                // box up after the end screen.
                game.rater._MysteryBoxPerLevel = 1;
                game.Click("Canvas/GameView/BottomBar/SkipButton");
                game.RunUntil(() => game.rater._ContinueBtn!.activeInHierarchy, 20, "the end screen's continue");
                game.Click("Canvas/GameView/EndScreen/Card/ContinueButton");
                game.RunUntil(() => game.controller._MysteryBoxPanel!.activeInHierarchy, 3, "the mystery box");
                game.RunFor(0.5f);
                panel = game.Shell().TopOpenPanel()!.node.name;
                break;
            case "shop dialog":
                game.Click("Canvas/LevelSelection/Header/ShopButton");
                game.RunFor(0.6f);
                game.Click(game.Find<ShopScreen>().ui!._HintPacks[0].node);
                game.RunFor(0.6f);
                panel = game.Shell().TopOpenPanel()!.node.name;
                break;
            case "controls":
                game.Click("Canvas/LevelSelection/Header/SettingsButton");
                WaitOpen(game, "SettingsScreen");
                game.Click("Canvas/SettingsScreen/Card/Links/ControlsButton");
                panel = "ControlsScreen";
                break;
            case "bonus intro":
                game.saved._LevelPlayedBeforeBonus = 1;
                game.OpenBonus(0);
                panel = "BonusIntro";
                break;
            case "bonus end":
            case "bonus time up":
                game.saved._LevelPlayedBeforeBonus = 1;
                game.OpenBonus(0);
                // Must be set before Start is clicked. With 30 there is time to solve the board,
                // which gives the normal end; with 1 nobody solves it and the time runs out. Both
                // ways lead to the same panel.
                game.controller._BonusLevelTime = screen == "bonus end" ? 30 : 1;
                game.Click("Canvas/GameView/BonusIntro/Card/StartButton");
                if (screen == "bonus end") game.SolveBoard();
                game.RunUntil(() => game.controller._BonusCompletePanel!.activeSelf, 20, "the bonus end");
                // The claim makes itself 0.4 s after the panel shows and takes its buttons away: held off here, so
                // the walk below has the player's own claim to reach.
                game.rater.StopRoutine(game.rater.ShowStarsIE);
                panel = "BonusComplete";
                break;
            case "end screen":
                game.OpenLevel(2);
                game.Click("Canvas/GameView/BottomBar/SkipButton");
                game.RunUntil(() => game.rater._ContinueBtn!.activeInHierarchy, 20, "the end screen's continue");
                game.RunFor(0.5f);
                panel = game.Shell().TopOpenPanel()!.node.name;
                break;
            // A misspelt name in a test row fails here instead of passing unnoticed as a test of
            // the menu.
            default: throw new ArgumentException(screen);
        }
        if (panel != null) WaitOpen(game, panel);
        game.RunFor(0.3f);
        // A key with no action of its own brings the focus out from behind the mouse.
        Press(game, Key.Shift);
        game.Frame();
        return panel;
    }

    /// <summary>What a player can click now: every pressable button in <paramref name="root"/> that a press at its centre reaches.</summary>
    private static HashSet<Button> Clickable(GameHarness game, Node? root)
    {
        // With no root the search covers every root of the scene, which is what a screen without
        // an open panel needs; with a root only the buttons beneath it count.
        var buttons = new List<Button>();
        if (root != null) root.GetComponentsInChildren(buttons);
        else
            foreach (var r in game.scene.roots)
                r.GetComponentsInChildren(buttons);
        var canvas = game.Find<Canvas>();
        var screen = new Rect(0, 0, VirtualScreen.Width, VirtualScreen.Height);
        return buttons.Where(b =>
        {
            if (!b.IsInteractable() || b.rectTransform is not { } rt) return false;
            var c = rt.GetScreenRect().center;
            // A button whose centre lies off the screen is left out, such as a level further down
            // a long list.
            if (!screen.Contains(c)) return false;
            // The topmost thing under the centre is often a label or an icon, so the walk goes up
            // from it to the first enabled button, and that one owns the press. A button covered
            // by something else is left out, because the walk then starts from the cover and ends
            // at another button or at none.
            for (var hit = canvas.Raycast(c); hit != null; hit = hit.parent)
                if (hit.GetComponent<Button>() is { enabled: true } owner) return owner == b;
            return false;
        }).ToHashSet();
    }

    /// <summary>
    /// Sorted, so that a failure message lists the same buttons in the same order each time.
    /// </summary>
    private static string Names(IEnumerable<Button> buttons) => string.Join(", ", buttons.Select(b => b.node.path).Order());

    [Theory]
    [InlineData("menu")]
    [InlineData("settings")]
    [InlineData("reset question")]
    [InlineData("quit question")]
    [InlineData("locked chapter")]
    [InlineData("gallery")]
    [InlineData("picture options")]
    [InlineData("board screen")]
    [InlineData("pause")]
    [InlineData("shop")]
    [InlineData("shop dialog")]
    [InlineData("end screen")]
    [InlineData("mystery box")]
    [InlineData("controls")]
    [InlineData("bonus intro")]
    [InlineData("bonus end")]
    [InlineData("bonus time up")]
    public void Every_control_is_reached_by_tab_and_by_the_arrows_from_any_other_and_back_leaves(string screen)
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        string? panel = Show(game, screen);
        var router = game.Shell();
        var top = router.TopOpenPanel();
        // For a screen with no panel both sides are null, so this also fails when an unexpected
        // panel has come up.
        Assert.Equal(panel, top?.node.name);
        var focus = Focus(game);
        // The board's own region takes the focus first where there is one; Tab leaves it for the controls.
        if (focus.region != null) Press(game, Key.Tab);
        // Taken once, before any key moves the focus or scrolls a list; everything below is
        // measured against this set.
        var all = Clickable(game, top?.node);
        // A panel of one button (the controls list, the bonus intro and end) still has it reached and pressed by keys.
        Assert.True(all.Count >= (screen is "controls" or "bonus intro" or "bonus end" or "bonus time up" ? 1 : 2), $"{screen}: only {Names(all)}");
        Assert.NotNull(focus.focused);
        Assert.Contains(focus.focused, all);

        foreach (bool shift in new[] { false, true })
        {
            var tabbed = new HashSet<Button>();
            // Enough presses to go round twice even if Tab stopped at every control: 3 controls
            // give 8 presses. Tab has to stay inside the set of clickable controls in both
            // directions.
            for (int i = 0; i < all.Count * 2 + 2; i++)
            {
                Press(game, Key.Tab, shift);
                if (focus.focused != null) tabbed.Add(focus.focused);
            }
            // Tab stops once in every group; the arrows do the rest within one.
            Assert.True(tabbed.Count >= 1 && tabbed.All(all.Contains), $"{screen}: Tab went to {Names(tabbed)}");
        }

        // From every control the arrows and Tab lead on until every control has been reached; a list an arrow scrolled
        // is put back before the next try, so every try starts from the screen as it was.
        var lists = new List<ScrollRect>();
        game.scene.FindComponents(lists);
        // Positions are remembered by index, so this array and `lists` must keep the same order.
        var scrolled = lists.Select(l => l.verticalNormalizedPosition).ToArray();
        var reached = new HashSet<Button> { focus.focused! };
        // A breadth-first search over the controls: each one reached is tried in turn as the
        // starting point of four arrows and Tab. A control enters the queue only the first time it
        // is reached, so the search ends.
        var queue = new Queue<Button>(reached);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var arrow in new[] { Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab })
            {
                for (int i = 0; i < lists.Count; i++) lists[i].verticalNormalizedPosition = scrolled[i];
                // The restored scroll positions need frames to take effect before a control can be
                // focused where it stood.
                game.RunFrames(2);
                // A control that cannot take the focus now is passed over for this key, since a
                // move would otherwise start from some other control.
                if (!focus.Focus(from)) continue;
                Press(game, arrow);
                // The focus is read only after these frames, so that a list the key has set
                // scrolling can move first.
                game.RunFrames(14);
                if (focus.focused is { } to && reached.Add(to)) queue.Enqueue(to);
            }
        }
        // A subset is asked for and not equality, because arrows may scroll a list and so reach
        // controls that were out of view when `all` was taken.
        Assert.True(all.IsSubsetOf(reached), $"{screen}: not reached: {Names(all.Except(reached))}");

        // Tab from each group's controls reaches every group, and so with the arrows every control.
        var groups = all.Select(b => b.node.parent).Distinct().ToList();
        // Controls with the same parent node count as one group. Two rounds and a little more are
        // allowed: 3 groups give 8 presses. The start is any control of the set, as the outcome
        // must not depend on it.
        var tabGroups = new HashSet<Node?>();
        focus.Focus(all.First());
        for (int i = 0; i < groups.Count * 2 + 2; i++)
        {
            Press(game, Key.Tab);
            tabGroups.Add(focus.focused?.node.parent);
        }
        Assert.True(groups.All(tabGroups.Contains), $"{screen}: Tab missed a group");

        // Three outcomes are possible. A panel whose answer to Escape is `Nothing` must stay open,
        // another panel must close, and a bare screen must bring up a panel of its own, as the
        // menu does with the quit question and the board with the pause.
        Press(game, Key.Escape);
        game.RunFor(0.4f);
        // Back does what Esc does: a level-end panel that Esc leaves alone is left by its own buttons, reached above.
        if (top is { _Escape: EscapeAnswer.Nothing }) Assert.True(top.isOpen);
        else if (top != null) Assert.False(top.isOpen, $"{screen}: Esc left {top.node.name} open");
        else Assert.NotNull(router.TopOpenPanel());
    }

    [Fact]
    public void Confirm_runs_the_focused_controls_handlers_once_as_a_click_does_and_space_too()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        Show(game, "settings");
        var focus = Focus(game);
        var music = game.Find("Canvas/SettingsScreen/Card/MusicSwitch").GetComponent<Button>()!;
        var off = game.Find<SoundManager>()._MusicMuteObj!;
        int clicks = 0;
        // Added beside the game's own handler: the counter shows how often the button fired, and
        // the mute mark shows that the real switch turned with it.
        music.onClick.AddListener(() => clicks++);

        game.Click(music.node);
        Assert.Equal(1, clicks);
        // The state after one click is kept instead of a fixed value, so the test does not depend
        // on how music starts. Each press flips it: click 1 gives this state, click 2 its
        // opposite, Enter this state again and Space the opposite.
        bool afterClick = off.activeSelf;
        game.Click(music.node);
        Assert.Equal(!afterClick, off.activeSelf);

        // The clicks above hid the focus, so a key has to bring it back before Enter can go to a
        // focused control.
        Press(game, Key.Shift);
        Assert.True(focus.Focus(music));
        Press(game, Key.Enter);
        Assert.Equal(3, clicks);
        Assert.Equal(afterClick, off.activeSelf);
        Press(game, Key.Space);
        Assert.Equal(4, clicks);
        Assert.Equal(!afterClick, off.activeSelf);
        // Enter went to the focused switch, not also to the panel's main button (its close).
        Assert.True(game.Shell()._SettingsPanel!.isOpen);
    }

    /// <summary>
    /// Each row reads: start, arrow, expected neighbour. The rows rest on the layout of the
    /// settings card, so moving a control there can change the right answer.
    /// </summary>
    [Theory]
    [InlineData("PrivacyButton", Key.Right, "ControlsButton")]
    [InlineData("ControlsButton", Key.Left, "PrivacyButton")]
    [InlineData("ControlsButton", Key.Up, "FullscreenSwitch")]
    [InlineData("PrivacyButton", Key.Down, "ResetButton")]
    [InlineData("MusicSwitch", Key.Down, "EffectsSwitch")]
    [InlineData("MusicSwitch", Key.Up, "CloseButton")]
    public void An_arrow_goes_to_the_nearest_control_that_lies_that_way(string from, Key arrow, string to)
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        Show(game, "settings");
        var focus = Focus(game);
        var card = game.Find("Canvas/SettingsScreen/Card");
        // `Single` throws when no clickable control or more than one has the name, so a row cannot
        // quietly test the wrong button.
        Button Named(string name) => Clickable(game, card).Single(b => b.node.name == name);
        Assert.True(focus.Focus(Named(from)));
        Press(game, arrow);
        Assert.Equal(to, focus.focused?.node.name);
    }

    [Fact]
    public void A_main_button_that_shows_late_takes_the_focus_until_the_player_moves_it()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.OpenLevel(2);
        game.RunFor(0.5f);
        // The focus is shown by a key, hidden again by the click on Skip, and shown once more by
        // the second Shift, so it is already out before the Continue button appears.
        Press(game, Key.Shift);
        game.Click("Canvas/GameView/BottomBar/SkipButton");
        Press(game, Key.Shift);
        game.RunUntil(() => game.rater._ContinueBtn!.activeInHierarchy, 20, "the end screen's continue");
        game.RunFor(0.3f);
        var focus = Focus(game);
        Assert.Equal("ContinueButton", focus.focused?.node.name);
        // Once the player has moved away, the main button must not pull the focus back; the half
        // second that follows gives it the chance to do so wrongly.
        Press(game, Key.Down);
        Assert.Equal("RetryButton", focus.focused?.node.name);
        game.RunFor(0.5f);
        Assert.Equal("RetryButton", focus.focused?.node.name);
    }

    [Theory]
    [InlineData("Canvas/LevelSelection/Header/SettingsButton", "SettingsScreen")]
    [InlineData("Canvas/LevelSelection/LevelList/Viewport/Content/Chapter_2/ChapterCover", "StarRequirementPanel")]
    public void A_panel_closed_gives_the_focus_back_to_the_control_that_opened_it(string opener, string panel)
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        Show(game, "menu");
        var focus = Focus(game);
        var button = game.Find(opener).GetComponent<Button>()!;
        Assert.True(focus.Focus(button));
        Press(game, Key.Enter);
        WaitOpen(game, panel);
        game.RunFor(0.3f);
        // The focus has to have left the opener while the panel is up, or its return at the end
        // would prove nothing.
        Assert.NotSame(button, focus.focused);
        Press(game, Key.Escape);
        // The closing and the return of the focus are awaited one after the other, as they need
        // not fall in the same frame.
        game.RunUntil(() => game.Shell().TopOpenPanel() == null, 2, $"{panel} closed");
        game.RunUntil(() => focus.focused == button, 2, "the focus back on the opener");
    }

    [Fact]
    public void On_a_picture_level_Space_peeks_and_presses_no_focused_control_while_Enter_still_does()
    {
        using var game = GameHarness.TutorialDone();
        game.PressOnlyPicture("tall.png", 300, 500);
        game.Click("Canvas/PictureOptions/Card/PlayButton");
        game.WaitForPictureLevel();
        var focus = Focus(game);
        var retry = game.Find("Canvas/GameView/BottomBar/ResetButton").GetComponent<Button>()!;
        int presses = 0;
        retry.onClick.AddListener(() => presses++);
        Press(game, Key.Shift);
        Assert.True(focus.Focus(retry));
        // Elsewhere Space presses the focused control, as the settings test shows. On a picture
        // level holding it peeks instead, so the focus is put on a button first to prove that the
        // button stays unpressed.
        game.headless.HoldKey(Key.Space);
        game.RunFor(0.5f);
        Assert.True(game.Find<StripSort.Pictures.PicturePeek>().peeking);
        game.headless.ReleaseKey(Key.Space);
        // These frames let the release be read too, so a button that fired on letting go of Space
        // would be counted.
        game.RunFrames(2);
        Assert.Equal(0, presses);
        // The focus must still be on the button after the peek, for Enter to press it exactly
        // once.
        Press(game, Key.Enter);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void Until_the_focus_shows_Enter_still_presses_the_panels_main_button()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.RunFor(0.5f);
        game.Click("Canvas/LevelSelection/Header/SettingsButton");
        WaitOpen(game, "SettingsScreen");
        // The panel was opened by mouse, so no focus is showing. Enter then falls to the panel's
        // main button, which for the settings is the one that closes them.
        Assert.False(Focus(game).outlineShown);
        Press(game, Key.Enter);
        game.RunFor(0.4f);
        Assert.False(game.Shell()._SettingsPanel!.isOpen);
    }

    [Fact]
    public void The_ring_shows_from_the_first_key_or_pad_button_and_goes_with_the_first_mouse_move_or_press()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.RunFor(0.5f);
        var outline = game.Find<FocusOutline>();
        var list = new DrawList();
        // Asks the outline to draw into a list of its own and counts the commands: 0 means no
        // ring, 8 a full one. The list is cleared first, otherwise the counts would add up from
        // call to call.
        int Drawn()
        {
            list.Clear();
            outline.BuildDrawList(list);
            return list.commands.Length;
        }
        Assert.Equal(0, Drawn());
        Press(game, Key.Down);
        Assert.True(outline.TryGetRing(out var ring));
        Assert.Equal(8, Drawn());
        // The control's rectangle is turned into drawing coordinates, the space the ring is given
        // in; without that the two could not be compared.
        var rect = VirtualScreen.ToDraw(Focus(game).focused!.rectTransform!.GetScreenRect());
        Assert.True(ring.xMin < rect.xMin && ring.yMin < rect.yMin && ring.xMax > rect.xMax && ring.yMax > rect.yMax, "the ring lies around the control");

        game.headless.PointerMove(new Vector2(300, 300));
        game.Frame();
        Assert.Equal(0, Drawn());
        // The ring was just hidden by the mouse, so this shows that a pad button brings it back as
        // a key does.
        game.headless.SetPad(InputFrame.PadBit(PadButton.RightShoulder));
        game.Frame();
        Assert.Equal(8, Drawn());
        game.headless.SetPad(0);
        // The pointer already stands at this spot, so it is the press alone, without a move, that
        // has to hide the ring.
        game.headless.PointerDown(new Vector2(300, 300));
        game.Frame();
        game.headless.PointerUp();
        game.Frame();
        Assert.Equal(0, Drawn());
    }

    [Fact]
    public void The_rings_two_tones_stand_out_three_to_one_on_every_theme_card_and_button()
    {
        var grounds = new List<(string name, Color color)> { ("paper", Palette.Paper), ("ink", Palette.Ink), ("accent", Palette.Accent) };
        foreach (var t in ShopCatalogueLoader.Load(GameHarness.InstallFolder).themes)
        {
            grounds.Add((t.id + " top", t.color));
            grounds.Add((t.id + " bottom", t.bottomColor));
            // The pattern is laid over the theme's colour first, because a see-through colour has
            // no contrast of its own until it is blended with what lies beneath it.
            grounds.Add((t.id + " pattern", TextContrast.Over(t.patternColor, t.color)));
        }
        // Every public colour field of the palette is read by reflection, so a colour added later
        // is tested without a change here. This needs the fields to be static, as no instance is
        // passed.
        foreach (var f in typeof(Palette).GetFields().Where(f => f.FieldType == typeof(Color)))
            grounds.Add((f.Name, (Color)f.GetValue(null)!));
        Assert.All(grounds, g =>
        {
            // One of the two tones reaching 3:1 is enough. On a ground of the ring's own colour,
            // for instance, the first ratio is 1:1 and the paper tone has to carry it. Alpha is
            // set to 1 so that the ground is measured as solid.
            float best = MathF.Max(TextContrast.Ratio(Palette.FocusRing, g.color with { a = 1 }), TextContrast.Ratio(Palette.Paper, g.color with { a = 1 }));
            Assert.True(best >= 3f, $"the ring stands {best:0.00}:1 on {g.name}");
        });
    }

    /// <summary>
    /// The pad state lasts until it is set again, so a press is one frame with the buttons down and
    /// one with them up. Letting go also releases whatever was held before the call.
    /// </summary>
    private static void PadPress(GameHarness game, uint buttons)
    {
        game.headless.SetPad(buttons);
        game.Frame();
        game.headless.SetPad(0);
        game.Frame();
    }

    [Fact]
    public void A_gamepad_moves_presses_and_goes_back_and_one_unplugged_mid_hold_leaves_nothing_held()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        Show(game, "pause");
        var focus = Focus(game);
        var resume = game.Find("Canvas/PauseScreen/Card/ResumeButton").GetComponent<Button>();
        var settings = game.Find("Canvas/PauseScreen/Card/SettingsButton").GetComponent<Button>();
        Assert.Same(resume, focus.focused);

        // The d-pad held down: one move, then the repeat, which finds nothing further down.
        game.headless.SetPad(InputFrame.PadBit(PadButton.DpadDown));
        game.Frame();
        Assert.Same(settings, focus.focused);
        // Long enough for a held direction to repeat; the focus must neither wrap round nor leave
        // the panel.
        game.RunFor(0.6f);
        Assert.Same(settings, focus.focused);
        // Unplugged while the stick leans up: the focus moves once and stays.
        game.headless.SetPad(0, new Vector2(0, -1));
        game.Frame();
        Assert.Same(resume, focus.focused);
        // The lean ends without a further event, as when a pad is pulled out. A full second
        // follows, in which a direction still taken as held would go on repeating.
        game.headless.SetPad(0);
        game.RunFor(1);
        Assert.Same(resume, focus.focused);

        // A pressed while the d-pad is still down.
        game.headless.SetPad(InputFrame.PadBit(PadButton.DpadDown));
        game.Frame();
        Assert.Same(settings, focus.focused);
        // The d-pad bit stays set, so it is no new press and must not move the focus; only A is
        // new and presses Settings. `PadPress` then clears both.
        PadPress(game, InputFrame.PadBit(PadButton.DpadDown) | InputFrame.PadBit(PadButton.A));
        WaitOpen(game, "SettingsScreen");
        // B goes back one panel at a time, as Escape does: from the settings to the pause, then
        // from the pause to the running game.
        PadPress(game, InputFrame.PadBit(PadButton.B));
        WaitOpen(game, "PauseScreen");
        PadPress(game, InputFrame.PadBit(PadButton.B));
        game.RunUntil(() => game.Shell().TopOpenPanel() == null, 2, "the pause gone");
        Assert.Equal(1f, game.runtime.clock.timeScale);
    }

    [Fact]
    public void A_focused_control_that_goes_passes_the_focus_to_the_nearest_one()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        Show(game, "quit question");
        var focus = Focus(game);
        var quit = game.Find("Canvas/QuitConfirm/Card/QuitButton");
        var cancel = game.Find("Canvas/QuitConfirm/Card/CancelButton").GetComponent<Button>();
        Assert.Same(quit.GetComponent<Button>(), focus.focused);
        // The node is switched off directly while its panel stays open, and one frame is all the
        // focus gets to find its new place.
        quit.SetActive(false);
        game.Frame();
        Assert.Same(cancel, focus.focused);
        // Nothing left to press: no focus, and Enter presses nothing gone.
        cancel!.node.SetActive(false);
        game.Frame();
        Assert.Null(focus.focused);
        // The exit code would be 0 if Enter still reached the hidden Quit button through a stale
        // focus.
        Press(game, Key.Enter);
        Assert.Null(game.runtime.exitCode);
    }

    [Fact]
    public void On_a_deep_save_the_list_scrolls_to_keep_the_focused_level_in_view_through_the_chapters()
    {
        // The save is written into the game's folder by the `files` callback, so the game starts
        // with it.
        using var game = GameHarness.Custom(null, prefs: GameHarness.TutorialDonePrefs,
            files: folder => SaveFiles.Write(folder, SaveFiles.Deep(600, GameHarness.InstallFolder)));
        game.RunFor(0.5f);
        var focus = Focus(game);
        var list = game.Find("Canvas/LevelSelection/LevelList").GetComponent<ScrollRect>()!;
        // A list without a viewport of its own shows its content in its own rectangle.
        var view = (list.viewport ?? list.rectTransform)!;
        Press(game, Key.Shift);
        var start = Clickable(game, null).First(b => b.node.path.Contains("/Level_Grid/"));
        Assert.True(focus.Focus(start));
        var seen = new HashSet<Node>();
        for (int i = 0; i < 40; i++)
        {
            Press(game, Key.Up);
            // Gives the list time to scroll after the focus before the position is measured.
            game.RunFrames(14);
            var f = focus.focused;
            Assert.NotNull(f);
            var r = f.rectTransform!.GetScreenRect();
            var v = view.GetScreenRect();
            // The whole height of the button must be in view, with 1 unit of slack at each edge:
            // in a view from 200 to 1000 a button from 199 to 300 passes and one from 198 does
            // not.
            Assert.True(r.yMin >= v.yMin - 1 && r.yMax <= v.yMax + 1, $"move {i}: {f.node.path} out of the list's view");
            // Two levels up from a level button is the node of its chapter, so the set counts
            // distinct chapters and not moves. This depends on how deep the buttons lie in the
            // scene.
            seen.Add(f.node.parent!.parent!);
        }
        // Shows that the 40 moves crossed chapter borders and did not circle within one grid.
        Assert.True(seen.Count >= 4, $"the focus went through {seen.Count} chapters");
    }

    [Fact]
    public void A_focus_change_and_a_held_focus_allocate_nothing()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        Show(game, "settings");
        // One round covers moves by arrow and by Tab in both directions, then 30 frames in which
        // the focus only rests. It returns to where it began, so every round does the same work.
        void Round()
        {
            for (int i = 0; i < 4; i++) Press(game, Key.Down);
            for (int i = 0; i < 4; i++) Press(game, Key.Up);
            Press(game, Key.Tab);
            Press(game, Key.Tab, shift: true);
            game.RunFrames(30);
        }
        // The first two rounds are not measured: they take up what is allocated only once, such as
        // compiled code and buffers growing to size.
        Round();
        Round();
        // The counter covers this thread alone, so the check holds for what the frames do on the
        // thread of the test. Anything allocated in `Round` or in the harness calls it makes
        // counts as well, so a lambda or a boxed value added there would fail the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
