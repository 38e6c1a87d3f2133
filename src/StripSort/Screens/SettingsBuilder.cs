using System.Numerics;
using StripSort.Content;
using StripSort.Engine.Device;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Shell;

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
    private static readonly Color MusicFace = Color.FromHex("#a77bff");
    private static readonly Color EffectsFace = Color.FromHex("#5b8cff");
    private static readonly Color VibrationFace = Color.FromHex("#2ec4b6");
    private static readonly Color FullscreenFace = Color.FromHex("#ff9f1c");
    private static readonly Color OffFace = Color.FromHex("#b3bccf");
    private static readonly Color Danger = Color.FromHex("#ff4d6d");
    private static readonly Color Calm = Color.FromHex("#8e9bb5");
    private static readonly Color Go = Color.FromHex("#34c759");
    private static readonly Color LabelEdge = new(0, 0, 0, 0.35f);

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

        var confirm = BuildConfirm(canvas, gui, sound);
        var settings = BuildSettings(canvas, icon, sound, gui, platform, confirm);
        var pause = BuildPause(canvas, icon, sound, router, settings);
        var quit = BuildQuit(canvas, sound);
        router._SettingsPanel = settings;
        router._PausePanel = pause;
        router._QuitPanel = quit;
        router._Panels.AddRange(new[] { settings, confirm, pause, quit });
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
        PlatformKind platform, ShellPanel confirm)
    {
        var (panel, card) = Screen(canvas, "SettingsScreen", new Vector2(880, 1520));
        Ui.Label(Ui.Widget(card, "Title", Ui.Top, new Vector2(0, -110), new Vector2(600, 120)), "Settings", 84, Ui.Ink);
        panel._MainButton = Ui.PushButton(card, "CloseButton", Ui.TopRight, new Vector2(-80, -80), new Vector2(110, 110), Calm, icon: icon("close", 96),
            onClick: () => { panel.Close(); sound.VibrateOnUIClick(); });

        sound._MusicMuteObj = Switch(card, "MusicSwitch", -280, "Music", MusicFace, icon, "music",
            () => { sound.SwitchMusicVolume(); sound.VibrateOnUIClick(); });
        sound._SFXMuteObj = Switch(card, "EffectsSwitch", -480, "Effects", EffectsFace, icon, "effects",
            () => { sound.SwitchSFXVolume(); sound.VibrateOnUIClick(); });
        sound._VibratibeMuteObj = Switch(card, "VibrationSwitch", -680, "Vibration", VibrationFace, icon, "vibration",
            () => { sound.SwitchVibration(); sound.VibrateOnUIClick(); });
        if (canvas.scene.runtime.GetService<IWindowMode>() is { } window)
        {
            FullscreenSwitch? fullscreen = null;
            var off = Switch(card, "FullscreenSwitch", -880, "Fullscreen", FullscreenFace, icon, "fullscreen",
                () => { fullscreen?.Toggle(); sound.VibrateOnUIClick(); });
            fullscreen = off.parent!.AddComponent<FullscreenSwitch>(f =>
            {
                f._Window = window;
                f._OffMark = off;
            });
        }

        var links = new List<(string name, string caption, string art, Color face, Action open)>();
        if (Opens(platform, gui._PrivacyPolicyURL))
            links.Add(("PrivacyButton", "Privacy", "shield", Color.FromHex("#5b8cff"), gui.OpenPrivacyPolicy));
        if (RatingLink(platform, gui) is { } rating && Opens(platform, rating))
            links.Add(("RateButton", "Rate Us", "heart", Color.FromHex("#ff5d8f"), gui.RateUs));
        if (Opens(platform, gui._InstagramPageURL))
            links.Add(("SocialButton", "Follow Us", "camera-social", Color.FromHex("#ffb020"), gui.OpenInstagramPage));
        var row = Ui.Widget(card, "Links", Ui.Top, new Vector2(0, -1100), new Vector2(720, 220));
        for (int i = 0; i < links.Count; i++)
        {
            var (name, caption, art, face, open) = links[i];
            float x = (i - (links.Count - 1) / 2f) * 230;
            var b = Ui.PushButton(row, name, Ui.Top, new Vector2(x, -75), new Vector2(150, 150), face, icon: icon(art, 96),
                onClick: () => { open(); sound.VibrateOnUIClick(); });
            Ui.Label(Ui.Widget(b.node, "Caption", Ui.Bottom, new Vector2(0, -40), new Vector2(220, 56)), caption, 38, Ui.Ink);
        }

        Ui.PushButton(card, "ResetButton", Ui.Bottom, new Vector2(0, 110), new Vector2(560, 140), Danger, label: "Reset Game", icon: icon("reset", 96), fontSize: 58,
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
        SwitchFace(off, OffFace, icon(art + "-off", 112), caption, "OFF", raycast: false);
        return off;
    }

    private static void SwitchFace(Node n, Color face, Sprite icon, string caption, string state, bool raycast)
    {
        const float radius = 48;
        Ui.Panel(n, Color.Lerp(face, Color.black, 0.28f), radius, raycast: raycast);
        var top = Ui.Stretch(n, "Face");
        top.GetComponent<RectTransform>()!.offsetMin = new Vector2(0, 8);
        Ui.Panel(top, face, radius, Color.Lerp(face, Color.black, 0.08f), raycast: false);
        Ui.Picture(Ui.Widget(top, "Icon", new Vector2(0, 0.5f), new Vector2(95, 0), new Vector2(112, 112)), icon);
        Ui.Label(Ui.Widget(top, "Label", new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(340, 100), new Vector2(0, 0.5f)),
            caption, 58, Color.white, TextAlign.Left, 3, LabelEdge);
        var pill = Ui.Widget(top, "State", new Vector2(1, 0.5f), new Vector2(-95, 0), new Vector2(140, 80));
        Ui.Panel(pill, Color.white, 40, raycast: false);
        Ui.Label(Ui.Stretch(pill, "Text"), state, 44, Color.Lerp(face, Color.black, 0.25f));
    }

    // ---- reset confirmation ---------------------------------------------------

    private static ShellPanel BuildConfirm(Node canvas, GUIManager gui, SoundManager sound)
    {
        var (panel, card) = Screen(canvas, "ResetConfirm", new Vector2(820, 760));
        Ui.Label(Ui.Widget(card, "Title", Ui.Top, new Vector2(0, -110), new Vector2(700, 120)), "Reset Game?", 80, Ui.Ink);
        // Only the preferences are cleared; the saved record stays, so the text says what goes and what stays.
        Ui.Label(Ui.Widget(card, "Body", Ui.Center, new Vector2(0, 40), new Vector2(700, 220)),
            "Your settings and the tutorial\nstart over. Stars and coins are kept.", 46, Ui.Ink);
        Ui.PushButton(card, "CancelButton", Ui.Bottom, new Vector2(-180, 120), new Vector2(300, 130), Calm, label: "Cancel", fontSize: 56,
            onClick: () => { panel.Close(); sound.VibrateOnUIClick(); });
        panel._MainButton = Ui.PushButton(card, "ConfirmButton", Ui.Bottom, new Vector2(180, 120), new Vector2(300, 130), Danger, label: "Reset", fontSize: 56,
            onClick: () => { sound.VibrateOnUIClick(); gui.ResetEverything(); });
        return panel;
    }

    // ---- pause ------------------------------------------------------------------

    private static ShellPanel BuildPause(Node canvas, Func<string, int, Sprite> icon, SoundManager sound, EscapeKeyRouter router, ShellPanel settings)
    {
        var (panel, card) = Screen(canvas, "PauseScreen", new Vector2(760, 900));
        panel._OnEscape = router.ResumeGame;
        Ui.Label(Ui.Widget(card, "Title", Ui.Top, new Vector2(0, -110), new Vector2(600, 120)), "Paused", 96, Ui.Ink);
        panel._MainButton = Ui.PushButton(card, "ResumeButton", Ui.Center, new Vector2(0, 40), new Vector2(280, 280), Go, icon: icon("play", 192),
            onClick: () => { router.ResumeGame(); sound.VibrateOnUIClick(); });
        Ui.PushButton(card, "SettingsButton", Ui.Bottom, new Vector2(0, 120), new Vector2(440, 130), EffectsFace, label: "Settings", icon: icon("gear", 96), fontSize: 56,
            onClick: () => { settings.Open(); sound.VibrateOnUIClick(); });
        return panel;
    }

    // ---- quit -------------------------------------------------------------------

    private static ShellPanel BuildQuit(Node canvas, SoundManager sound)
    {
        var (panel, card) = Screen(canvas, "QuitConfirm", new Vector2(820, 470));
        Ui.Label(Ui.Widget(card, "Title", Ui.Top, new Vector2(0, -130), new Vector2(700, 140)), "Quit the game?", 80, Ui.Ink);
        Ui.PushButton(card, "CancelButton", Ui.Bottom, new Vector2(-180, 120), new Vector2(300, 130), Calm, label: "Cancel", fontSize: 56,
            onClick: () => { panel.Close(); sound.VibrateOnUIClick(); });
        panel._MainButton = Ui.PushButton(card, "QuitButton", Ui.Bottom, new Vector2(180, 120), new Vector2(300, 130), Danger, label: "Quit", fontSize: 56,
            onClick: () => { sound.VibrateOnUIClick(); canvas.scene.runtime.Quit(); });
        return panel;
    }

    // ---- parts ----------------------------------------------------------------------

    /// <summary>A hidden full-screen panel: a dimmed backdrop that takes every press, and a white rounded card on it.</summary>
    private static (ShellPanel panel, Node card) Screen(Node canvas, string name, Vector2 cardSize)
    {
        var root = Ui.Stretch(canvas, name);
        Ui.Panel(root, Ui.Shade);
        root.AddComponent<CanvasGroup>();
        // The shadow and the white face are the card's first children, so they draw under its content.
        var card = Ui.Widget(root, "Card", Ui.Center, Vector2.Zero, cardSize);
        Ui.Panel(Ui.Widget(card, "Shadow", Ui.Center, new Vector2(0, -14), cardSize), new Color(0, 0, 0, 0.18f), 56, raycast: false);
        Ui.Panel(Ui.Stretch(card, "Face"), Color.white, 56, Color.FromHex("#eef1ff"));
        var panel = root.AddComponent<ShellPanel>(p => p._Card = card);
        root.SetActive(false);
        return (panel, card);
    }
}
