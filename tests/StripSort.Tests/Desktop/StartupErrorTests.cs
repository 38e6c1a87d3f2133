/*
 * Runs the built game as a separate process on a content folder with spoilt settings, then checks
 * its exit code, stderr, game.log and screenshot. The constructor makes the broken install, Start
 * and StartOn launch it, and Finish waits for the end; the log and the picture are read only after
 * that. The second-copy test instead runs two processes from DesktopProcess on one data folder.
 * Window tests judge the screenshot by its pixels or send real input through Xdotool.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using StripSort.Desktop;
using StripSort.Engine.Hosting;
using StripSort.Testing;
using StripSort.Tests.Desktop.Support;

namespace StripSort.Tests.Desktop;

/// <summary>A start refused for its content, as a player sees it: from a terminal, in game.log, and in a window.</summary>
[Collection(WindowCollection.Name)]
public sealed class StartupErrorTests : IDisposable
{
    /// <summary>
    /// The closing 3 is the length of the "abc" the constructor writes, so the two must be changed
    /// together.
    /// </summary>
    private const string Expected = "content/build-settings.json: \"cipherVector\" must be 16 ASCII characters, not 3";

    private readonly TempFolder tmp = new();
    private readonly string install;
    private readonly string data;

    /// <summary>
    /// xUnit makes a new instance for each test and each theory case, so each has its own install
    /// and data folder.
    /// </summary>
    public StartupErrorTests()
    {
        install = Path.Combine(tmp.path, "app");
        data = Path.Combine(tmp.path, "data");
        BrokenInstall(install, settings => settings["cipherVector"] = "abc");
    }

    public void Dispose() => tmp.Dispose();

    /// <summary>The built game beside the tests with a content folder of its own to break: the game's own files
    /// copied (the host takes the app's folder from the real path of its assembly), the libraries linked.</summary>
    internal static void BrokenInstall(string into, Action<JsonNode> breakSettings)
    {
        Directory.CreateDirectory(into);
        var built = AppContext.BaseDirectory;
        foreach (var entry in Directory.GetFileSystemEntries(built))
        {
            var name = Path.GetFileName(entry);
            // Linking this folder like the others would let the settings write below go through to
            // the content beside the tests; it is copied further down instead.
            if (name == ShippedContent.FolderName) continue;
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(into, name), entry);
            else if (name.StartsWith("StripSort", StringComparison.Ordinal)) File.Copy(entry, Path.Combine(into, name));
            else File.CreateSymbolicLink(Path.Combine(into, name), entry);
        }
        var content = Path.Combine(built, ShippedContent.FolderName);
        var copy = Path.Combine(into, ShippedContent.FolderName);
        foreach (var dir in Directory.GetDirectories(content, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(copy, Path.GetRelativePath(content, dir)));
        foreach (var file in Directory.GetFiles(content, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(copy, Path.GetRelativePath(content, file)));
        var settingsPath = Path.Combine(copy, StripSort.Content.BuildSettings.FileName);
        var settings = JsonNode.Parse(File.ReadAllText(settingsPath))!;
        breakSettings(settings);
        File.WriteAllText(settingsPath, settings.ToJsonString());
    }

    private Process Start(params string[] args) => StartOn(data, args);

    private Process StartOn(string dataFolder, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = install,
        };
        // This must be the copy's assembly: the built one would find the unbroken content and
        // start without the error.
        info.ArgumentList.Add(Path.Combine(install, "StripSort.Desktop.dll"));
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataFolder);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    private static (int code, string stderr) Finish(Process p, TimeSpan timeout)
    {
        // Both pipes are drained from the start, since a child that fills one nobody reads blocks
        // on its write and would look like a hang.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // Once the whole tree is dead the pipe closes, so stderr.Result can complete for the
            // message.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit; stderr: " + stderr.Result);
        }
        p.WaitForExit();
        return (p.ExitCode, stderr.Result);
    }

    /// <summary>
    /// Reads from the data field's folder, so it fits runs made by Start, not those StartOn gives
    /// another folder; a missing log throws and fails the test.
    /// </summary>
    private string GameLog() => File.ReadAllText(Path.Combine(data, "game.log"));

    [Fact]
    public void A_refused_start_is_on_stderr_and_in_game_log()
    {
        using var p = Start("--headless", "--quit-after", "1");
        var (code, stderr) = Finish(p, TimeSpan.FromSeconds(60));

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("StripSort: " + Expected, stderr);
        Assert.Contains("The game stopped: " + Expected, GameLog());
        // The constructor altered only cipherVector, so the shipped file gives the same key the
        // broken install holds; the log must not repeat it.
        Assert.DoesNotContain(JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedContent.Folder, StripSort.Content.BuildSettings.FileName)))!["cipherKey"]!.GetValue<string>(), GameLog());
    }

    [DisplayFact]
    public void With_a_display_the_reason_shows_in_a_window_with_a_quit_button()
    {
        var shot = Path.Combine(tmp.path, "error.png");
        using var p = Start("--quit-after", "1.5", "--screenshot", shot);
        var (code, stderr) = Finish(p, TimeSpan.FromSeconds(60));

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains(Expected, stderr);
        var png = new PngPixels(shot);
        Assert.Equal((StartupErrorWindow.Width, StartupErrorWindow.Height), (png.width, png.height));
        // The text is dark on the light ground, the button the game's violet.
        Assert.True(DarkPixels(png) > 200, "no text in the window");
        var q = StartupErrorWindow.QuitButtonCentre;
        // A point 45 left of and 15 above the centre is inside a centred button only while that is
        // over 90 wide and 30 high.
        var button = png[(int)q.X - 45, (int)q.Y - 15];
        Assert.True(button.Blue > 200 && button.Red < 130, $"no button at the Quit place: {button}");
    }

    [DisplayFact]
    public void The_window_opens_at_every_start_after_the_game_window_closed_on_the_failure()
    {
        // The game's window opens before the content is read; the reason is shown in it, or (before) in a second
        // window, which crashed when the X server reset between the two.
        for (int run = 1; run <= 10; run++)
        {
            var shot = Path.Combine(tmp.path, $"error-{run}.png");
            using var p = StartOn(Path.Combine(tmp.path, $"data-{run}"), "--quit-after", "0.3", "--screenshot", shot);
            var (code, stderr) = Finish(p, TimeSpan.FromSeconds(60));

            Assert.True(code == ExitCodes.Failure && File.Exists(shot), $"start {run}: exit code {code}, window shown: {File.Exists(shot)}; {stderr}");
        }
    }

    [DisplayFact]
    public void A_second_copy_says_in_its_window_that_the_game_is_already_open()
    {
        var folder = Path.Combine(tmp.path, "played");
        // Its 300 seconds outlast the two 60-second limits below, so the folder is still held when
        // the second copy tries it.
        using var first = DesktopProcess.Start(null, "--data-dir", folder, "--quit-after", "300");
        try
        {
            var lockFile = Path.Combine(folder, InstanceLock.FileName);
            // The second copy must not start before the lock is written, or it might take the
            // folder itself and not be refused.
            Bounded.Until(() => File.Exists(lockFile) && new FileInfo(lockFile).Length > 0, TimeSpan.FromSeconds(60), "the first copy's lock");
            var shot = Path.Combine(tmp.path, "second.png");
            var second = DesktopProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", folder, "--quit-after", "0.5", "--screenshot", shot);

            Assert.Equal(ExitCodes.AlreadyRunning, second.exitCode);
            Assert.Contains("--data-dir", second.stderr);
            Assert.True(DarkPixels(new PngPixels(shot)) > 200, "no text in the window");
        }
        finally
        {
            // The first copy is ended and waited for even when an assertion fails, because Dispose
            // then deletes the folder it was using.
            if (!first.HasExited) first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
    }

    [XdotoolTheory]
    [InlineData("press, hold, release")]
    [InlineData("a tap shorter than a frame")]
    [InlineData("Enter tapped")]
    public void Quit_closes_the_window_and_the_game(string how)
    {
        // Without --quit-after, only the input sent below should end the game; if it does not,
        // Finish kills it and throws.
        using var p = Start();
        // The window takes its title once it listens to the pointer and the keys.
        var window = Xdotool.WaitForWindowNamed(p, StartupErrorWindow.Title, TimeSpan.FromSeconds(60));
        var q = StartupErrorWindow.QuitButtonCentre;
        // Coordinates are relative to the window, and --sync holds until the pointer has moved, so
        // the press cannot land at the old place.
        Xdotool.Run("mousemove", "--window", window, "--sync", ((int)q.X).ToString(CultureInfo.InvariantCulture), ((int)q.Y).ToString(CultureInfo.InvariantCulture));
        switch (how)
        {
            case "press, hold, release":
                Xdotool.Run("mousedown", "1");
                // A hand's press lasts a few frames: the gesture, not a wait.
                Thread.Sleep(100);
                Xdotool.Run("mouseup", "1");
                break;
            case "a tap shorter than a frame":
                Xdotool.Run("click", "1");
                break;
            default:
                Xdotool.Run("key", "Return");
                break;
        }

        var (code, _) = Finish(p, TimeSpan.FromSeconds(10));
        // Pressing Quit does not turn the refused start into a success.
        Assert.Equal(ExitCodes.Failure, code);
    }

    /// <summary>
    /// Counts pixels below all three limits: (79, 79, 99) counts, (80, 0, 0) does not. The button's
    /// violet, with blue above 200, adds nothing, so the text has to supply the 200 the tests ask
    /// for.
    /// </summary>
    private static int DarkPixels(PngPixels png)
    {
        int dark = 0;
        for (int y = 0; y < png.height; y++)
            for (int x = 0; x < png.width; x++)
                if (png[x, y] is { Red: < 80, Green: < 80, Blue: < 100 }) dark++;
        return dark;
    }
}
