using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using StripSort.Desktop.Rendering;
using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering;

namespace StripSort.Desktop.Bench;

/// <summary>
/// --bench-draw: the desktop frame of a game-view load (update, draw-list build and drawing through the game's
/// renderer) timed against the same sprites and texts drawn with raw Raylib calls into the same 1080x1920 target.
/// </summary>
/// <remarks>
/// Both passes end each frame the same way (the target shown in the window, buffers swapped) and run unthrottled,
/// in alternating rounds so that drift in the machine's speed falls on both. CPU time is the drawing thread's
/// (the process's where the thread's own clock cannot be read): a software rasteriser's worker threads do the
/// same pixel work for both sides and would only hide the difference.
/// </remarks>
internal static unsafe class DrawBench
{
    private const int ScreenW = BenchWindow.ScreenW, ScreenH = BenchWindow.ScreenH;
    private const int Rounds = 4;
    private const int WarmUpFrames = 60;

    private readonly record struct RawSprite(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint);

    /// <summary>A text as a C program would hold it: UTF-8 in native memory, made once.</summary>
    private readonly record struct RawText(Font font, IntPtr utf8, Vector2 position, float size, Color tint);

    private readonly record struct Timing(double wallMs, double cpuMs);

    public static int Run(DesktopOptions options, RuntimeOptions runtimeOptions, int frames, TextWriter stdout, TextWriter stderr)
    {
        using var window = BenchWindow.Open(options, runtimeOptions, "draw benchmark", stdout, stderr, DrawBenchScene.Build);
        if (window == null) return ExitCodes.Failure;
        for (int i = 0; i < WarmUpFrames; i++) window.GameFrame();

        var (sprites, texts) = Baseline(window.runtime.drawList, window.renderer);
        var background = window.runtime.drawList.background;
        for (int i = 0; i < WarmUpFrames; i++) RawFrame(sprites, texts, background, window);

        Timing engine = default, raw = default;
        int perRound = Math.Max(1, frames / Rounds);
        for (int r = 0; r < Rounds; r++)
        {
            engine = Add(engine, Time(perRound, window.GameFrame));
            raw = Add(raw, Time(perRound, () => RawFrame(sprites, texts, background, window)));
        }
        int timed = perRound * Rounds;
        foreach (var t in texts) Marshal.FreeCoTaskMem(t.utf8);
        Report(stdout, sprites.Length, texts.Length, timed, engine, raw);
        window.runtime.log.Line($"draw benchmark: {timed} frames, engine {engine.cpuMs / timed:0.000} ms CPU, raw {raw.cpuMs / timed:0.000} ms CPU");
        return ExitCodes.Ok;
    }

    private static void RawFrame(RawSprite[] sprites, RawText[] texts, in Background background, BenchWindow window)
    {
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(window.target);
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawRectangleGradientV(0, 0, ScreenW, ScreenH,
            RaylibColors.Premultiplied(background.top), RaylibColors.Premultiplied(background.bottom));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (var s in sprites) Raylib.DrawTexturePro(s.texture, s.source, s.dest, s.origin, s.rotation, s.tint);
        foreach (var t in texts) Raylib.DrawTextEx(t.font, (sbyte*)t.utf8, t.position, t.size, 0f, t.tint);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        window.Show();
        Raylib.EndDrawing();
    }

    /// <summary>The raw calls for what the engine drew: each sprite and text as one Raylib call with its values worked out in advance.</summary>
    private static (RawSprite[], RawText[]) Baseline(DrawList list, RaylibRenderer renderer)
    {
        var sprites = new List<RawSprite>();
        var texts = new List<RawText>();
        double now = Raylib.GetTime();
        foreach (var c in list.commands)
        {
            if (c.kind == DrawKind.Sprite && c.texture != null)
            {
                var size = c.size;
                var tex = renderer.gpuTextures.Get(c.texture, now);
                sprites.Add(new RawSprite(tex, new Rectangle(c.source.x, c.source.y, c.source.width, c.source.height),
                    new Rectangle(c.center.X, c.center.Y, size.X, size.Y), size / 2, c.rotation, RaylibColors.Premultiplied(c.color)));
            }
            else if (c.kind == DrawKind.Text && !string.IsNullOrEmpty(c.text))
            {
                float pixels = renderer.textDrawer.GlyphPixels(c.fontSize, 1f);
                texts.Add(new RawText(renderer.textDrawer.FontFor(pixels), Marshal.StringToCoTaskMemUTF8(c.text), c.center - c.size / 2, pixels,
                    RaylibColors.Premultiplied(c.color)));
            }
        }
        return (sprites.ToArray(), texts.ToArray());
    }

    private static Timing Time(int frames, Action frame)
    {
        double cpu0 = CpuMs();
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        wall.Stop();
        return new Timing(wall.Elapsed.TotalMilliseconds, CpuMs() - cpu0);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID on Linux and macOS

    internal static double CpuMs()
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                if (ClockGetTime(ThreadCpuClock, out var t) == 0) return t.seconds * 1000.0 + t.nanoseconds / 1e6;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime.TotalMilliseconds;
    }

    private static Timing Add(Timing a, Timing b) => new(a.wallMs + b.wallMs, a.cpuMs + b.cpuMs);

    private static void Report(TextWriter stdout, int sprites, int texts, int frames, Timing engine, Timing raw)
    {
        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        string R(double a, double b) => b > 0 ? (a / b).ToString("0.00", CultureInfo.InvariantCulture) : "n/a";
        stdout.WriteLine($"draw benchmark: {sprites} sprites and {texts} texts into a {ScreenW}x{ScreenH} target, {frames} frames per side");
        stdout.WriteLine($"  game frame (update, draw list, renderer): {F(engine.cpuMs / frames)} ms CPU, {F(engine.wallMs / frames)} ms wall");
        stdout.WriteLine($"  raw Raylib calls:                         {F(raw.cpuMs / frames)} ms CPU, {F(raw.wallMs / frames)} ms wall");
        stdout.WriteLine($"  ratio: {R(engine.cpuMs, raw.cpuMs)} CPU, {R(engine.wallMs, raw.wallMs)} wall");
    }
}
