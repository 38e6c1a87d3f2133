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
        using var moved = game.DumpUntil(d => Top(d, bottom) <= from - slot + 1 && AtRest(d), $"{bottom} moved up", seconds: 10);
    }

    [WineWindowFact]
    public void A_finished_level_is_saved_under_AppData_and_the_save_decodes()
    {
        Directory.CreateDirectory(wine.AppDataFolder);
        File.Delete(Path.Combine(wine.AppDataFolder, SaveName));
        using var game = new WineGame(wine, null, tutorialDone: true);
        var level = OpenLevelOne(game);
        var path = Path.Combine(wine.AppDataFolder, SaveName);

        // The first piece out of its place (by number, top to bottom) dragged to its slot, until the picture is
        // whole and the level goes; a joined block moves with it. Three pieces need at most two moves; a few more
        // leave room for a drop a slot short. The level is saved once its end has been celebrated.
        var pieces = Pieces(level);
        var slots = pieces.Select(p => Top(level, p)).Order().ToArray();
        for (int move = 0; move < 6 && WineGame.Shown(level, FirstLevel); move++)
        {
            int i = Enumerable.Range(0, pieces.Length).FirstOrDefault(k => Math.Abs(Top(level, pieces[k]) - slots[k]) >= 1, -1);
            if (i < 0) break;
            game.Drag(Centre(level, pieces[i]), (Centre(level, pieces[i]).x, slots[i] + Height(level, pieces[i]) / 2));
            var before = level;
            try
            {
                level = game.DumpUntil(d => !WineGame.Shown(d, FirstLevel) || (AtRest(d) && pieces.Any(p => Math.Abs(Top(d, p) - Top(before, p)) >= 1)),
                    "the board at rest after a move, or the level finished", seconds: 30);
            }
            catch (TimeoutException)
            {
                // A drop that landed where it started moves nothing: the next turn drags again from what the board
                // shows now, and the save below says whether the level was ever finished.
                level = game.DumpUntil(d => !WineGame.Shown(d, FirstLevel) || AtRest(d), "the board at rest, or the level finished");
            }
            before.Dispose();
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
        return game.DumpUntil(d => WineGame.Shown(d, PauseButton) && Pieces(d).Length > 1 && AtRest(d), "the first level at rest");
    }

    /// <summary>Every piece of the first level in its slot, none between two.</summary>
    private static bool AtRest(JsonDocument d) => Pieces(d).All(p => Math.Abs(Top(d, p) - MathF.Round(Top(d, p))) < 0.01f);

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
}
