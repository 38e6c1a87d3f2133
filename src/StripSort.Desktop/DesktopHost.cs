using Raylib_cs;
using StripSort.Desktop.Audio;
using StripSort.Desktop.Autoplay;
using StripSort.Desktop.Diagnostics;
using StripSort.Desktop.Input;
using StripSort.Desktop.Rendering;
using StripSort.Engine.Audio;
using StripSort.Engine.Hosting;
using StripSort.Engine.Input;
using StripSort.Engine.Rendering.Svg;
using StripSort.Engine.Scene;
using StripSort.Engine.Text;

namespace StripSort.Desktop;

/// <summary>Runs the game in a Raylib window: input from the mouse and keys, the draw list on the GPU, sound on the device.</summary>
/// <remarks>
/// The window is resizable; the virtual screen is fitted into it and the background fills the rest. F11 toggles
/// fullscreen, F12 dumps the scene. Esc goes to the game (its back action), never closes the window. Without a
/// sound device the game runs silently. A frame's time step is capped, so a stall (a window drag) does not jump
/// the game ahead.
/// </remarks>
public sealed class DesktopHost
{
    public const string Title = "StripSort";
    public const string DefaultDumpName = "scene-dump.json";

    /// <summary>Longest time step given to one frame.</summary>
    public const float MaxFrameStep = 0.1f;

    private readonly DesktopOptions options;
    private readonly RuntimeOptions runtimeOptions;
    private readonly TextWriter stdout;
    private readonly TextWriter stderr;
    private readonly Action<SceneGraph>? sceneOverride;

    public DesktopHost(DesktopOptions options, RuntimeOptions runtimeOptions, TextWriter stderr)
        : this(options, runtimeOptions, Console.Out, stderr) { }

    /// <param name="stdout">Where the built-in player (--autoplay) writes its line per level.</param>
    public DesktopHost(DesktopOptions options, RuntimeOptions runtimeOptions, TextWriter stdout, TextWriter stderr)
        : this(options, runtimeOptions, stderr, (Action<SceneGraph>?)null) => this.stdout = stdout;

    /// <param name="sceneOverride">A scene to run instead of the game's (renderer tests draw known pictures).</param>
    internal DesktopHost(DesktopOptions options, RuntimeOptions runtimeOptions, TextWriter stderr, Action<SceneGraph>? sceneOverride)
    {
        this.options = options;
        this.runtimeOptions = runtimeOptions;
        this.stderr = stderr;
        this.sceneOverride = sceneOverride;
        stdout = Console.Out;
    }

