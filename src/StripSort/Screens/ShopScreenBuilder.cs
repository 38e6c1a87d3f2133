using System.Numerics;
using StripSort.Engine.Device;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Screens.Kit;
using StripSort.Shell;
using StripSort.Shop;
using StripSort.Visuals;
using static StripSort.Screens.Ui;

namespace StripSort.Screens;

/// <summary>Builds the shop: its managers, the shop page with coins, theme and hint-pack tiles, and its panels.</summary>
/// <remarks>
/// <para>Everything goes under one full-screen node "Shop" made under the given parent, which must be a full-screen
/// rectangle on the canvas and active, so the managers wake with the scene. The page itself starts hidden; bind the
/// menu's shop button with <see cref="ShopScreen.BindOpenButton"/> and set <see cref="ShopManager.host"/> while the
/// scene is being built.</para>
/// <para>The page and its panels (the confirmation, the coins-short notice) are pop-ups (<see cref="ShellPanel"/>):
/// register <see cref="ShopScreen.panels"/> with the scene's Esc router. A panel pops as a whole, so its dimmed
/// backdrop is drawn far larger than the screen and covers it at every step of the pop.</para>
/// <para>Icons come from <c>icon(name)</c> with the names of content/art/ui: "coin", "hint-bulb", "padlock",
/// "shop-bag", "close", "play", "star-filled".</para>
/// </remarks>
public static class ShopScreenBuilder
{
    private const float CardWidth = 1000f;
    private const float CardHeight = 1680f;
    private const int ThemeColumns = 4;
    private static readonly Vector2 ThemeTile = new(210f, 290f);
    private static readonly Vector2 PackTile = new(290f, 320f);
    private const float Gap = 26f;

    // A backdrop this many times the screen still covers it while its panel pops.
    private const float BackdropOversize = 120f;

