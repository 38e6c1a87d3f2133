using System.Globalization;
using System.Text.Json;
using StripSort.Desktop;
using StripSort.Testing;
using StripSort.Tests.Desktop.Support;
using StripSort.Tests.Windows.Support;

namespace StripSort.Tests.Windows;

/// <summary>The Windows release build as a player meets it, run under Wine in a fresh prefix: started from a
/// terminal, without a window, and in its window driven with the X events a mouse sends.</summary>
[Collection(WindowCollection.Name)]
public sealed class WineReleaseTests(WinePrefix wine) : IClassFixture<WinePrefix>
{
    private const string LevelOneButton = "Canvas/LevelSelection/LevelList/Viewport/Content/Chapter_1/Level_Grid/Level_1";
    private const string PauseButton = "Canvas/GameView/TopBar/PauseButton";
    private const string FirstLevel = "Levels/Level 01";
    private const string SaveName = "PlayerData.save";
    private const string ContinueButton = "Canvas/GameView/EndScreen/Card/ContinueButton";

    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);

    /// <summary>A data folder whose path has a space and letters outside ASCII, as a player's name gives it.</summary>
    private string AwkwardFolder() => wine.NewFolder("my data Äö 日本");

    [WineFact]
    public void Started_from_a_terminal_it_prints_its_version()
    {
        var r = wine.Run(RunLimit, "--version");

        Assert.Equal(ExitCodes.Ok, r.exitCode);
        Assert.Equal($"StripSort {Program.Version}", r.stdout.Trim());
    }

    [WineFact]
    public void A_headless_start_keeps_its_data_under_the_prefixs_AppData()
    {
        var r = wine.Run(RunLimit, "--headless", "--quit-after", "1");

        Assert.True(r.exitCode == ExitCodes.Ok, $"exit {r.exitCode}: {r.stderr}");
        var log = File.ReadAllText(Path.Combine(wine.AppDataFolder, "game.log"));
        Assert.Contains("headless run ended after 1 s, 60 frames, exit code 0", log);
    }

    [WineFact]
    public void Without_a_display_a_window_start_is_refused_with_the_reason()
    {
        var folder = wine.NewFolder("data");
        var r = wine.Run(RunLimit, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--data-dir", WinePrefix.WindowsPath(folder), "--quit-after", "2");

        Assert.Equal(ExitCodes.Failure, r.exitCode);
        Assert.Contains("StripSort: the window cannot be opened: no window can be made on this desktop", r.stderr);
    }

    [WineWindowFact]
    public void An_instant_click_on_a_level_button_opens_the_level_on_a_data_folder_with_a_space_and_non_ASCII_letters()
    {
        using var game = new WineGame(wine, AwkwardFolder(), tutorialDone: true);
        using var menu = game.DumpUntil(d => WineGame.Shown(d, LevelOneButton), "the level-selection screen");

        game.MoveTo(WineGame.Centre(menu, LevelOneButton));
        Thread.Sleep(300);
        // Press and release sent back to back: both land between two frames.
        Xdotool.Run("click", "1");

        using var level = game.DumpUntil(d => WineGame.Shown(d, PauseButton), "the level after the click", seconds: 10);
        var shots = Path.Combine(game.dataFolder, DesktopHost.ScreenshotFolderName);
        Assert.NotEmpty(Directory.GetFiles(shots, "screenshot-*.png"));
        Assert.Contains("mouse buttons: the window's messages", File.ReadAllText(Path.Combine(game.dataFolder, "game.log")));
    }

    [WineWindowFact]
    public void A_drag_moves_a_piece_up_its_column()
    {
        using var game = new WineGame(wine, wine.NewFolder("data"), tutorialDone: true);
        using var level = OpenLevelOne(game);

        var (bottom, top) = (Lowest(level), Highest(level));
        float from = Top(level, bottom), slot = Height(level, bottom);
        game.Drag(Centre(level, bottom), Centre(level, top));

        // A slot or more higher, and resting there: the others made room.
        var still = Still();
        using var moved = game.DumpUntil(d => Top(d, bottom) <= from - slot + 1 && still(d), $"{bottom} moved up", seconds: 10);
    }

    [WineWindowFact]
    public void A_finished_level_is_saved_under_AppData_and_the_save_decodes()
    {
        Directory.CreateDirectory(wine.AppDataFolder);
        File.Delete(Path.Combine(wine.AppDataFolder, SaveName));
        using var game = new WineGame(wine, null, tutorialDone: true);
        var level = OpenLevelOne(game);
        var path = Path.Combine(wine.AppDataFolder, SaveName);

        // Sorted from the bottom up: piece n, then n-1 and so on, each with what hangs below it in its block,
        // pulled until the middle it is held by is at the column's top edge, above every other entry's middle:
        // it passes them all and drops into the top slot, one counted move. After each pull the board is waited
        // for, by the order it shows and the blocks that order joins, before the next press (one made while
        // the drop is still being checked would be ignored).
        var column = Column.Of(level);
        int n = column.order.Length;
        float top = column.entries.Min(e => e.y);
        for (int k = n; k >= 1 && !column.solved; k--)
        {
            if (column.TopRunFrom() <= k) continue;
            var entry = column.EntryHolding(k);
            var piece = WineGame.Rect(level, entry.piecePaths[Array.IndexOf(entry.numbers, k)])!.Value;
            var from = (x: piece.x + piece.width / 2, y: piece.y + piece.height / 2);
            var expected = column.PulledToTop(entry);
            game.Drag(from, (from.x, Math.Max(2, from.y + top - (entry.y + entry.height / 2))));
            var shown = level;
            level = game.DumpUntil(d => !WineGame.Shown(d, FirstLevel) || Column.Of(d).Settled(expected),
                $"the order {string.Join(" ", expected)} after pulling piece {k} to the top (it was {string.Join(" ", column.order)})",
                shown: d => $"the column {Column.Of(d)}");
            shown.Dispose();
            column = WineGame.Shown(level, FirstLevel) ? Column.Of(level) : Column.Solved(n);
        }
        level.Dispose();
        // A level end is written once its rewards are given, just before Continue stands: wait for that, by name,
        // as long as a loaded machine takes to play the celebration.
        game.DumpUntil(d => WineGame.Shown(d, ContinueButton), "the end screen's Continue", seconds: RunLimit.TotalSeconds).Dispose();

        var saved = WaitFor(() => File.Exists(path) && TryRead(path) is { _LevelsCompleted: >= 1 } s ? s : null,
            TimeSpan.FromSeconds(30), "a save with the first level completed");
        Assert.True(saved._TotalStarsAchieved >= 1, $"the save has {saved._TotalStarsAchieved} stars");
    }

    [WineWindowFact]
    public void A_second_copy_on_the_same_data_folder_is_refused_with_exit_4_and_a_killed_one_leaves_no_lock()
    {
        var folder = AwkwardFolder();
        var windowsFolder = WinePrefix.WindowsPath(folder);
        using (var first = new WineGame(wine, folder, tutorialDone: true))
        {
            var second = wine.Run(RunLimit, "--headless", "--quit-after", "1", "--data-dir", windowsFolder);

            Assert.Equal(ExitCodes.AlreadyRunning, second.exitCode);
            Assert.Contains("the game is already running with the data folder", second.stderr);
            Assert.False(first.exited, "the first copy ended");
        }

        var third = wine.Run(RunLimit, "--headless", "--quit-after", "1", "--data-dir", windowsFolder);
        Assert.True(third.exitCode == ExitCodes.Ok, $"after the first copy was killed: exit {third.exitCode}: {third.stderr}");
    }

    [WineWindowFact]
    public void The_start_up_error_window_closes_on_an_instant_click_on_Quit()
    {
        // A file where the data folder should be: the folder cannot be made.
        var blocked = wine.NewFolder("not a folder");
        File.WriteAllText(blocked, "");
        using var p = wine.Start(null, "--data-dir", WinePrefix.WindowsPath(blocked), "--quit-after", "60");
        var window = Xdotool.WaitForWindow(p, TimeSpan.FromSeconds(90));
        Assert.Equal(StartupErrorWindow.Title, Xdotool.Run("getwindowname", window));

        var q = StartupErrorWindow.QuitButtonCentre;
        Xdotool.Run("mousemove", "--window", window, ((int)q.X).ToString(CultureInfo.InvariantCulture), ((int)q.Y).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(300);
        Xdotool.Run("click", "1");

        var r = WinePrefix.Finish(p, TimeSpan.FromSeconds(20));
        Assert.Equal(ExitCodes.DataFolder, r.exitCode);
        Assert.Contains("cannot use the data folder", r.stderr);
    }

    [WineWindowFact]
    public void Windows_ending_the_session_closes_the_game_after_it_has_written_what_it_keeps()
    {
        var folder = wine.NewFolder("data");
        using var game = new WineGame(wine, folder, tutorialDone: true);
        using var menu = game.DumpUntil(d => WineGame.Shown(d, LevelOneButton), "the level-selection screen");

        // Wine's end of the session: every window is asked (WM_QUERYENDSESSION), then told (WM_ENDSESSION), and
        // a process still there after that is ended, as Windows may.
        wine.Tool("wineboot", "--end-session");

        game.WaitForExit(TimeSpan.FromSeconds(30));
        // Shut down by the loop at its next frame, or (told of the end before that frame) written in the message.
        Assert.Matches("desktop run ended after|the session is ending", File.ReadAllText(Path.Combine(folder, "game.log")));
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "prefs.json")));
        Assert.Equal(540, prefs.RootElement.GetProperty("ints").GetProperty("WindowWidth").GetInt32());
    }

    [WineWindowFact]
    public void Without_the_systems_interface_font_the_window_draws_with_the_fallback()
    {
        var folder = wine.NewFolder("data");
        var shot = Path.Combine(folder, "shot.png");
        using var game = new WineGame(wine, folder, tutorialDone: true, new Dictionary<string, string?> { ["STRIPSORT_FONTS"] = "system" },
            "--screenshot", WinePrefix.WindowsPath(shot));
        using var menu = game.DumpUntil(d => WineGame.Shown(d, LevelOneButton), "the level-selection screen");
        Xdotool.Run("key", "Escape");
        using var quit = game.DumpUntil(d => d.RootElement.GetRawText().Contains("Quit the game?"), "the quit question");
        Xdotool.Run("key", "Return");

        Assert.Equal(ExitCodes.Ok, game.WaitForExit(TimeSpan.FromSeconds(30)));
        var log = File.ReadAllText(Path.Combine(folder, "game.log"));
        // Wine has no Segoe UI; whichever of the rest it has, or the built-in font, the game draws its text.
        Assert.Matches("font: (none of Segoe UI, Tahoma, Arial is installed; using the built-in font|(Segoe UI|Tahoma|Arial) weight)", log);
        Assert.True(new PngPixels(shot).DistinctColours() > 50, "the last frame is nearly blank");
    }

    private static JsonDocument OpenLevelOne(WineGame game)
    {
        using var menu = game.DumpUntil(d => WineGame.Shown(d, LevelOneButton), "the level-selection screen");
        game.MoveTo(WineGame.Centre(menu, LevelOneButton));
        Thread.Sleep(300);
        // Held over several frames, as a hand presses: the level opens whichever way the buttons are read.
        Xdotool.Run("mousedown", "1");
        Thread.Sleep(150);
        Xdotool.Run("mouseup", "1");
        // Its pieces at rest in their slots, after the board's zoom in.
        var still = Still();
        return game.DumpUntil(d => WineGame.Shown(d, PauseButton) && Pieces(d).Length > 1 && still(d), "the first level at rest");
    }

    /// <summary>True for a dump whose pieces stand where the dump of an earlier frame showed them.</summary>
    private static Func<JsonDocument, bool> Still()
    {
        (long frame, string places) last = (-1, "");
        return d =>
        {
            long frame = d.RootElement.GetProperty("frame").GetInt64();
            var places = string.Join(";", Pieces(d).Select(p => WineGame.Rect(d, p)?.ToString()));
            bool still = frame > last.frame && last.frame >= 0 && places == last.places;
            last = (frame, places);
            return still;
        };
    }

    /// <summary>The first level's pieces by name, each alone or in the block it joined.</summary>
    private static string[] Pieces(JsonDocument doc) =>
        doc.RootElement.GetProperty("nodes").EnumerateArray()
            .Select(n => n.GetProperty("path").GetString()!)
            .Where(p => p.StartsWith(FirstLevel + "/", StringComparison.Ordinal) && p[(p.LastIndexOf('/') + 1)..].StartsWith("Piece ", StringComparison.Ordinal))
            .OrderBy(p => p[(p.LastIndexOf('/') + 1)..], StringComparer.Ordinal).ToArray();

    /// <summary>A piece by name wherever it is now (alone, or moved into a block).</summary>
    private static string Find(JsonDocument doc, string piece) => Pieces(doc).FirstOrDefault(p => Name(p) == Name(piece)) ?? piece;

    private static string Name(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>A piece's top edge, or NaN while it has no place on screen.</summary>
    private static float Top(JsonDocument doc, string piece) => WineGame.Rect(doc, Find(doc, piece))?.y ?? float.NaN;

    private static float Height(JsonDocument doc, string piece) => WineGame.Rect(doc, Find(doc, piece))!.Value.height;

    private static (float x, float y) Centre(JsonDocument doc, string piece)
    {
        var (x, y, w, h) = WineGame.Rect(doc, Find(doc, piece))!.Value;
        return (x + w / 2, y + h / 2);
    }

    private static string Highest(JsonDocument doc) => Pieces(doc).MinBy(p => Top(doc, p))!;

    private static string Lowest(JsonDocument doc) => Pieces(doc).MaxBy(p => Top(doc, p))!;

    private static T WaitFor<T>(Func<T?> found, TimeSpan limit, string what) where T : class
    {
        var until = DateTime.UtcNow + limit;
        while (true)
        {
            if (found() is { } it) return it;
            if (DateTime.UtcNow > until) throw new TimeoutException($"no {what} within {limit.TotalSeconds} s");
            Thread.Sleep(200);
        }
    }

    private static StripSort.Progress.Record.SavedData? TryRead(string path)
    {
        try { return SaveFiles.Read(path); }
        catch (Exception e) when (e is IOException or FormatException or System.Security.Cryptography.CryptographicException or StripSort.Engine.Serialization.JsonRecordException)
        {
            return null;
        }
    }

    /// <summary>The first level's column as a dump shows it: its entries (a free piece, or a block of joined
    /// pieces) top to bottom, and the piece numbers in that order.</summary>
    private sealed record Column(Column.Entry[] entries, int[] order)
    {
        /// <summary>One entry: where it is, and its pieces' numbers and paths, top to bottom.</summary>
        public sealed record Entry(float y, float height, int[] numbers, string[] piecePaths);

        public bool solved => order.SequenceEqual(Enumerable.Range(1, order.Length));

        /// <summary>The entries top to bottom, a block's numbers in brackets: "[2 3] 1".</summary>
        public override string ToString() =>
            string.Join(" ", entries.Select(e => e.numbers.Length > 1 ? $"[{string.Join(" ", e.numbers)}]" : e.numbers[0].ToString(CultureInfo.InvariantCulture)));

        public static Column Solved(int n) => new([], [.. Enumerable.Range(1, n)]);

        public static Column Of(JsonDocument doc)
        {
            var entries = new List<List<(float y, float height, int number, string path)>>();
            foreach (var node in doc.RootElement.GetProperty("nodes").EnumerateArray())
            {
                var path = node.GetProperty("path").GetString()!;
                if (!path.StartsWith(FirstLevel + "/", StringComparison.Ordinal)) continue;
                var parts = path[(FirstLevel.Length + 1)..].Split('/');
                // Blocks share one name; the dump lists each one's pieces right after it.
                if (parts is [StripSort.Board.GameController.BlockName]) entries.Add([]);
                else if (WineGame.Rect(node) is not { } r) continue;
                else if (parts is [var name] && Number(name) is { } free) entries.Add([(r.y, r.height, free, path)]);
                else if (parts is [StripSort.Board.GameController.BlockName, var inner] && Number(inner) is { } joined && entries.Count > 0)
                    entries[^1].Add((r.y, r.height, joined, path));
            }
            // An entry takes the room of its pieces, and is held at the middle of it.
            var sorted = entries.Where(e => e.Count > 0).Select(e => e.OrderBy(p => p.y).ToArray()).OrderBy(e => e[0].y)
                .Select(e => new Entry(e[0].y, e[^1].y + e[^1].height - e[0].y, [.. e.Select(p => p.number)], [.. e.Select(p => p.path)])).ToArray();
            return new Column(sorted, [.. sorted.SelectMany(e => e.numbers)]);
        }

        private static int? Number(string name) =>
            name.StartsWith("Piece ", StringComparison.Ordinal) && int.TryParse(name.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int k) ? k : null;

        /// <summary>The first number of the run that ends the column's top part in the last piece (n, n-1 n, …), or n+1.</summary>
        public int TopRunFrom()
        {
            int n = order.Length, i = 0;
            while (i < n && order[i] == order[0] + i) i++;
            return i > 0 && order[i - 1] == n ? order[0] : n + 1;
        }

        public Entry EntryHolding(int number) => entries.First(e => e.numbers.Contains(number));

        public int[] PulledToTop(Entry entry) => [.. entry.numbers, .. entries.Where(e => !ReferenceEquals(e, entry)).SelectMany(e => e.numbers)];

        /// <summary>The column shows this order, with every two neighbours in order joined (the drop has been checked).</summary>
        public bool Settled(int[] expected) =>
            order.SequenceEqual(expected) && (solved || entries.Zip(entries.Skip(1)).All(p => p.First.numbers[^1] + 1 != p.Second.numbers[0]));
    }
}
