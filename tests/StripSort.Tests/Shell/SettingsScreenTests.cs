/*
 * Drives the settings, controls, reset and pause panels through clicks and checks what they
 * change: stored preferences, sound state, window mode, opened links and the game clock. Each test
 * builds its own SettingsFixture for one platform, because the platform decides which controls are
 * offered. Panels are opened through the router or a button, and time is then run so that their
 * animation finishes before the next click or check.
 */
using StripSort.Engine.Device;
using StripSort.Progress;
using StripSort.Shell;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Shell;

public class SettingsScreenTests
{
    private const string Card = "Canvas/SettingsScreen/Card";

    [Fact]
    public void The_screens_start_hidden_and_the_switches_carry_the_sound_managers_off_marks()
    {
        using var f = new SettingsFixture(PlatformKind.Other);
        Assert.False(f.Find("Canvas/SettingsScreen").activeSelf);
        Assert.False(f.Find("Canvas/ResetConfirm").activeSelf);
        Assert.False(f.Find("Canvas/PauseScreen").activeSelf);

        var sound = SoundManager.Instance!;
        // Identity is checked, not just presence: the sound manager toggles these very objects, so
        // a mark of its own elsewhere would leave the switch unchanged on screen.
        Assert.Same(f.Find($"{Card}/MusicSwitch/Off"), sound._MusicMuteObj);
        Assert.Same(f.Find($"{Card}/EffectsSwitch/Off"), sound._SFXMuteObj);
        Assert.Same(f.Find($"{Card}/VibrationSwitch/Off"), sound._VibratibeMuteObj);
        foreach (var icon in new[] { "music", "music-off", "effects", "effects-off", "vibration", "vibration-off", "shield", "reset", "close", "play", "gear" })
            Assert.Contains(icon, f.icons);
    }

    [Fact]
    public void Pressing_a_switch_flips_its_setting_its_store_and_its_off_mark()
    {
        // A phone: the desktop offers no vibration switch.
        using var f = new SettingsFixture(PlatformKind.Android);
        f.router.OpenSettings();
        f.RunFor(0.5f);
        var sound = SoundManager.Instance!;
        var prefs = f.test.runtime.prefs;

        f.Click($"{Card}/MusicSwitch");
        // The fallback of 1 is the opposite of the expected 0, so a press that stored nothing
        // would fail here. The tuple holds stored value, live value, off mark and whether music is
        // playing.
        Assert.Equal((0, 0, true, false), (prefs.GetInt(DataStrings._MusicVolume, 1), sound._MusicVolume, sound._MusicMuteObj!.activeSelf, sound._AudioSource!.isPlaying));
        f.Click($"{Card}/EffectsSwitch");
        Assert.Equal((0, 0, true), (prefs.GetInt(DataStrings._SFXVolume, 1), sound._SFXVolume, sound._SFXMuteObj!.activeSelf));
        f.Click($"{Card}/VibrationSwitch");
        Assert.Equal((0, false, true), (prefs.GetInt(DataStrings._Vibrations, 1), sound._Vibration, sound._VibratibeMuteObj!.activeSelf));

        // A press on the off mark reaches the switch under it.
        f.Click($"{Card}/MusicSwitch/Off");
        // The fallback is now 0, again the opposite of the expected value, so the 1 must really
        // have been written.
        Assert.Equal((1, 1, false, true), (prefs.GetInt(DataStrings._MusicVolume, 0), sound._MusicVolume, sound._MusicMuteObj.activeSelf, sound._AudioSource.isPlaying));
        f.Click($"{Card}/EffectsSwitch");
        f.Click($"{Card}/VibrationSwitch");
        Assert.Equal((1, true), (sound._SFXVolume, sound._Vibration));
        Assert.False(sound._SFXMuteObj.activeSelf || sound._VibratibeMuteObj.activeSelf);
    }

