using StripSort.Content;
using StripSort.Desktop.Autoplay;
using StripSort.Desktop.Diagnostics;
using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering.Svg;
using StripSort.Engine.Scene;
using StripSort.Engine.Text;

namespace StripSort.Desktop;

/// <summary>What both hosts do the same way around their frames: the font and the art before the scene, the debug
/// log's first lines, the built-in player, the time limit, the scene dump at exit and the exit code.</summary>
/// <remarks>The hosts differ only in where frames, input and time come from, and in what a window adds (a screenshot).</remarks>
internal sealed class HostSession : IDisposable
{
    private readonly DesktopOptions options;
    private readonly TextWriter stdout;
    private readonly TextWriter stderr;
    private readonly List<string> notes = new();
    private readonly SvgTextureCache art;
    private readonly bool gameScene;
    private Runtime? runtime;

    /// <param name="sceneOverride">A scene to run instead of the game's (renderer tests draw known pictures).</param>
    public HostSession(DesktopOptions options, RuntimeOptions runtimeOptions, TextWriter stdout, TextWriter stderr,
        Action<SceneGraph>? sceneOverride = null)
    {
        this.options = options;
        this.stdout = stdout;
        this.stderr = stderr;
        fonts = FontLibrary.Find(notes.Add, FontChoice.Families());
        metrics = fonts.CreateMetrics();
        art = SvgTextureCache.ForFolder(runtimeOptions.installFolder);
        buildScene = sceneOverride ?? GameSetup.SceneBuilder(art, options.pictureFile);
        gameScene = sceneOverride == null;
    }

    /// <summary>Starts reading the game's content on a worker, for a host with something else to do meanwhile (the window to open).</summary>
    public void BeginContent(Runtime runtime)
    {
        if (!gameScene) return;
        runtime.AddService(art);
        ContentLibrary.BeginLoading(runtime);
    }

    public FontLibrary fonts { get; }

    public ITextMetrics metrics { get; }

    public Action<SceneGraph> buildScene { get; }

    /// <summary>The built-in player (--autoplay), seated by <see cref="Begin"/>; null while a person plays.</summary>
    public AutoPlayer? player { get; private set; }

    /// <summary>Writes the host's first log line and what was found while setting up, and seats the built-in player.</summary>
    public void Begin(Runtime runtime, string hostLine)
    {
        this.runtime = runtime;
        runtime.log.Line(hostLine);
        foreach (var n in notes) runtime.log.Line(n);
        notes.Clear();
        player = options.autoplay is { } levels ? new AutoPlayer(runtime, levels, stdout) { useHints = options.autoplayHints, useKeys = options.autoplayKeys } : null;
    }

    /// <summary>Whether --quit-after's game time is over after <paramref name="elapsed"/> unscaled seconds.</summary>
    /// <remarks>Half a 1/60 s step of slack: the clock sums steps in floats, and 2 s must be 120 frames, not 121.</remarks>
    public bool TimeUp(float elapsed) => options.quitAfter is { } limit && elapsed + HeadlessHost.Step / 2 >= limit;

    /// <summary>The exit code once the frames have stopped: the built-in player's verdict when it played.</summary>
    public int Conclude(int code) => player?.Conclude(stderr) ?? code;

    /// <summary>Writes the scene dump asked for at exit; a failure to write it fails a run that would have succeeded.</summary>
    public int DumpAtExit(int code, int windowWidth, int windowHeight)
    {
        if (options.dumpSceneFile is { } path && !Dump(path, windowWidth, windowHeight)) return FailIfOk(code);
        return code;
    }

    /// <summary>Writes the scene as JSON to <paramref name="path"/>; a failure is logged and told on stderr.</summary>
    public bool Dump(string path, int windowWidth, int windowHeight)
    {
        var run = Running();
        var failed = new SceneDump().Write(path, run, windowWidth, windowHeight);
        if (failed == null)
        {
            run.log.Line($"scene dumped to {path}");
            return true;
        }
        run.log.Line($"scene dump to {path} failed: {failed}");
        stderr.WriteLine($"StripSort: cannot write the scene dump '{path}': {failed}");
        return false;
    }

    /// <summary>A failure of something the player asked for, told on stderr, turns a good exit code into a failure.</summary>
    public int Failed(int code, string message)
    {
        runtime?.log.Line(message);
        stderr.WriteLine($"StripSort: {message}");
        return FailIfOk(code);
    }

    public void LogEnd(string host, int code)
    {
        var run = Running();
        run.log.Line($"{host} run ended after {run.clock.unscaledTime:0.###} s, {run.clock.frameCount} frames, exit code {code}");
    }

    private Runtime Running() => runtime ?? throw new InvalidOperationException("the session has not begun");

    private static int FailIfOk(int code) => code == ExitCodes.Ok ? ExitCodes.Failure : code;

    public void Dispose()
    {
        player?.Dispose();
        (metrics as IDisposable)?.Dispose();
        art.Dispose();
        fonts.Dispose();
    }
}
