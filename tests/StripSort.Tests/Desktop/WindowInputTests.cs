using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using StripSort.Testing;
using StripSort.Tests.Desktop.Support;

namespace StripSort.Tests.Desktop;

/// <summary>The built executable's window, driven with the X events a player's mouse and window manager send.</summary>
[Collection(WindowCollection.Name)]
public class WindowInputTests
{
    private const string PauseButton = "Canvas/GameView/TopBar/PauseButton";
    private const string PauseScreen = "Canvas/PauseScreen";
    private const string SettingsButton = "Canvas/LevelSelection/Header/SettingsButton";

    /// <summary>The game in its window on a fresh data folder (it opens straight into the first level), dumped with F12.</summary>
    private sealed class RunningGame : IDisposable
    {
        private readonly TempFolder tmp = new();
        private readonly Process process;

        /// <param name="tutorialDone">Start on the level-selection screen, which rests (its frames are not drawn again).</param>
        public RunningGame(bool tutorialDone = false)
        {
            if (tutorialDone) File.WriteAllText(tmp.File("prefs.json"), """{"ints":{"Tutorial":1}}""");
            process = DesktopProcess.Start(null, "--data-dir", tmp.path, "--window", "540x960", "--seed", "3", "--quit-after", "300");
            window = Xdotool.WaitForWindow(process, TimeSpan.FromSeconds(60));
        }

        public string window { get; }

        public string dataFolder => tmp.path;

        /// <summary>Presses F12 until a dump shows what is wanted; the last dump read.</summary>
        public JsonDocument DumpUntil(Func<JsonDocument, bool> wanted, string what, double seconds = 30)
        {
            var path = Path.Combine(tmp.path, "scene-dump.json");
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
            while (true)
            {
                if (process.HasExited) Assert.Fail($"the game exited ({process.ExitCode}) while waiting for {what}");
                File.Delete(path);
                Xdotool.Run("key", "--window", window, "F12");
                var asked = DateTime.UtcNow;
                while (!File.Exists(path) && DateTime.UtcNow - asked < TimeSpan.FromSeconds(5)) Thread.Sleep(50);
                if (File.Exists(path))
                {
                    var doc = JsonDocument.Parse(File.ReadAllBytes(path));
                    if (wanted(doc)) return doc;
                    doc.Dispose();
                }
                if (DateTime.UtcNow > until) throw new TimeoutException($"the window never showed {what}");
                Thread.Sleep(300);
            }
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
            tmp.Dispose();
        }
    }

    private static JsonElement? Node(JsonDocument doc, string path)
    {
        foreach (var n in doc.RootElement.GetProperty("nodes").EnumerateArray())
            if (n.GetProperty("path").GetString() == path) return n;
        return null;
    }

    private static int Frame(JsonDocument doc) => doc.RootElement.GetProperty("frame").GetInt32();

    private static bool Shown(JsonDocument doc, string path) => Node(doc, path) is { } n && n.GetProperty("activeInHierarchy").GetBoolean();

