/*
 * Puts together, in code, the nodes and components through which a player adds, frames, plays,
 * peeks at and shares pictures of their own. Build is the way in: it runs the private builders in
 * turn, then joins their results in a PicturePlay component. The builders only lay out widgets,
 * store references in component fields and attach handlers; what happens on a press is left to the
 * gallery, options, share and other components. Order matters where one piece needs another: the
 * confirm panel takes the gallery, and the escape router takes panels that the builders have
 * already stored. Texts and images left empty here are exposed through those fields.
 */
using System.Numerics;
using StripSort.Board;
using StripSort.Cutting;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Outcome;
using StripSort.Pictures;
using StripSort.Progress;
using StripSort.Screens.Kit;
using StripSort.Shell;
using StripSort.Visuals;

namespace StripSort.Screens;

/// <summary>Builds the player's-pictures part of the scene: the gallery, its panels, the menu's button and the level's hooks.</summary>
public static class PictureScreenBuilder
{
    /// <summary>
    /// Colours by role rather than by hue, so that buttons of one kind match across the panels: Go
    /// for OK and Play, Calm for back, Keep and Cancel, Danger for removal, Soft for secondary text
    /// and Warn for notes. Changing one here recolours that role in each panel built below.
    /// </summary>
    private static readonly Color Go = Palette.Green;
    private static readonly Color Calm = Palette.Calm;
    private static readonly Color Danger = Palette.Coral;
    private static readonly Color Accent = Palette.Accent;
    private static readonly Color Soft = Palette.SoftNavyInk;
    private static readonly Color Warn = Palette.Rust;

    /// <summary>Height of the bar under the level list that holds the "My Pictures" button.</summary>
    public const float MenuBarHeight = 190f;

    /// <summary>The scene's parts the pictures hook into.</summary>
    public sealed record Parts(
        Node canvas, Node menu, Node gameView, Node levels, GameController controller, LevelManager levelManager,
        PerformanceRating rater, UIColorWithLevel colours, ProductLevelPerLevel productNames, BoardCard card,
        GameSaveHelper saveHelper, int slot, Func<string, int, Sprite> icon);

    /// <summary>
    /// Adds to the live scene and changes existing parts as it goes: it sets a field on the
    /// controller, raises the bottom of the level list and registers panels with the escape router.
    /// A second call on the same scene would therefore build a second set of nodes beside the
    /// first. The returned component holds the references that the picture levels work with.
    /// </summary>
    public static PicturePlay Build(Parts p)
    {
        var scene = p.canvas.scene;
        // What a picture level's end screen adds, shown and hidden as one.
        var endCard = p.gameView.Find("EndScreen/Card") ?? p.gameView;
        // The note, the Share button and the result columns go under this one node, so switching
        // it off hides the three together. If the end screen's card is not found, the game view
        // serves as the parent instead.
        var pictureEnd = Ui.Stretch(endCard, "PictureEnd");
        Ui.Label(Ui.Widget(pictureEnd, "PictureNote", Ui.Center, new Vector2(0, -170), new Vector2(760, 90)), "Your own pictures pay no coins", 44, Soft);
        pictureEnd.SetActive(false);
        // The controller gets the whole PictureEnd node and not just the label, so showing or
        // hiding the "note" also governs the sharing widgets under it.
        p.controller._PictureNoCoinsNote = pictureEnd;
        var share = BuildShare(p, endCard, pictureEnd);

        var gallery = BuildGallery(p);
        var notice = BuildNotice(p.canvas, p.icon);
        var peek = BuildPeek(p);
        var confirm = BuildConfirm(p.canvas, gallery);
        var options = BuildOptions(p.canvas, p.icon);
        // The gallery and the confirm panel refer to each other. The gallery has to exist first,
        // because BuildConfirm binds its buttons to gallery methods and stores the name label in
        // it; the way back is closed here.
        gallery._ConfirmPanel = confirm;
        gallery._Options = options;
        // Has to follow the builders, since each _Panel read here is set inside BuildGallery,
        // BuildOptions or BuildShare. With no EscapeKeyRouter in the scene the step is skipped and
        // the rest is still built. A new panel that should answer the escape key must be added to
        // this list too.
        if (scene.FindComponent<EscapeKeyRouter>() is { } router) router._Panels.AddRange(new[] { gallery._Panel!, options._Panel!, confirm, share._Panel! });

        // A bar of its own under the level list, which ends above it: no level button hides under the button.
        if (p.menu.Find("LevelList")?.GetComponent<RectTransform>() is { } listRt)
            listRt.offsetMin = new Vector2(listRt.offsetMin.X, MenuBarHeight);
        // Its pivot is at the bottom centre, so the bar fills the lowest 190 units of the menu,
        // exactly the strip that the level list was moved up to leave free. Both take the height
        // from MenuBarHeight and so stay in step.
        var bar = Ui.Widget(p.menu, "PicturesBar", Ui.Bottom, Vector2.Zero, new Vector2(1080, MenuBarHeight), new Vector2(0.5f, 0));
        Ui.Panel(Ui.Widget(bar, "Shadow", Ui.Top, new Vector2(0, 10), new Vector2(1080, 14), new Vector2(0.5f, 0)), Palette.BarShadow, raycast: false);
        Ui.Panel(bar, Color.white);
        Ui.PushButton(bar, "MyPicturesButton", Ui.Center, new Vector2(0, 4), new Vector2(520, 140), Accent,
            label: "My Pictures", fontSize: 58, onClick: () =>
            {
                if (SoundManager.VibrationOn) Util.Vibrate(HapticKind.LightImpact);
                gallery.Open();
            });

        // The component gets a node of its own in the scene that holds the levels. By now the
        // gallery, notice, share and peek objects exist, so the references can be filled in one
        // go.
        return p.levels.scene.CreateNode("Pictures").AddComponent<PicturePlay>(play =>
        {
            play._Controller = p.controller;
            play._LevelManager = p.levelManager;
            play._Rater = p.rater;
            play._Colours = p.colours;
            play._ProductNames = p.productNames;
            play._Card = p.card;
            play._Menu = p.menu;
            play._GameView = p.gameView;
            // Find gives null if the bottom bar or its skip button is absent, and that null is
            // stored as it is; code that uses this field has to allow for it.
            play._SkipButton = p.gameView.Find("BottomBar/SkipButton");
            play._Gallery = gallery;
            play._Notice = notice;
            play._Share = share;
            play._PeekButton = peek._Button!.node;

            play._SaveHelper = p.saveHelper;
            play._Slot = p.slot;
        });
    }

