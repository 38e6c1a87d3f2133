/*
 * Assembles the playable scene in code: the private constructor loads content and settings, then
 * Build runs nine stages, each leaving its nodes and components in fields that later stages read.
 * Those fields start as null, so a stage moved ahead of the one that fills its inputs hands null
 * to a builder or a component. The per-level lists (roots, cards, colours, text colours, product
 * names) are filled by walking the same level sequence and share one index. Once the parts exist
 * they are connected through fields, delegates and events, and the managers carry the behaviour
 * from there.
 */
using System.Numerics;
using StripSort.Board;
using StripSort.Content;
using StripSort.Cutting;
using StripSort.Engine.Audio;
using StripSort.Engine.Hosting;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Outcome;
using StripSort.Progress;
using StripSort.Progress.LevelScreen;
using StripSort.Progress.Record;
using StripSort.Screens;
using StripSort.Screens.Kit;
using StripSort.Services;
using StripSort.Shell;
using StripSort.Shop;
using StripSort.Visuals;

namespace StripSort.Composition;

/// <summary>Builds the game's one scene: the board world, the managers, and the interface over it.</summary>
/// <remarks>
/// Everything a scene file would hold is made here from the shipped content. Components are created in the
/// order their start-up needs (the save helper last, so the screens it redraws exist when it loads). What a press
/// or an event does lives with the manager that owns it; this only makes the parts and connects them.
/// </remarks>
public sealed class GameScene
{
    private readonly SceneGraph scene;
    private readonly Runtime runtime;
    private readonly ContentLibrary content;
    private readonly BuildSettings settings;

    // The world.
    private TutorialDragScript tutorial = null!;
    private BoardZoom zoom = null!;
    private Node levelsNode = null!;
    private LevelManager levelManager = null!;
    private BoardCard card = null!;
    /// <summary>
    /// One level root per entry of the full level sequence, in that order. Index 0 is used as the
    /// first ordinary level, and a bonus level is found at its internalLevel minus 1.
    /// </summary>
    private readonly List<Node> keyNodes = new();
    private Node hintHand = null!;

    // The managers.
    private Node gameNode = null!;
    private GameController gc = null!;
    private PerformanceRating rater = null!;
    private UIManager hud = null!;
    private GUIManager gui = null!;
    private SoundManager sound = null!;

    // The interface.
    private Node canvasNode = null!;
    private UIColorWithLevel colours = null!;
    private ProductLevelPerLevel productNames = null!;
    private Node gameView = null!;
    private Node menu = null!;
    private EscapeKeyRouter shell = null!;
    private ShopScreen shop = null!;
    /// <summary>
    /// Null until BuildProgress; the picture screens and the save notice receive it, so they are
    /// built afterwards.
    /// </summary>
    private GameSaveHelper save = null!;

    private GameScene(SceneGraph scene)
    {
        this.scene = scene;
        runtime = scene.runtime;
        // The save is read and parsed beside the build; the save helper, made last, takes it.
        SavePreload.Begin(runtime, GameSaveHelper.SaveFileName);
        GameServices.Attach(runtime);
        content = ContentLibrary.For(runtime);
        settings = BuildSettings.Load(runtime.files);
        // A reported cipher problem stops the build here, before any stage has run, so no
        // half-connected scene is left by the stages.
        if (settings.CipherProblem() is { } cipher) throw new BuildSettingsException(cipher);
    }

    /// <summary>
    /// The stage order follows the dependencies. Managers come before sound, which sets the rater's
    /// applause source; sound comes before the interface, whose settings panel takes the sound
    /// manager; the interface comes before progress, which fills the menu node and connects the
    /// router. The header buttons wait until the screen builders have been given the menu, and the
    /// notice is last so that it draws over the rest.
    /// </summary>
    public static void Build(SceneGraph scene)
    {
        var build = new GameScene(scene);
        build.BuildWorld();
        build.BuildManagers();
        build.BuildSound();
        build.BuildServices();
        build.BuildInterface();
        build.BuildProgress();
        build.BuildPictures();
        build.BuildMenuHeader();
        build.BuildSaveNotice();
    }

