using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using StripSort.Desktop.Rendering;
using StripSort.Engine.Hosting;
using StripSort.Engine.Input;
using StripSort.Engine.Storage;
using StripSort.Engine.Timing;
using StripSort.Progress;
using StripSort.Shell;

namespace StripSort.Desktop.Bench;

/// <summary>
/// --bench-idle: what the game costs at rest on one screen (the level-selection screen unless --bench-screen
/// names another), against a bare Raylib loop (clear and swap, paced by Raylib at the same frame rate) in the
/// same window, one after the other in one run.
/// </summary>
/// <remarks>
/// The game side is the desktop host's own loop on the real game scene, built from a fresh save with the
/// tutorial done, so it starts on the menu; the way to the screen is pressed through the pointer (and a level
/// played by the built-in player where the screen follows one). It is measured after a warm-up on that screen,
/// while nothing is touched. CPU time is the whole process's, the drivers' threads included: what a player's task
/// manager shows.
/// </remarks>
internal sealed class IdleBench : IDisposable
{
    /// <summary>Seconds after which a screen's entrance is over.</summary>
    public const float EntranceOver = 3f;

    /// <summary>Seconds the game rests on the screen before it is measured: the entrance is over by then, and the
    /// screen's ambient motion has stopped (the game left alone, and one more round of the slowest motion).</summary>
    public const float WarmUp = GameClock.RestAfter + 4f;

    /// <summary>Game seconds allowed to reach the screen (a level played on the way included).</summary>
    public const float ReachWithin = 240f;

    private readonly float seconds;
    private readonly TextWriter stdout;
    private readonly string screenName;
    private readonly BenchScreen screen;
    private float reachedAt = -1;
    private bool measuring;
    private TimeSpan cpuStart;
    private long wallStart, framesStart, drawnStart, allocatedStart;
    private Sample game;

    private readonly record struct Sample(double cpuMs, double wallMs, long frames, long drawn, long allocated = 0);

    /// <summary>Runs the benchmark in a window on a fresh save of its own, which is deleted afterwards.</summary>
    public static int Run(DesktopOptions options, RuntimeOptions runtimeOptions, float seconds, TextWriter stdout, TextWriter stderr)
    {
        string screenName = options.benchScreen ?? "menu";
        var folder = Path.Combine(Path.GetTempPath(), "stripsort-bench-idle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The tutorial done: the game opens on the level-selection screen.
            var prefs = new PreferenceStore(Path.Combine(folder, "prefs.json"));
            prefs.SetInt(DataStrings._Tutorial, 1);
            prefs.Flush();
            using var bench = new IdleBench(seconds, screenName, stdout);
            var host = new DesktopHost(options with { quitAfter = bench.runFor, dumpSceneFile = null },
                runtimeOptions with { dataFolder = folder }, stdout, stderr)
            { idleBench = bench };
            return host.Run();
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <param name="screenName">One of <see cref="BenchScreen.Names"/>.</param>
    public IdleBench(float seconds, string screenName, TextWriter stdout)
    {
        this.seconds = seconds;
        this.stdout = stdout;
        this.screenName = screenName;
        screen = new BenchScreen(BenchScreen.Names[screenName]);
    }

    /// <summary>The game time the host runs for at most: the way to the screen, the warm-up and the measured time.</summary>
    public float runFor => ReachWithin + WarmUp + seconds;

    /// <summary>Set once the game side has been measured: the host ends its loop.</summary>
    public bool done { get; private set; }

    /// <summary>The pointer for the coming frame while the way to the screen is pressed; null once it shows.</summary>
    public InputFrame? Drive(Runtime runtime, in InputFrame window) => screen.Step(runtime, window);

    /// <summary>Called by the host after each frame of its loop.</summary>
    public void AfterFrame(float unscaledTime, long frameCount, ShownFrame shown)
    {
        if (done || !screen.reached) return;
        if (reachedAt < 0) reachedAt = unscaledTime;
        if (!measuring)
        {
            if (unscaledTime < reachedAt + WarmUp) return;
            measuring = true;
            cpuStart = Cpu();
            wallStart = Stopwatch.GetTimestamp();
            framesStart = frameCount;
            drawnStart = shown.drawn;
            allocatedStart = GC.GetAllocatedBytesForCurrentThread();
            return;
        }
        double wall = Stopwatch.GetElapsedTime(wallStart).TotalMilliseconds;
        if (wall < seconds * 1000) return;
        game = new Sample((Cpu() - cpuStart).TotalMilliseconds, wall, frameCount - framesStart, shown.drawn - drawnStart,
            GC.GetAllocatedBytesForCurrentThread() - allocatedStart);
        done = true;
    }

    /// <summary>The bare loop in the same window, then the report; false when the game side was never measured.</summary>
    public bool RunBareAndReport(int framesPerSecond)
    {
        if (!done || game.frames <= 0) return false;
        Raylib.SetTargetFPS(framesPerSecond);
        var background = new Color(140, 199, 250, 255);
        // Raylib's own first frames settle its timing.
        for (int i = 0; i < framesPerSecond / 2; i++) BareFrame(background);
        var cpu0 = Cpu();
        long wall0 = Stopwatch.GetTimestamp(), frames = 0;
        while (Stopwatch.GetElapsedTime(wall0).TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            BareFrame(background);
            frames++;
        }
        var bare = new Sample((Cpu() - cpu0).TotalMilliseconds, Stopwatch.GetElapsedTime(wall0).TotalMilliseconds, frames, frames);
        Report(bare, framesPerSecond);
        return true;
    }

    private static void BareFrame(Color background)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        Raylib.EndDrawing();
    }

    private void Report(Sample bare, int fps)
    {
        static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        double gamePerFrame = game.cpuMs / game.frames, barePerFrame = bare.cpuMs / Math.Max(1, bare.frames);
        stdout.WriteLine($"idle cost of the {BenchScreen.Describe(screenName)}, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window, " +
            $"{fps} frames a second, {seconds.ToString(CultureInfo.InvariantCulture)} s each:");
        stdout.WriteLine($"  game:      {F(gamePerFrame)} ms CPU per frame, {game.frames} frames ({game.drawn} drawn), " +
            $"{F(game.frames / (game.wallMs / 1000))} frames a second, {F(game.cpuMs / game.wallMs * 100)} % of a core, " +
            $"{(game.allocated / (double)game.frames).ToString("0", CultureInfo.InvariantCulture)} B allocated per frame on the game's thread");
        stdout.WriteLine($"  bare loop: {F(barePerFrame)} ms CPU per frame, {bare.frames} frames, " +
            $"{F(bare.frames / (bare.wallMs / 1000))} frames a second, {F(bare.cpuMs / bare.wallMs * 100)} % of a core");
        stdout.WriteLine($"  ratio: {(gamePerFrame / barePerFrame).ToString("0.00", CultureInfo.InvariantCulture)} CPU per frame (game / bare loop)");
    }

    public void Dispose() => screen.Dispose();

    private static TimeSpan Cpu()
    {
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime;
    }
}
