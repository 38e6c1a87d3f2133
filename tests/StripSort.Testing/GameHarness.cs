using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering.Svg;
using StripSort.Engine.Scene;
using StripSort.Engine.Storage;
using StripSort.Engine.Text;
using StripSort.Engine.Widgets;
using StripSort.Outcome;
using StripSort.Progress;
using StripSort.Progress.LevelScreen;
using StripSort.Progress.Record;
using StripSort.Shell;

namespace StripSort.Testing;

/// <summary>The real game scene on the headless host, driven by the steps a player takes.</summary>
/// <remarks>
/// Each harness has a fresh temporary data folder (kept across <see cref="Restart"/>), laid out by a
/// <see cref="DataSetup"/>, and a fixed seed. The scene is the game's, or one a test builds (<see cref="WithScene"/>).
/// The steps (<see cref="Click(Node)"/>, <see cref="Drag"/>, <see cref="OpenLevel"/>, <see cref="RunToEndScreen"/>)
/// go through the pointer and end with a wait named for what they wait for, so a step that cannot finish fails
/// saying which.
/// </remarks>
public sealed class GameHarness : IDisposable
{
    // Parsed art is the slow part of a start; one cache per test thread is shared by every harness on it.
    [ThreadStatic] private static SvgTextureCache? sharedArt;

    private HeadlessHost host;
    private readonly int seed;
    private readonly ITextMetrics metrics;
    private readonly Action<SceneGraph>? beforeBuild, afterBuild;
    private readonly Action<SceneGraph> build;
    private readonly bool shareArt, ownsFolders;

    private GameHarness(DataSetup? data, int seed, Action<SceneGraph>? beforeBuild = null, Action<SceneGraph>? afterBuild = null,
        ITextMetrics? metrics = null, Action<SceneGraph>? build = null, string? dataFolder = null, bool shareArt = true)
    {
        data ??= new DataSetup();
        ownsFolders = dataFolder == null;
        this.dataFolder = dataFolder ?? Directory.CreateTempSubdirectory("stripsort-game-").FullName;
        installedFolder = data.ownsInstall ? Directory.CreateTempSubdirectory("stripsort-install-").FullName : InstallFolder;
        this.seed = seed;
        this.beforeBuild = beforeBuild;
        this.afterBuild = afterBuild;
        this.build = build ?? GameBootstrap.BuildScene;
        this.shareArt = shareArt && !data.ownsInstall;
        this.metrics = metrics ?? new FixedTextMetrics();
        try
        {
            data.WriteTo(this.dataFolder, installedFolder);
            host = Start();
        }
        catch
        {
            // A start refused (content that cannot work) leaves no folders behind.
            DeleteFolders();
            throw;
        }
    }

    /// <summary>The shipped content: the installation folder unless a set-up asks for one of the test's own.</summary>
    public static string InstallFolder => ShippedContent.Folder;

    /// <summary>A first start on an empty data folder: the tutorial runs in level 1.</summary>
    public static GameHarness FreshInstall(int seed = 1) => new(null, seed);

    /// <summary>A start whose preference file holds these integer values (e.g. the tutorial already done).</summary>
    public static GameHarness WithPrefs(IReadOnlyDictionary<string, int> prefs, int seed = 1) =>
        new(new DataSetup { prefs = prefs }, seed);

    /// <summary>The tutorial done, nothing else stored: the game opens on the level-selection screen.</summary>
    public static GameHarness TutorialDone(int seed = 1, ITextMetrics? metrics = null) =>
        new(DataSetup.TutorialDone, seed, metrics: metrics);

    /// <summary>The tutorial done and a save in which every authored level is open, so any level button can be pressed.</summary>
    public static GameHarness EveryLevelOpen(int seed = 1) =>
        new(DataSetup.TutorialDone with { save = EveryLevelOpenRecord() }, seed);

    /// <summary>A start with these preferences (none: a fresh install), <paramref name="beforeBuild"/> run before every
    /// build of the scene (test services: the game only attaches its own where none is present) and
    /// <paramref name="afterBuild"/> after it (extra scene content); <paramref name="everyLevelOpen"/> writes a save
    /// in which every authored level can be pressed, and <paramref name="files"/> writes into the data folder
    /// before the first start (a player's pictures).</summary>
    public static GameHarness Custom(Action<SceneGraph>? beforeBuild, Action<SceneGraph>? afterBuild = null,
        IReadOnlyDictionary<string, int>? prefs = null, int seed = 1, bool everyLevelOpen = false, Action<string>? files = null) =>
        new(new DataSetup { prefs = prefs, save = everyLevelOpen ? EveryLevelOpenRecord() : null, files = files }, seed, beforeBuild, afterBuild);

    /// <summary>The game on a data folder laid out by <paramref name="data"/>; <paramref name="beforeBuild"/> and
    /// <paramref name="afterBuild"/> as for <see cref="Custom"/>.</summary>
    public static GameHarness Start(DataSetup data, Action<SceneGraph>? beforeBuild = null, Action<SceneGraph>? afterBuild = null,
        ITextMetrics? metrics = null, int seed = 1) =>
        new(data, seed, beforeBuild, afterBuild, metrics);

