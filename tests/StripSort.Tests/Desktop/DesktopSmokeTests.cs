/*
 * Runs the game as a separate process through DesktopProcess and judges it by what it leaves
 * behind: exit code, stdout, stderr, log, screenshot and scene dump. Most runs get a fresh
 * temporary data folder, so no save or log of one run reaches another, and a --quit-after time or
 * a benchmark count that ends them. Tests marked DisplayFact need an X display and are skipped
 * without one, while the plain facts and the theory run either way. Screenshots are read back
 * through PngPixels, in one test together with the scene dump that says where to look.
 */
using System.Text.Json;
using StripSort.Testing;
using StripSort.Tests.Desktop.Support;

namespace StripSort.Tests.Desktop;

/// <summary>The built executable, started as a player starts it.</summary>
[Collection(WindowCollection.Name)]
public class DesktopSmokeTests
{
    /// <summary>
    /// The longest run time asked for below is 3 seconds, so nearly all of this is room for
    /// starting up on a slow machine.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [DisplayFact]
    public void The_window_opens_draws_the_game_and_leaves_a_screenshot()
    {
        using var tmp = new TempFolder();
        var shot = tmp.File("shot.png");

        var r = DesktopProcess.Run(Timeout, "--data-dir", tmp.path, "--quit-after", "3", "--screenshot", shot, "--seed", "3");

        // Assert.True is used instead of Assert.Equal so that a failure shows the stderr of the
        // other process along with its code.
        Assert.True(r.exitCode == 0, $"exit code {r.exitCode}; stderr:\n{r.stderr}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        var png = new PngPixels(shot);
        // Just a lower bound, because the framebuffer can differ from the window size on a scaled
        // display, as the next test shows.
        Assert.True(png.width >= 100 && png.height >= 100, $"screenshot is {png.width}x{png.height}");
        // A blank or single-colour frame means nothing was drawn; the game view has gradients, shapes and text.
        Assert.True(png.DistinctColours() > 50, $"only {png.DistinctColours()} colours in the screenshot");
        Assert.True(File.Exists(Path.Combine(tmp.path, "game.log")), "no debug log in the data folder");
        // Nothing on the terminal at a normal start: Raylib's (and the sound library's) lines go to the log.
        Assert.Equal("", r.stdout);
        Assert.Equal("", r.stderr);
        var log = File.ReadAllText(Path.Combine(tmp.path, "game.log"));
        // Finding these lines in the log shows that they were redirected there and not merely
        // lost.
        Assert.Contains("raylib: ", log);
        Assert.Contains("screenshot written to", log);
    }

    [DisplayFact]
    public void On_a_display_scaled_150_percent_the_window_is_drawn_in_all_its_pixels()
    {
        using var tmp = new TempFolder();
        var shot = tmp.File("shot.png");
        DesktopProcess.Result r;
        // 144 dpi against the usual 96 gives the factor 1.5. The block covers the run alone, so
        // the setting is in place when the process starts and is given up before the checks.
        using (new XResources("Xft.dpi:\t144\n"))
            r = DesktopProcess.Run(Timeout, "--data-dir", tmp.path, "--window", "360x640", "--quit-after", "2", "--screenshot", shot);

        Assert.True(r.exitCode == 0, $"exit code {r.exitCode}; stderr:\n{r.stderr}");
        var png = new PngPixels(shot);
        // 360x640 at 1.5: the framebuffer is 540x960 pixels, and the game fills it, not its top-left 360x640.
        Assert.Equal((540, 960), (png.width, png.height));
        Assert.Contains("framebuffer 540x960", File.ReadAllText(tmp.File("game.log")));
        // The sampled area, x from 380 and y from 700, lies wholly outside the top-left 360x640,
        // so a picture drawn without scaling would leave it nearly uniform. A step of 7 gives 23
        // by 38 samples, 874 pixels.
        var corner = new HashSet<SkiaSharp.SKColor>();
        for (int y = 700; y < 960; y += 7)
            for (int x = 380; x < 540; x += 7) corner.Add(png[x, y]);
        Assert.True(corner.Count > 10, $"the bottom-right third of the window shows {corner.Count} colours: the picture did not reach it");
    }

    [DisplayFact]
    public void Without_any_installed_font_the_built_in_one_draws_letters_not_boxes()
    {
        using var tmp = new TempFolder();
        var shot = tmp.File("shot.png");
        var dump = tmp.File("scene.json");

        // Screenshot and scene dump come from the same run, because the rectangle found in the
        // dump is looked up in the picture below.
        var r = DesktopProcess.Run(Timeout, new Dictionary<string, string?> { ["STRIPSORT_FONTS"] = "builtin" },
            "--data-dir", tmp.path, "--quit-after", "2", "--screenshot", shot, "--dump-scene", dump);

        Assert.True(r.exitCode == 0, $"exit code {r.exitCode}; stderr:\n{r.stderr}");
        var log = File.ReadAllLines(tmp.File("game.log"));
        Assert.Single(log, l => l.Contains("using the built-in font", StringComparison.Ordinal));
        // The tutorial's line: white letters with a dark outline. Drawn with a box behind each letter, the boxes
        // wash the outline out (about 5 % of the line's pixels stay dark, against about 20 % when drawn right).
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dump));
        // Single throws if no node or more than one has this path, so renaming or moving the node
        // in the scene breaks the test here.
        var line = doc.RootElement.GetProperty("nodes").EnumerateArray()
            .Single(n => n.GetProperty("path").GetString() == "Canvas/GameView/Praise");
        Assert.Equal("Drag the piece where the hand shows", line.GetProperty("text").GetString());
        var rect = line.GetProperty("rect");
        var png = new PngPixels(shot);
        // The scene's coordinates are used as pixel positions without conversion, which holds
        // while scene and screenshot share one scale. The casts drop fractions, so an edge may be
        // off by a pixel.
        int x0 = (int)rect.GetProperty("x").GetSingle(), y0 = (int)rect.GetProperty("y").GetSingle();
        int x1 = x0 + (int)rect.GetProperty("width").GetSingle(), y1 = y0 + (int)rect.GetProperty("height").GetSingle();
        int white = 0, outline = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = png[x, y];
                all++;
                if (c.Red > 240 && c.Green > 240 && c.Blue > 240) white++;
                // Blue may go up to 139 while red and green stop at 69, so a dark bluish outline
                // still counts as dark.
                if (c.Red < 70 && c.Green < 70 && c.Blue < 140) outline++;
            }
        // One eighth is 12.5 %, between the 5 % of the broken picture and the 20 % of the right
        // one. An empty rectangle fails as well, since 0 > 0 is false.
        Assert.True(outline > all / 8, $"only {outline} of {all} pixels of the line are its dark outline ({white} are white): boxes behind the letters, or none drawn");
    }

    [DisplayFact]
    public void The_draw_benchmark_times_the_games_frame_against_raw_Raylib_and_prints_the_ratio()
    {
        using var tmp = new TempFolder();

        var r = DesktopProcess.Run(Timeout, "--data-dir", tmp.path, "--bench-draw", "40");

        Assert.True(r.exitCode == 0, $"exit code {r.exitCode}; stderr:\n{r.stderr}");
        Assert.Contains("300 sprites and 150 texts", r.stdout);
        var ratio = System.Text.RegularExpressions.Regex.Match(r.stdout, @"ratio: (\d+\.\d+) CPU");
        // Checked before the number is parsed: without a match the group is empty, and the parse
        // would throw a format error that hides the program's output.
        Assert.True(ratio.Success, r.stdout);
        // The output has a decimal point, so parsing with the machine's own culture could fail or
        // misread it where a comma is used. The ratio need only be positive, because timings
        // differ between machines.
        Assert.True(double.Parse(ratio.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, r.stdout);
    }

    [DisplayFact]
    public void The_idle_benchmark_measures_the_menu_at_rest_against_a_bare_loop_and_prints_the_ratio()
    {
        using var tmp = new TempFolder();

        var r = DesktopProcess.Run(Timeout, "--data-dir", tmp.path, "--bench-idle", "1");

        Assert.True(r.exitCode == 0, $"exit code {r.exitCode}; stderr:\n{r.stderr}");
        Assert.Contains("level-selection screen at rest", r.stdout);
        // The figure has to be printed, but its size is not judged.
        Assert.Matches(@"\d+ B allocated per frame", r.stdout);
        var ratio = System.Text.RegularExpressions.Regex.Match(r.stdout, @"ratio: (\d+\.\d+) CPU per frame");
        Assert.True(ratio.Success, r.stdout);
        // The benchmark's own save is gone; the player's folder got no save from it.
        Assert.False(File.Exists(Path.Combine(tmp.path, "PlayerData.save")));
    }

    [DisplayFact]
    public void The_memory_benchmark_plays_in_the_window_and_prints_the_resident_memory()
    {
        using var tmp = new TempFolder();

        // 180x320 keeps the 9:16 shape of the default 540x960 window with a ninth of its pixels.
        var r = DesktopProcess.Run(Timeout, "--data-dir", tmp.path, "--bench-memory", "2", "--window", "180x320");

        Assert.True(r.exitCode == 0, $"exit code {r.exitCode}; stderr:\n{r.stderr}");
        // The number in this text is the one given to --bench-memory, which shows that the option
        // counts levels.
        Assert.Matches(@"memory after 2 levels: \d+\.\d MB resident", r.stdout);
        Assert.False(File.Exists(Path.Combine(tmp.path, "PlayerData.save")));
    }

    [Fact]
    public void Without_a_display_the_window_run_fails_with_a_message_not_a_crash()
    {
        using var tmp = new TempFolder();

        // A plain Fact, since the missing display is the very condition under test: DISPLAY is
        // overridden for the child process alone, whatever the test machine has.
        var r = DesktopProcess.Run(Timeout, new Dictionary<string, string?> { ["DISPLAY"] = null },
            "--data-dir", tmp.path, "--quit-after", "1");

        Assert.Equal(1, r.exitCode);
        Assert.Contains("the window cannot be opened", r.stderr);
        Assert.Contains("--headless", r.stderr);
    }

    [Fact]
    public void The_headless_executable_runs_for_its_time_and_exits_0()
    {
        using var tmp = new TempFolder();
        var dump = tmp.File("scene.json");

        // The dump is written on a run without a window too, so the frame count and nodes can be
        // checked on a machine without a display.
        var r = DesktopProcess.Run(Timeout, "--headless", "--quit-after", "2", "--data-dir", tmp.path, "--dump-scene", dump, "--seed", "5");

        Assert.True(r.exitCode == 0, $"exit code {r.exitCode}; stderr:\n{r.stderr}");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dump));
        // 2 s at the fixed 1/60 s step.
        Assert.InRange(doc.RootElement.GetProperty("frame").GetInt32(), 119, 121);
        Assert.NotEmpty(doc.RootElement.GetProperty("nodes").EnumerateArray());
    }

    /// <summary>
    /// The codes are written as numbers on purpose of the check: the in-process tests compare with
    /// the ExitCodes names and would still pass if a constant changed, while scripts that start the
    /// executable depend on the values.
    /// </summary>
    [Theory]
    [InlineData(2, "--autoplay", "none")]
    [InlineData(2, "--window", "huge")]
    [InlineData(0, "--help")]
    public void The_executable_exits_with_the_code_of_its_command_line(int expected, params string[] args)
    {
        var r = DesktopProcess.Run(Timeout, args);
        Assert.Equal(expected, r.exitCode);
        Assert.Contains("Usage: StripSort", expected == 0 ? r.stdout : r.stderr);
    }

    [Fact]
    public void An_unusable_data_folder_exits_3_with_a_message_and_no_stack_trace()
    {
        using var tmp = new TempFolder();
        // The data folder is placed beneath a regular file, so it cannot be created whatever the
        // user's rights are.
        var blocker = tmp.File("file");
        File.WriteAllText(blocker, "");

        var r = DesktopProcess.Run(Timeout, "--headless", "--quit-after", "1", "--data-dir", Path.Combine(blocker, "sub"));

        Assert.Equal(3, r.exitCode);
        Assert.Contains("cannot use the data folder", r.stderr);
        Assert.DoesNotContain("   at ", r.stderr);
    }
}
