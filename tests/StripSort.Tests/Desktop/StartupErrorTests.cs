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
    private const string Expected = "content/build-settings.json: \"cipherVector\" must be 16 ASCII characters, not 3";

    private readonly TempFolder tmp = new();
    private readonly string install;
    private readonly string data;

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

    private Process Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = install,
        };
        info.ArgumentList.Add(Path.Combine(install, "StripSort.Desktop.dll"));
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(data);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    private static (int code, string stderr) Finish(Process p, TimeSpan timeout)
    {
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit; stderr: " + stderr.Result);
        }
        p.WaitForExit();
        return (p.ExitCode, stderr.Result);
    }

    private string GameLog() => File.ReadAllText(Path.Combine(data, "game.log"));

    [Fact]
    public void A_refused_start_is_on_stderr_and_in_game_log()
    {
        using var p = Start("--headless", "--quit-after", "1");
        var (code, stderr) = Finish(p, TimeSpan.FromSeconds(60));

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains("StripSort: " + Expected, stderr);
        Assert.Contains("The game stopped: " + Expected, GameLog());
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
        int dark = 0;
        for (int y = 0; y < png.height; y++)
            for (int x = 0; x < png.width; x++)
                if (png[x, y] is { Red: < 80, Green: < 80, Blue: < 100 }) dark++;
        Assert.True(dark > 200, "no text in the window");
        var q = StartupErrorWindow.QuitButtonCentre;
        var button = png[(int)q.X - 45, (int)q.Y - 15];
        Assert.True(button.Blue > 200 && button.Red < 130, $"no button at the Quit place: {button}");
    }

    [XdotoolTheory]
    [InlineData("press, hold, release")]
    [InlineData("a tap shorter than a frame")]
    [InlineData("Enter tapped")]
    public void Quit_closes_the_window_and_the_game(string how)
    {
        using var p = Start();
        string? window = null;
        for (int i = 0; i < 100 && window == null && !p.HasExited; i++)
        {
            Thread.Sleep(200);
            var found = Tool("xdotool", "search", "--name", StartupErrorWindow.Title).Trim();
            if (found.Length > 0) window = found.Split('\n')[0];
        }
        if (window == null)
        {
            var (exited, stderr) = Finish(p, TimeSpan.FromSeconds(10));
            Assert.Fail($"no window appeared; the game exited with {exited}: {stderr}");
        }
        Thread.Sleep(300);
        var q = StartupErrorWindow.QuitButtonCentre;
        Tool("xdotool", "mousemove", "--window", window, ((int)q.X).ToString(CultureInfo.InvariantCulture), ((int)q.Y).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(200);
        switch (how)
        {
            case "press, hold, release":
                Tool("xdotool", "mousedown", "1");
                Thread.Sleep(100);
                Tool("xdotool", "mouseup", "1");
                break;
            case "a tap shorter than a frame":
                Tool("xdotool", "click", "1");
                break;
            default:
                Tool("xdotool", "key", "Return");
                break;
        }

        var (code, _) = Finish(p, TimeSpan.FromSeconds(10));
        Assert.Equal(ExitCodes.Failure, code);
    }

    private static string Tool(string command, params string[] args)
    {
        using var t = Process.Start(new ProcessStartInfo(command, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = t.StandardOutput.ReadToEnd();
        t.WaitForExit();
        return output;
    }
}