    /// <summary>The camera with the board's input and visuals, the level roots, and the two hands.</summary>
    private void BuildWorld()
    {
        var camNode = scene.CreateNode("Main Camera");
        // The tutorial's press test converts the pointer at depth 10, the distance from this z to
        // 0, so the two numbers have to change together.
        camNode.localPosition = new Vector3(0, 0, -10);
        camNode.AddComponent<Camera>(c => c.orthographicSize = 9.6f);
        var drag = camNode.AddComponent<DragScript>();
        tutorial = camNode.AddComponent<TutorialDragScript>();
        camNode.AddComponent<DragLift>();
        camNode.AddComponent<SlotEase>();
        camNode.AddComponent<JoinFlash>();
        camNode.AddComponent<FinishShine>();
        zoom = camNode.AddComponent<BoardZoom>();
        camNode.AddComponent<HintGlow>();
        camNode.AddComponent<BoardKeys>();

        levelsNode = scene.CreateNode("Levels");
        levelManager = levelsNode.AddComponent<LevelManager>(m => m._MaxLevel = 100000);
        var boardBuilder = new BoardBuilder(content);
        card = scene.CreateNode("Board Card").AddComponent<BoardCard>();
        camNode.AddComponent<BoardFit>(f => f._Card = card);
        // Each pass adds one root and one card rectangle, so the same index means the same level
        // in both lists; skipping a level in only one of them would shift all later pairs.
        foreach (var def in content.levels.all)
        {
            keyNodes.Add(boardBuilder.BuildLevelRoot(def, levelsNode));
            card._Cards.Add(new BoardLayout(def, content.art.NaturalSize).CardScreenRect(BoardCard.Margin));
        }

        // Both hands share this sprite. The vector is in fractions of a 128-unit side: 52/128
        // gives 0.40625, and 1 - 8/128 gives 0.9375, the second being counted from the opposite
        // edge.
        var handSprite = content.Icon("hand", 160, new Vector2(52f / 128f, 1f - 8f / 128f));
        tutorial._Hand = WorldHand(scene, "Tutorial Hand", handSprite);
        hintHand = WorldHand(scene, "Hint Hand", handSprite);
        tutorial._DragScript = drag;
        // Without tutorial steps both pieces stay null: the tutorial then accepts no grab, and its
        // hand animation ends at its first check.
        if (content.levels.levels[0].tutorial is { } steps)
        {
            var root = keyNodes[0];
            // The steps hold child indices, so they depend on the order in which the level root
            // received its children. StartTutorial also reads the drag direction from the
            // LevelProperties on this piece's parent, falling back to vertical.
            tutorial._FirstPiece = root.GetChild(steps.firstPiece);
            tutorial._SecondPiece = root.GetChild(steps.secondPiece);
        }
    }

    /// <summary>The level's managers beside the controller, and the tables they read.</summary>
    private void BuildManagers()
    {
        gameNode = scene.CreateNode("Game");
        gc = gameNode.AddComponent<GameController>();
        gameNode.AddComponent<Utilities>();
        rater = gameNode.AddComponent<PerformanceRating>();
        // The hint hand comes from BuildWorld, which therefore has to run first.
        gc._HintManager = gameNode.AddComponent<HintManager>(h => h._Hand = hintHand);
        hud = gameNode.AddComponent<UIManager>();
        gameNode.AddComponent<CelebrationHurry>();
        gameNode.AddComponent<ScreenHandover>();
        gui = gameNode.AddComponent<GUIManager>(g =>
        {
            g._PlayStoreURL = settings.playStoreUrl;
            g._AppStoreURL = settings.appStoreUrl;
            g._PrivacyPolicyURL = settings.privacyPolicyUrl;
            g._InstagramPageURL = settings.instagramPageUrl;
        });
        gc._LevelParent = levelsNode;
        gc._PerformanceRater = rater;
        gc._TutorialScript = tutorial;
        gc._UseStickPieceFeature = true;
        gc._TutorialString = content.tables.tutorialText;

        // Ordinary levels go in first and bonus levels after them. With 40 ordinary levels, the
        // first bonus level's limit lands at index 40.
        foreach (var def in content.levels.levels) rater._StepsRequiredFor3Stars.Add(def.movesFor3Stars);
        foreach (var def in content.levels.bonusLevels) rater._StepsRequiredFor3Stars.Add(def.movesFor3Stars);
        // Cleared first so that the list holds exactly the content table's values, whatever the
        // component started with.
        rater._CoinsForStar.Clear();
        rater._CoinsForStar.AddRange(content.tables.coinsPerStar);
    }

