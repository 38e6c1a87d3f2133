/*
 * Asks ShownFrame.NeedsDrawing about two frames in a row: the first puts a picture on screen, the
 * second differs in at most one respect. Menu builds a fresh DrawList on each call, so equal
 * frames must be recognised by content, not by being the same object.
 */
using System.Numerics;
using StripSort.Desktop.Rendering;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;

namespace StripSort.Tests.Desktop;

/// <summary>Which frames of a menu at rest are drawn again, and which are left on screen.</summary>
public class ShownFrameTests
{
    private static readonly Texture Art = Texture.Solid("art");

    private static DrawList Menu(Color label, string title = "Level 1", float x = 100)
    {
        var list = new DrawList();
        list.Clear();
        list.Sprite(Art, new Rect(0, 0, 1, 1), new Vector2(x, 200), new Vector2(64, 64), 0, Color.white);
        list.Text(title, new Rect(0, 0, 300, 80), 40, label, TextAlign.Center);
        return list;
    }

    [Theory]
    [InlineData("nothing changed", false)]
    [InlineData("a colour", true)]
    [InlineData("a text", true)]
    [InlineData("a position", true)]
    [InlineData("the art's pixels", true)]
    [InlineData("the window's size", true)]
    [InlineData("the window", true)]
    [InlineData("half a second passed", true)]
    public void A_frame_is_drawn_again_only_when_its_picture_or_the_window_changed(string change, bool drawn)
    {
        var shown = new ShownFrame();
        // Nothing has been shown yet, so the first frame must be drawn; it becomes the one the
        // next call compares with.
        Assert.True(shown.NeedsDrawing(Menu(Color.white), 540, 960, 0, now: 0));

        var next = change switch
        {
            "a colour" => Menu(Color.black),
            "a text" => Menu(Color.white, "Level 2"),
            "a position" => Menu(Color.white, x: 101),
            _ => Menu(Color.white),
        };
        // The draw list still names the same texture with the same arguments, so the change has to
        // be noticed through the texture itself.
        if (change == "the art's pixels") Art.Replace(new byte[] { 1, 2, 3, 255 });
        int width = change == "the window's size" ? 600 : 540;
        int changes = change == "the window" ? 1 : 0;
        // Exactly RefreshSeconds after the last drawing already counts as due, even for an
        // unchanged picture.
        double now = change == "half a second passed" ? ShownFrame.RefreshSeconds : 0.1;

        Assert.Equal(drawn, shown.NeedsDrawing(next, width, 960, changes, now));
    }

    [Fact]
    public void A_text_built_anew_with_the_same_letters_is_the_same_picture()
    {
        var shown = new ShownFrame();
        shown.NeedsDrawing(Menu(Color.white, "Coins 12"), 540, 960, 0, 0);
        // Concat builds a new string object at run time, so comparing texts by reference would
        // wrongly redraw.
        Assert.False(shown.NeedsDrawing(Menu(Color.white, string.Concat("Coins ", 12.ToString(System.Globalization.CultureInfo.InvariantCulture))), 540, 960, 0, 0.1));
        Assert.Equal((1L, 1L), (shown.drawn, shown.skipped));
    }
}