    /// <summary>The end screen's Share beside Retry, the two results of a puzzle that was sent, and the panel that
    /// says where the puzzle file went.</summary>
    private static PictureShare BuildShare(Parts p, Node endCard, Node pictureEnd)
    {
        // Sits on the same node as the no-coins note and is created before the buttons, because
        // their handlers are methods of this instance.
        var share = pictureEnd.AddComponent<PictureShare>();
        share._StarFilled = p.icon("star-filled", 64);
        share._StarEmpty = p.icon("star-empty", 64);
        share._RetryButton = endCard.Find("RetryButton");
        var button = Ui.PushButton(pictureEnd, "ShareButton", Ui.Bottom, new Vector2(170, 62), new Vector2(300, 90), Accent,
            label: "Share", fontSize: 54, onClick: share.OnSharePressed);
        // Hidden separately from its parent: switching PictureEnd on does not bring the button up,
        // it must be switched on as well. The results plate below is handled the same way, so a
        // level can end with the note alone.
        button.node.SetActive(false);
        share._ShareButton = button.node;

        var results = Ui.Widget(pictureEnd, "Results", Ui.Center, new Vector2(0, -55), new Vector2(780, 130));
        Ui.Panel(results, Palette.Porcelain, 30, raycast: false);
        (share._SenderText, share._SenderStars) = ResultColumn(results, "Sender", "Sent to you", -195, p.icon);
        (share._PlayerText, share._PlayerStars) = ResultColumn(results, "Player", "You", 195, p.icon);
        results.SetActive(false);
        share._Results = results;

        // Unlike the widgets above, this popup is built under the canvas and not under the end
        // screen's card, so hiding PictureEnd does not hide it. Escape and the OK button both end
        // in share.Close, which keeps the two ways out alike.
        var (panel, card) = PopupPanel.Build(p.canvas, "PictureShared", new Vector2(900, 800), EscapeAnswer.Close);
        share._Panel = panel;
        panel._OnEscape = share.Close;
        Ui.Label(Ui.Widget(card, "Title", Ui.Top, new Vector2(0, -100), new Vector2(800, 100)), "Puzzle saved", 70, Palette.Ink);
        Ui.Label(Ui.Widget(card, "Body", Ui.Top, new Vector2(0, -225), new Vector2(800, 130)),
            "Send this file to a friend: dropped on StripSort, it plays this same puzzle and shows your result.", 38, Soft).wordWrap = true;
        // Left empty because the file name is known only once a puzzle has been saved. The text
        // starts at size 48, and the minimum set next keeps a long name from shrinking below 36.
        share._FileText = Ui.Label(Ui.Widget(card, "File", Ui.Top, new Vector2(0, -340), new Vector2(820, 64)), "", 48, Palette.Ink);
        share._FileText.minFontSize = 36;
        Ui.Label(Ui.Widget(card, "In", Ui.Top, new Vector2(0, -405), new Vector2(800, 50)), "in the folder", 36, Soft);
        // A long path takes two lines rather than a size too small to read.
        share._FolderText = Ui.Label(Ui.Widget(card, "Folder", Ui.Top, new Vector2(0, -480), new Vector2(840, 110)), "", 40, Palette.Ink);
        share._FolderText.minFontSize = 36;
        share._FolderText.wordWrap = true;
        share._NoteText = Ui.Label(Ui.Widget(card, "Note", Ui.Bottom, new Vector2(0, 225), new Vector2(820, 60)), "", 36, Warn);
        share._NoteText.wordWrap = true;
        Ui.PushButton(card, "OpenFolderButton", Ui.Bottom, new Vector2(-200, 110), new Vector2(400, 130), Accent, label: "Open folder", fontSize: 50, onClick: share.OpenFolder);
        panel._MainButton = Ui.PushButton(card, "OkButton", Ui.Bottom, new Vector2(230, 110), new Vector2(300, 130), Go, label: "OK", fontSize: 56, onClick: share.Close);
        return share;
    }