    [Fact]
    public void The_fullscreen_switch_switches_the_window_and_follows_a_switch_made_elsewhere()
    {
        using var f = new SettingsFixture(PlatformKind.Other);
        f.router.OpenSettings();
        f.RunFor(0.5f);
        var off = f.Find($"{Card}/FullscreenSwitch/Off");
        // The window starts out not fullscreen, so the mark is on before the first press.
        Assert.True(off.activeSelf);

        f.Click($"{Card}/FullscreenSwitch");
        f.RunFor(0.1f);
        // The window and the mark are compared together: fullscreen on means the mark is hidden.
        Assert.Equal((true, false), (f.window.fullscreen, off.activeSelf));

        // F11 in the window: the switch shows it the next frame.
        f.window.SetFullscreen(false);
        // No click happens here, so the mark can only change if the switch reads the window's
        // state while frames run.
        f.RunFor(0.1f);
        Assert.True(off.activeSelf);
        Assert.Contains("fullscreen-off", f.icons);
    }

    [Theory]
    [InlineData(PlatformKind.Other, "https://example.org/privacy", "instagram://user?username=maker", "PrivacyButton ControlsButton")]
    [InlineData(PlatformKind.Other, "https://example.org/privacy", "https://instagram.com/maker", "PrivacyButton SocialButton ControlsButton")]
    [InlineData(PlatformKind.Other, "", "instagram://user?username=maker", "ControlsButton")]
    [InlineData(PlatformKind.Android, "https://example.org/privacy", "instagram://user?username=maker", "PrivacyButton RateButton SocialButton")]
    [InlineData(PlatformKind.IPhonePlayer, "https://example.org/privacy", "instagram://user?username=maker", "PrivacyButton RateButton SocialButton")]
    public void A_link_that_would_open_nothing_here_is_left_out(PlatformKind platform, string privacy, string social, string shown)
    {
        using var f = new SettingsFixture(platform, privacy, social);
        var links = f.Find($"{Card}/Links");
        Assert.Equal(shown, string.Join(" ", links.children.Select(c => c.name)));
        // The heart icon comes with the rate button: it is expected on the two phone platforms and
        // must be absent on the desktop.
        Assert.Equal(shown.Contains("Rate"), f.icons.Contains("heart"));
    }

    [Fact]
    public void The_controls_list_every_key_and_pad_button_and_close_back_to_the_settings()
    {
        using var f = new SettingsFixture(PlatformKind.Other);
        f.router.OpenSettings();
        f.RunFor(0.5f);
        f.Click($"{Card}/Links/ControlsButton");
        f.RunFor(0.5f);
        var top = f.router.TopOpenPanel()!;
        Assert.Equal("ControlsScreen", top.node.name);
        var texts = new List<StripSort.Engine.Widgets.Text>();
        top.node.GetComponentsInChildren(texts);
        var shown = string.Join(" | ", texts.Select(t => t.text));
        foreach (var key in new[] { "Arrow keys", "Tab, Shift+Tab", "Enter, Space", "Esc, Backspace", "D-pad, stick", "RB, LB", "F11", "F12" })
            Assert.Contains(key, shown);
        // Single letters need an exact match on a whole label; searching the joined text would
        // find an A inside some other word.
        Assert.Contains(texts, t => t.text == "A");
        Assert.Contains(texts, t => t.text == "B");
        f.Click("Canvas/ControlsScreen/Card/CloseButton");
        f.RunFor(0.5f);
        // Closing the controls must uncover the same settings panel, still open beneath, and not
        // the game.
        Assert.Same(f.router._SettingsPanel, f.router.TopOpenPanel());
    }

    [Theory]
    [InlineData(PlatformKind.Android, "market://details?id=game")]
    [InlineData(PlatformKind.IPhonePlayer, "itms-apps://itunes.apple.com/app/id1")]
    public void Each_link_button_opens_its_link(PlatformKind platform, string store)
    {
        using var f = new SettingsFixture(platform);
        f.router.OpenSettings();
        f.RunFor(0.5f);
        f.Click($"{Card}/Links/PrivacyButton");
        f.Click($"{Card}/Links/RateButton");
        f.Click($"{Card}/Links/SocialButton");
        // The device records the links in click order, so the array also proves that each button
        // opened its own link once.
        Assert.Equal(new[] { "https://example.org/privacy", store, "instagram://user?username=maker" }, f.device.opened);
    }

