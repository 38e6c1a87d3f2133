/*
 * Runs the built game as a child process in its autoplay modes and judges it from outside, by exit
 * code and standard output. Both tests take the same path: a fresh data folder, a fixed seed and a
 * small window, then the level lines are filtered out of the output and compared in order.
 */
using StripSort.Testing;
using StripSort.Tests.Desktop.Support;

namespace StripSort.Tests.Desktop;

/// <summary>The built-in player in a real window, pressing through the window's pointer.</summary>
[Collection(WindowCollection.Name)]
public class WindowAutoplayTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);

    [DisplayFact]
    public void Window_autoplay_plays_through_the_window_pointer_and_exits_0()
    {
        using var tmp = new TempFolder();

        var r = DesktopProcess.Run(Timeout, "--autoplay", "2", "--data-dir", tmp.path, "--seed", "5", "--window", "270x480");

        Assert.True(r.exitCode == 0, $"exit code {r.exitCode}; stderr:\n{r.stderr}");
        // Raylib writes its own warnings to stdout too (no sound card here).
        var lines = r.stdout.Split('\n', StringSplitOptions.TrimEntries).Where(l => AutoplayTests.LevelLine.IsMatch(l));
        // The text before the first colon names the level, so a missing, repeated or misplaced
        // level line fails here even when the exit code is 0.
        Assert.Equal(new[] { "level 1", "level 2" }, lines.Select(l => l.Split(':')[0]));
    }

    [DisplayFact]
    public void Window_autoplay_by_keys_plays_through_the_window_and_exits_0()
    {
        using var tmp = new TempFolder();

        var r = DesktopProcess.Run(Timeout, "--autoplay", "3", "--autoplay-keys", "--data-dir", tmp.path, "--seed", "5", "--window", "270x480");

        Assert.True(r.exitCode == 0, $"exit code {r.exitCode}; stderr:\n{r.stderr}");
        var lines = r.stdout.Split('\n', StringSplitOptions.TrimEntries).Where(l => AutoplayTests.LevelLine.IsMatch(l));
        Assert.Equal(new[] { "level 1", "level 2", "level 3" }, lines.Select(l => l.Split(':')[0]));
    }
}