    /// <summary>A scene the test builds instead of the game's (a canvas of widgets, the save helper with a screen of
    /// its own), on a data folder laid out by <paramref name="data"/>; <paramref name="build"/> runs at every start.</summary>
    public static GameHarness WithScene(Action<SceneGraph> build, DataSetup? data = null, ITextMetrics? metrics = null, int seed = 1) =>
        new(data, seed, metrics: metrics, build: build);

    /// <summary>The game over a data folder the caller laid out and keeps (it is not deleted on dispose), its art parsed
    /// afresh, as a player's start parses it.</summary>
    public static GameHarness Over(string dataFolder, ITextMetrics metrics, int seed = 1) =>
        new(null, seed, metrics: metrics, dataFolder: dataFolder, shareArt: false);

    /// <summary>The shipped record with every chapter free and every level unlocked.</summary>
    public static SavedData EveryLevelOpenRecord()
    {
        var record = SavedData.LoadAuthored(File.ReadAllText(Path.Combine(InstallFolder, SavedData.AuthoredFileName)));
        foreach (var chapter in record._ListOfChapters)
        {
            chapter._NumberOfStarsRequired = 0;
            foreach (var level in chapter._ListOfLevels) level._UnlockState = LevelState.Unlocked;
        }
        return record;
    }

    public static readonly IReadOnlyDictionary<string, int> TutorialDonePrefs = new Dictionary<string, int> { [DataStrings._Tutorial] = 1 };

    private HeadlessHost Start()
    {
        var options = new RuntimeOptions { dataFolder = dataFolder, installFolder = installedFolder, seed = seed };
        var art = shareArt ? sharedArt ??= SvgTextureCache.ForFolder(InstallFolder) : null;
        return new HeadlessHost(options, scene =>
        {
            if (art != null && scene.runtime.GetService<SvgTextureCache>() == null) scene.runtime.AddService(art);
            beforeBuild?.Invoke(scene);
            build(scene);
            afterBuild?.Invoke(scene);
        }, metrics);
    }

    public string dataFolder { get; }

    /// <summary>Where the game reads its installed files: the shipped content, or the test's own folder.</summary>
    public string installedFolder { get; }

    public string saveFilePath => Path.Combine(dataFolder, SaveFiles.SaveName);

    /// <summary>The save's last good copy, kept beside it.</summary>
    public string lastGoodCopyPath => saveFilePath + GameSaveHelper.PreviousCopySuffix;

    /// <summary>The save's installation copy (in an installation folder of the test's own).</summary>
    public string installCopyPath => Path.Combine(installedFolder, SaveFiles.SaveName);

    public HeadlessHost headless => host;

    public Runtime runtime => host.runtime;

    public SceneGraph scene => host.runtime.scene;

    public GameController controller => GameController.Instance ?? throw new InvalidOperationException("no GameController");

    public PerformanceRating rater => controller._PerformanceRater ?? throw new InvalidOperationException("no PerformanceRating");

    public SavedData saved => GameSaveHelper.Instance!._SavedData;

    public T Find<T>() where T : class => scene.FindComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public Node Find(string path) => scene.Find(path) ?? throw new InvalidOperationException($"no node at {path}");

    public void Frame() => host.Frame();

    public void RunFrames(int n) => host.RunFrames(n);

    public void RunFor(float seconds) => host.RunFor(seconds);

    /// <summary>Runs until the condition holds; fails with <paramref name="what"/> after the timeout in game seconds.</summary>
    public void RunUntil(Func<bool> condition, float timeoutSeconds = 30, string? what = null) =>
        host.WaitFor(condition, what ?? "condition", timeoutSeconds);

    /// <summary>Stops the game and starts it again over the same data folder; <paramref name="whileStopped"/> gets
    /// the folder in between (files the game holds open can be changed then).</summary>
    public void Restart(Action<string>? whileStopped = null)
    {
        host.Dispose();
        whileStopped?.Invoke(dataFolder);
        host = Start();
    }

    // ---- the player's steps ---------------------------------------------

    /// <summary>Presses and releases the pointer on the middle of a widget; waits for the release frame.</summary>
    public void Click(Node widget) => host.Click(widget);

    public void Click(string path) => Click(Find(path));

    /// <summary>Grabs the piece (or its block) and drops it at entry <paramref name="toSlot"/> of its set; waits for the release frame.</summary>
    public void Drag(Node piece, int toSlot, bool farHalf = false, int steps = PlayerSteps.DragSteps) => host.Drag(piece, toSlot, farHalf, steps);

    /// <summary>Presses at a world point, moves to another over <paramref name="steps"/> frames, and lets go.</summary>
    public void DragWorld(Vector3 from, Vector3 to, int steps = PlayerSteps.DragSteps) => host.DragWorld(from, to, steps);

