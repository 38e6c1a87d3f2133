/*
 * Pins down how an argument array turns into an options object, a help request or a refusal with a
 * reason, and what the program then prints and returns. The parsing tests call CommandLine.Parse
 * directly and read its result. The later tests go through Program.Run, with string writers in
 * place of the console, so exit code, stdout and stderr can be checked inside the test process.
 * The tests share no state, and the one that writes to disk works in its own temporary folder.
 */
using StripSort.Desktop;
using StripSort.Testing;

namespace StripSort.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_run_the_game_in_a_default_window()
    {
        // A refused line has null options, so if an empty command line were ever refused, the next
        // line would fail with a null reference instead of a comparison.
        var o = CommandLine.Parse([]).options!;
        Assert.Equal((540, 960), (o.windowWidth, o.windowHeight));
        // The size alone cannot show whether the player asked for it: 540x960 may be typed or
        // defaulted. The flag keeps the two apart.
        Assert.False(o.windowSizeGiven);
        Assert.False(o.headless || o.fullscreen || o.verbose);
        Assert.Null(o.dataFolder);
        Assert.Null(o.seed);
        Assert.Null(o.quitAfter);
        Assert.Null(o.screenshotFile);
        Assert.Null(o.dumpSceneFile);
    }

    [Fact]
    public void Every_option_is_read_into_its_field()
    {
        // "-42" begins with a dash and is still taken as the value of --seed, whereas "--verbose"
        // after --seed is refused further down. A parser that took each leading dash for a new
        // option would break here.
        var o = CommandLine.Parse(["--data-dir", "/tmp/d", "--window", "1200x700", "--fullscreen", "--seed", "-42",
            "--quit-after", "2.5", "--screenshot", "s.png", "--dump-scene", "d.json", "--verbose"]).options!;
        Assert.Equal("/tmp/d", o.dataFolder);
        Assert.Equal((1200, 700, true), (o.windowWidth, o.windowHeight, o.windowSizeGiven));
        Assert.True(o.fullscreen);
        Assert.Equal(-42, o.seed);
        Assert.Equal(2.5f, o.quitAfter);
        Assert.Equal("s.png", o.screenshotFile);
        Assert.Equal("d.json", o.dumpSceneFile);
        Assert.True(o.verbose);
    }

    /// <summary>
    /// The second case also covers a capital X as separator and the edges of the range: 64 is
    /// accepted as a width while 63 is refused below, and 16384 is accepted as a height while 99999
    /// is not.
    /// </summary>
    [Theory]
    [InlineData("--window=800x600", 800, 600)]
    [InlineData("--window=64X16384", 64, 16384)]
    public void Values_may_follow_an_equals_sign(string arg, int w, int h)
    {
        var o = CommandLine.Parse([arg]).options!;
        Assert.Equal((w, h), (o.windowWidth, o.windowHeight));
    }

    [Fact]
    public void Recording_reads_its_folder_and_interval_and_defaults_to_50_ms()
    {
        var o = CommandLine.Parse(["--record-frames", "/tmp/frames", "--record-every", "100", "--autoplay", "3", "--autoplay-hints", "--autoplay-keys"]).options!;
        Assert.Equal(("/tmp/frames", 100, 3, true, true), (o.recordFramesFolder, o.recordEveryMs, o.autoplay, o.autoplayHints, o.autoplayKeys));
        // Autoplay without the extra switch leaves autoplayKeys false, so the true above comes
        // from --autoplay-keys and is not implied by --autoplay.
        Assert.False(CommandLine.Parse(["--autoplay", "3"]).options!.autoplayKeys);
        Assert.Equal(50, CommandLine.Parse(["--record-frames", "f"]).options!.recordEveryMs);
    }

    [Fact]
    public void The_batch_bench_reads_its_frames_and_a_busy_screen()
    {
        var o = CommandLine.Parse(["--bench-batches", "300", "--bench-screen", "end-confetti"]).options!;
        Assert.Equal((300, "end-confetti"), (o.benchBatches, o.benchScreen));
    }

    [Fact]
    public void The_last_of_a_repeated_option_wins()
    {
        // Repeating an option is no error: the later value replaces the earlier one, so 1 then 2
        // gives 2.
        var o = CommandLine.Parse(["--seed", "1", "--seed", "2"]).options!;
        Assert.Equal(2, o.seed);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless", "--help")]
    public void Help_is_recognised_anywhere(params string[] args) => Assert.True(CommandLine.Parse(args).helpWanted);

    /// <summary>
    /// The first string is a fragment of the expected reason, the rest is the command line. "needs"
    /// marks a missing value or companion option, "wants" a value that is present but unacceptable.
    /// An empty string counts as missing, and so does a following option, as in --seed --verbose.
    /// NaN and Infinity are refused although they parse as floating-point numbers, and 99999999999
    /// lies beyond the 32-bit range. A switch given a value, as in --headless=yes, is reported as
    /// unknown.
    /// </summary>
    [Theory]
    [InlineData("--autoplay wants", "--autoplay", "0")]
    [InlineData("--autoplay wants", "--autoplay", "three")]
    [InlineData("--autoplay needs", "--autoplay")]
    [InlineData("--bench-draw wants", "--bench-draw", "0")]
    [InlineData("--bench-draw needs", "--bench-draw")]
    [InlineData("--bench-draw needs a window", "--headless", "--bench-draw", "10")]
    [InlineData("cannot be combined", "--bench-draw", "10", "--autoplay", "2")]
    [InlineData("--bench-screen wants one of menu, board", "--bench-idle", "2", "--bench-screen", "lobby")]
    [InlineData("--bench-screen needs --bench-idle", "--bench-screen", "shop")]
    [InlineData("--bench-batches wants", "--bench-batches", "0")]
    [InlineData("--bench-batches needs a window", "--headless", "--bench-batches", "10")]
    [InlineData("--bench-batches needs a window", "--bench-batches", "10", "--bench-idle", "2")]
    [InlineData("--bench-memory wants", "--bench-memory", "0")]
    [InlineData("--bench-memory needs a window", "--headless", "--bench-memory", "10")]
    [InlineData("--record-frames needs", "--record-frames")]
    [InlineData("--record-frames needs a window", "--headless", "--record-frames", "/tmp/f")]
    [InlineData("--record-every wants", "--record-every", "0")]
    [InlineData("--record-every needs", "--record-every")]
    [InlineData("--autoplay-hints needs --autoplay", "--autoplay-hints")]
    [InlineData("--autoplay-keys needs --autoplay", "--autoplay-keys")]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--window wants", "--window", "540")]
    [InlineData("--window wants", "--window", "540x")]
    [InlineData("--window wants", "--window", "0x960")]
    [InlineData("--window wants", "--window", "-540x960")]
    [InlineData("--window wants", "--window", "63x960")]
    [InlineData("--window wants", "--window", "540x99999")]
    [InlineData("--window needs", "--window")]
    [InlineData("--seed wants", "--seed", "abc")]
    [InlineData("--seed wants", "--seed", "1.5")]
    [InlineData("--seed wants", "--seed", "99999999999")]
    [InlineData("--seed needs", "--seed", "--verbose")]
    [InlineData("--quit-after wants", "--quit-after", "-1")]
    [InlineData("--quit-after wants", "--quit-after", "NaN")]
    [InlineData("--quit-after wants", "--quit-after", "Infinity")]
    [InlineData("--quit-after wants", "--quit-after", "soon")]
    [InlineData("--data-dir needs", "--data-dir")]
    [InlineData("--screenshot needs", "--screenshot")]
    [InlineData("--dump-scene needs", "--dump-scene", "")]
    [InlineData("cannot be combined with --headless", "--headless", "--screenshot", "x.png")]
    [InlineData("unknown option '--headless=yes'", "--headless=yes")]
    public void Bad_command_lines_are_refused_with_the_reason(string reason, params string[] args)
    {
        var r = CommandLine.Parse(args);
        // A refusal carries no options at all, so a caller cannot go on with the part that was
        // read before the mistake.
        Assert.Null(r.options);
        Assert.False(r.helpWanted);
        Assert.Contains(reason, r.refusal);
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, so the ExitCodes members used here have
    /// to stay const.
    /// </summary>
    [Theory]
    [InlineData(ExitCodes.Usage, "--autoplay", "-5")]
    [InlineData(ExitCodes.Usage, "--quit-after", "x")]
    [InlineData(ExitCodes.Usage, "--window", "big")]
    [InlineData(ExitCodes.Ok, "--help")]
    public void The_program_answers_with_its_exit_code_and_the_usage(int expected, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        Assert.Equal(expected, code);
        // Usage that was asked for belongs on stdout, usage shown because of a mistake on stderr,
        // so the stream to search follows from the expected code.
        var shown = expected == ExitCodes.Ok ? stdout.ToString() : stderr.ToString();
        Assert.Contains("Usage: StripSort", shown);
        Assert.Contains("--data-dir DIR", shown);
    }

    [Fact]
    public void Version_prints_the_game_and_its_version_and_nothing_else()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(ExitCodes.Ok, Program.Run(["--headless", "--version"], stdout, stderr));
        // Assert.Matches searches anywhere in the text, so the leading anchor is what rules out
        // other output before the version. The optional \r admits Windows line ends.
        Assert.Matches(@"^StripSort \d+\.\d+\.\d+\r?\n$", stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_ends_with_code_3_and_one_clear_line()
    {
        using var tmp = new TempFolder();
        // A plain file where a parent folder is needed makes the creation fail for every user,
        // even one whom folder permissions would not stop.
        var blocker = tmp.File("a-file");
        File.WriteAllText(blocker, "not a folder");
        var wanted = Path.Combine(blocker, "StripSort");
        var stderr = new StringWriter();

        int code = Program.Run(["--headless", "--quit-after", "0", "--data-dir", wanted], new StringWriter(), stderr);

        Assert.Equal(ExitCodes.DataFolder, code);
        // Dropping empty entries removes the piece after the final line break, so the count covers
        // lines with text.
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith($"StripSort: cannot use the data folder '{wanted}'", lines[0]);
        // .NET stack trace lines begin with this text, so an exception printed whole would be
        // caught here.
        Assert.DoesNotContain("   at ", lines[0]);
    }
}
