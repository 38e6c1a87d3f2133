using SkiaSharp;
using StripSort.Engine.Rendering;
using StripSort.Pictures;
using StripSort.Testing;
using StripSort.Tests.Pictures.Support;

namespace StripSort.Tests.Pictures;

/// <summary>The gallery's thumbnail, the options' preview and the board show the same part of a player's picture.</summary>
public class PictureCropTests
{
    /// <summary>A picture whose red grows left to right and green top to bottom: a pixel's colour says where in the
    /// picture it was taken from.</summary>
    private static void WriteGradient(string path, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(255 * x / (width - 1)), (byte)(255 * y / (height - 1)), 128));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>The part of the picture a texture shows, read from its colours along its middle row and column:
    /// (left, top, right, bottom) as shares of the picture's width and height.</summary>
    private static (double left, double top, double right, double bottom) Shown(Texture texture)
    {
        var p = texture.pixels;
        int w = texture.width, h = texture.height;
        bool Opaque(int x, int y) => p[(y * w + x) * 4 + 3] >= 250;
        double Red(int x, int y) => p[(y * w + x) * 4] / 255.0;
        double Green(int x, int y) => p[(y * w + x) * 4 + 1] / 255.0;
        int my = h / 2, mx = w / 2;
        int l = 0, r = w - 1, t = 0, b = h - 1;
        while (l < w && !Opaque(l, my)) l++;
        while (r > 0 && !Opaque(r, my)) r--;
        while (t < h && !Opaque(mx, t)) t++;
        while (b > 0 && !Opaque(mx, b)) b--;
        return (Red(l, my), Green(mx, t), Red(r, my), Green(mx, b));
    }

    [Theory]
    [InlineData(400, 300)]   // a 4:3 photo: the board takes it whole
    [InlineData(300, 600)]   // taller than the board goes: its top and bottom are left out
    [InlineData(1000, 300)]  // a panorama: its sides are left out
    public void The_thumbnail_the_preview_and_the_board_show_the_same_crop(int width, int height)
    {
        using var tmp = new TempFolder();
        using var game = GameHarness.TutorialDone();
        game.RunFrames(3);
        var path = tmp.File("gradient.png");
        WriteGradient(path, width, height);
        game.headless.DropFiles(path);
        game.RunFor(0.5f);
        game.WaitForThumbnails();
        game.RunFrames(2);

        var tile = game.TileOf("gradient.png");
        var thumbnail = Shown(tile.thumb.sprite!.texture);
        game.Click(tile.node.Find("Thumb")!);
        game.RunFor(0.4f);
        var options = game.Find<PictureOptions>();
        Assert.True(options._Panel!.isOpen);
        var part = options._CropFrame!.shownPart;
        var preview = ((double)part.xMin, (double)part.yMin, (double)part.xMax, (double)part.yMax);
        game.Click("Canvas/PictureOptions/Card/PlayButton");
        game.WaitForPictureLevel();
        var gc = game.controller;
        game.RunUntil(() => gc._IsPictureLevel && gc._PieceParent?.activeInHierarchy == true, 10, "the picture's board");
        var finished = gc._CompletePieceParent!.GetChild(gc.localLevel - 1).GetChild(0).GetComponent<StripSort.Engine.Widgets.Image>()!;
        var board = Shown(finished.sprite!.texture);

        Assert.True(Same(thumbnail, board), $"the thumbnail shows {thumbnail}, the board {board}");
        Assert.True(Same(preview, board), $"the preview shows {preview}, the board {board}");
    }

    // Within a couple of the thumbnail's pixels.
    private static bool Same((double, double, double, double) a, (double, double, double, double) b) =>
        Math.Abs(a.Item1 - b.Item1) < 0.02 && Math.Abs(a.Item2 - b.Item2) < 0.02
        && Math.Abs(a.Item3 - b.Item3) < 0.02 && Math.Abs(a.Item4 - b.Item4) < 0.02;
}
