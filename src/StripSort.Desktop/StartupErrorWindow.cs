using System.Numerics;
using Raylib_cs;
using StripSort.Desktop.Diagnostics;
using StripSort.Desktop.Input;
using StripSort.Desktop.Window;
using StripSort.Engine.Input;
using StripSort.Engine.Text;

namespace StripSort.Desktop;

/// <summary>A small window with the reason the game could not start and a Quit button, for a player who started
/// it from a desktop launcher and would otherwise see it just close.</summary>
/// <remarks>
/// When the game's own window is still open (the game failed after opening it), the message is shown in it:
/// closing that window and opening another in the same process would unload and load the GL driver again. The
/// text is drawn in the game's font when one is installed, wrapped to the window whatever its size, shrunk when
/// long and scrolled (wheel, arrow keys, Page Up/Down) when still too long.
/// </remarks>
internal static class StartupErrorWindow
{
    public const string Title = "StripSort cannot start";
    public const int Width = 560;
    public const int Height = 240;
    private const int Margin = 20;
    private const int LargestText = 20;
    private const int SmallestText = 12;
    private const int MinWidth = 240, MinHeight = 160;
    private const float ButtonWidth = 120, ButtonHeight = 44;
    private const float WheelStep = 3;

    private static readonly Color Ground = new(250, 248, 245, 255);
    private static readonly Color Ink = new(40, 36, 52, 255);
    private static readonly Color Violet = new(108, 99, 255, 255);
    private static readonly Color VioletPressed = new(88, 80, 230, 255);

    /// <summary>The Quit button's place in a window of the size it opens at.</summary>
    public static readonly Rectangle QuitButton = QuitButtonIn(Width, Height);

    internal static Vector2 QuitButtonCentre => new(QuitButton.X + QuitButton.Width / 2, QuitButton.Y + QuitButton.Height / 2);

    /// <summary>The Quit button's place in a window of this size: its bottom right corner.</summary>
    public static Rectangle QuitButtonIn(int width, int height) =>
        new(width - Margin - ButtonWidth, height - Margin - ButtonHeight, ButtonWidth, ButtonHeight);

    /// <summary>The room the message has in a window of this size: above the button.</summary>
    public static Rectangle TextRoomIn(int width, int height) =>
        new(Margin, Margin, Math.Max(1, width - 2 * Margin), Math.Max(1, height - 3 * Margin - ButtonHeight));

