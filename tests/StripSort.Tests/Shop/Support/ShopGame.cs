using System.Numerics;
using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering;
using StripSort.Engine.Rendering.Svg;
using StripSort.Engine.Scene;
using StripSort.Engine.Storage;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Screens;
using StripSort.Shell;
using StripSort.Shop;
using StripSort.Testing;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Shop.Support;

/// <summary>The shop built by its scene builder, with the save helper, on the headless host; presses go through the pointer.</summary>
/// <remarks>
/// Data folder of its own (kept across <see cref="Restart"/>); the shipped content folder is the installation folder,
/// as in the game. The scene: a canvas with the Esc router, a menu with the shop button, the shop, and the save helper created last.
/// </remarks>
public sealed class ShopGame : IDisposable
{
    public static readonly string ContentFolder = ShippedContent.Folder;

    private readonly ShopSetup setup;
    private readonly GameHarness game;

    public ShopGame(ShopSetup? setup = null)
    {
        this.setup = setup ?? new ShopSetup();
        var prefs = new Dictionary<string, int>();
        if (this.setup.tutorial is { } tutorial) prefs[DataStrings._Tutorial] = tutorial;
        if (this.setup.openShopNextTime is { } open) prefs[DataStrings._OpenShopNextTime] = open;
        game = GameHarness.WithScene(Build, new DataSetup { prefs = prefs, save = this.setup.saved });
    }

    public string dataFolder => game.dataFolder;

    public string saveFilePath => game.saveFilePath;

    public HeadlessHost headless => game.headless;

    private HeadlessHost host => game.headless;

    public Runtime runtime => game.runtime;

    public RecordingShopHost shopHost { get; private set; } = null!;

    public ShopScreen shop { get; private set; } = null!;

    public ShopManager manager => shop.manager!;

    public ShopUIManager ui => shop.ui!;

    public Button menuShopButton { get; private set; } = null!;

    public GameSaveHelper helper { get; private set; } = null!;

    public SavedData record => helper._SavedData;

    /// <summary>The catalogue the scene was built from.</summary>
    public ShopCatalogue catalogue { get; private set; } = null!;

    public BackgroundThemeItem Theme(string id) => ui._BGThemeItems.Single(t => t._Item!._ContentID == id);

    public HintPack Pack(string id) => ui._HintPacks.Single(p => p._Item!._ContentID == id);

    public void Frame() => host.Frame();

    public void RunFor(float seconds) => host.RunFor(seconds);

    /// <summary>Opens the shop with the menu's button and lets the page settle.</summary>
    public void OpenShop()
    {
        Press(menuShopButton.node);
        RunFor(0.4f);
    }

    /// <summary>Presses and releases the pointer over the middle of a widget, then lets any panel it opens settle.</summary>
    public void Press(Node widget, float settle = 0.6f)
    {
        host.Click(widget);
        RunFor(settle);
    }

    public void Press(Component widget, float settle = 0.6f) => Press(widget.node, settle);

    public bool SaveExists => File.Exists(saveFilePath);

    public SavedData ReadSave() => SaveFiles.Read(saveFilePath);

    public bool AnyExceptionLogged() => runtime.log.AnyExceptionLogged();

    /// <summary>Closes this run and starts the game again over the same data folder.</summary>
    public void Restart() => game.Restart();

    private void Build(SceneGraph scene)
    {
        var runtime = scene.runtime;
        var art = runtime.RequireService<SvgTextureCache>();
        if (setup.platform is { } platform) runtime.AddService<StripSort.Engine.Device.IDevice>(new StripSort.Tests.Shell.Support.FakeDevice(platform));
        catalogue = setup.catalogue ?? ShopCatalogueLoader.Load(ContentFolder);

        var canvasNode = scene.CreateNode("Canvas");
        canvasNode.AddComponent<Canvas>();
        var menu = canvasNode.CreateChild("Menu");
        menu.AddComponent<RectTransform>(rt =>
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
        });
        var buttonNode = menu.CreateChild("ShopButton");
        buttonNode.AddComponent<RectTransform>(rt =>
        {
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
            rt.anchoredPosition = new Vector2(0, 150);
            rt.sizeDelta = new Vector2(200, 200);
        });
        buttonNode.AddComponent<Image>();
        menuShopButton = buttonNode.AddComponent<Button>();

        shop = ShopScreenBuilder.Build(menu, catalogue, name => Sprite.Whole(art.Get($"art/ui/{name}.svg", 64, 64)));
        shop.BindOpenButton(menuShopButton);
        // Esc reaches the shop's pop-ups through the canvas's router, as in the game scene.
        canvasNode.AddComponent<EscapeKeyRouter>(r => r._Panels.AddRange(shop.panels));
        shopHost = new RecordingShopHost { vibrationOn = setup.vibrationOn };
        shop.manager!.host = shopHost;

        var authored = setup.authored?.Invoke() ?? new SavedData();
        helper = scene.CreateNode("GameSaveHelper").AddComponent<GameSaveHelper>(h => h._SavedData = authored);
    }

    public void Dispose() => game.Dispose();
}
