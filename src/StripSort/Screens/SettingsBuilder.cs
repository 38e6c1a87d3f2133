using System.Numerics;
using StripSort.Content;
using StripSort.Engine.Device;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Screens.Kit;
using StripSort.Shell;
using StripSort.Visuals;

namespace StripSort.Screens;

/// <summary>Builds the shell's screens over the interface: settings, its reset confirmation, the pause screen and
/// the quit question, with the Esc router that opens and closes them.</summary>
/// <remarks>
/// The switches carry the sound manager's off marks; the links open through the GUI manager. A link that would
/// open nothing on this platform is left out: on the desktop (platform Other) the rating opens nothing, and the
/// desktop opens only web and mail links, so an app deep link is left out as well.
/// </remarks>
public static class SettingsBuilder
{
    /// <summary>Builds the three screens under <paramref name="canvas"/> (hidden) and returns their router, which
    /// sits on the canvas node: bind a gear to <see cref="EscapeKeyRouter.OpenSettings"/> and a pause button to
    /// <see cref="EscapeKeyRouter.OpenPause"/>.</summary>
    /// <param name="icon">An interface picture of content/art/ui by name, rasterised the given pixels tall.</param>
    /// <param name="gameView">The game view's root: Esc pauses only while it is up with a level in play.</param>
    public static EscapeKeyRouter Build(Node canvas, Func<string, int, Sprite> icon, SoundManager sound, GUIManager gui, Node? gameView)
    {
        var platform = canvas.scene.runtime.GetService<IDevice>()?.platform ?? PlatformKind.Other;
        var router = canvas.AddComponent<EscapeKeyRouter>(r =>
        {
            r._GUIManager = gui;
            r._GameView = gameView;
        });
        router._KeyFocus = canvas.AddComponent<KeyFocus>();
        var focus = router._KeyFocus;
        canvas.AddComponent<FocusOutline>(o => o._Focus = focus);

        var confirm = BuildConfirm(canvas, gui, sound);
        var controls = BuildControls(canvas, icon, sound);
        var settings = BuildSettings(canvas, icon, sound, gui, platform, confirm, controls);
        var pause = BuildPause(canvas, icon, sound, router, settings);
        var quit = BuildQuit(canvas, sound);
        router._SettingsPanel = settings;
        router._PausePanel = pause;
        router._QuitPanel = quit;
        router._Panels.AddRange(new[] { settings, confirm, controls, pause, quit });
        return router;
    }

