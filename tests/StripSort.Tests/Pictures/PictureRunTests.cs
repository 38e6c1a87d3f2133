/*
 * Starts the game with a picture from outside, mostly through Program.Run with command-line
 * arguments, and judges it by exit code, output and the files left in the data folder. Good
 * pictures must become a level that autoplay solves, with the stored cut used and the stars
 * written back. Bad ones must end the start with a reason on stderr. The last two tests go around
 * Program.Run: one asks CommandLine.Parse directly, the other hands a PictureStartRequest to a
 * harness game so the board can be looked at.
 */
using StripSort.Desktop;
using StripSort.Engine.Widgets;
using StripSort.Pictures;
using StripSort.Testing;

namespace StripSort.Tests.Pictures;

/// <summary><c>--headless --picture F --autoplay 1</c>: a level made from the player's file, solved through the pointer.</summary>
public class PictureRunTests
{
    /// <summary>
    /// Each of the three file types meets each of the three cuts, nine runs in all.
    /// </summary>
    [Theory]
    [InlineData("cat.png", "Straight")]
    [InlineData("cat.png", "ZigZag")]
    [InlineData("cat.png", "Curved")]
    [InlineData("holiday.jpg", "Straight")]
    [InlineData("holiday.jpg", "ZigZag")]
    [InlineData("holiday.jpg", "Curved")]
    [InlineData("drawing.svg", "Straight")]
    [InlineData("drawing.svg", "ZigZag")]
    [InlineData("drawing.svg", "Curved")]
    public void A_picture_becomes_a_level_that_autoplay_solves(string file, string cut)
    {
        using var tmp = new TempFolder();
        var picture = PictureFiles.Write(tmp.File(file));
        var data = tmp.File("data");
        Directory.CreateDirectory(data);
        var pictures = Path.Combine(data, "pictures");
        Directory.CreateDirectory(pictures);
        // The cut is the player's choice, kept per picture: pictures.json holds it from an earlier visit.
        int cutValue = cut switch { "ZigZag" => 1, "Curved" => 2, _ => 0 };
        // Stars start at -1, so finding 0 to 3 afterwards proves that this run wrote its result.
        File.WriteAllText(Path.Combine(data, "pictures.json"),
            $$"""{"_Pictures":[{"file":"{{file}}","stars":-1,"cut":{{cutValue}},"strips":5,"direction":0,"seed":7}]}""");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = Program.Run(["--headless", "--picture", picture, "--autoplay", "1", "--data-dir", data, "--seed", "3"], stdout, stderr);

        // On failure the message carries both outputs, as the exit code alone would not say what
        // went wrong.
        Assert.True(code == 0, stderr.ToString() + stdout);
        Assert.Contains($"picture {file}:", stdout.ToString());
        Assert.Contains(", 0 coins", stdout.ToString());
        Assert.True(File.Exists(Path.Combine(pictures, file)), "the picture is copied into the pictures folder");
        var json = File.ReadAllText(Path.Combine(data, "pictures.json"));
        // The file name is escaped because its dot would otherwise match any character. The cut
        // must come back as it was stored.
        Assert.Matches($$"""\{"file":"{{System.Text.RegularExpressions.Regex.Escape(file)}}","stars":[0-3],"cut":{{cutValue}},""", json);
        var log = File.ReadAllText(Path.Combine(data, "game.log"));
        Assert.Contains($"picture level: {file}, {cut}, 5 strips", log);
    }

    /// <summary>
    /// Nothing is written for missing.png, so that path leads to no file.
    /// </summary>
    [Theory]
    [InlineData("letter.txt", "not a picture")]
    [InlineData("missing.png", "no longer there")]
    [InlineData("huge.png", "too large (30000x30000)")]
    public void A_picture_the_game_cannot_take_stops_the_start_with_the_reason(string file, string reason)
    {
        using var tmp = new TempFolder();
        var path = tmp.File(file);
        if (file == "letter.txt") File.WriteAllText(path, "hello");
        // Only the header claims 30000 by 30000; there are no pixels behind it. The expected
        // reason is the size, so it must be judged before the missing pixels are noticed.
        if (file == "huge.png") PictureFiles.WriteHugeHeader(path, 30_000, 30_000);
        var stderr = new StringWriter();

        int code = Program.Run(["--headless", "--picture", path, "--autoplay", "1", "--data-dir", tmp.File("data")], new StringWriter(), stderr);

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Contains($"cannot open the picture '{path}'", stderr.ToString());
        Assert.Contains(reason, stderr.ToString());
    }

    [Theory]
    [InlineData("no-pixels.png")]
    [InlineData("half.png")]
    [InlineData("half.jpg")]
    [InlineData("half.webp")]
    [InlineData("half.bmp")]
    public void A_picture_whose_header_is_sound_but_whose_pixels_are_missing_or_cut_short_stops_the_start(string file)
    {
        using var tmp = new TempFolder();
        var path = tmp.File(file);
        if (file == "no-pixels.png") PictureFiles.WriteHugeHeader(path, 640, 480);
        else
        {
            // The file is written whole and then replaced by its first half, rounded down: 101
            // bytes leave 50. The header survives at the front, so the fault shows only when the
            // pixels are read.
            var whole = File.ReadAllBytes(PictureFiles.Write(path));
            File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
        }
        var data = tmp.File("data");
        var stderr = new StringWriter();

        int code = Program.Run(["--headless", "--picture", path, "--quit-after", "1", "--data-dir", data], new StringWriter(), stderr);

        Assert.True(code == ExitCodes.Failure, $"exit {code}: {stderr}");
        Assert.Contains($"cannot open the picture '{path}'", stderr.ToString());
        // Either wording will do, since the reason may differ between formats.
        Assert.Matches("cut short|damaged", stderr.ToString());
        Assert.False(File.Exists(Path.Combine(data, "pictures", file)), "a picture the game cannot take is not copied in");
    }

    /// <summary>
    /// Only the start of the refusal is compared, up to the length of the expected text, so more
    /// words may follow. A refusal that is null or shorter would fail with an exception.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--picture" }, "--picture needs a picture file")]
    [InlineData(new[] { "--bench-picture", "a.jpg", "--headless" }, "--bench-picture needs a window")]
    public void Picture_options_are_checked(string[] args, string error) =>
        Assert.Equal(error, CommandLine.Parse(args).refusal![..error.Length]);

    [Fact]
    public void A_picture_opened_on_a_first_start_names_itself_over_the_board()
    {
        using var tmp = new TempFolder();
        var picture = PictureFiles.Write(tmp.File("holiday.jpg"));
        // A fresh install: the tutorial is not done, and the player's picture comes first.
        using var game = GameHarness.Custom(scene =>
        {
            // Added only when the runtime has no request yet, so another pass through this setup
            // does not ask for the picture twice.
            if (scene.runtime.GetService<PictureStartRequest>() == null) scene.runtime.AddService(new PictureStartRequest(picture));
        });
        // The null check lets the wait begin before PicturePlay exists. Both conditions are
        // needed: a picture being played, and the board holding its level.
        game.RunUntil(() => PicturePlay.Instance?.playing != null && game.controller._IsPictureLevel, 10, "the picture's level");
        game.RunFor(0.5f);

        var pill = game.controller._ProductNameObj!;
        Assert.True(pill.activeInHierarchy);
        // The name stands without its extension: holiday.jpg shows as "holiday".
        Assert.Equal("holiday", pill.GetComponentInChildren<Text>()!.text);
    }
}
