using StripSort.Engine.Audio;
using StripSort.Engine.Input;
using StripSort.Engine.Logging;
using StripSort.Engine.Physics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Routines;
using StripSort.Engine.Scene;
using StripSort.Engine.Storage;
using StripSort.Engine.Text;
using StripSort.Engine.Timing;
using StripSort.Engine.Tweening;

namespace StripSort.Engine.Hosting;

/// <summary>One running game: the scene and every engine facility, stepped one frame at a time by a host.</summary>
/// <remarks>
/// Frame order: 1 input; 2 Start of components not yet started; 3 Update in creation order; 4 routines whose
/// frame or timed wait is over, then due delayed calls; 5 tweens; 6 the draw list; 7 routines waiting for the
/// end of the frame; 8 destruction of what was destroyed during the frame; 9 a requested scene reload.
/// Preferences changed during the frame are flushed after it.
/// </remarks>
public sealed class Runtime : IDisposable
{
    private readonly Action<SceneGraph> buildScene;
    private readonly Dictionary<Type, object> services = new();
    private bool reloadRequested;
    private bool started;
    private bool focusReported = true;

    public Runtime(RuntimeOptions options, Action<SceneGraph> buildScene, ITextMetrics textMetrics)
    {
        this.options = options;
        this.buildScene = buildScene;
        this.textMetrics = textMetrics;
        log = new DebugLog(options.dataFolder, options.verbose);
        clock = new GameClock();
        input = new InputState();
        routines = new RoutineScheduler(this, clock);
        delayedCalls = new DelayedCalls(this, clock);
        tweens = new TweenManager(this);
        physics = new Physics2D();
        renderer = new FrameRenderer();
        drawList = new DrawList();
        // A crash mid-write leaves its temporary file behind; nothing else would ever remove it.
        foreach (var stale in AtomicFile.RemoveStaleTemporaries(options.dataFolder, TimeSpan.FromSeconds(10)))
            log.Line("Removed a temporary file left by an interrupted write: " + stale);
        prefs = new PreferenceStore(Path.Combine(options.dataFolder, "prefs.json"), log);
        files = new FileStore(options.dataFolder, options.installFolder);
        audio = new AudioSystem();
        random = new GameRandom(options.seed);
        scene = new SceneGraph(this);
    }

    public RuntimeOptions options { get; }
    public DebugLog log { get; }
    public GameClock clock { get; }
    public InputState input { get; }
    public RoutineScheduler routines { get; }
    public DelayedCalls delayedCalls { get; }
    public TweenManager tweens { get; }
    public Physics2D physics { get; }
    public FrameRenderer renderer { get; }
    public DrawList drawList { get; }
    public PreferenceStore prefs { get; }
    public FileStore files { get; }
    public AudioSystem audio { get; }
    public GameRandom random { get; }
    public ITextMetrics textMetrics { get; }
    public SceneGraph scene { get; private set; }

    /// <summary>The first camera created; the world is seen through it.</summary>
    public Camera? mainCamera { get; internal set; }

    /// <summary>How much of the virtual plane the window shows, in virtual pixels: the portrait screen itself, or more
    /// of it on a side where the window is wider (or taller) than 9:16. The host sets it from the window.</summary>
    public System.Numerics.Vector2 viewportSize { get; set; } = new(Rendering.VirtualScreen.Width, Rendering.VirtualScreen.Height);

    /// <summary>What fills the window behind and around the virtual screen (the selected theme).</summary>
    public Background background { get; set; } = Background.Default;

    /// <summary>Frames per second the host should aim for.</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>Raised at the start of every frame, before the components run: for services outside the scene (SDK stand-ins).</summary>
    public event Action? FrameStarted;

    /// <summary>Whether the player is at the game: its window has the focus and is not minimised.</summary>
    public bool focused { get; private set; } = true;

    /// <summary>Raised at the start of a frame when <see cref="focused"/> changed, with its new value.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Hosts report the window's focus before a frame; a change reaches the game in that frame.</summary>
    public void ReportFocus(bool hasFocus) => focusReported = hasFocus;

    /// <summary>Raised after each scene build, the first included.</summary>
    public event Action? SceneLoaded;

    /// <summary>Set when the game asks to close; the host stops after the frame.</summary>
    public int? exitCode { get; private set; }

    public void Quit(int code = 0) => exitCode ??= code;

    // ---- services the hosts provide (device, haptics, analytics SDKs ...) ----

    public void AddService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is attached");

    // ---- scene ----------------------------------------------------------

    /// <summary>Builds the first scene. Hosts call it once before the first frame.</summary>
    public void Start()
    {
        if (started) return;
        started = true;
        Build();
    }

    /// <summary>Rebuilds the scene at the end of this frame; nodes marked to survive stay. The picture on screen
    /// stays over the new scene's first frames and fades (<see cref="HeldFrame"/>): a reload is never a cut.</summary>
    public void RequestReload() => reloadRequested = true;

    private void Build()
    {
        scene.BeginBuild();
        try { buildScene(scene); }
        finally { scene.EndBuild(); }
        try { SceneLoaded?.Invoke(); }
        catch (Exception e) { log.Exception(e, "scene-loaded handler"); }
    }

    private void Reload()
    {
        reloadRequested = false;
        // This frame's picture (built at step 6) is the last the old scene shows.
        renderer.HoldLastFrame(drawList);
        var old = scene;
        var survivors = old.TearDown(keepSurvivors: true);
        scene = new SceneGraph(this);
        scene.Adopt(survivors, old);
        Build();
    }

    internal void OnNodeDestroyed(Node n) => tweens.KillNode(n);

    // ---- the frame ------------------------------------------------------

    /// <summary>Runs one frame that follows <paramref name="unscaledDelta"/> seconds after the previous one.</summary>
    public void Frame(in InputFrame inputFrame, float unscaledDelta)
    {
        if (!started) Start();
        input.Apply(inputFrame, unscaledDelta);
        clock.Advance(unscaledDelta);
        if (input.touched) clock.Touched();
        if (FrameStarted != null)
        {
            try { FrameStarted(); }
            catch (Exception e) { log.Exception(e, "frame-start handler"); }
        }
        if (focusReported != focused)
        {
            focused = focusReported;
            try { FocusChanged?.Invoke(focused); }
            catch (Exception e) { log.Exception(e, "focus handler"); }
        }
        scene.RunStarts();
        scene.RunUpdates();
        routines.ResumeFrameWaits();
        delayedCalls.RunDue();
        tweens.Advance(clock.deltaTime);
        audio.Update(unscaledDelta);
        renderer.Build(drawList, background, log, unscaledDelta);
        routines.ResumeEndOfFrame();
        scene.FlushDestroyed();
        if (reloadRequested) Reload();
        prefs.Flush();
    }

    public void Dispose()
    {
        scene.TearDown(keepSurvivors: false);
        tweens.Clear();
        prefs.Flush();
        log.Dispose();
    }
}