    /// <summary>The canvas: each level's colours and product name, the game view, the level list's place, the
    /// settings and pause panels, and the shop.</summary>
    private void BuildInterface()
    {
        canvasNode = scene.CreateNode("Canvas");
        canvasNode.AddComponent<Canvas>();

        colours = gameNode.AddComponent<UIColorWithLevel>();
        productNames = gameNode.AddComponent<ProductLevelPerLevel>();
        // Colour, text colour and product name are added once per level, keeping the three lists
        // aligned. The text colour is derived from the level colour and the label background, so
        // it follows a change to either.
        foreach (var def in content.levels.all)
        {
            var levelColour = Color.FromHex(def.colour);
            colours._Levelcolors.Add(levelColour);
            colours._TextColors.Add(TextContrast.ReadableOn(levelColour, GameViewBuilder.LabelPill));
            productNames._LevelProductNames.Add(def.productName);
        }
        levelManager._UIColorScripts.Add(colours);
        levelManager._ProductTexts.Add(productNames);
        gc._ProductLevelPerLevel = productNames;

        gameView = new GameViewBuilder(content, gc, hud, rater, Palette.Accent).Build(canvasNode, colours._Images, colours._Texts, productNames);
        gameView.SetActive(false);
        // The names have to match nodes made by the game view builder; a renamed bar makes Find
        // give null and the build fail here.
        foreach (var bar in new[] { "TopBar", "BottomBar" })
            zoom._Hud.Add(gameView.Find(bar)!.AddComponent<CanvasGroup>());
        // The menu goes next, so the shop, settings and pause panels made after it draw over it.
        menu = Ui.Stretch(canvasNode, "LevelSelection");

        // Takes the sound manager and the hidden game view as they are now, so both must already
        // exist. The router returned here gains the menu, the shop's panels and, in BuildProgress,
        // the level list.
        shell = SettingsBuilder.Build(canvasNode, (n, px) => content.Icon(n, px), sound, gui, gameView);
        shell._MenuView = menu;
        // The click handler binds to the router at this moment, so the button can only be made
        // after the router.
        Ui.PushButton(gameView.Find("TopBar")!, "PauseButton", Ui.TopLeft, new Vector2(215, -70), new Vector2(110, 110), Palette.Accent,
            icon: content.Icon("pause", 96), onClick: shell.OpenPause);

        var shopLayer = Ui.Stretch(canvasNode, "ShopLayer");
        shop = ShopScreenBuilder.Build(shopLayer, ShopCatalogueLoader.Load(runtime.options.installFolder), name => content.Icon(name, 128));
        shop.manager!.host = new GameShopHost();
        shell._Panels.AddRange(shop.panels);
    }

    /// <summary>The save helper and the level list it redraws, connected to the board, the analytics and the
    /// sound manager.</summary>
    private void BuildProgress()
    {
        save = gameNode.AddComponent<GameSaveHelper>(s => s._SavedData = SavedData.LoadAuthored(runtime.files));
        var authored = content.levels.levels;
        // internalLevel counts from 1 and the list from 0: internal level 41 takes keyNodes[40]. A
        // bonus level with no time of its own gets 60.
        var bonus = content.levels.bonusLevels.Select(b => (keyNodes[b.internalLevel - 1], b.bonusTime ?? 60f)).ToList();
        // The first chapter's size stands for all chapters, with 10 used when there are none, so
        // authored chapters need equal, non-zero sizes. The division below is in whole numbers: 40
        // levels at 10 per chapter give 4 chapters.
        int perChapter = save._SavedData._ListOfChapters.Count > 0 ? save._SavedData._ListOfChapters[0]._ListOfLevels.Count : 10;
        var screen = LevelScreenBuilder.Build(menu, authored.Count / perChapter, perChapter, keyNodes, name => content.Icon(name, 256),
            _ => LevelScreenManager.Instance?.GiveWayToBoard(), bonus, gc.StartBonusLevel, save);
        screen._GameView = gameView;
        shell._LevelList = screen._ScrollRect;
        // The level screen only raises events; these handlers carry the chosen chapter and level
        // into the level manager, which the controller's side works with.
        screen.ChapterSelected += c => levelManager._SelectedChapter = c;
        screen.ExternalLevelSelected += n => levelManager._ExternalLevel = n;
        screen.LevelStartRequested += gc.StartLevel;
        // The publishing manager is looked up at each event, so without one the event passes with
        // no effect.
        screen.LevelStarted += n => PublishingSDKManager.Instance?.LevelStartedEvent(n);
        screen.StarCollected += sound.OnStarCollected;
        save.ChapterStarRequirementShown += sound.VibrateOnStarRequirement;
        save.ExtraStarsRequested += sound.VibrateOnExtraStars;
        // While this node is active in the hierarchy the tutorial ignores the pointer and refuses
        // grabs by key, so input on the menu cannot move a piece behind it.
        tutorial._LevelSelectionUI = menu;
        menu.AddComponent<AuthoredLevelRefresh>(r => r._SaveHelper = save);
    }

    /// <summary>
    /// The count plus one is the first level number after the shipped ones, counting from 1: with
    /// 50 levels it is 51.
    /// </summary>
    private void BuildPictures() =>
        PictureScreenBuilder.Build(new PictureScreenBuilder.Parts(canvasNode, menu, gameView, levelsNode, gc, levelManager, rater,
            colours, productNames, card, save, content.levels.all.Count + 1, (n, px) => content.Icon(n, px)));

