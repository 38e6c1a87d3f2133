using System.Diagnostics;
using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Imaging;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Widgets;
using StripSort.Pictures;
using StripSort.Testing;
using StripSort.Tests.Pictures.Support;

namespace StripSort.Tests.Pictures;

/// <summary>A player frames their picture in the options, with a drag and the wheel (or + and −), and plays what they
/// framed: on the board, in the thumbnail and after a restart.</summary>
public class PictureFramingTests
{
    private const string Options = "Canvas/PictureOptions/Card/";

    /// <summary>Puts a gradient picture in the pictures folder, opens the gallery and presses its tile; waits until the
    /// preview holds the decoded picture, ready to be framed.</summary>
    private static PictureCropFrame OpenFraming(GameHarness game, string name, int width, int height)
    {
        var folder = Path.Combine(game.dataFolder, "pictures");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        if (!File.Exists(path)) GradientPicture.Write(path, width, height);
        game.RunFrames(3);
        if (!game.Gallery().isOpen) game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton");
        game.RunFor(0.5f);
        game.WaitForThumbnails();
        game.Click(game.TileOf(name).node.Find("Thumb")!);
        return WaitForFraming(game);
    }

    /// <summary>Runs frames until the open options' preview can be framed (the picture is decoded on another thread, in
    /// wall-clock time).</summary>
    private static PictureCropFrame WaitForFraming(GameHarness game, double seconds = 60)
    {
        var frame = game.Find<PictureOptions>()._CropFrame!;
        var watch = Stopwatch.StartNew();
        while (!(frame.canFrame && game.Find<PictureOptions>()._Panel!.openness >= 1f))
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"the preview could not be framed within {seconds} s");
            game.Frame();
            Thread.Sleep(1);
        }
        return frame;
    }

    private static Rect ScreenRect(GameHarness game, string path) => game.Find(path).GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>Drags on the preview from its middle by <paramref name="by"/> screen pixels, over a few frames.</summary>
    private static void DragPicture(GameHarness game, Vector2 by)
    {
        var from = ScreenRect(game, Options + "PreviewBox").center;
        game.headless.Swipe(from, from + by, 10);
        game.RunFrames(2);
    }

    /// <summary>Turns the wheel over a point of the preview's frame (shares of it, x right, y down).</summary>
    private static void Wheel(GameHarness game, float steps, Vector2 at)
    {
        var frame = ScreenRect(game, Options + "PreviewBox/Frame");
        game.headless.PointerMove(new Vector2(frame.x + at.X * frame.width, frame.yMax - at.Y * frame.height));
        game.Frame();
        game.headless.Wheel(steps);
        game.Frame();
    }

    private static Texture PlayAndTakeBoard(GameHarness game)
    {
        game.Click(Options + "PlayButton");
        game.WaitForPictureLevel();
        var gc = game.controller;
        game.RunUntil(() => gc._IsPictureLevel && gc._PieceParent?.activeInHierarchy == true, 10, "the picture's board");
        game.RunUntil(() => !game.Find("Canvas/PictureOptions").activeSelf, 10, "the options gone from over the board");
        var finished = gc._CompletePieceParent!.GetChild(gc.localLevel - 1).GetChild(0).GetComponent<Image>()!;
        return finished.sprite!.texture;
    }

    private static bool Near(Rect a, Rect b, float within = 1e-3f) =>
        MathF.Abs(a.x - b.x) < within && MathF.Abs(a.y - b.y) < within && MathF.Abs(a.width - b.width) < within && MathF.Abs(a.height - b.height) < within;

    /// <summary>The part of the picture the thumbnail's square shows, read from its colours as the board's is.</summary>
    private static string? ThumbnailMismatch(Sprite thumb, float aspect, Rect part)
    {
        var frame = BoardCrop.FrameIn(aspect, new Vector2(PictureThumbnails.Side, PictureThumbnails.Side));
        int w = (int)MathF.Round(frame.X), h = (int)MathF.Round(frame.Y);
        int left = (PictureThumbnails.Side - w) / 2, top = (PictureThumbnails.Side - h) / 2;
        var src = thumb.texture.pixels;
        var inner = new byte[w * h * 4];
        for (int y = 0; y < h; y++) Array.Copy(src, ((top + y) * PictureThumbnails.Side + left) * 4, inner, y * w * 4, w * 4);
        return GradientPicture.Mismatch(new Texture(w, h, inner, "thumbnail's frame"), part, levels: 6);
    }

    [Fact]
    public void A_framing_made_by_drag_and_wheel_is_what_the_board_shows_and_the_thumbnail_and_a_restart_keep_it()
    {
        using var game = GameHarness.TutorialDone();
        var frame = OpenFraming(game, "gradient.png", 2400, 1800);
        Assert.Equal(PictureCrop.Centred, frame.crop);

        // Zoomed in over the picture's lower right, then the picture dragged right and up a little.
        Wheel(game, 3, new Vector2(0.75f, 0.75f));
        Assert.True(frame.crop.zoom > 1.4f, $"three notches of the wheel zoom in (zoom {frame.crop.zoom})");
        Assert.True(frame.shownPart.center.X > 0.55f && frame.shownPart.center.Y > 0.55f, $"the part {frame.shownPart} is toward the lower right the wheel zoomed on");
        DragPicture(game, new Vector2(30, -20));
        var part = frame.shownPart;
        Assert.True(part.x > 0.05f && part.xMax < 0.95f && part.y > 0.05f && part.yMax < 0.95f, $"the framed part {part} lies inside the picture");

        // The preview draws the whole decoded picture so placed that its frame shows just that part.
        var picture = ScreenRect(game, Options + "PreviewBox/Frame/Preview");
        var shown = ScreenRect(game, Options + "PreviewBox/Frame");
        var drawn = new Rect((shown.x - picture.x) / picture.width, (picture.yMax - shown.yMax) / picture.height,
            shown.width / picture.width, shown.height / picture.height);
        Assert.True(Near(part, drawn), $"the preview draws {drawn} of the picture in its frame, framed {part}");
        Assert.Equal(new Rect(0, 0, frame._Picture!.sprite!.texture.width, frame._Picture.sprite.texture.height), frame._Picture.sprite.region);

        var board = PlayAndTakeBoard(game);
        Assert.Null(GradientPicture.Mismatch(board, part));

        // Back in the gallery the tile shows the framed part too; so do the options and the board after a restart.
        game.Click("Canvas/GameView/TopBar/BackButton");
        game.RunUntil(() => game.Gallery().isOpen, 10, "the gallery after the picture level");
        game.WaitForThumbnails();
        game.RunFrames(2);
        Assert.Null(ThumbnailMismatch(game.TileOf("gradient.png").thumb.sprite!, 4f / 3, part));

        game.Restart();
        frame = OpenFraming(game, "gradient.png", 2400, 1800);
        Assert.True(Near(part, frame.shownPart), $"after a restart the options show {frame.shownPart}, framed as {part}");
        Assert.Null(ThumbnailMismatch(game.TileOf("gradient.png").thumb.sprite!, 4f / 3, part));
        Assert.Null(GradientPicture.Mismatch(PlayAndTakeBoard(game), part));
    }

    [Theory]
    [InlineData(2400, 1800, 1, 0)]    // dragged right: the picture's left edge reaches the frame's
    [InlineData(2400, 1800, -1, 0)]   // left: its right edge
    [InlineData(2400, 1800, 0, 1)]    // up: its bottom edge
    [InlineData(2400, 1800, 0, -1)]   // down: its top edge
    [InlineData(3000, 1000, -1, 0)]   // a panorama, unzoomed, slides along its length
    [InlineData(900, 1800, 0, -1)]    // a tall picture, unzoomed, up and down
    public void A_drag_past_the_picture_stops_at_its_edge_and_the_board_shows_it_there(int width, int height, int right, int up)
    {
        using var game = GameHarness.TutorialDone();
        var frame = OpenFraming(game, "edge.png", width, height);
        if (width * 3 == height * 4)
        {
            game.Click(Options + "ZoomInButton");
            game.Click(Options + "ZoomInButton");
        }
        DragPicture(game, new Vector2(right, up) * 2000);
        var part = frame.shownPart;
        if (right > 0) Assert.Equal(0, part.x, 4);
        if (right < 0) Assert.Equal(1, part.xMax, 4);
        if (up > 0) Assert.Equal(1, part.yMax, 4);
        if (up < 0) Assert.Equal(0, part.y, 4);
        Assert.True(part.x >= 0 && part.y >= 0 && part.xMax <= 1.0001f && part.yMax <= 1.0001f, $"{part} stays in the picture");
        Assert.Null(GradientPicture.Mismatch(PlayAndTakeBoard(game), part));
    }

    [Fact]
    public void Zoom_stops_where_the_board_would_show_more_pixels_than_the_picture_has_and_Reset_goes_back_to_the_middle()
    {
        using var game = GameHarness.TutorialDone();
        var frame = OpenFraming(game, "zoom.png", 2400, 1800);
        var options = game.Find<PictureOptions>();
        var info = new PictureInfo(2400, 1800, false);
        float limit = BoardCrop.MostZoom(info, PictureLevelMaker.BoardPixels(info.aspect, options.choices));
        Assert.InRange(limit, 1.5f, BoardCrop.MostZoomAtAll);

        for (int i = 0; i < 12; i++) Wheel(game, 1, new Vector2(0.5f, 0.5f));
        Assert.Equal(limit, frame.crop.zoom, 3);
        Assert.False(game.Find(Options + "ZoomInButton").GetComponent<Button>()!.IsInteractable(), "+ is faded at the limit");
        // The board shows the part at a pixel of the picture to a pixel of the board, at the least.
        var board = PlayAndTakeBoard(game);
        Assert.True(board.width <= frame.shownPart.width * 2400 * 1.01f && board.width > 0,
            $"the board's {board.width} pixels across are no more than the picture's {frame.shownPart.width * 2400:0} there");

        game.Click("Canvas/GameView/TopBar/BackButton");
        game.RunUntil(() => game.Gallery().isOpen, 10, "the gallery after the picture level");
        frame = OpenFraming(game, "zoom.png", 2400, 1800);
        Assert.Equal(limit, frame.crop.zoom, 3);
        for (int i = 0; i < 20; i++) game.Click(Options + "ZoomOutButton");
        Assert.Equal(1f, frame.crop.zoom, 4);
        Assert.False(game.Find(Options + "ZoomOutButton").GetComponent<Button>()!.IsInteractable(), "− is faded unzoomed");

        Wheel(game, 4, new Vector2(0.1f, 0.1f));
        Assert.True(game.Find(Options + "ResetCropButton").GetComponent<Button>()!.IsInteractable(), "Reset can be pressed once the picture is moved");
        game.Click(Options + "ResetCropButton");
        Assert.Equal(PictureCrop.Centred, frame.crop);
        Assert.False(game.Find(Options + "ResetCropButton").GetComponent<Button>()!.IsInteractable(), "Reset is faded when there is nothing to reset");
    }

    [Fact]
    public void A_picture_no_larger_than_the_board_cannot_be_zoomed_but_can_still_be_moved()
    {
        using var game = GameHarness.TutorialDone();
        var frame = OpenFraming(game, "small.png", 600, 1200);
        Wheel(game, 5, new Vector2(0.5f, 0.5f));
        game.Click(Options + "ZoomInButton");
        Assert.Equal(1f, frame.crop.zoom);
        Assert.False(game.Find(Options + "ZoomInButton").GetComponent<Button>()!.IsInteractable(), "+ is faded on a picture with no pixels to spare");
        DragPicture(game, new Vector2(0, -3000));
        Assert.Equal(0, frame.shownPart.y, 4);
        Assert.Null(GradientPicture.Mismatch(PlayAndTakeBoard(game), frame.shownPart));
    }

    [Fact]
    public void Fewer_strips_or_turning_them_keeps_the_framing_within_what_the_board_then_allows()
    {
        using var game = GameHarness.TutorialDone();
        var frame = OpenFraming(game, "turn.png", 2400, 1800);
        var options = game.Find<PictureOptions>();
        // Eight curved strips sliding up and down leave the board the least room to grow, so it draws the picture
        // with the fewest pixels and the picture may be zoomed the furthest.
        game.Click(Options + "CurvedButton");
        game.Click(Options + "UpDownButton");
        for (int i = 0; i < 3; i++) game.Click(Options + "MoreButton");
        float eight = frame.zoomLimit;
        for (int i = 0; i < 10; i++) game.Click(Options + "ZoomInButton");
        DragPicture(game, new Vector2(-3000, 0));
        Assert.Equal(eight, frame.crop.zoom, 3);
        Assert.Equal(1, frame.shownPart.xMax, 4);

        for (int i = 0; i < 5; i++) game.Click(Options + "FewerButton");
        Assert.Equal(3, options.choices.strips);
        float three = frame.zoomLimit;
        Assert.True(three < eight, $"three strips ({three}) let the picture zoom less far than eight ({eight})");
        Assert.Equal(three, frame.crop.zoom, 3);

        game.Click(Options + "SidewaysButton");
        float sideways = frame.zoomLimit;
        Assert.True(sideways < three, $"turned ({sideways}), less far again than upright ({three})");
        Assert.Equal(sideways, frame.crop.zoom, 3);
        // Still against the right edge it was moved to, and inside the picture.
        Assert.Equal(1, frame.shownPart.xMax, 4);
        Assert.Equal(DragDirection.Horizontal, options.choices.direction);
        var board = PlayAndTakeBoard(game);
        Assert.Null(GradientPicture.Mismatch(board, frame.shownPart));
        Assert.True(board.width <= frame.shownPart.width * 2400 * 1.01f, $"the board's {board.width} pixels across are no more than the picture's {frame.shownPart.width * 2400:0} there");
    }

    [Theory]
    [InlineData(1200, 1600, false)] // another shape: the framing no longer fits
    [InlineData(1200, 900, false)]  // the same shape with too few pixels for the zoom
    [InlineData(3200, 2400, true)]  // the same shape, larger: it still fits
    public void A_picture_replaced_under_its_name_keeps_its_framing_only_while_it_fits(int width, int height, bool kept)
    {
        using var game = GameHarness.TutorialDone();
        var frame = OpenFraming(game, "swap.png", 2400, 1800);
        Wheel(game, 3, new Vector2(0.2f, 0.3f));
        var framed = frame.crop;
        PlayAndTakeBoard(game);

        game.Restart(folder => GradientPicture.Write(Path.Combine(folder, "pictures", "swap.png"), width, height));
        frame = OpenFraming(game, "swap.png", width, height);
        if (kept) Assert.Equal(framed with { pictureAspect = 0 }, frame.crop with { pictureAspect = 0 });
        else Assert.Equal(PictureCrop.Centred, frame.crop);
        Assert.Null(ThumbnailMismatch(game.TileOf("swap.png").thumb.sprite!, (float)width / height, frame.shownPart));
        Assert.Null(GradientPicture.Mismatch(PlayAndTakeBoard(game), frame.shownPart));
    }

    [Fact]
    public void A_pictures_file_written_before_framing_loads_with_its_stars_and_choices_and_the_centred_part()
    {
        using var game = GameHarness.TutorialDone();
        var folder = Path.Combine(game.dataFolder, "pictures");
        Directory.CreateDirectory(folder);
        GradientPicture.Write(Path.Combine(folder, "old.png"), 1600, 1200);
        // As the game wrote it before a picture could be framed.
        File.WriteAllText(Path.Combine(game.dataFolder, PictureStarsFile.FileName),
            """{"_Pictures":[{"file":"old.png","stars":2,"cut":1,"strips":6,"direction":0,"seed":77,"presetStars":[-1,3,-1,-1]}]}""");
        game.Restart();

        var frame = OpenFraming(game, "old.png", 1600, 1200);
        var options = game.Find<PictureOptions>();
        Assert.Equal(new PictureChoices(PieceCutType.ZigZag, 6, DragDirection.Vertical), options.choices);
        Assert.Equal(PictureCrop.Centred, frame.crop);
        Assert.Equal(2, game.StarsShown(game.TileOf("old.png")));
        Assert.Null(GradientPicture.Mismatch(PlayAndTakeBoard(game), BoardCrop.PartOf(4f / 3, PictureCrop.Centred)));

        var stars = new PictureStarsFile(game.dataFolder, log: null);
        Assert.Equal(2, stars.StarsOf("old.png"));
        Assert.Equal(3, stars.StarsOf("old.png", 1));
        Assert.Null(stars.problem);
    }
}