    /// <summary>
    /// Builds one half of the results plate and hands back only what changes later, the moves text
    /// and the three star images; the title is fixed. The caller puts the columns at x -195 and
    /// 195: each is 370 wide, so they cover -380 to -10 and 10 to 380 on the plate of 780.
    /// </summary>
    private static (Text moves, Image[] stars) ResultColumn(Node results, string name, string title, float x, Func<string, int, Sprite> icon)
    {
        var column = Ui.Widget(results, name, Ui.Center, new Vector2(x, 0), new Vector2(370, 130));
        Ui.Label(Ui.Widget(column, "Title", Ui.Top, new Vector2(0, -26), new Vector2(360, 44)), title, 36, Soft);
        var moves = Ui.Label(Ui.Widget(column, "Moves", Ui.Bottom, new Vector2(-75, 38), new Vector2(200, 56)), "", 44, Palette.Ink);
        var stars = new Image[3];
        // Star centres fall at x 60, 106 and 152. At 42 wide they stand 4 apart, and the last ends
        // at 173, inside the column's edge at 185. They begin as empty stars.
        for (int s = 0; s < 3; s++)
            stars[s] = Ui.Picture(Ui.Widget(column, $"Star {s + 1}", Ui.Bottom, new Vector2(60 + s * 46, 38), new Vector2(42, 42)), icon("star-empty", 64));
        return (moves, stars);
    }

    /// <summary>The Peek button of a picture level, where the skip button stands in the other levels (a picture
    /// level has no skip).</summary>
    private static PicturePeek BuildPeek(Parts p)
    {
        var bar = p.gameView.Find("BottomBar") ?? p.gameView;
        // No press handler is given here; the button is handed to PicturePeek, which also gets the
        // controller. It starts hidden, as it shares its place with the skip button and the two
        // must not show together.
        var button = Ui.PushButton(bar, "PeekButton", Ui.Center, new Vector2(-190, 0), new Vector2(150, 150), Palette.Royal, label: "Peek", fontSize: 46);
        button.node.SetActive(false);
        return p.gameView.AddComponent<PicturePeek>(k => { k._Controller = p.controller; k._Button = button; });
    }

    /// <summary>The notice of a drop while the gallery stays shut, in the look of the save's notice.</summary>
    private static PictureNotice BuildNotice(Node canvas, Func<string, int, Sprite> icon)
    {
        // The layer stays active and carries the component, while only the toast inside it is
        // switched off. Hiding the layer instead would switch off the node that PictureNotice
        // itself lives on.
        var layer = Ui.Stretch(canvas, "PictureNotice");
        var toast = Ui.Widget(layer, "Toast", Ui.Top, new Vector2(0, -600), new Vector2(940, 260));
        CardLook.Dress(toast, 48, 10, Palette.CardShadow, Palette.Blush, raycast: false);
        Ui.Picture(Ui.Widget(toast, "Icon", new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(120, 120)), icon("camera-social", 128));
        var text = Ui.Label(Ui.Widget(toast, "Text", Ui.Center, new Vector2(75, 0), new Vector2(730, 230)), "", 48, Palette.Ink);
        text.wordWrap = true;
        toast.SetActive(false);
        return layer.AddComponent<PictureNotice>(n => { n._Toast = toast; n._Text = text; });
    }

