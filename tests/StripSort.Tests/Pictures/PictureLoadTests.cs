/*
 * Runs a whole game through the loading of a picture's level and checks what shows while it is
 * made, what happens when it is called off, and how a turned photo is cut. The first two tests add
 * a PictureLoadGate before Play is pressed, which holds the load until Open, so the state in
 * between can be looked at. RunFrames and RunFor step the game, while WaitFor only sleeps in real
 * time until the gate's counters move. The orientation test reads texture bytes through Pixel and
 * PixelIn and rounds them with Near before comparing.
 */
using System.Diagnostics;
using SkiaSharp;
using StripSort.Board;
using StripSort.Engine.Input;
using StripSort.Engine.Rendering;
using StripSort.Pictures;
using StripSort.Testing;
using StripSort.Tests.Pictures.Support;

namespace StripSort.Tests.Pictures;

/// <summary>A picture's level is made off the frame loop: the game goes on showing a wait, and a load no longer
/// wanted is let go.</summary>
public class PictureLoadTests
{
    [Fact]
    public void The_game_goes_on_with_a_wait_on_the_preview_while_the_level_is_made_then_the_board_shows()
    {
        using var game = GameHarness.TutorialDone();
        var gate = new PictureLoadGate();
        // The gate has to be in place before Play is clicked, or the load could run through before
        // the test looks.
        game.runtime.AddService(gate);
        try
        {
            game.PressOnlyPicture("slow.jpg", 800, 600);
            game.WaitForThumbnails();
            game.RunFrames(2);
            var options = game.Find<PictureOptions>();
            Assert.NotNull(options._Preview!.sprite);
            Assert.False(options._Wait!.node.activeInHierarchy, "no wait before Play once the preview shows the picture");

            game.Click("Canvas/PictureOptions/Card/PlayButton");
            // WaitFor runs no frames, so nothing on the game's side moves between the load
            // reaching the gate and the snapshot of the dots.
            WaitFor(() => gate.waiting == 1, "the load to begin");
            var before = Alphas(options._Wait);
            game.RunFor(0.5f);

            Assert.True(options._Wait.node.activeInHierarchy, "the preview shows the wait");
            // The dots' alphas must have changed after half a second of game time, which shows
            // that the wait is moving and that frames still run during the load.
            Assert.NotEqual(before, Alphas(options._Wait));
            Assert.True(options._Panel!.isOpen);
            Assert.False(game.controller._IsPictureLevel, "the level waits for its picture");
            Assert.Equal("slow.jpg", PicturePlay.Instance!.loadingName);

            gate.Open();
            game.WaitForPictureLevel();

            Assert.True(game.controller._IsPictureLevel);
            Assert.False(options._Panel.isOpen);
            Assert.False(options._Wait.node.activeInHierarchy);
            // No choice was touched in the options, so five strips is what an untouched picture
            // gets.
            Assert.Equal(5, game.controller._SetPieces[0]._List.Count);
            Assert.False(game.runtime.log.AnyExceptionLogged());
        }
        finally { gate.Open(); }
    }

    /// <summary>
    /// Cancel and Escape must leave the options closed, while a deleted file leaves them open with
    /// a note. The last assert fixes the gallery's state for "cancel" and "deleted" only; with
    /// "escape" it passes either way.
    /// </summary>
    [Theory]
    [InlineData("cancel")]
    [InlineData("escape")]
    [InlineData("deleted")]
    public void A_level_no_longer_wanted_while_it_is_made_starts_nothing(string how)
    {
        using var game = GameHarness.TutorialDone();
        var gate = new PictureLoadGate();
        game.runtime.AddService(gate);
        try
        {
            game.PressOnlyPicture("gone.png", 600, 800);
            game.WaitForThumbnails();
            game.Click("Canvas/PictureOptions/Card/PlayButton");
            WaitFor(() => gate.waiting == 1, "the load to begin");
            var options = game.Find<PictureOptions>();

            if (how == "cancel") game.Click("Canvas/PictureOptions/Card/CancelButton");
            if (how == "escape") game.headless.PressKey(Key.Escape);
            if (how == "deleted") File.Delete(Path.Combine(game.dataFolder, "pictures", "gone.png"));
            // These frames run with the gate still shut, so the game has dealt with the key, the
            // click or the missing file before the load can finish.
            game.RunFor(0.3f);
            gate.Open();
            // The load has to end before the asserts, otherwise "no level starts" could pass
            // merely because the result had not arrived yet.
            WaitFor(() => gate.ended == 1, "the load to end");
            game.WaitForPictureLevel();

            Assert.False(game.controller._IsPictureLevel, "no level starts");
            Assert.Null(PicturePlay.Instance!.loadingName);
            Assert.False(options._Wait!.node.activeInHierarchy);
            Assert.False(game.runtime.log.AnyExceptionLogged());
            if (how == "deleted")
            {
                Assert.True(options._Panel!.isOpen);
                Assert.Equal("This picture is no longer there", options._NoteText!.text);
            }
            else Assert.False(options._Panel!.isOpen);
            // The gallery still answers: the picture (or what is left) can be pressed again.
            Assert.True(game.Gallery().isOpen || how == "escape");
        }
        finally { gate.Open(); }
    }