    /// <summary>The shop and settings buttons at the right of the level list's header.</summary>
    private void BuildMenuHeader()
    {
        var header = menu.Find("Header")!;
        var shopButton = Ui.PushButton(header, "ShopButton", new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(130, 130), Palette.Teal, icon: content.Icon("shop-bag", 128));
        shop.BindOpenButton(shopButton);
        // Both header buttons are anchored to the right edge. Their offsets of -90 and -240 lie
        // 150 apart and each is 130 wide, which leaves a gap of 20; widening one means moving the
        // other.
        Ui.PushButton(header, "SettingsButton", new Vector2(1, 0.5f), new Vector2(-240, 0), new Vector2(130, 130), Palette.Calm,
            icon: content.Icon("gear", 96), onClick: shell.OpenSettings);
    }

    /// <summary>The notice about the save (it cannot be saved; a bad save file was set aside), over every screen.</summary>
    private void BuildSaveNotice()
    {
        var layer = Ui.Stretch(canvasNode, "SaveNotice");
        var toast = Ui.Widget(layer, "Toast", Ui.Top, new Vector2(0, -330), new Vector2(940, 230));
        CardLook.Dress(toast, 48, 10, Palette.CardShadow, Palette.Blush, raycast: false);
        Ui.Picture(Ui.Widget(toast, "Icon", new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(120, 120)), content.Icon("padlock", 128));
        var text = Ui.Label(Ui.Widget(toast, "Text", Ui.Center, new Vector2(75, 0), new Vector2(730, 200)), SaveNotice.CannotSaveText, 44, Palette.Ink);
        toast.SetActive(false);
        // The component sits on the layer rather than on the toast, so hiding the toast does not
        // deactivate the node that carries it.
        layer.AddComponent<SaveNotice>(n => { n._Toast = toast; n._Text = text; n._Save = save; });
    }

    private static Node WorldHand(SceneGraph scene, string name, Sprite sprite)
    {
        var hand = scene.CreateNode(name);
        hand.AddComponent<SpriteRenderer>(r => { r.sprite = sprite; r.sortingOrder = 500; });
        hand.AddComponent<HandPose>();
        // Starts hidden; the tutorial's animation shows its hand only after placing it on the
        // piece to move.
        hand.SetActive(false);
        return hand;
    }

    /// <summary>The music, effects and applause sources, and the sound manager over them.</summary>
    private void BuildSound()
    {
        var node = scene.CreateNode("Sound");
        var music = node.AddComponent<AudioSource>(a => { a.clip = content.music; a.loop = true; a.volume = 1; });
        // Effects and applause get sources of their own, apart from the looping music, so playing
        // one need not replace the music's clip. The applause source goes to the rater, not to the
        // sound manager.
        var effects = node.CreateChild("Effects").AddComponent<AudioSource>();
        rater._ApplauseAudioSource = node.CreateChild("Applause").AddComponent<AudioSource>(a => a.clip = content.applause);
        sound = node.AddComponent<SoundManager>(s =>
        {
            s._AudioSource = music;
            s._AudioEffectsSource = effects;
            s._Snap = content.snap;
            s._LevelCompletion = content.completion;
            s._Applause = content.applause;
            s._StarCollect = content.star;
            s._CoinCollect = content.coin;
            s._RisingTicks.AddRange(content.ticks);
        });
    }

    /// <summary>The analytics back-ends of the build's publisher, and the ad facade (which outlives a reload).</summary>
    private void BuildServices()
    {
        // The cast does not check the number: a value with no matching Publisher member is passed
        // on as it is.
        PublishingWiring.Build(scene, (Publisher)settings.publisher, a =>
        {
            a._PackageName = settings.packageName;
            a._AppFlyerDevKey = settings.appsFlyerDevKey;
            a._AppleAppID = settings.appleAppId;
        });

        // On a later build the surviving ad manager is kept with the identifiers it already has.
        // This return leaves the whole method, so a step added below it would run only when no ad
        // manager exists yet.
        if (AdManager.Instance != null) return;
        scene.CreateNode("Ads").AddComponent<AdManager>(a =>
        {
            a._MaxSDKKey = settings.maxSdkKey;
            a._AndroidInterstitialAdID = settings.androidInterstitialAdId;
            a._AndroidVideoAdID = settings.androidVideoAdId;
            a._AndroidBannerAdID = settings.androidBannerAdId;
            a._iOSInterstitialAdID = settings.iosInterstitialAdId;
            a._iOSVideoAdID = settings.iosVideoAdId;
            a._iOSBannerAdID = settings.iosBannerAdId;
        });
    }
}