    /// <summary>Builds the shop under <paramref name="parent"/> from <paramref name="catalogue"/>.</summary>
    /// <returns>The shop's screen component, with its manager, screen manager, page, panels and buttons.</returns>
    public static ShopScreen Build(Node parent, ShopCatalogue catalogue, Func<string, Sprite> icon)
    {
        var runtime = parent.scene.runtime;
        var root = Stretch(parent, "Shop");
        var manager = root.AddComponent<ShopManager>();
        var ui = root.AddComponent<ShopUIManager>();
        var shop = root.AddComponent<ShopScreen>();
        shop.manager = manager;
        shop.ui = ui;

        var page = Stretch(root, "ShopScreen");
        shop.screen = page;
        shop.fade = page.AddComponent<CanvasGroup>();
        Panel(Stretch(page, "Backdrop"), Palette.Dim, raycast: true).bleed = VirtualScreen.WindowBleed;

        var card = Widget(page, "Card", Center, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        shop.card = card;
        shop.pagePanel = page.AddComponent<ShellPanel>(p =>
        {
            p._Card = card;
            p._Escape = EscapeAnswer.Close;
            p._OpenTime = 0.22f;
            p._CloseTime = 0.15f;
        });
        CardLook.Dress(card, PopupPanel.CardRadius, 16, Palette.TileShadow, Palette.Cloud, raycast: true);

        // ---- header: title plate in the theme colour, close button ----
        float y = 36;
        var header = FromTop(card, "Header", 0, y, new Vector2(920, 150));
        var plate = Panel(header, Background.Default.top, 44);
        manager._BackgroundThemeImg.Add(plate);
        Picture(Widget(header, "Icon", new Vector2(0.5f, 0.5f), new Vector2(-175, 4), new Vector2(104, 104)), icon("shop-bag"));
        Label(Widget(header, "Title", Center, new Vector2(40, 0), new Vector2(300, 120)), "Shop", 84, Color.white, outline: 4);
        shop.closeButton = Ui.CloseButton(header, "CloseButton", new Vector2(-80, -header.GetComponent<RectTransform>()!.sizeDelta.Y / 2), icon("close"));
        shop.closeButton.onClick.AddListener(shop.Close);
        y += 150 + 28;

        // ---- coin total ----
        var coins = FromTop(card, "Coins", 0, y, new Vector2(340, 100));
        Panel(coins, Palette.Fog, 50);
        Picture(Widget(coins, "CoinIcon", new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(80, 80)), icon("coin"));
        ui._CoinsText = Label(Widget(coins, "CoinsText", Center, new Vector2(40, 0), new Vector2(220, 84)), "0", 60, Palette.Ink);
        y += 100 + 30;

        // ---- background themes ----
        Label(FromTop(card, "ThemesTitle", 0, y, new Vector2(918, 60)), "Backgrounds", 50, Palette.Ink, TextAlign.Left);
        y += 60 + 20;
        int rows = (catalogue.themes.Count + ThemeColumns - 1) / ThemeColumns;
        float gridHeight = rows * ThemeTile.Y + (rows - 1) * Gap;
        var themes = FromTop(card, "Themes", 0, y, new Vector2(918, gridHeight));
        for (int i = 0; i < catalogue.themes.Count; i++)
        {
            int col = i % ThemeColumns, row = i / ThemeColumns;
            var at = new Vector2(col * (ThemeTile.X + Gap), -row * (ThemeTile.Y + Gap));
            ui._BGThemeItems.Add(ThemeTileOf(themes, catalogue.themes[i], at, icon, runtime));
        }
        y += gridHeight + 30;

        // ---- hint packs ----
        Label(FromTop(card, "HintsTitle", 0, y, new Vector2(918, 60)), "Hints", 50, Palette.Ink, TextAlign.Left);
        y += 60 + 20;
        var packs = FromTop(card, "HintPacks", 0, y, new Vector2(918, PackTile.Y));
        float packGap = catalogue.hintPacks.Count > 1 ? (918 - catalogue.hintPacks.Count * PackTile.X) / (catalogue.hintPacks.Count - 1) : 0;
        for (int i = 0; i < catalogue.hintPacks.Count; i++)
            ui._HintPacks.Add(HintPackTileOf(packs, catalogue.hintPacks[i], new Vector2(i * (PackTile.X + packGap), 0), icon));
        y += PackTile.Y + 34;

        // ---- coins for a video ----
        var video = FromTop(card, "VideoCoinButton", 0, y, new Vector2(560, 136));
        shop.videoCoinButton = (Look(Palette.Jade) with { cornerRadius = 40 }).BuildOn(video, new Vector2(560, 136));
        Picture(Widget(video, "PlayIcon", new Vector2(0, 0.5f), new Vector2(84, 4), new Vector2(88, 88)), icon("play"));
        Label(Widget(video, "Label", Center, new Vector2(10, 4), new Vector2(250, 100)), "+" + ShopManager.VideoCoins, 64, Color.white, outline: 4);
        Picture(Widget(video, "CoinIcon", new Vector2(1, 0.5f), new Vector2(-84, 4), new Vector2(84, 84)), icon("coin"));
        shop.videoCoinButton.onClick.AddListener(manager.WatchVideoFor100Coins);
        manager._VideoCoinBtn = video;
        // No ad network is attached on the desktop: the press would take the player's hope and pay nothing.
        if ((runtime.GetService<IDevice>()?.platform ?? PlatformKind.Other) == PlatformKind.Other) video.SetActive(false);

        // ---- hint-pack feedback: a toast above the page ----
        var toast = Widget(page, "HintPackFeedback", Center, new Vector2(0, -120), new Vector2(640, 190));
        CardLook.Dress(toast, 48, 10, Palette.TileShadow, Palette.Vanilla, raycast: false);
        Picture(Widget(toast, "Icon", new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(130, 130)), icon("hint-bulb"));
        manager._HintCount = Label(Widget(toast, "HintCount", Center, new Vector2(70, 0), new Vector2(420, 110)), "Claimed x0", 64, Palette.Ink);
        manager._HintPackFeedback = toast;
        toast.SetActive(false);

        // ---- confirmation panel: its buttons are its direct children ----
        var confirm = DialogPanel(shop, page, "ConfirmPanel", 0.3f, new Vector2(960, 560), icon("shop-bag"), 110, 140);
        manager._ConfirmText = Label(Widget(confirm, "ConfirmText", Center, new Vector2(0, 30), new Vector2(880, 100)), "", 52, Palette.Ink);
        shop.confirmButton = manager._ConfirmBtn = PushButton(confirm, "ConfirmButton", new Vector2(200, -160), new Vector2(340, 130), Palette.Jade, "Buy");
        shop.cancelButton = PushButton(confirm, "CancelButton", new Vector2(-200, -160), new Vector2(340, 130), Palette.Mist, "Cancel");
        shop.cancelButton.onClick.AddListener(() => ShopScreen.ClosePanel(confirm));
        shop.confirmPanel = confirm;
        confirm.SetActive(false);

        // ---- coins-short panel: the label's parent is the panel ----
        var shortPanel = DialogPanel(shop, page, "CoinsShortPanel", 0.5f, new Vector2(900, 600), icon("coin"), 120, 150);
        manager._FeedbackText = Label(Widget(shortPanel, "FeedbackText", Center, new Vector2(0, 10), new Vector2(820, 170)),
            "Not enough coins!\nFinish levels to earn more.", 52, Palette.Ink);
        shop.feedbackOkButton = PushButton(shortPanel, "OkButton", new Vector2(0, -180), new Vector2(360, 130), Palette.Accent, "OK");
        shop.feedbackOkButton.onClick.AddListener(() => ShopScreen.ClosePanel(shortPanel));
        shop.feedbackPanel = shortPanel;
        shortPanel.SetActive(false);

        page.SetActive(false);
        return shop;
    }

    // ---- tiles ----------------------------------------------------------------

    private static BackgroundThemeItem ThemeTileOf(Node parent, CatalogueTheme def, Vector2 at, Func<string, Sprite> icon, Engine.Hosting.Runtime runtime)
    {
        var tile = Widget(parent, def.id, new Vector2(0, 1), at, ThemeTile, pivot: new Vector2(0, 1));
        var item = tile.AddComponent<ShopItem>(s =>
        {
            s._ContentID = def.id;
            s._ItemType = ShopItemType.BackgroundTheme;
            s._Price = def.price;
            s._IsLocked = def.locked;
            s._CanBeUnlockedByVideo = def.video;
            s._Description = def.description;
        });
        var theme = tile.AddComponent<BackgroundThemeItem>(t =>
        {
            t._Item = item;
            t._Type = def.kind;
            t._BGThemeColor = def.color;
            t.gradientBottom = def.bottomColor;
            t._BGSpriteColor = def.patternColor;
            t.patternSize = def.patternSize;
            if (def.kind == BGThemeType.Sprite && def.pattern != null) t._BGSprite = ThemePatterns.Tile(runtime, def.pattern);
        });
        TileLook(tile, 30);

        var previewSize = new Vector2(ThemeTile.X - 28, ThemeTile.X - 28);
        var preview = Widget(tile, "Preview", Top, new Vector2(0, -14 - previewSize.Y / 2), previewSize);
        Panel(preview, def.color, 22, def.bottomColor);
        // Inset so the square tile stays inside the rounded corners.
        if (theme._BGSprite != null) Picture(Stretch(preview, "Pattern", 7), theme._BGSprite, preserveAspect: false).color = def.patternColor;

        var footer = new Vector2(0, 46);
        var forSale = Stretch(tile, "ForSale");
        theme._UnlockedState = forSale;
        if (def.video)
        {
            var pill = Widget(forSale, "Pill", Bottom, footer, new Vector2(170, 64));
            Panel(pill, Palette.Jade, 32, Color.Lerp(Palette.Jade, Color.black, 0.1f));
            Picture(Widget(pill, "PlayIcon", new Vector2(0, 0.5f), new Vector2(34, 2), new Vector2(46, 46)), icon("play"));
            Label(Widget(pill, "Label", Center, new Vector2(22, 2), new Vector2(100, 54)), "Free", 40, Color.white, outline: 3);
        }
        else
        {
            var pill = Widget(forSale, "Pill", Bottom, footer, new Vector2(170, 64));
            Panel(pill, Palette.Gold, 32, Color.Lerp(Palette.Gold, Color.black, 0.1f));
            Picture(Widget(pill, "CoinIcon", new Vector2(0, 0.5f), new Vector2(32, 2), new Vector2(48, 48)), icon("coin"));
            theme._PriceText = Label(Widget(pill, "Price", Center, new Vector2(22, 2), new Vector2(100, 54)), def.price.ToString(System.Globalization.CultureInfo.InvariantCulture), 42, Color.white, outline: 3);
        }

        var owned = Stretch(tile, "Owned");
        Label(Widget(owned, "Label", Bottom, footer, new Vector2(180, 60)), "Owned", 42, Palette.Evergreen);
        theme._PurchasedState = owned;

        var locked = Stretch(tile, "Locked");
        Panel(Widget(locked, "Veil", Top, preview.GetComponent<RectTransform>()!.anchoredPosition, previewSize), Palette.LockVeil, 22);
        Picture(Widget(locked, "Padlock", Top, preview.GetComponent<RectTransform>()!.anchoredPosition, new Vector2(96, 96)), icon("padlock"));
        Label(Widget(locked, "Label", Bottom, footer, new Vector2(180, 60)), "Locked", 42, Palette.Slate);
        theme._LockedState = locked;

        var selected = Stretch(tile, "Selected");
        var ribbon = Widget(selected, "Ribbon", Bottom, footer, new Vector2(186, 64));
        Panel(ribbon, Palette.Accent, 32, Color.Lerp(Palette.Accent, Color.black, 0.12f));
        Label(Stretch(ribbon, "Label", 6), "Selected", 36, Color.white, outline: 3);
        Picture(Widget(selected, "Badge", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(76, 76)), icon("star-filled"));
        theme._SelectedObj = selected;

        // Until the first redraw the tile shows what the catalogue alone says.
        theme.UpdateUI(def.locked ? ShopItemState.Locked : ShopItemState.Unlocked);
        selected.SetActive(false);

        tile.AddComponent<Button>().onClick.AddListener(theme.OnClicked);
        return theme;
    }

    private static HintPack HintPackTileOf(Node parent, CatalogueHintPack def, Vector2 at, Func<string, Sprite> icon)
    {
        var tile = Widget(parent, def.id, new Vector2(0, 1), at, PackTile, pivot: new Vector2(0, 1));
        tile.AddComponent<ShopItem>(s =>
        {
            s._ContentID = def.id;
            s._ItemType = ShopItemType.HintPack;
            s._Price = def.price;
            s._Description = def.description;
        });
        TileLook(tile, 34);
        Picture(Widget(tile, "Icon", Top, new Vector2(0, -84), new Vector2(124, 124)), icon("hint-bulb"));
        var hintText = Label(Widget(tile, "HintText", Center, new Vector2(0, 0), new Vector2(240, 80)), "", 66, Palette.Ink);
        var pill = Widget(tile, "Pill", Bottom, new Vector2(0, 56), new Vector2(210, 76));
        Panel(pill, Palette.Gold, 38, Color.Lerp(Palette.Gold, Color.black, 0.1f));
        Picture(Widget(pill, "CoinIcon", new Vector2(0, 0.5f), new Vector2(40, 2), new Vector2(56, 56)), icon("coin"));
        var price = Label(Widget(pill, "Price", Center, new Vector2(26, 2), new Vector2(120, 62)), "", 46, Color.white, outline: 3);
        var pack = tile.AddComponent<HintPack>(h =>
        {
            h._NumberOfHints = def.hints;
            h._HintText = hintText;
            h._PriceText = price;
        });
        tile.AddComponent<Button>().onClick.AddListener(pack.PurchaseThisPack);
        hintText.text = "x" + def.hints;
        price.text = def.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return pack;
    }

    // ---- panels ---------------------------------------------------------------

    // A dialog over the page with its icon on top; a tap on the dim around it closes it.
    private static Node DialogPanel(ShopScreen shop, Node page, string name, float openTime, Vector2 size, Sprite glyph, float iconFromTop, float iconSide)
    {
        var panel = PanelRoot(page, name, openTime);
        Backdrop(panel).onClick.AddListener(() => ShopScreen.ClosePanel(panel));
        var dialog = Dialog(panel, size);
        Picture(Widget(dialog, "Icon", Top, new Vector2(0, -iconFromTop), new Vector2(iconSide, iconSide)), glyph);
        return panel;
    }

    // A panel over the page pops as a whole (its buttons are its own children, beside the dialog), so its
    // backdrop is drawn far larger than the screen.
    private static Node PanelRoot(Node page, string name, float openTime)
    {
        var panel = Stretch(page, name);
        panel.AddComponent<CanvasGroup>();
        panel.AddComponent<ShellPanel>(p =>
        {
            p._Card = panel;
            p._Escape = EscapeAnswer.Close;
            p._OpenTime = openTime;
            p._CloseTime = 0.15f;
        });
        return panel;
    }

    private static Button Backdrop(Node panel)
    {
        var size = new Vector2(VirtualScreen.Width, VirtualScreen.Height) * BackdropOversize;
        var backdrop = Widget(panel, "Backdrop", Center, Vector2.Zero, size);
        Panel(backdrop, Palette.Dim, raycast: true);
        var button = backdrop.AddComponent<Button>();
        // A tap outside the dialog closes it; the dim should not shrink under the finger.
        button.pressedScale = 1f;
        return button;
    }

    private static Node Dialog(Node panel, Vector2 size)
    {
        var dialog = Widget(panel, "Dialog", Center, Vector2.Zero, size);
        TileLook(dialog, 48);
        return dialog;
    }

    // The shop's tiles and dialogs: a closer shadow than the panels', and a face that catches presses.
    private static void TileLook(Node n, float radius) =>
        CardLook.Dress(n, radius, 8, Palette.TileShadow, Palette.Pearl, raycast: true, faceName: "Card");

    // ---- widgets ---------------------------------------------------------------

    /// <summary>A widget hanging from its parent's top edge, <paramref name="fromTop"/> below it.</summary>
    private static Node FromTop(Node parent, string name, float x, float fromTop, Vector2 size) =>
        Widget(parent, name, Top, new Vector2(x, -fromTop), size, pivot: new Vector2(0.5f, 1f));

    // The shop's panels let presses through unless asked, and its labels share one edge colour.
    private static Image Panel(Node n, Color color, float radius = 0, Color? bottom = null, bool raycast = false) =>
        Ui.Panel(n, color, radius, bottom, raycast);

    private static Text Label(Node n, string text, float size, Color color, TextAlign align = TextAlign.Center, float outline = 0) =>
        Ui.Label(n, text, size, color, align, outline, Palette.TextEdge);

    // The shop's buttons: a slightly lighter edge, rounder corners, bolder labels than the game's.
    private static PushButton Look(Color face) =>
        new(face) { edgeShade = 0.25f, roundness = 0.3f, labelOutline = 4, labelInset = new Vector2(40, 30), iconShare = 0.56f };

    private static Button PushButton(Node parent, string name, Vector2 position, Vector2 size, Color face, string label) =>
        (Look(face) with { label = label }).Build(parent, name, Center, position, size);

    private static Button RoundButton(Node parent, string name, Vector2 anchor, Vector2 position, float side, Color face, Sprite glyph) =>
        (Look(face) with { icon = glyph, cornerRadius = side / 2 }).Build(parent, name, anchor, position, new Vector2(side, side));
}