    /// <summary>
    /// Orientations 6 and 8 are the EXIF quarter turns without mirroring, in opposite directions. A
    /// loader that turned photos one way only would show one of the two with blue on top.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(8)]
    public void A_phone_photo_stored_on_its_side_is_shown_and_cut_upright(int orientation)
    {
        using var game = GameHarness.TutorialDone();
        var folder = Path.Combine(game.dataFolder, "pictures");
        // The photo goes straight into the game's folder before the gallery is opened, so the
        // folder is made here first.
        Directory.CreateDirectory(folder);
        PictureFiles.WriteTurnedJpeg(Path.Combine(folder, "phone.jpg"), 600, 800, SKColors.Red, SKColors.Blue, orientation);
        game.RunFrames(3);
        game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.RunFor(0.5f);
        game.WaitForThumbnails();
        var tile = game.TileOf("phone.jpg");

        // The thumbnail: red above, blue below.
        var thumb = tile.thumb.sprite!.texture;
        // Two points in the same upper row must both be red. A photo left on its side would split
        // left and right, and one of them would be blue.
        Assert.Equal(Red, Near(Pixel(thumb, thumb.width / 4, 10)));
        Assert.Equal(Red, Near(Pixel(thumb, thumb.width * 3 / 4, 10)));
        Assert.Equal(Blue, Near(Pixel(thumb, thumb.width / 2, thumb.height - 10)));

        game.Click(tile.node.Find("Thumb")!);
        game.RunFor(0.4f);
        // Seen upright the photo is tall: its strips slide up and down, as any tall picture's.
        Assert.Equal(DragDirection.Vertical, game.Find<PictureOptions>().choices.direction);
        game.Click("Canvas/PictureOptions/Card/PlayButton");
        game.WaitForPictureLevel();

        // The board's top strip is red across its width, its bottom strip blue.
        var pieces = game.controller._SetCorrectPieces[0]._List;
        // The first of the correct pieces is taken as the top strip and the last as the bottom
        // one. The solved list is used because the pieces in play may stand in another order.
        var top = pieces[0].GetComponent<SpriteRenderer>()!.sprite!;
        var bottom = pieces[^1].GetComponent<SpriteRenderer>()!.sprite!;
        Assert.Equal(Red, Near(PixelIn(top, 0.1f)));
        Assert.Equal(Red, Near(PixelIn(top, 0.9f)));
        Assert.Equal(Blue, Near(PixelIn(bottom, 0.1f)));
        Assert.Equal(Blue, Near(PixelIn(bottom, 0.9f)));
    }

    private static readonly (int, int, int) Red = (255, 0, 0), Blue = (0, 0, 255);

    /// <summary>
    /// Rounds each channel to 0 or 255, since JPEG does not keep colours exactly: (254, 1, 3)
    /// becomes (255, 0, 0). The border lies between 127, which goes down, and 128, which goes up.
    /// </summary>
    private static (int, int, int) Near((int r, int g, int b) c) => (c.r > 127 ? 255 : 0, c.g > 127 ? 255 : 0, c.b > 127 ? 255 : 0);

    private static (int, int, int) Pixel(Texture t, int x, int y)
    {
        var p = t.pixels;
        // Four bytes a pixel, row after row from the top: in a texture 100 wide, x 25 and y 10
        // give (10 * 100 + 25) * 4 = 4100. An x at or past the width would read from the next row
        // instead of failing, so callers keep within it.
        int i = (y * t.width + x) * 4;
        return (p[i], p[i + 1], p[i + 2]);
    }

    // A point across the piece's middle row, at fraction `across` of its width.
    private static (int, int, int) PixelIn(Sprite s, float across) =>
        Pixel(s.texture, (int)(s.region.x + s.region.width * across), (int)(s.region.y + s.region.height / 2));

    /// <summary>
    /// ToArray reads the alphas now. A lazy Select kept as "before" would be read at the comparison
    /// and equal the later values.
    /// </summary>
    private static float[] Alphas(PictureWait wait) => wait._Dots.Select(d => d.color.a).ToArray();

    /// <summary>
    /// Steps no frames, so the condition must be one that another thread makes true; one that needs
    /// the game to advance would end in the timeout. A condition already true returns at once.
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"waited {seconds} s for {what}");
            Thread.Sleep(1);
        }
    }
}
