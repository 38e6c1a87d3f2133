/*
 * Calls Program.Run inside the test process with --headless and a temporary data folder, then
 * checks the exit code and reads back the scene dump and game.log written there.
 */
using System.Text.Json;
using StripSort.Desktop;
using StripSort.Testing;

namespace StripSort.Tests.Desktop;

public class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_plays_its_game_time_then_exits_0_with_its_log_and_dump()
    {
        using var tmp = new TempFolder();
        var dump = tmp.File("dump.json");
        var stderr = new StringWriter();

        int code = Program.Run(["--headless", "--quit-after", "2", "--data-dir", tmp.path, "--seed", "7", "--dump-scene", dump],
            new StringWriter(), stderr);

        Assert.True(code == 0, stderr.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dump));
        // 2 seconds of game time at 60 frames a second: 2 x 60 = 120.
        Assert.Equal(120, doc.RootElement.GetProperty("frame").GetInt32());
        var log = File.ReadAllText(tmp.File("game.log"));
        Assert.Contains("headless run, seed 7", log);
        Assert.Contains("font:", log);
    }

    [Fact]
    public void Quit_after_zero_runs_no_frame()
    {
        using var tmp = new TempFolder();
        var dump = tmp.File("dump.json");

        // Zero counts as a real limit, not as "no limit": the run still succeeds and writes its
        // dump, with frame 0.
        Assert.Equal(0, Program.Run(["--headless", "--quit-after", "0", "--data-dir", tmp.path, "--dump-scene", dump], new StringWriter(), new StringWriter()));

        using var doc = JsonDocument.Parse(File.ReadAllBytes(dump));
        Assert.Equal(0, doc.RootElement.GetProperty("frame").GetInt32());
    }
}
