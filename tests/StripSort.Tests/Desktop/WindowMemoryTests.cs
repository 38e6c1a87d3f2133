/*
 * Checks that the window's size, position and fullscreen state pass from one run of the game to
 * the next through prefs.json in the data folder. Each test writes that file first; Start then
 * runs the game briefly and returns the screenshot's size with the saved integers, so the real
 * window and the recorded one can both be compared. The fullscreen test puts a longer run before
 * Start, on the same folder, in which F11 is pressed.
 */
using System.Text.Json;
using StripSort.Testing;
using StripSort.Tests.Desktop.Support;

namespace StripSort.Tests.Desktop;

/// <summary>The window as the player left it, at the next start.</summary>
[Collection(WindowCollection.Name)]
public class WindowMemoryTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// The caller owns the folder and must have written prefs.json if it wants a remembered window.
    /// The file is read after the game has exited, so the integers returned are those the run left
    /// behind.
    /// </summary>
    private static (int width, int height, JsonElement prefs) Start(TempFolder tmp)
    {
        var shot = tmp.File("shot.png");
        var r = DesktopProcess.Run(Timeout, "--data-dir", tmp.path, "--quit-after", "1", "--screenshot", shot);
        Assert.True(r.exitCode == 0, $"exit code {r.exitCode}; stderr:\n{r.stderr}");
        var png = new PngPixels(shot);
        using var doc = JsonDocument.Parse(File.ReadAllText(tmp.File("prefs.json")));
        // Cloned because the document is disposed on return, and an element still tied to it would
        // throw when read.
        return (png.width, png.height, doc.RootElement.GetProperty("ints").Clone());
    }

    [DisplayFact]
    public void Size_and_position_come_back_at_the_next_start()
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("prefs.json"),
            """{"ints":{"WindowWidth":400,"WindowHeight":700,"WindowX":120,"WindowY":60,"WindowFullscreen":0}}""");

        var (width, height, prefs) = Start(tmp);

        Assert.Equal((400, 700), (width, height));
        Assert.Equal((400, 700, 120, 60), (prefs.GetProperty("WindowWidth").GetInt32(), prefs.GetProperty("WindowHeight").GetInt32(),
            prefs.GetProperty("WindowX").GetInt32(), prefs.GetProperty("WindowY").GetInt32()));
    }

    [DisplayFact]
    public void An_absurd_remembered_window_opens_a_normal_one_on_the_screen()
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("prefs.json"),
            """{"ints":{"WindowWidth":99999,"WindowHeight":-5,"WindowX":-99999,"WindowY":123456789,"WindowFullscreen":0}}""");

        var (width, height, prefs) = Start(tmp);

        // The default portrait window, shrunk to the 1280x1024 screen, and on it.
        Assert.InRange(width, 300, 1280);
        Assert.InRange(height, 600, 1024);
        // The limit follows from the width just measured: a window 576 wide may start at 704 at
        // most, which keeps its right edge within 1280.
        Assert.InRange(prefs.GetProperty("WindowX").GetInt32(), 0, 1280 - width);
        Assert.InRange(prefs.GetProperty("WindowY").GetInt32(), 0, 1024 - height);
    }

    [XdotoolFact]
    public void Fullscreen_switched_with_F11_is_remembered_and_the_window_size_kept_for_leaving_it()
    {
        using var tmp = new TempFolder();
        File.WriteAllText(tmp.File("prefs.json"),
            """{"ints":{"WindowWidth":400,"WindowHeight":700,"WindowX":120,"WindowY":60,"WindowFullscreen":0}}""");
        using (var game = DesktopProcess.Start(null, "--data-dir", tmp.path, "--quit-after", "5"))
        {
            var window = Xdotool.WaitForWindow(game, Timeout);
            Xdotool.Run("key", "--window", window, "F11");
            // Waits for the screen's full width while the game is still running, so a key press
            // without effect fails here and not later in the saved values.
            Bounded.Until(() => Xdotool.Geometry(window).width == 1280, Timeout, "the window to go fullscreen");
            Assert.True(game.WaitForExit(Timeout), "the game did not end");
            Assert.Equal(0, game.ExitCode);
        }
        using (var doc = JsonDocument.Parse(File.ReadAllText(tmp.File("prefs.json"))))
        {
            var ints = doc.RootElement.GetProperty("ints");
            // The saved size must still be 400 by 700, not the screen's 1280 by 1024, or leaving
            // fullscreen would have no earlier size to return to.
            Assert.Equal((1, 400, 700), (ints.GetProperty("WindowFullscreen").GetInt32(), ints.GetProperty("WindowWidth").GetInt32(),
                ints.GetProperty("WindowHeight").GetInt32()));
        }

        var (width, height, _) = Start(tmp);

        Assert.Equal((1280, 1024), (width, height));
    }
}