    [Fact]
    public void Reset_asks_first_cancel_keeps_everything_and_confirm_resets_everything()
    {
        using var f = new SettingsFixture(PlatformKind.Other);
        var prefs = f.test.runtime.prefs;
        // Both values are written beforehand, so that keeping them after cancel and losing them
        // after confirm can be told apart from never having been set.
        prefs.SetInt(DataStrings._Tutorial, 1);
        prefs.SetInt(DataStrings._MusicVolume, 0);
        f.router.OpenSettings();
        f.RunFor(0.5f);

        f.Click($"{Card}/ResetButton");
        f.RunFor(0.5f);
        var confirm = f.router._Panels.Single(p => p.node.name == "ResetConfirm");
        Assert.True(confirm.isOpen);
        Assert.Same(confirm, f.router.TopOpenPanel());
        f.Click("Canvas/ResetConfirm/Card/CancelButton");
        f.RunFor(0.5f);
        // An inactive node means the fade has ended as well, half a second after the click.
        Assert.False(confirm.node.activeSelf);
        Assert.True(f.router._SettingsPanel!.isOpen);
        Assert.Equal(1, prefs.GetInt(DataStrings._Tutorial, 0));

        // Taken before the confirming click, to show afterwards that the reset put a new scene in
        // place.
        var scene = f.test.scene;
        f.Click($"{Card}/ResetButton");
        f.RunFor(0.5f);
        f.Click("Canvas/ResetConfirm/Card/ConfirmButton");
        Assert.NotSame(scene, f.test.scene);
        // HasKey is used because GetInt would return its fallback for a missing key and could not
        // show that the entry itself is gone.
        Assert.False(prefs.HasKey(DataStrings._Tutorial));
        Assert.False(prefs.HasKey(DataStrings._MusicVolume));
        Assert.False(f.Find("Canvas/SettingsScreen").activeSelf);
    }

    [Fact]
    public void Panels_pop_open_and_fade_away_while_the_game_clock_stands_still()
    {
        using var f = new SettingsFixture(PlatformKind.Other);
        f.router.OpenPause();
        // Pausing sets the time scale to zero, so the panel's animation has to advance on time
        // that this scale does not stop.
        Assert.Equal(0f, f.test.runtime.clock.timeScale);
        var pause = f.router._PausePanel!;
        f.test.Frame();
        // After one frame the panel must be under way but not finished: zero would mean a stuck
        // animation, and one a panel that jumps open.
        Assert.InRange(pause.openness, 0.01f, 0.5f);
        f.RunFor(0.3f);
        Assert.Equal(1f, pause.openness);
        Assert.Equal(1f, f.Find("Canvas/PauseScreen/Card").localScale.X, 4);

        f.Click("Canvas/PauseScreen/Card/ResumeButton");
        // The clock runs again straight after the click, while the panel is still fading; the node
        // is switched off only once the fade is done.
        Assert.Equal(1f, f.test.runtime.clock.timeScale);
        Assert.False(pause.isOpen);
        f.RunFor(0.3f);
        Assert.False(pause.node.activeSelf);
    }

    [Fact]
    public void The_pause_screen_leads_to_the_settings_which_open_on_top()
    {
        using var f = new SettingsFixture(PlatformKind.Other);
        f.router.OpenPause();
        f.RunFor(0.3f);
        f.Click("Canvas/PauseScreen/Card/SettingsButton");
        f.RunFor(0.3f);
        Assert.Same(f.router._SettingsPanel, f.router.TopOpenPanel());
        f.Click($"{Card}/CloseButton");
        f.RunFor(0.3f);
        Assert.Same(f.router._PausePanel, f.router.TopOpenPanel());
        // Closing the settings returns to the pause screen, so the game must stay stopped; only
        // leaving the pause may restart the clock.
        Assert.Equal(0f, f.test.runtime.clock.timeScale);
    }
}
