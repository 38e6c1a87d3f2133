using System.Numerics;
using Raylib_cs;
using StripSort.Desktop.Audio;
using StripSort.Desktop.Bench;
using StripSort.Desktop.Diagnostics;
using StripSort.Desktop.Input;
using StripSort.Desktop.Picker;
using StripSort.Desktop.Rendering;
using StripSort.Desktop.Window;
using StripSort.Engine.Audio;
using StripSort.Engine.Device;
using StripSort.Engine.Hosting;
using StripSort.Engine.Input;
using StripSort.Engine.Rendering;
using StripSort.Engine.Rendering.Svg;
using StripSort.Engine.Scene;

namespace StripSort.Desktop;

/// <summary>Runs the game in a Raylib window: input from the mouse and keys, the draw list on the GPU, sound on the device.</summary>
/// <remarks>
/// The window is resizable and remembered between runs; the virtual screen is fitted into it and the background
/// fills the rest. F11 toggles fullscreen, F12 dumps the scene and saves a screenshot in the data folder's
/// screenshots folder. Esc goes to the game, never closes the window; an exit asked from outside (a termination
/// signal) ends the run as the close button does. When the window loses the focus
/// or is minimised, the game is told (it pauses a level); minimised, it draws a few frames a second. Without a
/// sound device the game runs silently. A frame's time step is capped, so a stall (a window drag) does not jump
/// the game ahead. A frame whose picture is the same as the one on screen is not drawn again.
/// </remarks>
public sealed class DesktopHost
{
    public const string Title = "StripSort";
    public const string DefaultDumpName = "scene-dump.json";
    public const string ScreenshotFolderName = "screenshots";

    /// <summary>Longest time step given to one frame.</summary>
    public const float MaxFrameStep = 0.1f;

    /// <summary>Frames a second while minimised: enough to notice the window coming back.</summary>
    public const int MinimisedFrameRate = 4;

    /// <summary>Set to "poll" to read the mouse buttons' per-frame state instead of their event stream.</summary>
    public const string PointerVariable = "STRIPSORT_POINTER";

    private readonly DesktopOptions options;
    private readonly RuntimeOptions runtimeOptions;
    private readonly TextWriter stdout;
    private readonly TextWriter stderr;
    private readonly Action<SceneGraph>? sceneOverride;

    /// <summary>Leave the window open when the run fails, for the start-up error window to show the reason in
    /// (a second window opened in the same process would load the GL driver again).</summary>
    internal bool keepWindowOnFailure { get; init; }

    /// <summary>The idle benchmark measuring this run (--bench-idle), or null.</summary>
    internal IdleBench? idleBench { get; init; }

