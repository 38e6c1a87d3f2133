using System.Globalization;
using System.Text;
using SkiaSharp;
using StripSort.Engine.Imaging;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Testing;
using StripSort.Tests.Pictures.Support;

namespace StripSort.Tests.Engine.Imaging;

/// <summary>A part of a picture decoded on its own covers the target with just that part, for every kind of picture.</summary>
public class PictureDecoderPartTests
{
    private static readonly SKColor[] Cells = [.. Enumerable.Range(0, 16).Select(i => new SKColor((byte)(i % 4 * 80), (byte)(i / 4 * 80), (byte)(255 - i * 12)))];

    /// <summary>A picture of 4 x 4 cells, each of its own colour, as a drawing or as pixels.</summary>
    private static string WriteCells(string path, int width, int height)
    {
        if (path.EndsWith(".svg", StringComparison.Ordinal))
        {
            var svg = new StringBuilder();
            svg.Append(CultureInfo.InvariantCulture, $"""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 {width} {height}">""");
            for (int i = 0; i < 16; i++)
                svg.Append(CultureInfo.InvariantCulture, $"""<rect x="{i % 4 * width / 4}" y="{i / 4 * height / 4}" width="{width / 4}" height="{height / 4}" fill="#{Cells[i].Red:x2}{Cells[i].Green:x2}{Cells[i].Blue:x2}"/>""");
            File.WriteAllText(path, svg.Append("</svg>").ToString());
            return path;
        }
        using var bitmap = new SKBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
            for (int i = 0; i < 16; i++)
                canvas.DrawRect(i % 4 * width / 4f, i / 4 * height / 4f, width / 4f, height / 4f, new SKPaint { Color = Cells[i] });
        using var image = SKImage.FromBitmap(bitmap);
        var format = path.EndsWith(".jpg", StringComparison.Ordinal) ? SKEncodedImageFormat.Jpeg : SKEncodedImageFormat.Png;
        File.WriteAllBytes(path, image.Encode(format, 95).ToArray());
        return path;
    }

    [Theory]
    [InlineData("cells.png", 800, 600)]
    [InlineData("cells.jpg", 3200, 2400)]  // decoded at a reduced scale first
    [InlineData("cells.svg", 400, 300)]
    public void The_middle_cells_fill_the_target_when_they_are_the_part(string name, int width, int height)
    {
        using var tmp = new TempFolder();
        var path = WriteCells(tmp.File(name), width, height);
        // Cells 1 to 2 across and 1 to 2 down: the target shows cells 5, 6, 9 and 10, one in each quarter.
        var p = PictureDecoder.DecodeCover(path, 200, 150, new Rect(0.25f, 0.25f, 0.5f, 0.5f));

        Assert.Equal((200, 150), (p.width, p.height));
        AssertNear(Cells[5], p, 50, 37);
        AssertNear(Cells[6], p, 150, 37);
        AssertNear(Cells[9], p, 50, 112);
        AssertNear(Cells[10], p, 150, 112);
    }

    [Theory]
    [InlineData("cells.png", 800, 600)]
    [InlineData("cells.svg", 400, 300)]
    public void A_part_of_another_shape_is_covered_centred_on_its_middle(string name, int width, int height)
    {
        using var tmp = new TempFolder();
        var path = WriteCells(tmp.File(name), width, height);
        // A square target over the right half (wider than tall in the picture's pixels): its middle, cells 2 and 3 across
        // rows 1 and 2, is what shows; the half's top and bottom rows are cut.
        var p = PictureDecoder.DecodeCover(path, 100, 100, new Rect(0.5f, 0, 0.5f, 1));
        AssertNear(Cells[6], p, 25, 20);
        AssertNear(Cells[11], p, 75, 80);
    }

    [Fact]
    public void The_whole_part_decodes_as_the_plain_cover()
    {
        using var tmp = new TempFolder();
        var path = GradientPicture.Write(tmp.File("gradient.png"), 640, 480);
        var whole = PictureDecoder.DecodeCover(path, 300, 300, PictureDecoder.Whole);
        Assert.Equal(PictureDecoder.DecodeCover(path, 300, 300).pixels, whole.pixels);
        Assert.Null(GradientPicture.Mismatch(new Texture(300, 300, whole.pixels, "whole"), new Rect(0.125f, 0, 0.75f, 1)));
    }

    [Theory]
    [InlineData(-0.1f, 0, 0.5f, 0.5f)]
    [InlineData(0.6f, 0, 0.5f, 0.5f)]
    [InlineData(0, 0, 0, 0.5f)]
    [InlineData(float.NaN, 0, 0.5f, 0.5f)]
    public void A_part_outside_the_picture_is_refused(float x, float y, float w, float h)
    {
        using var tmp = new TempFolder();
        var path = GradientPicture.Write(tmp.File("gradient.png"), 64, 48);
        Assert.Throws<ArgumentOutOfRangeException>(() => PictureDecoder.DecodeCover(path, 32, 32, new Rect(x, y, w, h)));
    }

    private static void AssertNear(SKColor want, PicturePixels p, int x, int y)
    {
        int i = (y * p.width + x) * 4;
        var got = (p.pixels[i], p.pixels[i + 1], p.pixels[i + 2]);
        Assert.True(Math.Abs(got.Item1 - want.Red) <= 8 && Math.Abs(got.Item2 - want.Green) <= 8 && Math.Abs(got.Item3 - want.Blue) <= 8,
            $"at ({x}, {y}): {got}, the cell's colour is {(want.Red, want.Green, want.Blue)}");
    }
}