    /// <summary>
    /// Builds the gallery closed, with its list, header and a fixed pool of tiles. The confirm and
    /// options panels are not made here: Build adds them afterwards, so _ConfirmPanel and _Options
    /// are still unset when this returns.
    /// </summary>
    private static PictureGallery BuildGallery(Parts p)
    {
        var root = Ui.Stretch(p.canvas, "PictureGallery");
        // Clear: the theme's background shows through, as on every screen; the screen still takes every press.
        Ui.Panel(root, Color.clear);
        root.AddComponent<CanvasGroup>();
        var body = Ui.Stretch(root, "Body");
        var panel = root.AddComponent<ShellPanel>(s =>
        {
            s._Card = body;
            s._Escape = EscapeAnswer.Close;
        });
        var gallery = root.AddComponent<PictureGallery>();
        // Set after the panel's own set-up because the gallery component did not exist then. The
        // header's back button uses the same Close, so both ways out run the same code.
        panel._OnEscape = gallery.Close;
        gallery._Panel = panel;
        gallery._Menu = p.menu;
        // Reuses the menu's CanvasGroup if it has one and adds one otherwise, so the menu does not
        // end up with two groups.
        gallery._MenuFade = p.menu.GetComponent<CanvasGroup>() ?? p.menu.AddComponent<CanvasGroup>();
        gallery._GameView = p.gameView;
        gallery._StarFilled = p.icon("star-filled", 64);
        gallery._StarEmpty = p.icon("star-empty", 64);

        // The list first, so the header draws over what scrolls under it.
        var list = Ui.Stretch(body, "List");
        var listRt = list.GetComponent<RectTransform>()!;
        // Lowers the list's top edge by 220 units, the height of the header built below. The same
        // 220 is used in the row count, so the three have to change together.
        listRt.offsetMax = new Vector2(0, -220);
        var scroll = list.AddComponent<ScrollRect>();
        scroll.glideTime = Ui.WheelGlideTime;
        var viewport = Ui.Stretch(list, "Viewport");
        viewport.AddComponent<RectMask>();
        var content = viewport.CreateChild("Content");
        // Anchored along the viewport's top edge with the pivot at the top: a width of 0 here
        // means exactly the viewport's width, and a change of height moves only the lower edge,
        // leaving the rows at the top in place.
        var contentRt = content.AddComponent<RectTransform>(rt =>
        {
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(0.5f, 1);
            rt.sizeDelta = new Vector2(0, 1000);
        });
        scroll.viewport = viewport.GetComponent<RectTransform>();
        scroll.content = contentRt;
        gallery._ScrollRect = scroll;
        gallery._Content = contentRt;
        gallery._Viewport = scroll.viewport;

        BuildAddTile(content, gallery, p.icon);
        // Rows that can show at once, and one spare above and below: the pool that scrolls.
        int rows = (int)MathF.Ceiling((1920 - 220) / PictureGallery.RowHeight) + 2;
        // The pool is filled once, row by row, and its size does not depend on how many pictures
        // there are. The list shows 1920 - 220 = 1700 units; were a row 340 high, that would be 5
        // rows plus 2 spare, so 7 times Columns tiles. A taller view than 1920 would need more.
        for (int i = 0; i < rows * PictureGallery.Columns; i++) gallery._Tiles.Add(BuildTile(content, gallery, i, p.icon));

        var header = Ui.Widget(body, "Header", Ui.Top, Vector2.Zero, new Vector2(1080, 220), new Vector2(0.5f, 1));
        // Created before the bar and therefore drawn beneath it. It has the header's size but sits
        // 14 units lower, so only that strip shows under the bar's edge.
        Ui.Panel(Ui.Widget(header, "Shadow", Ui.Center, new Vector2(0, -14), new Vector2(1080, 220)), Palette.ListShadow, raycast: false);
        Ui.Panel(Ui.Stretch(header, "Bar"), Color.white);
        Ui.PushButton(header, "BackButton", new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(130, 130), Calm,
            icon: p.icon("back-arrow", 96), onClick: gallery.Close);
        Ui.Label(Ui.Widget(header, "Title", Ui.Center, new Vector2(0, 14), new Vector2(600, 110)), "My Pictures", 76, Palette.Ink);
        gallery._CountText = Ui.Label(Ui.Widget(header, "Count", Ui.Center, new Vector2(0, -66), new Vector2(600, 58)), "", 48, Soft);
        root.SetActive(false);
        return gallery;
    }