    /// <summary>Steps a fixed 1/60 s a frame without waiting between frames (--bench-memory: levels as fast as they draw).</summary>
    internal bool unpaced { get; init; }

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
        string? screenshotFile = options.screenshotFile is { } s ? Path.GetFullPath(s) : null;
        string? dumpFile = options.dumpSceneFile is { } d ? Path.GetFullPath(d) : null;
        // Before the window opens: on macOS that moves the working folder into the app bundle.
        string? recordFolder = options.recordFramesFolder is { } r ? Path.GetFullPath(r) : null;
        using var session = new HostSession(options with { dumpSceneFile = dumpFile }, runtimeOptions, stdout, stderr, sceneOverride);
        var runtime = new Runtime(runtimeOptions, session.buildScene, session.metrics);
        session.BeginContent(runtime);
        // The font's first atlas needs no window to be rasterised: beside its opening too.
        var face = RaylibText.PrepareAhead(session.fonts, session.metrics);
        var log = runtime.log;
        RaylibRenderer? renderer = null;
        RaylibAudioOutput? audio = null;
        RaylibInput? input = null;
        bool windowOpen = false;
        bool failed = false;
        try
        {
            NativeLogs.RouteTo(log);
            var placement = WindowPlacement.Load(runtime.prefs);
            var start = StartPlacement(placement);

            if (!WindowOpener.Open(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow,
                start.width, start.height, Title))
            {
                stderr.WriteLine("StripSort: the window could not be opened (no display? try --headless)");
                return ExitCodes.Failure;
            }
            windowOpen = true;
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(180, 320);
            var window = new DesktopWindow(runtime.prefs, log);
            if (options.windowSizeGiven) window.Keep(start);
            else window.Place(start, remembered: placement != null);
            WindowIcon.Set(runtimeOptions.installFolder, log);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            if (start.fullscreen) window.SetFullscreen(true);
            window.Apply();
            runtime.AddService<IWindowMode>(window);
            runtime.AddService(SystemFilePicker.For(log));

            NativeLogs.Drain();
            session.Begin(runtime, $"desktop run, seed {runtimeOptions.seed}, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, " +
                $"framebuffer {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}");
            renderer = new RaylibRenderer(RaylibText.Load(session.fonts, session.metrics, log.Line, face));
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

            input = RaylibInput.Open(Environment.GetEnvironmentVariable(PointerVariable) == "poll", out var inputNote);
            log.Line(inputNote);
            input.sessionEnding = () =>
            {
                log.Line("the session is ending: the window's place and the settings are written now");
                window.Remember();
                runtime.prefs.Flush();
                log.Flush();
            };
            runtime.Start();
            try { warmUp.Wait(); }
            catch (AggregateException e) { log.Line($"art warm-up failed: {e.InnerException?.Message}"); }

            using var recorder = recordFolder != null ? new FrameRecorder(recordFolder, options.recordEveryMs) : null;
            int code = Loop(runtime, renderer, input, window, session, dumpFile, recorder, out int fps);
            if (ExitRequest.reason is { } asked) log.Line($"asked to end ({asked})");
            code = session.Conclude(code);
            if (recorder != null)
            {
                if (recorder.failure is { } why) code = session.Failed(code, $"cannot write the recorded frames: {why}");
                log.Line($"{recorder.framesWritten} frames recorded into {recordFolder}");
            }
            if (idleBench != null && !idleBench.RunBareAndReport(fps))
                code = session.Failed(code, "the idle benchmark ended before it measured anything");
            if (screenshotFile != null) code = SaveScreenshot(runtime, renderer, session, screenshotFile, code);
            code = session.DumpAtExit(code, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            window.Remember();
            session.LogEnd("desktop", code);
            return code;
        }
        catch (Exception) when (keepWindowOnFailure)
        {
            failed = true;
            throw;
        }
        finally
        {
            NativeLogs.Stop();
            // The scene goes first: its sources stop their voices on the way out.
            runtime.Dispose();
            input?.Dispose();
            audio?.Dispose();
            if (windowOpen && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            renderer?.Dispose();
            if (windowOpen && !failed) Raylib.CloseWindow();
        }
    }

    private int Loop(Runtime runtime, RaylibRenderer renderer, RaylibInput input, DesktopWindow window, HostSession session, string? dumpFile,
        FrameRecorder? recorder, out int fps)
    {
        var player = session.player;
        var playerPointer = new ScriptedPointer(new Vector2(VirtualScreen.Width / 2, VirtualScreen.Height / 2));
        var shown = new ShownFrame();
        var pacer = new FramePacer();
        // The loop paces itself, so that a frame that draws nothing waits like one that does.
        Raylib.SetTargetFPS(0);
        fps = runtime.targetFrameRate;
        int refresh = 0, refreshAt = -1;
        while (!Raylib.WindowShouldClose() && !ExitRequest.asked)
        {
            float dt = pacer.Step();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            var frame = input.Poll(w, h);
            if (player != null)
            {
                // The built-in player holds the pointer and adds its keys; the person's keys, the wheel and dropped
                // files still reach the game.
                var pointer = player.Step();
                if (player.exitCode is { } done) return done;
                pointer.ApplyTo(playerPointer);
                frame = playerPointer.TakeFrame(frame with { keys = frame.keys | pointer.keys });
            }
            if (idleBench?.Drive(runtime, frame) is { } driven) frame = driven;
            if ((frame.keys & InputFrame.KeyBit(Key.F11)) != 0) window.SetFullscreen(!window.fullscreen);
            bool f12 = (frame.keys & InputFrame.KeyBit(Key.F12)) != 0;
            if (f12) session.Dump(dumpFile ?? Path.Combine(runtimeOptions.dataFolder, DefaultDumpName), w, h);
            bool minimised = Raylib.IsWindowMinimized();
            // The built-in player plays on whatever the person does with the window.
            runtime.ReportFocus(player != null || (Raylib.IsWindowFocused() && !minimised));

            if (!(dt > 0)) dt = 1f / Math.Max(1, fps);
            // A recording steps the game as the headless host does: writing a picture takes longer than a frame.
            if (recorder != null || unpaced) dt = 1f / 60;
            NativeLogs.Drain();
            if (w > 0 && h > 0) runtime.viewportSize = VirtualScreen.Visible(w, h);
            runtime.Frame(frame, MathF.Min(dt, MaxFrameStep));
            recorder?.Observe(runtime);
            window.Apply();

            if (f12)
            {
                TakeF12Screenshot(runtime, renderer);
                shown.Forget();
            }
            // A recording draws every frame: it reads each one back.
            else if (recorder != null || shown.NeedsDrawing(runtime.drawList, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), window.changes, Raylib.GetTime()))
            {
                Raylib.BeginDrawing();
                renderer.DrawWindow(runtime.drawList, Raylib.GetTime());
                bool failed = recorder != null && recorder.Due(runtime) && recorder.Capture(runtime) != null;
                FrameEnd.Present();
                if (failed) return ExitCodes.Failure;
            }
            else Raylib.PollInputEvents();
            if (runtime.clock.frameCount == 1)
            {
                LogStartTime(runtime);
                GiveBackStartMemory();
            }

            if (runtime.exitCode is { } code) return code;
            idleBench?.AfterFrame(runtime.clock.unscaledTime, runtime.clock.frameCount, shown);
            if (session.TimeUp(runtime.clock.unscaledTime) || idleBench?.done == true) return ExitCodes.Ok;
            if (refreshAt != window.changes)
            {
                // Asked again after a change only: the window may have moved to another monitor.
                refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
                refreshAt = window.changes;
            }
            fps = minimised ? MinimisedFrameRate : refresh > 0 ? Math.Min(runtime.targetFrameRate, refresh) : runtime.targetFrameRate;
            if (!unpaced) pacer.Wait(fps);
        }
        return runtime.exitCode ?? ExitCodes.Ok;
    }