    /// <summary>Opens the window, runs until the game or the player ends it, and returns the exit code.</summary>
    public int Run()
    {
        if (DisplayCheck.Problem() is { } noWindow)
        {
            stderr.WriteLine($"StripSort: the window cannot be opened: {noWindow} (try --headless)");
            return ExitCodes.Failure;
        }
        // The art libraries' first use costs a few hundred milliseconds of loading and compiling; it runs on a
        // spare core while the font, the window and the scene are made, and is waited for before the first draw.
        var warmUp = Task.Run(SvgRasterizer.WarmUp);
        var notes = new List<string>();
        using var fonts = FontLibrary.Find(notes.Add);
        var metrics = fonts.CreateMetrics();
        using var art = SvgTextureCache.ForFolder(runtimeOptions.installFolder);

        Raylib.SetTraceLogLevel(options.verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.windowWidth, options.windowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("StripSort: the window could not be opened (no display? try --headless)");
            (metrics as IDisposable)?.Dispose();
            return ExitCodes.Failure;
        }

        RaylibRenderer? renderer = null;
        RaylibAudioOutput? audio = null;
        Runtime? runtime = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(180, 320);
            if (!options.windowSizeGiven) FitDefaultSizeToMonitor();

            runtime = new Runtime(runtimeOptions, sceneOverride ?? GameSetup.SceneBuilder(art), metrics);
            var log = runtime.log;
            log.Line($"desktop run, seed {runtimeOptions.seed}, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
            foreach (var n in notes) log.Line(n);

            renderer = new RaylibRenderer(RaylibText.Load(fonts, metrics, log.Line));
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                audio = new RaylibAudioOutput();
                runtime.audio.output = audio;
            }
            else
            {
                runtime.audio.output = new SilentAudioOutput();
                log.Line("audio: no sound device; the game runs silently");
            }

            if (options.fullscreen) ToggleFullscreen();
            int fps = runtime.targetFrameRate;
            Raylib.SetTargetFPS(fps);
            runtime.Start();
            try { warmUp.Wait(); }
            catch (AggregateException e) { log.Line($"art warm-up failed: {e.InnerException?.Message}"); }

            var input = new RaylibInput();
            var dump = new SceneDump();
            using var player = options.autoplay is { } levels ? new AutoPlayer(runtime, levels, stdout) { useHints = options.autoplayHints } : null;
            using var recorder = options.recordFramesFolder is { } folder ? new FrameRecorder(folder, options.recordEveryMs) : null;
            int code = Loop(runtime, renderer, input, dump, player, recorder, ref fps);
            if (recorder != null)
            {
                if (recorder.failure is { } why)
                {
                    stderr.WriteLine($"StripSort: cannot write the recorded frames: {why}");
                    if (code == ExitCodes.Ok) code = ExitCodes.Failure;
                }
                log.Line($"{recorder.framesWritten} frames recorded into {options.recordFramesFolder}");
            }
            if (player != null) code = player.Conclude(stderr);

            if (options.screenshotFile != null)
            {
                // The last frame again, read back before it is swapped away.
                Raylib.BeginDrawing();
                renderer.Draw(runtime.drawList, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetTime());
                var failed = Screenshot.Save(options.screenshotFile);
                Raylib.EndDrawing();
                if (failed != null)
                {
                    stderr.WriteLine($"StripSort: cannot write the screenshot '{options.screenshotFile}': {failed}");
                    if (code == ExitCodes.Ok) code = ExitCodes.Failure;
                }
                else log.Line($"screenshot written to {options.screenshotFile}");
            }
            if (options.dumpSceneFile != null && !Dump(runtime, dump, options.dumpSceneFile) && code == ExitCodes.Ok)
                code = ExitCodes.Failure;
            log.Line($"desktop run ended after {runtime.clock.unscaledTime:0.###} s, {runtime.clock.frameCount} frames, exit code {code}");
            return code;
        }
        finally
        {
            // The scene goes first: its sources stop their voices on the way out.
            runtime?.Dispose();
            audio?.Dispose();
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            renderer?.Dispose();
            (metrics as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private int Loop(Runtime runtime, RaylibRenderer renderer, RaylibInput input, SceneDump dump, AutoPlayer? player, FrameRecorder? recorder, ref int fps)
    {
        while (!Raylib.WindowShouldClose())
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            var frame = input.Poll(w, h);
            if (player != null)
            {
                // The built-in player holds the pointer; the keys stay the person's.
                var pointer = player.Step();
                if (player.exitCode is { } done) return done;
                frame = pointer.ToInputFrame(frame.keys);
            }
            if ((frame.keys & InputFrame.KeyBit(Key.F11)) != 0) ToggleFullscreen();
            if ((frame.keys & InputFrame.KeyBit(Key.F12)) != 0)
                Dump(runtime, dump, options.dumpSceneFile ?? Path.Combine(runtimeOptions.dataFolder, DefaultDumpName));

            float dt = Raylib.GetFrameTime();
            if (!(dt > 0)) dt = 1f / Math.Max(1, fps);
            // A recording steps the game as the headless host does: writing a picture takes longer than a frame.
            if (recorder != null) dt = 1f / 60;
            runtime.Frame(frame, MathF.Min(dt, MaxFrameStep));
            recorder?.Observe(runtime);

            if (runtime.targetFrameRate != fps)
            {
                fps = runtime.targetFrameRate;
                Raylib.SetTargetFPS(fps);
            }

            Raylib.BeginDrawing();
            renderer.Draw(runtime.drawList, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetTime());
            if (recorder != null && recorder.Due(runtime) && recorder.Capture(runtime) != null)
            {
                Raylib.EndDrawing();
                return ExitCodes.Failure;
            }
            Raylib.EndDrawing();
            if (runtime.clock.frameCount == 1) LogStartTime(runtime);

            if (runtime.exitCode is { } code) return code;
            if (options.quitAfter is { } limit && runtime.clock.unscaledTime >= limit) return ExitCodes.Ok;
        }
        return runtime.exitCode ?? ExitCodes.Ok;
    }

    /// <summary>How long the player waited for the first picture, from the process start.</summary>
    private static void LogStartTime(Runtime runtime)
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var waited = DateTime.Now - process.StartTime;
        runtime.log.Line($"first frame drawn {waited.TotalMilliseconds:0} ms after the start");
    }

    private bool Dump(Runtime runtime, SceneDump dump, string path)
    {
        var failed = dump.Write(path, runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (failed == null)
        {
            runtime.log.Line($"scene dumped to {path}");
            return true;
        }
        runtime.log.Line($"scene dump to {path} failed: {failed}");
        stderr.WriteLine($"StripSort: cannot write the scene dump '{path}': {failed}");
        return false;
    }

    /// <summary>The default portrait window is taller than many laptop screens: shrink it, keeping its shape.</summary>
    private static void FitDefaultSizeToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor), mw = Raylib.GetMonitorWidth(monitor);
        if (mh <= 0 || mw <= 0) return;
        float room = MathF.Min(mw * 0.9f / Raylib.GetScreenWidth(), mh * 0.85f / Raylib.GetScreenHeight());
        if (room >= 1f) return;
        int w = (int)(Raylib.GetScreenWidth() * room), h = (int)(Raylib.GetScreenHeight() * room);
        Raylib.SetWindowSize(w, h);
        var corner = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)corner.X + (mw - w) / 2, (int)corner.Y + (mh - h) / 2);
    }

    /// <summary>Borderless fullscreen at the desktop's resolution: no video-mode switch, quick to leave.</summary>
    private static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();
}