    /// <summary>
    /// Builds the card at the head of the scrolling content and stores its folder and note texts in
    /// the gallery. It starts 30 below the top and is 420 high, so it takes the first 450 units of
    /// the content; the picture tiles have to be placed below that.
    /// </summary>
    private static void BuildAddTile(Node content, PictureGallery gallery, Func<string, int, Sprite> icon)
    {
        var tile = Ui.Widget(content, "AddTile", Ui.Top, new Vector2(0, -30), new Vector2(1000, 420), new Vector2(0.5f, 1));
        CardLook.Dress(tile, 40, 12, Palette.ListShadow, Palette.Alabaster, raycast: true);
        Ui.Label(Ui.Widget(tile, "Title", Ui.Top, new Vector2(0, -55), new Vector2(900, 70)), "Add a picture", 58, Palette.Ink);
        Ui.Label(Ui.Widget(tile, "How", Ui.Top, new Vector2(0, -120), new Vector2(920, 50)),
            "Drop a picture on this window, or put it in this folder:", 34, Soft);
        // The path is what a player types or looks for: as large as the tile lets a long one be.
        gallery._FolderText = Ui.Label(Ui.Widget(tile, "Folder", Ui.Top, new Vector2(0, -176), new Vector2(960, 58)), "", 48, Palette.Ink);
        gallery._FolderText.minFontSize = 40;
        Ui.PushButton(tile, "ChooseButton", Ui.Bottom, new Vector2(-230, 150), new Vector2(500, 110), Accent,
            label: "Choose a picture…", fontSize: 48, onClick: gallery.ChoosePicture);
        Ui.PushButton(tile, "OpenFolderButton", Ui.Bottom, new Vector2(265, 150), new Vector2(410, 110), Calm,
            label: "Open folder", fontSize: 46, onClick: gallery.OpenFolder);
        var note = Ui.Widget(tile, "Note", Ui.Bottom, new Vector2(0, 52), new Vector2(940, 76));
        gallery._NoteText = Ui.Label(note, "", 32, Warn);
        gallery._NoteText.wordWrap = true;
    }

    /// <summary>
    /// Builds one hidden, blank tile of the pool. The number i only names the node: the position is
    /// left at zero, and the picture, texts and stars are empty until the tile is given a picture
    /// to show.
    /// </summary>
    private static PictureTile BuildTile(Node content, PictureGallery gallery, int i, Func<string, int, Sprite> icon)
    {
        var n = Ui.Widget(content, $"Tile {i + 1}", Ui.Top, Vector2.Zero, new Vector2(PictureGallery.TileWidth, PictureGallery.TileHeight), new Vector2(0.5f, 1));
        CardLook.Dress(n, 32, 10, Palette.ListShadow, Palette.Frost, raycast: true);
        var thumbNode = Ui.Widget(n, "Thumb", Ui.Top, new Vector2(0, -15), new Vector2(270, 270), new Vector2(0.5f, 1));
        var thumb = Ui.Picture(thumbNode, null, preserveAspect: false);
        thumb.cornerRadius = 20;
        var wait = BuildWait(thumbNode, 110);
        var note = Ui.Label(Ui.Widget(n, "Note", Ui.Top, new Vector2(0, -150), new Vector2(240, 240)), "", 30, Warn);
        note.wordWrap = true;
        var stars = new Image[3];
        // With s from 0 to 2 the centres are at x -62, 0 and 62, so the row of stars is centred on
        // the tile.
        for (int s = 0; s < 3; s++)
            stars[s] = Ui.Picture(Ui.Widget(n, $"Star {s + 1}", Ui.Bottom, new Vector2((s - 1) * 62, 82), new Vector2(56, 56)), icon("star-empty", 64));
        var name = Ui.Label(Ui.Widget(n, "Name", Ui.Bottom, new Vector2(0, 30), new Vector2(270, 44)), "", 30, Palette.Ink);
        // The best stars of each named difficulty, on its colour, along the thumbnail's foot.
        var presetFaces = new Image[PicturePresets.Count];
        var presetStars = new Text[PicturePresets.Count];
        // Pills are 68 apart and 64 wide. The offset of 1.5 centres the row for four presets, at x
        // -102, -34, 34 and 102; another Count needs (Count - 1) / 2 instead. Letters must have an
        // entry for each preset. At y -250 and 50 high, a pill lies within the thumbnail, which
        // ends at -285.
        for (int d = 0; d < PicturePresets.Count; d++)
        {
            var pill = Ui.Widget(n, $"Preset {d + 1}", Ui.Top, new Vector2((d - 1.5f) * 68, -250), new Vector2(64, 50));
            presetFaces[d] = Ui.Panel(pill, Palette.Heather, 16, raycast: false);
            presetStars[d] = Ui.Label(Ui.Stretch(pill, "Stars"), PicturePresets.Letters[d], 36, Palette.Ink);
        }
        // Declared empty first because of a circle: the handlers need the tile, and the tile's
        // constructor needs the remove button's node. The lambdas capture the variable and not its
        // value, so they see the tile assigned below. They pass the tile rather than an index,
        // since a pooled tile can stand for different pictures as the list scrolls.
        PictureTile? tile = null;
        var button = n.AddComponent<Button>();
        button.onClick.AddListener(() => gallery.OnTilePressed(tile!));
        var remove = Ui.PushButton(n, "RemoveButton", Ui.TopRight, new Vector2(-18, -18), new Vector2(76, 76), Danger,
            icon: icon("close", 64), onClick: () => gallery.OnRemovePressed(tile!));
        tile = new PictureTile(n, thumb, stars, name, note, remove.node) { presetFaces = presetFaces, presetStars = presetStars, wait = wait };
        n.SetActive(false);
        return tile;
    }

