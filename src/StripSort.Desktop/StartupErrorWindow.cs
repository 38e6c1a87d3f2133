using System.Numerics;
using Raylib_cs;
using StripSort.Desktop.Diagnostics;
using StripSort.Desktop.Input;
using StripSort.Desktop.Window;
using StripSort.Engine.Input;

namespace StripSort.Desktop;

/// <summary>A small window with the reason the game could not start and a Quit button, for a player who started
/// it from a desktop launcher and would otherwise see it just close.</summary>
internal static class StartupErrorWindow
{
    public const string Title = "StripSort cannot start";
    public const int Width = 560;
    public const int Height = 240;
    private const int Margin = 20;
    private const int FontSize = 20;

    /// <summary>The Quit button's place in the window.</summary>
    public static readonly Rectangle QuitButton = new(Width - Margin - 120, Height - Margin - 44, 120, 44);

    /// <summary>Shows the message until Quit, Enter, Esc or the window's close button; false when no window opened.</summary>
    /// <param name="closeAfterSeconds">Closes by itself after this long (tests, and --quit-after).</param>
    /// <param name="screenshotFile">A PNG of the window written as it closes (--screenshot).</param>
    public static bool Show(string message, double? closeAfterSeconds = null, string? screenshotFile = null)
    {
        if (DisplayCheck.Problem() != null) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!WindowOpener.Open(0, Width, Height, Title)) return false;
        try
        {
            Raylib.SetTargetFPS(30);
            Raylib.SetExitKey(KeyboardKey.Null);
            var lines = Wrap("StripSort could not start: " + message, Width - 2 * Margin);
            // The game's button stream, so a tap on Quit shorter than a frame counts, as it does in the game.
            using var buttons = OperatingSystem.IsWindows()
                ? (IPointerButtonEvents?)Win32ButtonEvents.TryOpen(out _, windowPixels: true) ?? new PolledButtons()
                : (IPointerButtonEvents?)X11ButtonEvents.TryOpen(out _, windowPixels: true) ?? new PolledButtons();
            var queue = new PointerButtonQueue();
            double start = Raylib.GetTime();
            bool pressedInside = false;
            while (!Raylib.WindowShouldClose() && !ExitRequest.asked)
            {
                var mouse = Raylib.GetMousePosition();
                buttons.Drain(queue, mouse);
                var frame = queue.TakeFrame(mouse);
                bool over = Raylib.CheckCollisionPointRec(frame.pointer, QuitButton);
                if (frame.pressed) pressedInside = over;
                bool quit = (pressedInside && over && frame.released) || QuitKeyPressed();
                bool timeUp = closeAfterSeconds is { } limit && Raylib.GetTime() - start >= limit;

                Raylib.BeginDrawing();
                Draw(lines, over);
                if ((quit || timeUp) && screenshotFile != null)
                {
                    // The shapes and text wait in Raylib's batch until the frame ends; read them after it is drawn.
                    Rlgl.DrawRenderBatchActive();
                    Screenshot.Save(screenshotFile);
                }
                Raylib.EndDrawing();
                if (quit || timeUp) break;
            }
            return true;
        }
        finally { Raylib.CloseWindow(); }
    }

    // From Raylib's queue of pressed keys: a key tapped between two frames is never down when the state is read.
    private static bool QuitKeyPressed()
    {
        bool quit = false;
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            quit |= k is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Escape;
        return quit;
    }

    private static void Draw(List<string> lines, bool over)
    {
        Raylib.ClearBackground(new Color(250, 248, 245, 255));
        int y = Margin;
        int room = (int)QuitButton.Y - Margin;
        foreach (var line in lines)
        {
            if (y + FontSize > room) break;
            Raylib.DrawText(line, Margin, y, FontSize, new Color(40, 36, 52, 255));
            y += FontSize + 6;
        }
        Raylib.DrawRectangleRounded(QuitButton, 0.3f, 8, over ? new Color(88, 80, 230, 255) : new Color(108, 99, 255, 255));
        int w = Raylib.MeasureText("Quit", FontSize);
        Raylib.DrawText("Quit", (int)(QuitButton.X + (QuitButton.Width - w) / 2), (int)(QuitButton.Y + (QuitButton.Height - FontSize) / 2),
            FontSize, Color.White);
    }

    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(candidate, FontSize) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    internal static Vector2 QuitButtonCentre => new(QuitButton.X + QuitButton.Width / 2, QuitButton.Y + QuitButton.Height / 2);
}
