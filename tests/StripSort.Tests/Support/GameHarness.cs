using System.Numerics;
using StripSort.board;
using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering;
using StripSort.Engine.Rendering.Svg;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.progress;

namespace StripSort.Tests.Support;

/// <summary>The real game scene on the headless host, driven the way a player drives it.</summary>
/// <remarks>
/// Each harness has a fresh temporary data folder (kept across <see cref="Restart"/>) and a fixed seed.
/// Pointer helpers move over several frames, so the drag code runs as it does for a player.
/// </remarks>
public sealed class GameHarness : IDisposable
{
    // Parsed art is the slow part of a start; one cache per test thread is shared by every harness on it.
    [ThreadStatic] private static SvgTextureCache? sharedArt;

    private HeadlessHost host;
    private readonly int seed;
    private readonly Action<SceneGraph>? beforeBuild, afterBuild;

    private GameHarness(string dataFolder, int seed, Action<string>? prepare, Action<SceneGraph>? beforeBuild = null, Action<SceneGraph>? afterBuild = null)
    {
        this.dataFolder = dataFolder;
        this.seed = seed;
        this.beforeBuild = beforeBuild;
        this.afterBuild = afterBuild;
        prepare?.Invoke(dataFolder);
        host = Start();
    }

    public static string InstallFolder => ShippedContent.Folder;

    /// <summary>A first start on an empty data folder: the tutorial runs in level 1.</summary>
    public static GameHarness FreshInstall(int seed = 1) => new(NewFolder(), seed, null);

    /// <summary>A start whose preference file holds these integer values (e.g. the tutorial already done).</summary>
    public static GameHarness WithPrefs(IReadOnlyDictionary<string, int> prefs, int seed = 1) =>
        new(NewFolder(), seed, folder =>
        {
            var store = new StripSort.Engine.Storage.PreferenceStore(Path.Combine(folder, "prefs.json"));
            foreach (var (k, v) in prefs) store.SetInt(k, v);
            store.Flush();
        });

    /// <summary>The tutorial done, nothing else stored: the game opens on the level-selection screen.</summary>
    public static GameHarness TutorialDone(int seed = 1) => WithPrefs(new Dictionary<string, int> { [DataStrings._Tutorial] = 1 }, seed);

    /// <summary>A start with these preferences (none: a fresh install), <paramref name="beforeBuild"/> run before every
    /// build of the scene (test services: the game only attaches its own where none is present) and
    /// <paramref name="afterBuild"/> after it (extra scene content).</summary>
    public static GameHarness Custom(Action<SceneGraph>? beforeBuild, Action<SceneGraph>? afterBuild = null,
        IReadOnlyDictionary<string, int>? prefs = null, int seed = 1) =>
        new(NewFolder(), seed, folder =>
        {
            if (prefs == null) return;
            var store = new StripSort.Engine.Storage.PreferenceStore(Path.Combine(folder, "prefs.json"));
            foreach (var (k, v) in prefs) store.SetInt(k, v);
            store.Flush();
        }, beforeBuild, afterBuild);

    private static string NewFolder() => Directory.CreateTempSubdirectory("stripsort-game-").FullName;

    private HeadlessHost Start()
    {
        var options = new RuntimeOptions { dataFolder = dataFolder, installFolder = InstallFolder, seed = seed };
        sharedArt ??= SvgTextureCache.ForFolder(InstallFolder);
        var art = sharedArt;
        var h = new HeadlessHost(options, scene =>
        {
            if (scene.runtime.GetService<SvgTextureCache>() == null) scene.runtime.AddService(art);
            beforeBuild?.Invoke(scene);
            GameBootstrap.BuildScene(scene);
            afterBuild?.Invoke(scene);
        }, new FixedTextMetrics());
        return h;
    }

    public string dataFolder { get; }

    public HeadlessHost headless => host;

    public Runtime runtime => host.runtime;

    public SceneGraph scene => host.runtime.scene;

    public GameController controller => GameController.Instance ?? throw new InvalidOperationException("no GameController");

    public SavedData saved => GameSaveHelper.Instance!._SavedData;

    public T Find<T>() where T : class => scene.FindComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public Node Find(string path) => scene.Find(path) ?? throw new InvalidOperationException($"no node at {path}");

    public void Frame() => host.Frame();

    public void RunFrames(int n) => host.RunFrames(n);

    public void RunFor(float seconds) => host.RunFor(seconds);

    /// <summary>Runs until the condition holds; fails with <paramref name="what"/> after the timeout in game seconds.</summary>
    public void RunUntil(Func<bool> condition, float timeoutSeconds = 30, string? what = null)
    {
        if (!host.RunUntil(condition, timeoutSeconds))
            throw new TimeoutException($"not reached within {timeoutSeconds} s: {what ?? "condition"}");
    }

    /// <summary>Stops the game and starts it again over the same data folder.</summary>
    public void Restart()
    {
        host.Dispose();
        host = Start();
    }

    // ---- the board ------------------------------------------------------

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
    public static Node EntryOf(Node piece) => piece.parent?.name == GameController.BlockName ? piece.parent : piece;

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = runtime.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Grabs the piece (or its block) and drops it into <paramref name="toSlot"/> of its set's entries.</summary>
    public void Drag(Node piece, int toSlot, int steps = 12)
    {
        var entry = EntryOf(piece);
        int set = controller.GetSetIndex(entry);
        var entries = controller._SetStickiedPieces[set]._List;
        var target = entries[Math.Clamp(toSlot, 0, entries.Count - 1)];
        // Aim past the target's middle, so the grabbed entry really passes it.
        var from = entry.position;
        var to = target.position;
        var dir = to - from;
        var aim = dir.LengthSquared() > 1e-6f ? to + Vector3.Normalize(dir) * 0.05f : to;
        DragWorld(piece.position, aim - from + piece.position, steps);
    }

    /// <summary>Presses at a world point, moves to another over several frames, and lets go.</summary>
    public void DragWorld(Vector3 fromWorld, Vector3 toWorld, int steps = 12)
    {
        var a = ScreenOf(fromWorld);
        var b = ScreenOf(toWorld);
        host.PointerDown(a);
        host.Frame();
        for (int i = 1; i <= steps; i++)
        {
            host.PointerMove(Vector2.Lerp(a, b, i / (float)steps));
            host.Frame();
        }
        host.PointerUp();
        host.Frame();
    }

    // ---- the interface ---------------------------------------------------

    /// <summary>Presses and releases the pointer on the middle of a widget, as a click.</summary>
    public void Click(Node widget)
    {
        var rt = widget.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{widget.path} is not a widget");
        var centre = rt.GetScreenRect().center;
        host.PointerDown(centre);
        host.Frame();
        host.PointerUp();
        host.Frame();
    }

    public void Click(string path) => Click(Find(path));

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
    }
}