    /// <summary>A ring <paramref name="size"/> across in the middle of <paramref name="parent"/>, hidden until shown.</summary>
    private static PictureWait BuildWait(Node parent, float size)
    {
        var ring = Ui.Widget(parent, "Wait", Ui.Center, Vector2.Zero, new Vector2(size, size));
        var wait = ring.AddComponent<PictureWait>();
        // A soft light plate under the dots, so that they read over any picture as over the bare tile.
        Ui.Panel(Ui.Widget(ring, "Plate", Ui.Center, Vector2.Zero, new Vector2(size * 1.3f, size * 1.3f)), Color.white.WithAlpha(0.85f), size * 0.65f, raycast: false);
        // For a size of 110 a dot is 22 across and its centre lies (110 - 22) / 2 = 44 from the
        // middle, so its outer edge just touches the ring's radius of 55. The plate is 143 across
        // with a corner radius of 71.5, which makes it a full circle.
        float dot = size * 0.2f;
        for (int i = 0; i < PictureWait.Dots; i++)
        {
            // The first dot stands at the top, at a quarter turn, and each next one has a smaller
            // angle, so the order in _Dots runs clockwise. Code that animates the dots can rely on
            // that order.
            float angle = MathF.PI / 2 - i * 2 * MathF.PI / PictureWait.Dots;
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (size - dot) / 2;
            wait._Dots.Add(Ui.Panel(Ui.Widget(ring, $"Dot {i + 1}", Ui.Center, at, new Vector2(dot, dot)), Color.white, dot / 2, raycast: false));
        }
        ring.SetActive(false);
        return wait;
    }

    /// <summary>
    /// Builds the question asked before a picture is removed. The panel holds no state of its own:
    /// the name label is stored in the gallery, and Keep and Remove call the gallery, which must
    /// know which picture is meant.
    /// </summary>
    private static ShellPanel BuildConfirm(Node canvas, PictureGallery gallery)
    {
        var (panel, card) = PopupPanel.Build(canvas, "PictureRemoveConfirm", new Vector2(860, 720), EscapeAnswer.Close);
        Ui.Label(Ui.Widget(card, "Title", Ui.Top, new Vector2(0, -110), new Vector2(760, 110)), "Remove this picture?", 70, Palette.Ink);
        gallery._ConfirmName = Ui.Label(Ui.Widget(card, "Name", Ui.Center, new Vector2(0, 70), new Vector2(760, 60)), "", 40, Palette.Ink);
        Ui.Label(Ui.Widget(card, "Body", Ui.Center, new Vector2(0, -30), new Vector2(700, 130)),
            "The file is deleted from your pictures folder, with its stars.", 40, Soft).wordWrap = true;
        Ui.PushButton(card, "KeepButton", Ui.Bottom, new Vector2(-190, 110), new Vector2(320, 130), Calm, label: "Keep", fontSize: 56, onClick: gallery.CancelRemove);
        Ui.PushButton(card, "RemoveButton", Ui.Bottom, new Vector2(190, 110), new Vector2(320, 130), Danger, label: "Remove", fontSize: 56, onClick: gallery.ConfirmRemove);
        return panel;
    }

    /// <summary>How much taller the options' card is for the frame a player moves and zooms the picture in.</summary>
    public const float FramingRoom = 220f;

    /// <summary>The room of the options' preview: the board's frame stands in it, as large as its shape lets it.</summary>
    public static readonly Vector2 PreviewRoom = new(480, 480);