    /// <summary>Whether <paramref name="url"/> leads anywhere when opened on <paramref name="platform"/>.</summary>
    public static bool Opens(PlatformKind platform, string url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        if (platform != PlatformKind.Other) return true;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme == Uri.UriSchemeMailto || ((uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0);
    }

    /// <summary>The link <see cref="GUIManager.RateUs"/> opens on <paramref name="platform"/>, or null.</summary>
    public static string? RatingLink(PlatformKind platform, GUIManager gui) => platform switch
    {
        PlatformKind.Android => gui._PlayStoreURL,
        PlatformKind.IPhonePlayer => gui._AppStoreURL,
        _ => null,
    };

    // ---- settings ---------------------------------------------------------

    private static ShellPanel BuildSettings(Node canvas, Func<string, int, Sprite> icon, SoundManager sound, GUIManager gui,
        PlatformKind platform, ShellPanel confirm, ShellPanel controls)
    {
        // Four switches, or three where nothing vibrates (the desktop), or fewer without a window to switch.
        var window = canvas.scene.runtime.GetService<IWindowMode>();
        bool vibration = platform != PlatformKind.Other;
        int switches = 2 + (vibration ? 1 : 0) + (window != null ? 1 : 0);
        var (panel, card) = Screen(canvas, "SettingsScreen", new Vector2(880, 1320 - 200 * (3 - switches)));
        Ui.Label(Ui.Widget(card, "Title", Ui.Top, new Vector2(0, -110), new Vector2(600, 120)), "Settings", 84, Palette.Ink);
        panel._MainButton = Ui.CloseButton(card, "CloseButton", new Vector2(-80, -80), icon("close", 96),
            onClick: () => { panel.Close(); sound.VibrateOnUIClick(); });

        sound._MusicMuteObj = Switch(card, "MusicSwitch", -280, "Music", Palette.Lavender, icon, "music",
            () => { sound.SwitchMusicVolume(); sound.VibrateOnUIClick(); });
        sound._SFXMuteObj = Switch(card, "EffectsSwitch", -480, "Effects", Palette.Cornflower, icon, "effects",
            () => { sound.SwitchSFXVolume(); sound.VibrateOnUIClick(); });
        sound._VibratibeMuteObj = Switch(card, "VibrationSwitch", -680, "Vibration", Palette.Teal, icon, "vibration",
            () => { sound.SwitchVibration(); sound.VibrateOnUIClick(); });
        // Nothing vibrates on the desktop; the setting is still kept for a device that can.
        if (!vibration) sound._VibratibeMuteObj.parent!.SetActive(false);
        if (window != null)
        {
            // In the vibration switch's place where that one is not offered.
            FullscreenSwitch? fullscreen = null;
            var off = Switch(card, "FullscreenSwitch", vibration ? -880 : -680, "Fullscreen", Palette.Orange, icon, "fullscreen",
                () => { fullscreen?.Toggle(); sound.VibrateOnUIClick(); });
            fullscreen = off.parent!.AddComponent<FullscreenSwitch>(f =>
            {
                f._Window = window;
                f._OffMark = off;
            });
        }

        var links = new List<(string name, string caption, string art, Color face, Action open)>();
        if (Opens(platform, gui._PrivacyPolicyURL))
            links.Add(("PrivacyButton", "Privacy", "shield", Palette.Cornflower, gui.OpenPrivacyPolicy));
        if (RatingLink(platform, gui) is { } rating && Opens(platform, rating))
            links.Add(("RateButton", "Rate Us", "heart", Palette.Pink, gui.RateUs));
        if (Opens(platform, gui._InstagramPageURL))
            links.Add(("SocialButton", "Follow Us", "camera-social", Palette.Amber, gui.OpenInstagramPage));
        // Where a player without a mouse finds the keys and buttons; a phone has neither.
        if (platform == PlatformKind.Other) links.Add(("ControlsButton", "Controls", "gamepad", Palette.Teal, controls.Open));
        // Below the last switch shown, so no gap is left.
        var row = Ui.Widget(card, "Links", Ui.Top, new Vector2(0, -300 - 200 * switches), new Vector2(720, 220));
        for (int i = 0; i < links.Count; i++)
        {
            var (name, caption, art, face, open) = links[i];
            float x = (i - (links.Count - 1) / 2f) * 230;
            var b = Ui.PushButton(row, name, Ui.Top, new Vector2(x, -75), new Vector2(150, 150), face, icon: icon(art, 96),
                onClick: () => { open(); sound.VibrateOnUIClick(); });
            Ui.Label(Ui.Widget(b.node, "Caption", Ui.Bottom, new Vector2(0, -40), new Vector2(220, 56)), caption, 38, Palette.Ink);
        }

        Ui.PushButton(card, "ResetButton", Ui.Bottom, new Vector2(0, 110), new Vector2(560, 140), Palette.Rose, label: "Reset Game", icon: icon("reset", 96), fontSize: 58,
            onClick: () => { confirm.Open(); sound.VibrateOnUIClick(); });
        return panel;
    }

    /// <summary>A wide switch: coloured with its icon while on; its off mark, a grey face with the crossed icon, covers it while off.</summary>
    private static Node Switch(Node card, string name, float y, string caption, Color face, Func<string, int, Sprite> icon, string art, Action toggle)
    {
        var size = new Vector2(720, 170);
        var n = Ui.Widget(card, name, Ui.Top, new Vector2(0, y), size);
        SwitchFace(n, face, icon(art, 112), caption, "ON", raycast: true);
        n.AddComponent<Button>().onClick.AddListener(toggle);
        var off = Ui.Stretch(n, "Off");
        SwitchFace(off, Palette.Pewter, icon(art + "-off", 112), caption, "OFF", raycast: false);
        return off;
    }

    private static void SwitchFace(Node n, Color face, Sprite icon, string caption, string state, bool raycast)
    {
        var size = n.GetComponent<RectTransform>()!.sizeDelta;
        var top = new PushButton(face) { cornerRadius = 48, edgeCatchesPresses = raycast }.Paint(n, size);
        Ui.Picture(Ui.Widget(top, "Icon", new Vector2(0, 0.5f), new Vector2(95, 0), new Vector2(112, 112)), icon);
        Ui.Label(Ui.Widget(top, "Label", new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(340, 100), new Vector2(0, 0.5f)),
            caption, 58, Color.white, TextAlign.Left, 4, Palette.TextEdge);
        var pill = Ui.Widget(top, "State", new Vector2(1, 0.5f), new Vector2(-95, 0), new Vector2(140, 80));
        Ui.Panel(pill, Color.white, 40, raycast: false);
        Ui.Label(Ui.Stretch(pill, "Text"), state, 44, TextContrast.ReadableOn(Color.Lerp(face, Color.black, 0.25f), Color.white));
    }

    // ---- controls -----------------------------------------------------------------

    /// <summary>What each key and gamepad button does, in the order a player needs them.</summary>
    public static readonly IReadOnlyList<(string action, string keys, string pad)> Controls =
    [
        ("Move the focus", "Arrow keys", "D-pad, stick"),
        ("Next or previous group", "Tab, Shift+Tab", "RB, LB"),
        ("Press the focused button", "Enter, Space", "A"),
        ("Pick up a strip, put it down", "Enter on the board", "A"),
        ("Move a picked-up strip", "Arrow keys", "D-pad, stick"),
        ("Back, cancel, pause", "Esc, Backspace", "B"),
        ("Scroll the level list", "Page Up/Down, Home, End", "-"),
        ("Peek at a picture", "Space (hold)", "-"),
        ("Fullscreen", "F11", "-"),
        ("Screenshot", "F12", "-"),
    ];

    private static ShellPanel BuildControls(Node canvas, Func<string, int, Sprite> icon, SoundManager sound)
    {
        const float rowHeight = 104, top = -250;
        var (panel, card) = Screen(canvas, "ControlsScreen", new Vector2(960, 420 + rowHeight * Controls.Count));
        Ui.Label(Ui.Widget(card, "Title", Ui.Top, new Vector2(0, -110), new Vector2(600, 120)), "Controls", 84, Palette.Ink);
        panel._MainButton = Ui.CloseButton(card, "CloseButton", new Vector2(-80, -80), icon("close", 96),
            onClick: () => { panel.Close(); sound.VibrateOnUIClick(); });
        // Left edges within the table, and widths.
        var columns = new (string title, float x, float width)[] { ("", 24, 360), ("Keys", 404, 290), ("Gamepad", 714, 170) };
        var table = Ui.Widget(card, "Table", Ui.Top, new Vector2(0, top), new Vector2(900, rowHeight * (Controls.Count + 1)), new Vector2(0.5f, 1));
        for (int c = 1; c < columns.Length; c++)
            Cell(table, "Heading" + c, columns[c], 0, columns[c].title, Palette.SoftNavyInk);
        for (int r = 0; r < Controls.Count; r++)
        {
            var (action, keys, pad) = Controls[r];
            if (r % 2 == 0)
                Ui.Panel(Ui.Widget(table, "Stripe" + r, Ui.Top, new Vector2(0, -rowHeight * (r + 1.5f)), new Vector2(900, rowHeight - 8)), Palette.Fog, 24, raycast: false);
            Cell(table, $"Row{r}Action", columns[0], r + 1, action, Palette.Ink);
            Cell(table, $"Row{r}Keys", columns[1], r + 1, keys, Palette.Ink);
            Cell(table, $"Row{r}Pad", columns[2], r + 1, pad, Palette.Ink);
        }
        return panel;

        void Cell(Node table, string name, (string title, float x, float width) column, int row, string text, Color color)
        {
            var n = Ui.Widget(table, name, Ui.TopLeft, new Vector2(column.x, -rowHeight * (row + 0.5f)), new Vector2(column.width, rowHeight - 12), new Vector2(0, 0.5f));
            Ui.Label(n, text, 38, color, TextAlign.Left).wordWrap = true;
        }
    }

    // ---- reset confirmation ---------------------------------------------------

    private static ShellPanel BuildConfirm(Node canvas, GUIManager gui, SoundManager sound)
    {
        var (panel, card) = Screen(canvas, "ResetConfirm", new Vector2(820, 760));
        Ui.Label(Ui.Widget(card, "Title", Ui.Top, new Vector2(0, -110), new Vector2(700, 120)), "Reset Game?", 80, Palette.Ink);
        // Only the preferences are cleared; the saved record stays, so the text says what goes and what stays.
        // The tutorial is not promised: a save with a finished level marks it done again at once.
        // Wrapped, not shrunk to fit: a dialog's body stays at least 18 px in the default window.
        Ui.Label(Ui.Widget(card, "Body", Ui.Center, new Vector2(0, 40), new Vector2(720, 240)),
            "Your settings start over. Levels, stars and coins are kept.", 46, Palette.Ink).wordWrap = true;
        Ui.PushButton(card, "CancelButton", Ui.Bottom, new Vector2(-180, 120), new Vector2(300, 130), Palette.Calm, label: "Cancel", fontSize: 56,
            onClick: () => { panel.Close(); sound.VibrateOnUIClick(); });
        panel._MainButton = Ui.PushButton(card, "ConfirmButton", Ui.Bottom, new Vector2(180, 120), new Vector2(300, 130), Palette.Rose, label: "Reset", fontSize: 56,
            onClick: () => { sound.VibrateOnUIClick(); gui.ResetEverything(); });
        return panel;
    }

    // ---- pause ------------------------------------------------------------------

    private static ShellPanel BuildPause(Node canvas, Func<string, int, Sprite> icon, SoundManager sound, EscapeKeyRouter router, ShellPanel settings)
    {
        var (panel, card) = Screen(canvas, "PauseScreen", new Vector2(760, 900));
        panel._OnEscape = router.ResumeGame;
        Ui.Label(Ui.Widget(card, "Title", Ui.Top, new Vector2(0, -110), new Vector2(600, 120)), "Paused", 96, Palette.Ink);
        panel._MainButton = Ui.PushButton(card, "ResumeButton", Ui.Center, new Vector2(0, 40), new Vector2(280, 280), Palette.Green, icon: icon("play", 192),
            onClick: () => { router.ResumeGame(); sound.VibrateOnUIClick(); });
        Ui.PushButton(card, "SettingsButton", Ui.Bottom, new Vector2(0, 120), new Vector2(440, 130), Palette.Cornflower, label: "Settings", icon: icon("gear", 96), fontSize: 56,
            onClick: () => { settings.Open(); sound.VibrateOnUIClick(); });
        return panel;
    }

    // ---- quit -------------------------------------------------------------------

    private static ShellPanel BuildQuit(Node canvas, SoundManager sound)
    {
        var (panel, card) = Screen(canvas, "QuitConfirm", new Vector2(820, 470));
        Ui.Label(Ui.Widget(card, "Title", Ui.Top, new Vector2(0, -130), new Vector2(700, 140)), "Quit the game?", 80, Palette.Ink);
        Ui.PushButton(card, "CancelButton", Ui.Bottom, new Vector2(-180, 120), new Vector2(300, 130), Palette.Calm, label: "Cancel", fontSize: 56,
            onClick: () => { panel.Close(); sound.VibrateOnUIClick(); });
        panel._MainButton = Ui.PushButton(card, "QuitButton", Ui.Bottom, new Vector2(180, 120), new Vector2(300, 130), Palette.Rose, label: "Quit", fontSize: 56,
            onClick: () => { sound.VibrateOnUIClick(); canvas.scene.runtime.Quit(); });
        return panel;
    }

    // ---- parts ----------------------------------------------------------------------

    private static (ShellPanel panel, Node card) Screen(Node canvas, string name, Vector2 cardSize) =>
        PopupPanel.Build(canvas, name, cardSize, EscapeAnswer.Close);
}
