using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using StripSort.Testing;
using StripSort.Tests.Desktop.Support;
using StripSort.Tests.Progress.Support;

namespace StripSort.Tests.Desktop;

/// <summary>SIGTERM (a logout, a shutdown, a task manager's end) ends the game as its close button does.</summary>
[Collection(WindowCollection.Name)]
public sealed class TerminationTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private readonly TempFolder tmp = new();

    public TerminationTests()
    {
        // A player some way in, past the tutorial, so the game opens on the level list and saves as it goes.
        var record = TestRecords.AuthoredWithCompleted(2);
        record._InGameCurrency = 777;
        SaveFiles.Write(tmp.path, record);
    }

    public void Dispose() => tmp.Dispose();

    private Process Start(params string[] args) =>
        DesktopProcess.Start(null, ["--data-dir", tmp.path, "--quit-after", "300", .. args]);

    /// <summary>Sends SIGTERM and waits for the exit; the exit code.</summary>
    private static int Terminate(Process game)
    {
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
            Assert.Equal(0, kill.ExitCode);
        }
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(Timeout))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {Timeout.TotalSeconds} s of SIGTERM");
        }
        game.WaitForExit();
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}; stderr: {stderr.Result}");
        return game.ExitCode;
    }

    /// <summary>The log as the game left it: whole lines, its end with exit code 0 among them (what Raylib says as it
    /// closes may follow), the signal told.</summary>
    private void AssertLogEndsWhole(string host)
    {
        var log = File.ReadAllText(tmp.File("game.log"));
        Assert.EndsWith("\n", log, StringComparison.Ordinal);
        var lines = log.TrimEnd('\n').Split('\n');
        Assert.Contains("asked to end (SIGTERM)", lines);
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, $"^{host} run ended after .* exit code 0$"));
    }

    private void AssertSaveKept()
    {
        var saved = SaveFiles.Read(tmp.File(SaveFiles.SaveName));
        Assert.Equal((777, 2), (saved._InGameCurrency, saved._LevelsCompleted));
    }

    [XdotoolFact]
    public void SIGTERM_after_leaving_fullscreen_and_moving_the_window_keeps_both_the_save_and_the_log()
    {
        File.WriteAllText(tmp.File(SaveFiles.PrefsName),
            """{"ints":{"Tutorial":1,"WindowWidth":400,"WindowHeight":700,"WindowX":120,"WindowY":60,"WindowFullscreen":1}}""");
        using var game = Start();
        var window = Xdotool.WaitForWindow(game, Timeout);
        Bounded.Until(() => Xdotool.Geometry(window).width == 1280, Timeout, "the window to open fullscreen");

        Xdotool.Run("key", "--window", window, "F11");
        Bounded.Until(() => Xdotool.Geometry(window).width == 400, Timeout, "the window to leave fullscreen");
        Xdotool.Run("windowmove", "--sync", window, "300", "200");
        Bounded.Until(() => Xdotool.Geometry(window) is { x: 300, y: 200 }, Timeout, "the window to move");

        Terminate(game);

        using (var prefs = JsonDocument.Parse(File.ReadAllText(tmp.File(SaveFiles.PrefsName))))
        {
            var ints = prefs.RootElement.GetProperty("ints");
            Assert.Equal((0, 300, 200, 400, 700), (ints.GetProperty("WindowFullscreen").GetInt32(), ints.GetProperty("WindowX").GetInt32(),
                ints.GetProperty("WindowY").GetInt32(), ints.GetProperty("WindowWidth").GetInt32(), ints.GetProperty("WindowHeight").GetInt32()));
        }
        AssertSaveKept();
        AssertLogEndsWhole("desktop");
    }

    [Fact]
    public void SIGTERM_ends_a_headless_run_with_exit_0_its_save_and_its_log_whole()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) Assert.Skip("termination signals are Linux's and macOS's");
        File.WriteAllText(tmp.File(SaveFiles.PrefsName), """{"ints":{"Tutorial":1}}""");
        using var game = Start("--headless");
        // The game has begun once its first lines are in the log: its data folder is taken, its scene built.
        Bounded.Until(() => File.Exists(tmp.File("analytics.jsonl")), Timeout, "the game's first analytics event");

        Terminate(game);

        AssertSaveKept();
        AssertLogEndsWhole("headless");
    }
}