    /// <summary>The preview the player frames the picture in: a clipped room holding the picture faded, the board's
    /// frame over it holding the part the board shows, and beside it the zoom buttons and Reset.</summary>
    private static PictureCropFrame BuildCropFrame(Node card)
    {
        var box = Ui.Widget(card, "PreviewBox", Ui.Top, new Vector2(0, -150), PreviewRoom, new Vector2(0.5f, 1));
        // Clear, but it takes the presses: a drag anywhere in the room moves the picture.
        Ui.Panel(box, Color.clear);
        box.AddComponent<RectMask>();
        // The faded picture is clipped only by the box, while the Preview below is a child of the
        // frame and is clipped by that too. The frame is created later and so draws on top. Both
        // images start without a sprite.
        var around = Ui.Picture(Ui.Widget(box, "Around", Ui.Center, Vector2.Zero, PreviewRoom), null, preserveAspect: false);
        var frame = Ui.Widget(box, "Frame", Ui.Center, Vector2.Zero, PreviewRoom);
        frame.AddComponent<RectMask>();
        var picture = Ui.Picture(Ui.Widget(frame, "Preview", Ui.Center, Vector2.Zero, PreviewRoom), null, preserveAspect: false);
        // Comes after the images it refers to and before the buttons, whose handlers are methods
        // of this instance.
        var crop = box.AddComponent<PictureCropFrame>(c =>
        {
            c._Box = box.GetComponent<RectTransform>();
            c._Frame = frame.GetComponent<RectTransform>();
            c._Picture = picture;
            c._Around = around;
        });
        // Creates a button on the card and not in the box, whose mask would cut it off: the room
        // reaches 240 to either side of the middle, and these stand at x 345 or -345. Each gets
        // its own CanvasGroup, so one can be faded without the others.
        Button Control(string name, Vector2 at, Vector2 size, string label, int fontSize, Action press)
        {
            var b = Ui.PushButton(card, name, Ui.Top, at, size, Calm, label: label, fontSize: fontSize, onClick: press);
            b.node.AddComponent<CanvasGroup>();
            return b;
        }
        crop._ZoomInButton = Control("ZoomInButton", new Vector2(-345, -250), new Vector2(120, 110), "+", 64, crop.ZoomIn);
        crop._ZoomOutButton = Control("ZoomOutButton", new Vector2(-345, -380), new Vector2(120, 110), "−", 64, crop.ZoomOut);
        crop._ResetButton = Control("ResetCropButton", new Vector2(345, -380), new Vector2(190, 100), "Reset", 44, crop.Reset);
        Ui.Label(Ui.Widget(card, "FramingHint", Ui.Top, new Vector2(0, -668), new Vector2(900, 50)),
            "Drag to move; zoom with the wheel or + and −", 36, Soft);
        return crop;
    }