    /// <summary>Shows the message until Quit, Enter, Esc, the window's close button or an exit asked from outside;
    /// false when no window could be opened.</summary>
    /// <param name="message">The whole text shown, as a player reads it.</param>
    /// <param name="closeAfterSeconds">Closes by itself after this long (tests, and --quit-after).</param>
    /// <param name="screenshotFile">A PNG of the window written as it closes (--screenshot).</param>
    public static bool Show(string message, double? closeAfterSeconds = null, string? screenshotFile = null)
    {
        // The game's button stream, so a tap on Quit shorter than a frame counts, as it does in the game. On X11 it
        // listens before the window shows, so that no tap on a window just shown goes unheard; on Windows it hooks
        // the window itself, so it comes once the window is there.
        var early = OperatingSystem.IsWindows() ? null : X11ButtonEvents.TryOpen(out _, windowPixels: true);
        if (Raylib.IsWindowReady()) TakeOver();
        else if (!Open())
        {
            early?.Dispose();
            return false;
        }
        var buttons = (IPointerButtonEvents?)early
            ?? (OperatingSystem.IsWindows() ? (IPointerButtonEvents?)Win32ButtonEvents.TryOpen(out _, windowPixels: true) : null)
            ?? new PolledButtons();
        try
        {
            Raylib.SetTargetFPS(30);
            Raylib.SetExitKey(KeyboardKey.Null);
            using var text = ErrorFont.Load(message);
            var queue = new PointerButtonQueue();
            double start = Raylib.GetTime();
            bool pressedInside = false;
            float scroll = 0;
            StartupErrorText.Layout layout = default;
            int laidOutWidth = -1, laidOutHeight = -1;
            while (!Raylib.WindowShouldClose() && !ExitRequest.asked)
            {
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                var room = TextRoomIn(w, h);
                if (w != laidOutWidth || h != laidOutHeight)
                {
                    layout = StartupErrorText.Fit(message, room.Width, room.Height, text.Measure, LargestText, SmallestText);
                    laidOutWidth = w;
                    laidOutHeight = h;
                }
                var button = QuitButtonIn(w, h);
                var mouse = Raylib.GetMousePosition();
                buttons.Drain(queue, mouse);
                var frame = queue.TakeFrame(mouse);
                bool over = Raylib.CheckCollisionPointRec(frame.pointer, button);
                if (frame.pressed) pressedInside = over;
                var keys = Keys();
                bool quit = (pressedInside && over && frame.released) || keys.quit;
                bool timeUp = closeAfterSeconds is { } limit && Raylib.GetTime() - start >= limit;
                float lines = keys.lines - Raylib.GetMouseWheelMove() * WheelStep;
                float page = MathF.Max(1, MathF.Floor(room.Height / layout.lineHeight) - 1);
                scroll += (lines + keys.pages * page) * layout.lineHeight;
                scroll = Math.Clamp(scroll, 0, MathF.Max(0, layout.height - room.Height));

                Raylib.BeginDrawing();
                Draw(text, layout, room, scroll, button, over);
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
        finally
        {
            // The Windows route hands the window its own procedure back while the window is still there.
            buttons.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Closes a window a failed run left open for this one, when it is not to be shown after all.</summary>
    public static void CloseLeftWindow()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    private static bool Open()
    {
        if (DisplayCheck.Problem() != null) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!WindowOpener.Open(ConfigFlags.ResizableWindow, Width, Height, Title)) return false;
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        return true;
    }

    /// <summary>The game's window made into this one: windowed, at this one's size, under this one's title.</summary>
    private static void TakeOver()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetWindowSize(Width, Height);
        Raylib.SetWindowTitle(Title);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    // From Raylib's queue of pressed keys: a key tapped between two frames is never down when the state is read.
    private static (bool quit, int lines, int pages) Keys()
    {
        bool quit = false;
        int lines = 0, pages = 0;
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (k)
            {
                case KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Escape: quit = true; break;
                case KeyboardKey.Down: lines++; break;
                case KeyboardKey.Up: lines--; break;
                case KeyboardKey.PageDown: pages++; break;
                case KeyboardKey.PageUp: pages--; break;
                case KeyboardKey.End: pages += 100_000; break;
                case KeyboardKey.Home: pages -= 100_000; break;
            }
        }
        return (quit, lines, pages);
    }

    private static void Draw(ErrorFont text, StartupErrorText.Layout layout, Rectangle room, float scroll, Rectangle button, bool over)
    {
        Raylib.ClearBackground(Ground);
        int first = (int)(scroll / layout.lineHeight);
        int last = Math.Min(layout.lines.Count, (int)MathF.Ceiling((scroll + room.Height) / layout.lineHeight));
        if (layout.scrolls) Raylib.BeginScissorMode((int)room.X, (int)room.Y, (int)room.Width, (int)room.Height);
        for (int i = Math.Max(0, first); i < last; i++)
            text.Draw(layout.lines[i], new Vector2(room.X, room.Y + i * layout.lineHeight - scroll), layout.size, Ink);
        if (layout.scrolls)
        {
            Raylib.EndScissorMode();
            // Where the view is in the whole message, on the right edge.
            float track = room.Height, bar = MathF.Max(12, track * room.Height / layout.height);
            float at = (track - bar) * scroll / MathF.Max(1, layout.height - room.Height);
            Raylib.DrawRectangleRounded(new Rectangle(room.X + room.Width + Margin / 2f - 2, room.Y + at, 4, bar), 1f, 4, new Color(40, 36, 52, 90));
        }
        Raylib.DrawRectangleRounded(button, 0.3f, 8, over ? VioletPressed : Violet);
        const float label = LargestText;
        float lw = text.Measure("Quit", label);
        text.Draw("Quit", new Vector2(button.X + (button.Width - lw) / 2, button.Y + (button.Height - label) / 2), label, Color.White);
    }

    /// <summary>The game's font for the message (the face the game draws with, when one is installed), else Raylib's
    /// built-in one; each size drawn is rasterised at the window's pixel size, so it is crisp, also on a scaled display.</summary>
    private sealed class ErrorFont : IDisposable
    {
        private readonly FontLibrary library;
        private readonly int[] codepoints;
        private readonly Dictionary<int, Font> sizes = new();
        private readonly Font measuring;

        private ErrorFont(FontLibrary library, int[] codepoints)
        {
            this.library = library;
            this.codepoints = codepoints;
            measuring = library.fontBytes != null ? Get(32) : Raylib.GetFontDefault();
            builtIn = measuring.Texture.Id == Raylib.GetFontDefault().Texture.Id;
        }

        public static ErrorFont Load(string message)
        {
            var library = FontLibrary.Find(null, FontChoice.Families());
            var wanted = new SortedSet<int>();
            for (int c = 32; c < 127; c++) wanted.Add(c);
            for (int c = 0xA0; c < 0x180; c++) wanted.Add(c);
            foreach (var rune in message.EnumerateRunes())
                if (rune.Value >= 32) wanted.Add(rune.Value);
            return new ErrorFont(library, [.. wanted]);
        }

        /// <summary>Whether Raylib's font stands in: no face installed, or one Raylib cannot read.</summary>
        private readonly bool builtIn;

        // Raylib's built-in font is drawn with a tenth of its size between letters; a face carries its own spacing.
        private static float Spacing(bool builtIn, float size) => builtIn ? size / 10 : 0;

        public float Measure(string text, float size) => Raylib.MeasureTextEx(measuring, text, size, Spacing(builtIn, size)).X;

        public void Draw(string text, Vector2 at, float size, Color color)
        {
            var font = builtIn ? measuring : Get((int)MathF.Round(size * Raylib.GetWindowScaleDPI().X));
            Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, Spacing(builtIn, size), color);
        }

        private Font Get(int pixels)
        {
            pixels = Math.Max(8, pixels);
            if (sizes.TryGetValue(pixels, out var ready)) return ready;
            var font = Raylib.LoadFontFromMemory(library.fileType, library.fontBytes!, pixels, codepoints, codepoints.Length);
            if (font.GlyphCount <= 0 || font.Texture.Id == 0) font = Raylib.GetFontDefault();
            else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            sizes[pixels] = font;
            return font;
        }

        public void Dispose()
        {
            foreach (var f in sizes.Values)
                if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
            library.Dispose();
        }
    }
}
