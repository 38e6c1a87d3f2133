using System.Numerics;
using Raylib_cs;
using StripSort.Desktop.Rendering;
using StripSort.Engine.Hosting;
using StripSort.Engine.Input;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;

namespace StripSort.Desktop.Bench;

/// <summary>The window a bench mode draws in: the hosts' own set-up (fonts, art, scene), a runtime started on it,
/// the game's renderer and the 1080x1920 target every frame is drawn into, then shown in the window.</summary>
internal sealed class BenchWindow : IDisposable
{
    public const int ScreenW = (int)VirtualScreen.Width, ScreenH = (int)VirtualScreen.Height;

    private readonly HostSession session;

    private BenchWindow(HostSession session, RuntimeOptions runtimeOptions, string what)
    {
        this.session = session;
        target = Raylib.LoadRenderTexture(ScreenW, ScreenH);
        runtime = new Runtime(runtimeOptions, session.buildScene, session.metrics);
        session.Begin(runtime, what);
        renderer = new RaylibRenderer(RaylibText.Load(session.fonts, session.metrics, runtime.log.Line));
        runtime.Start();
    }

    public Runtime runtime { get; }

    public RaylibRenderer renderer { get; }

    public RenderTexture2D target { get; }

    /// <summary>The window with the game (or <paramref name="scene"/>) started in it; null, told on stderr, where no
    /// window opens.</summary>
    /// <param name="what">The bench's name, in the window's title and its messages ("draw benchmark").</param>
    public static BenchWindow? Open(DesktopOptions options, RuntimeOptions runtimeOptions, string what, TextWriter stdout, TextWriter stderr,
        Action<SceneGraph>? scene = null)
    {
        if (DisplayCheck.Problem() is { } noWindow)
        {
            stderr.WriteLine($"StripSort: the {what} needs a window: {noWindow}");
            return null;
        }
        var session = new HostSession(options, runtimeOptions, stdout, stderr, scene);
        Raylib.SetTraceLogLevel(options.verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.InitWindow(options.windowWidth, options.windowHeight, DesktopHost.Title + " " + what);
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine($"StripSort: the window could not be opened for the {what}");
            session.Dispose();
            return null;
        }
        Raylib.SetTargetFPS(0);
        try { return new BenchWindow(session, runtimeOptions, what); }
        catch
        {
            session.Dispose();
            Raylib.CloseWindow();
            throw;
        }
    }

    /// <summary>One frame of the game through the engine and the renderer into the target, shown in the window.</summary>
    public void GameFrame() => GameFrame(default);

    /// <summary>One frame of the game with this input, drawn as <see cref="GameFrame()"/> draws it.</summary>
    public void GameFrame(InputFrame input)
    {
        runtime.Frame(input, 1f / 60f);
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(target);
        renderer.Draw(runtime.drawList, ScreenW, ScreenH, Raylib.GetTime());
        Raylib.EndTextureMode();
        Show();
        Raylib.EndDrawing();
    }

    /// <summary>The target stretched over the window, as the game shows its frame.</summary>
    public void Show()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);
    }

    /// <summary>The target's pixels, RGBA rows from the top, read back from the GPU.</summary>
    public unsafe byte[] TargetPixels()
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return new Span<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        runtime.Dispose();
        renderer.Dispose();
        Raylib.UnloadRenderTexture(target);
        session.Dispose();
        Raylib.CloseWindow();
    }
}