    /// <summary>
    /// Builds the panel for framing a picture and choosing cut, strips, direction and difficulty.
    /// The card grows by FramingRoom and the rows of choices move down by the same amount, so the
    /// space between the last row and the buttons at the foot stays the same when that constant
    /// changes.
    /// </summary>
    private static PictureOptions BuildOptions(Node canvas, Func<string, int, Sprite> icon)
    {
        var (panel, card) = PopupPanel.Build(canvas, "PictureOptions", new Vector2(940, 1580 + FramingRoom), EscapeAnswer.Close);
        var options = panel.node.AddComponent<PictureOptions>(o => o._Panel = panel);
        options._Title = Ui.Label(Ui.Widget(card, "Title", Ui.Top, new Vector2(0, -90), new Vector2(820, 100)), "", 64, Palette.Ink);
        options._CropFrame = BuildCropFrame(card);
        // The options and the crop frame share this one Image, so a sprite set through either
        // field is seen by both. BuildCropFrame must therefore run first.
        options._Preview = options._CropFrame._Picture;
        // The preview shows the board's crop; held, the Whole button shows all of the picture over the card.
        options._WholeButton = Ui.PushButton(card, "WholeButton", Ui.Top, new Vector2(345, -250), new Vector2(190, 100), Palette.Royal, label: "Whole", fontSize: 44);
        var whole = Ui.Widget(card, "Whole", Ui.Top, new Vector2(0, -30), PictureOptions.WholeBox + new Vector2(40, 70), new Vector2(0.5f, 1));
        Ui.Panel(whole, Color.white, 32, raycast: false);
        options._WholeImage = Ui.Picture(Ui.Stretch(whole, "Picture", 20), null, preserveAspect: true);
        options._Whole = whole;
        whole.SetActive(false);
        // A child of the preview picture, so the frame's mask clips the ring as well.
        options._Wait = BuildWait(options._Preview!.node, 150);

        // The choices, under the preview's room.
        float y = -FramingRoom;
        // Rows are measured from y, which is -220: this label is centred at -720 and its buttons
        // at -820. Each further row is 100 lower, down to the difficulty buttons at -1420.
        Ui.Label(Ui.Widget(card, "CutLabel", Ui.Top, new Vector2(0, y - 500), new Vector2(800, 60)), "Cut", 44, Soft);
        // The faces are added to _CutFaces in this order, so a face's index there is its cut's
        // index here. Reordering the entries changes which face an index means.
        var cuts = new[] { ("Straight", PieceCutType.Straight), ("ZigZag", PieceCutType.ZigZag), ("Curved", PieceCutType.Curved) };
        for (int i = 0; i < cuts.Length; i++)
        {
            // Both names are declared inside the loop so that each button's lambda keeps its own
            // value. The counter i is one variable for the whole loop; a lambda reading cuts[i]
            // would find 3 at the time of a press and fail.
            var (label, value) = cuts[i];
            var b = Ui.PushButton(card, label + "Button", Ui.Top, new Vector2((i - 1) * 280, y - 600), new Vector2(260, 110), Palette.Heather,
                label: label, fontSize: 44, onClick: () => options.ChooseCut(value));
            // Relies on PushButton making a child named "Face" with an Image on it. Without that
            // child, building the panel would throw.
            options._CutFaces.Add(b.node.Find("Face")!.GetComponent<Image>()!);
        }

        Ui.Label(Ui.Widget(card, "StripsLabel", Ui.Top, new Vector2(0, y - 700), new Vector2(800, 60)), "Strips", 44, Soft);
        Ui.PushButton(card, "FewerButton", Ui.Top, new Vector2(-200, y - 800), new Vector2(120, 110), Calm, label: "−", fontSize: 64, onClick: options.FewerStrips);
        options._StripsText = Ui.Label(Ui.Widget(card, "Strips", Ui.Top, new Vector2(0, y - 800), new Vector2(200, 110)), "5", 72, Palette.Ink);
        Ui.PushButton(card, "MoreButton", Ui.Top, new Vector2(200, y - 800), new Vector2(120, 110), Calm, label: "+", fontSize: 64, onClick: options.MoreStrips);

        Ui.Label(Ui.Widget(card, "DirectionLabel", Ui.Top, new Vector2(0, y - 900), new Vector2(800, 60)), "Strips slide", 44, Soft);
        var directions = new[] { ("Up and down", DragDirection.Vertical, "UpDownButton"), ("Sideways", DragDirection.Horizontal, "SidewaysButton") };
        // Two buttons at x -200 and 200, each 380 wide, leave a gap of 20. Their faces go into
        // _DirectionFaces in the array's order, up and down first.
        for (int i = 0; i < directions.Length; i++)
        {
            var (label, value, name) = directions[i];
            var b = Ui.PushButton(card, name, Ui.Top, new Vector2((i - 0.5f) * 400, y - 1000), new Vector2(380, 110), Palette.Heather,
                label: label, fontSize: 44, onClick: () => options.ChooseDirection(value));
            options._DirectionFaces.Add(b.node.Find("Face")!.GetComponent<Image>()!);
        }

        // The named difficulties set all three at once; what they set stays open to change above.
        Ui.Label(Ui.Widget(card, "PresetLabel", Ui.Top, new Vector2(0, y - 1100), new Vector2(800, 60)), "Difficulty", 44, Soft);
        for (int i = 0; i < PicturePresets.Count; i++)
        {
            // A copy for the lambda to capture. With i itself, each button would ask for preset
            // Count, one past the last.
            int value = i;
            var b = Ui.PushButton(card, PicturePresets.Names[i] + "Button", Ui.Top, new Vector2((i - 1.5f) * 215, y - 1200), new Vector2(205, 110), Palette.Heather,
                label: PicturePresets.Names[i], fontSize: 44, onClick: () => options.ChoosePreset(value));
            // Face index and preset index are the same. The factor 1.5 in the position above
            // centres the row for four presets, at x -322.5, -107.5, 107.5 and 322.5.
            options._PresetFaces.Add(b.node.Find("Face")!.GetComponent<Image>()!);
        }

        options._NoteText = Ui.Label(Ui.Widget(card, "Note", Ui.Bottom, new Vector2(0, 250), new Vector2(840, 60)), "", 34, Warn);
        Ui.PushButton(card, "CancelButton", Ui.Bottom, new Vector2(-220, 110), new Vector2(340, 140), Calm, label: "Cancel", fontSize: 56, onClick: options.Cancel);
        Ui.PushButton(card, "PlayButton", Ui.Bottom, new Vector2(200, 110), new Vector2(400, 140), Go, label: "Play", icon: icon("play", 96), fontSize: 60, onClick: options.OnPlayPressed);
        // Over everything on the card while it shows.
        whole.SetAsLastSibling();
        return options;
    }
}