    private static string[] Centre(JsonDocument doc, string path)
    {
        var r = Node(doc, path)!.Value.GetProperty("rect");
        int x = (int)(r.GetProperty("x").GetSingle() + r.GetProperty("width").GetSingle() / 2);
        int y = (int)(r.GetProperty("y").GetSingle() + r.GetProperty("height").GetSingle() / 2);
        return [x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture)];
    }

    [XdotoolFact]
    public void An_instant_synthetic_click_on_a_button_acts_like_a_slow_one()
    {
        using var game = new RunningGame();
        using var level = game.DumpUntil(d => Shown(d, PauseButton), "the first level");
        Assert.False(Shown(level, PauseScreen));

        var at = Centre(level, PauseButton);
        Xdotool.Run("mousemove", "--window", game.window, "--sync", at[0], at[1]);
        // Press and release sent back to back: both land between two frames.
        Xdotool.Run("click", "1");

        using var paused = game.DumpUntil(d => Shown(d, PauseScreen), "the pause screen after the click", seconds: 10);
    }

    [XdotoolFact]
    public void A_tap_at_a_new_place_on_a_screen_at_rest_lands_where_it_was_made()
    {
        using var game = new RunningGame(tutorialDone: true);
        using var menu = game.DumpUntil(d => Shown(d, SettingsButton), "the level-selection screen");

        // The move, the press and the release back to back, as a touch gives them, while nothing on screen moves.
        var at = Centre(menu, SettingsButton);
        Thread.Sleep(1000);
        Xdotool.Run("mousemove", "--window", game.window, at[0], at[1], "click", "1");

        using var settings = game.DumpUntil(d => Shown(d, "Canvas/SettingsScreen"), "the settings after the tap", seconds: 10);
    }

    [XdotoolFact]
    public void Leaving_the_window_during_a_level_pauses_it_and_coming_back_does_not_resume_it()
    {
        using var game = new RunningGame();
        using var level = game.DumpUntil(d => Shown(d, PauseButton), "the first level");
        Assert.False(Shown(level, PauseScreen));

        // What minimising does to the window without a window manager: it goes, and with it the focus, for a
        // second (the gesture: an unmapped window takes no F12 to ask it whether it noticed).
        Xdotool.Run("windowunmap", "--sync", game.window);
        Thread.Sleep(1000);
        Xdotool.Run("windowmap", "--sync", game.window);
        Xdotool.Run("windowfocus", "--sync", game.window);

        using var back = game.DumpUntil(d => Shown(d, PauseScreen), "the pause screen after leaving", seconds: 30);
        // A second of frames later, the level still waits for the player.
        int frame = Frame(back);
        using var later = game.DumpUntil(d => Frame(d) >= frame + 60, "a dump 60 frames after coming back");
        Assert.True(Shown(later, PauseScreen), "the level resumed by itself");
    }

    [XdotoolFact]
    public void F12_leaves_its_screenshot_in_the_data_folder_and_nothing_where_the_game_was_started()
    {
        var startedIn = AppContext.BaseDirectory;
        var before = Directory.GetFiles(startedIn, "screen*").Length;
        using var game = new RunningGame();
        using var level = game.DumpUntil(d => Shown(d, PauseButton), "the first level");

        var shots = Path.Combine(game.dataFolder, "screenshots");
        var dump = Path.Combine(game.dataFolder, "scene-dump.json");
        int Shots() => Directory.Exists(shots) ? Directory.GetFiles(shots).Length : 0;
        // An F12 writes its dump, then its screenshot, in one frame, and the frames' in their order: a screenshot at
        // least as new as a dump is that press's, and every earlier press's is there too. (The folder is made by
        // the first screenshot, after the first dump.)
        bool ShotOf(string dumpFile) => Directory.Exists(shots) && File.Exists(dumpFile) &&
            Directory.GetFiles(shots, "screenshot-*.png").Any(f => File.GetLastWriteTimeUtc(f) >= File.GetLastWriteTimeUtc(dumpFile));
        Bounded.Until(() => ShotOf(dump), TimeSpan.FromSeconds(30), "the screenshot of the F12 that dumped the level");

        // A press held over several frames, as a hand gives it: one screenshot, and Raylib's own takes no second one.
        int taken = Shots();
        // Through XTEST, as a keyboard gives it (the window has the focus): Raylib ignores sent events for its own.
        Xdotool.Run("keydown", "F12");
        // Held for a few frames: the gesture, not a wait.
        Thread.Sleep(250);
        Xdotool.Run("keyup", "F12");
        Bounded.Until(() => Shots() > taken, TimeSpan.FromSeconds(30), "the screenshot of the held F12");
        // One press more after the hold: once its screenshot is there, any the hold added is there too.
        File.Delete(dump);
        Xdotool.Run("key", "--window", game.window, "F12");
        Bounded.Until(() => ShotOf(dump), TimeSpan.FromSeconds(60), "the dump and the screenshot of an F12 after the hold");
        Assert.Equal(taken + 2, Shots());
        Assert.Empty(Directory.GetFiles(shots, "screenshot0*.png"));
        Assert.Equal(before, Directory.GetFiles(startedIn, "screen*").Length);
        Assert.True(File.Exists(Path.Combine(game.dataFolder, "scene-dump.json")));
    }

    /// <summary>The pieces of the first level's column, top first, as the dump shows them.</summary>
    private static List<string> Column(JsonDocument doc)
    {
        var pieces = new List<(string name, float y)>();
        foreach (var n in doc.RootElement.GetProperty("nodes").EnumerateArray())
        {
            var path = n.GetProperty("path").GetString()!;
            if (!path.StartsWith("Levels/Level 01/Piece ", StringComparison.Ordinal) || path.Count(c => c == '/') != 2) continue;
            if (n.GetProperty("rect").ValueKind != JsonValueKind.Object) continue;
            var r = n.GetProperty("rect");
            pieces.Add((path.Split('/')[2], r.GetProperty("y").GetSingle() + r.GetProperty("height").GetSingle() / 2));
        }
        return pieces.OrderBy(p => p.y).Select(p => p.name).ToList();
    }

    [XdotoolFact]
    public void The_first_level_and_its_tutorial_are_played_with_keys_alone()
    {
        using var game = new RunningGame();
        using var level = game.DumpUntil(d => Shown(d, PauseButton) && Column(d).Count == 3, "the first level");
        using (var def = JsonDocument.Parse(File.ReadAllText(Directory.GetFiles(Path.Combine(GameHarness.InstallFolder, "levels"), "01-*.json")[0])))
        {
            var tutorial = def.RootElement.GetProperty("tutorial");
            Assert.Equal((0, 1), (tutorial.GetProperty("firstPiece").GetInt32(), tutorial.GetProperty("secondPiece").GetInt32()));
        }
        Xdotool.Run("windowfocus", "--sync", game.window);

        // Each key through XTEST, as a keyboard gives it; the next waits until a dump taken after it shows a later frame.
        void Key(string key)
        {
            Xdotool.Run("key", key);
            using var seen = game.DumpUntil(_ => true, $"a dump after {key}");
            int after = Frame(seen);
            using var later = game.DumpUntil(d => Frame(d) > after, $"a frame after {key} was read");
        }

        // The choice starts on the piece the tutorial asks for: up to the top, then the second one into the middle.
        var start = Column(level);
        int first = start.IndexOf("Piece 01"), second;
        Key("Return");
        for (int i = 0; i < first; i++) Key("Up");
        Key("Return");
        using (var moved = game.DumpUntil(d => Column(d).IndexOf("Piece 01") == 0, "the first piece at the top", seconds: 10))
            second = Column(moved).IndexOf("Piece 02");
        Key("Return");
        for (int i = second; i > 1; i--) Key("Up");
        Key("Return");

        using var done = game.DumpUntil(d => Column(d).SequenceEqual(["Piece 01", "Piece 02", "Piece 03"]), "the picture put together", seconds: 10);
        // The first level's end leads back to the level list, with the tutorial recorded as done.
        using var menu = game.DumpUntil(d => Shown(d, SettingsButton), "the level list after the first level", seconds: 60);
        Assert.Contains("\"Tutorial\":1", File.ReadAllText(Path.Combine(game.dataFolder, "prefs.json")).Replace(" ", "", StringComparison.Ordinal));
    }
}