    /// <summary>Presses at a world point, moves through the given points over several frames each, and lets go.</summary>
    public void DragThrough(Vector3 from, params Vector3[] via) => host.DragThrough(from, via);

    /// <summary>
    /// Presses the level button of external level <paramref name="externalLevel"/> on the level-selection screen,
    /// scrolling the list with the wheel until the button is in view; waits for "level n on the board".
    /// </summary>
    public void OpenLevel(int externalLevel)
    {
        var screen = LevelScreenManager.Instance ?? throw new InvalidOperationException("the game scene has no level-selection screen");
        RunUntil(() => screen.node.activeInHierarchy, 5, "the level-selection screen shown");
        if (externalLevel < 1 || externalLevel > screen._LevelParents.Count)
            throw new ArgumentOutOfRangeException(nameof(externalLevel), $"level {externalLevel} has no button ({screen._LevelParents.Count} on the screen)");
        var button = screen._LevelParents[externalLevel - 1];
        ScrollIntoView(screen, button);
        if (button.GetComponent<Button>() is not { interactable: true })
            throw new InvalidOperationException($"the button of level {externalLevel} cannot be pressed (locked?)");
        Click(button);
        WaitForLevel(externalLevel);
    }

    /// <summary>Waits for "level n on the board": the game view shows external level <paramref name="externalLevel"/>
    /// (after its button, or after the end screen's continue opened it).</summary>
    public void WaitForLevel(int externalLevel)
    {
        RunUntil(() => LevelManager.Instance?._ExternalLevel == externalLevel && Find("Canvas/GameView").activeInHierarchy
            && controller._SetPieces.Count > 0 && !controller._GameCompleted, 5, $"level {externalLevel} on the board");
        // The board's first frame, as a player sees it before reaching for a piece.
        RunFrames(1);
    }

    /// <summary>Presses the button of bonus level <paramref name="index"/> (0-based) as the continue flow presses it
    /// (the player never sees those buttons); waits for "bonus level n on the board".</summary>
    public void OpenBonus(int index)
    {
        var screen = LevelScreenManager.Instance ?? throw new InvalidOperationException("the game scene has no level-selection screen");
        RunFrames(2);
        screen._BonusLevelParents[index].GetComponent<Button>()!.onClick.Invoke();
        RunUntil(() => controller._IsBonusLevel && Find("Canvas/GameView").activeInHierarchy, 5, $"bonus level {index + 1} on the board");
        RunFrames(2);
    }

    /// <summary>Runs until the end screen offers continue and retry.</summary>
    public void RunToEndScreen(float timeout = 20) =>
        RunUntil(() => rater._ContinueBtn!.activeInHierarchy, timeout, "continue button on the end screen");

    /// <summary>Frames for the completion check after a drop to dissolve and join the blocks again.</summary>
    public void Settle() => host.RunFrames(PlayerSteps.SettleFrames);

    private void ScrollIntoView(LevelScreenManager screen, Node button)
    {
        var scroll = screen._ScrollRect;
        if (scroll?.viewport == null) return;
        var rt = button.GetComponent<RectTransform>()!;
        for (int guard = 0; guard < 400; guard++)
        {
            var view = scroll.viewport.GetScreenRect();
            var at = rt.GetScreenRect();
            // Wholly inside, with a margin, so the press lands on the button and not on the list's edge.
            if (at.yMin >= view.yMin + 10 && at.yMax <= view.yMax - 10) return;
            host.PointerMove(view.center);
            // Positive steps scroll toward the top of the list; canvas y grows upward.
            host.Wheel(at.center.Y < view.center.Y ? -1 : 1);
            host.Frame();
            // Each step eases the list a row along; the next is taken from where it came to rest.
            host.WaitFor(() => !scroll.isGliding, "the list at rest after a wheel step", 2);
        }
        host.RunFor(0.3f);
    }

    // ---- the board --------------------------------------------------------

    /// <summary>Piece <paramref name="number"/> (1-based, in correct order) of a set of an internal level.</summary>
    public Node Piece(int level, int set, int number)
    {
        var root = controller._LevelParent!.GetChild(level - 1);
        var setNode = root.GetComponent<LevelProperties>()!._NumberOfSets == 1 ? root : root.GetChild(set);
        var name = $"Piece {number:00}";
        return Descendant(setNode, name) ?? throw new InvalidOperationException($"no {name} in level {level} set {set}");
    }

    private static Node? Descendant(Node n, string name)
    {
        foreach (var c in n.children)
        {
            if (c.name == name) return c;
            var d = c.name == GameController.BlockName ? Descendant(c, name) : null;
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>The entry (the piece itself or its block) a piece moves with.</summary>
    public static Node EntryOf(Node piece) => PlayerSteps.EntryOf(piece);

    public Vector2 ScreenOf(Vector3 world) => host.ScreenOf(world);

    public void Dispose()
    {
        host.Dispose();
        DeleteFolders();
    }

    private void DeleteFolders()
    {
        if (ownsFolders) Delete(dataFolder);
        if (installedFolder != InstallFolder) Delete(installedFolder);
    }

    private static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
