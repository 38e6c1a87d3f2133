using System.Numerics;
using StripSort.Engine.Imaging;
using StripSort.Engine.Mathematics;
using StripSort.Pictures;

namespace StripSort.Tests.Pictures;

/// <summary>The one rule of what part of a player's picture the board shows, framed or not.</summary>
public class BoardCropTests
{
    private static bool Inside(Rect r) => r.x >= -1e-5f && r.y >= -1e-5f && r.xMax <= 1 + 1e-5f && r.yMax <= 1 + 1e-5f;

    [Theory]
    [InlineData(4f / 3, 0, 0, 1, 1)]          // within the board's shapes: the whole picture
    [InlineData(0.5f, 0, 0.0833f, 1, 0.8333f)]  // taller than the board goes: top and bottom left out
    [InlineData(3f, 0.25f, 0, 0.5f, 1)]       // a panorama: its sides left out
    public void Unframed_the_board_shows_the_largest_part_of_its_shape_in_the_middle(float aspect, float x, float y, float w, float h)
    {
        var part = BoardCrop.PartOf(aspect, PictureCrop.Centred);
        Assert.Equal(x, part.x, 3);
        Assert.Equal(y, part.y, 3);
        Assert.Equal(w, part.width, 3);
        Assert.Equal(h, part.height, 3);
        // The part has the frame's shape, in the picture's pixels.
        Assert.Equal(BoardCrop.AspectFor(aspect), part.width * aspect / part.height, 3);
    }

    [Theory]
    [InlineData(4f / 3, 2f, 5f, 0f)]
    [InlineData(4f / 3, 2f, -5f, 3f)]
    [InlineData(4f / 3, 1f, 0f, -9f)]
    [InlineData(0.5f, 1f, 3f, -3f)]
    [InlineData(3f, 3.5f, -4f, 4f)]
    [InlineData(3f, 1f, float.PositiveInfinity, 0f)]
    public void However_far_the_picture_is_dragged_its_part_stays_inside_against_the_edge_it_was_dragged_from(float aspect, float zoom, float right, float down)
    {
        var crop = BoardCrop.Zoomed(aspect, PictureCrop.Centred, zoom, new Vector2(0.5f, 0.5f), BoardCrop.MostZoomAtAll);
        var part = BoardCrop.PartOf(aspect, BoardCrop.Panned(aspect, crop, new Vector2(right, down), BoardCrop.MostZoomAtAll));
        Assert.True(Inside(part), $"{part} leaves the picture");
        if (right > 0 && part.width < 1) Assert.Equal(0, part.x, 4);
        if (right < 0 && part.width < 1) Assert.Equal(1, part.xMax, 4);
        if (down > 0 && part.height < 1) Assert.Equal(0, part.y, 4);
        if (down < 0 && part.height < 1) Assert.Equal(1, part.yMax, 4);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.3f, 0.6f)]
    [InlineData(0.9f, 0.1f)]
    public void Zooming_keeps_the_point_under_the_pointer_where_it_is(float ax, float ay)
    {
        var about = new Vector2(ax, ay);
        var before = BoardCrop.PartOf(4f / 3, PictureCrop.Centred with { zoom = 1.5f });
        var after = BoardCrop.PartOf(4f / 3, BoardCrop.Zoomed(4f / 3, PictureCrop.Centred with { zoom = 1.5f }, 1.2f, about, 4));
        var held = new Vector2(before.x + ax * before.width, before.y + ay * before.height);
        Assert.Equal(held.X, after.x + ax * after.width, 4);
        Assert.Equal(held.Y, after.y + ay * after.height, 4);
        Assert.Equal(before.width / 1.2f, after.width, 4);
    }

    [Theory]
    [InlineData(2400, 1800, false, 1200, 900, 2f)]    // twice the board's pixels across
    [InlineData(1000, 750, false, 1200, 900, 1f)]     // fewer than the board draws: shown whole, never zoomed
    [InlineData(8000, 6000, false, 1200, 900, 4f)]    // a big photo stops at the furthest zoom of all
    [InlineData(3000, 1000, false, 1200, 800, 1.25f)] // a panorama counts the part of its shape, not its length
    [InlineData(400, 300, true, 1200, 900, 4f)]       // a drawing has no pixels to run out of
    public void Zoom_stops_at_a_pixel_of_the_picture_to_a_pixel_of_the_board(int width, int height, bool vector, float boardW, float boardH, float most)
    {
        Assert.Equal(most, BoardCrop.MostZoom(new PictureInfo(width, height, vector), new Vector2(boardW, boardH)), 3);
        var crop = BoardCrop.Clamp(width / (float)height, new PictureCrop(9, 0.5f, 0.5f, width / (float)height), BoardCrop.MostZoom(new PictureInfo(width, height, vector), new Vector2(boardW, boardH)));
        Assert.Equal(most, crop.zoom, 3);
    }

    [Fact]
    public void A_framing_at_the_middle_unzoomed_is_the_centred_one_whatever_picture_it_was_made_on()
    {
        var moved = BoardCrop.Panned(4f / 3, PictureCrop.Centred with { zoom = 2 }, new Vector2(0.2f, 0.1f), 4);
        var back = BoardCrop.Zoomed(4f / 3, moved, 0.1f, new Vector2(0.5f, 0.5f), 4);
        Assert.Equal(PictureCrop.Centred, back);
        Assert.True(back.isCentred);
    }

    [Theory]
    [InlineData(2400, 1800, 2f, true)]    // the same picture
    [InlineData(4800, 3600, 2f, true)]    // the same shape, larger
    [InlineData(1200, 900, 2f, false)]    // the same shape, too few pixels for the zoom
    [InlineData(1800, 2400, 1f, false)]   // another shape
    [InlineData(2400, 1790, 1.5f, true)]  // a pixel row less: the same shape still
    public void A_kept_framing_stands_on_a_replaced_picture_only_while_it_fits(int width, int height, float zoom, bool kept)
    {
        var framed = new PictureCrop(zoom, 0.3f, 0.6f, 4f / 3);
        var fitted = BoardCrop.Fitted(framed, new PictureInfo(width, height, false), new Vector2(920, 690));
        if (kept)
        {
            Assert.Equal(zoom, fitted.zoom, 4);
            Assert.True(Inside(BoardCrop.PartOf(width / (float)height, fitted)));
        }
        else Assert.Equal(PictureCrop.Centred, fitted);
    }
}