    /// <summary>F12's screenshot: the frame drawn and read back into a new file of the screenshots folder.</summary>
    /// <remarks>It takes the place of Raylib's own F12 screenshot, which <see cref="FrameEnd"/> leaves out: that one
    /// names every run's first screenshot screenshot000.png, over the last run's, and misses a tap shorter than a frame.</remarks>
    private void TakeF12Screenshot(Runtime runtime, RaylibRenderer renderer)
    {
        Raylib.BeginDrawing();
        renderer.DrawWindow(runtime.drawList, Raylib.GetTime());
        var path = ScreenshotFolder.NextFile(Path.Combine(runtimeOptions.dataFolder, ScreenshotFolderName), DateTime.Now);
        var failed = path == null ? "the screenshots folder cannot be made" : Screenshot.Save(path);
        FrameEnd.Present();
        runtime.log.Line(failed == null ? $"screenshot saved to {path}" : $"screenshot not saved: {failed}");
    }

    /// <summary>The last frame again, read back before it is swapped away.</summary>
    private static int SaveScreenshot(Runtime runtime, RaylibRenderer renderer, HostSession session, string path, int code)
    {
        Raylib.BeginDrawing();
        renderer.DrawWindow(runtime.drawList, Raylib.GetTime());
        var failed = Screenshot.Save(path);
        FrameEnd.Present();
        if (failed != null) return session.Failed(code, $"cannot write the screenshot '{path}': {failed}");
        runtime.log.Line($"screenshot written to {path}");
        return code;
    }

    /// <summary>The command line wins over what was remembered; without either, the default size.</summary>
    private WindowPlacement StartPlacement(WindowPlacement? remembered)
    {
        var p = remembered ?? WindowPlacement.Default(options.windowWidth, options.windowHeight);
        // A size asked for on the command line is a window of that size.
        if (options.windowSizeGiven) p = WindowPlacement.Default(options.windowWidth, options.windowHeight);
        if (options.fullscreen) p = p with { fullscreen = true };
        return p.Sane(options.windowWidth, options.windowHeight);
    }

    // Reading a save deep in the game passes through texts and arrays many times its record's size; once the first
    // frame is up they are garbage, but the heap they grew stays resident until it is compacted and handed back.
    // Once, after the first frame, so the player's wait for it is not longer.
    private static void GiveBackStartMemory()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>How long the player waited for the first picture, from the process start.</summary>
    private static void LogStartTime(Runtime runtime)
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var waited = DateTime.Now - process.StartTime;
        runtime.log.Line($"first frame drawn {waited.TotalMilliseconds:0} ms after the start");
    }
}
