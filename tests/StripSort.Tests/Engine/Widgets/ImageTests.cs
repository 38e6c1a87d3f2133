/*
 * Checks how an Image turns its fill, aspect, gradient and mirroring settings into a single draw
 * command. Most tests start from PictureScene, which shows a 200x100 texture at the screen centre
 * and lets the caller adjust the image before the first frame. They then run a frame and compare
 * the command's rectangle, texture region, colours or flip flag with values worked out by hand.
 */
using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Widgets;
using StripSort.Tests.Engine.Widgets.Support;

namespace StripSort.Tests.Engine.Widgets;

public class ImageTests
{
    // A 200x100 picture drawn at its own size in the middle of the screen (draw space: x 440..640, y 910..1010).
    private static CanvasScene PictureScene(Action<Image> setUp, Vector2? boxSize = null)
    {
        return new CanvasScene(root =>
        {
            // The buffer holds four bytes for each of the 200 * 100 texels.
            var texture = new Texture(200, 100, new byte[200 * 100 * 4], "strip");
            var image = CanvasScene.Picture(CanvasScene.Widget(root, "Picture", boxSize ?? new Vector2(200, 100)), Color.white);
            image.sprite = Sprite.Whole(texture);
            // Runs after the sprite is assigned, so a test's settings are applied to a complete
            // image and can override what was set above.
            setUp(image);
        });
    }

    /// <summary>
    /// The origin names the edge that stays put. A bottom fill of 0.5 keeps the lower half, which
    /// in y-down draw space starts at 910 + 50 = 960, and the texture region starts at row 50 to
    /// match. If only the rectangle were cropped, the picture would be squashed instead of cut.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, float, Rect, Rect> Fills => new()
    {
        // method, origin, amount, expected draw rectangle (draw space), expected texture region
        { FillMethod.Horizontal, FillOrigin.Left, 0.5f, new Rect(440, 910, 100, 100), new Rect(0, 0, 100, 100) },
        { FillMethod.Horizontal, FillOrigin.Right, 0.5f, new Rect(540, 910, 100, 100), new Rect(100, 0, 100, 100) },
        { FillMethod.Vertical, FillOrigin.Bottom, 0.5f, new Rect(440, 960, 200, 50), new Rect(0, 50, 200, 50) },
        { FillMethod.Vertical, FillOrigin.Top, 0.25f, new Rect(440, 910, 200, 25), new Rect(0, 0, 200, 25) },
        { FillMethod.Horizontal, FillOrigin.Left, 1f, new Rect(440, 910, 200, 100), new Rect(0, 0, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_fill_crops_the_drawn_rectangle_and_the_texture_region_alike(FillMethod method, FillOrigin origin, float amount, Rect drawn, Rect region)
    {
        using var scene = PictureScene(image =>
        {
            image.fillMethod = method;
            image.fillOrigin = origin;
            image.fillAmount = amount;
        });
        scene.host.Frame();

        var sprite = Assert.Single(scene.Commands(DrawKind.Sprite));
        // The command stores a centre and a size, so the top-left corner is rebuilt first: centre
        // x 490 with width 100 gives 440.
        AssertRect(drawn, new Rect(sprite.center.X - sprite.size.X / 2, sprite.center.Y - sprite.size.Y / 2, sprite.size.X, sprite.size.Y));
        AssertRect(region, sprite.source);
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_the_amount_stays_in_range()
    {
        Image image = null!;
        using var scene = PictureScene(i => { image = i; i.fillAmount = -3f; });
        scene.host.Frame();

        Assert.Empty(scene.Commands(DrawKind.Sprite));
        Assert.Equal(0f, image.fillAmount);
        // The value is read back without another frame, so the limit to 0..1 has to hold on the
        // property itself and not just while drawing.
        image.fillAmount = 7f;
        Assert.Equal(1f, image.fillAmount);
    }

    /// <summary>
    /// Half of a 400 high bar leaves 200. The gradient belongs to the whole bar, white at the top
    /// and black at the bottom, so the kept lower half must run from mid grey to black and not from
    /// white to black.
    /// </summary>
    [Fact]
    public void A_flat_bar_fills_too_and_keeps_its_gradient_in_place()
    {
        using var scene = new CanvasScene(root =>
        {
            var bar = CanvasScene.Picture(CanvasScene.Widget(root, "Bar", new Vector2(100, 400)), Color.white);
            bar.gradientBottom = Color.black;
            bar.fillMethod = FillMethod.Vertical;
            bar.fillOrigin = FillOrigin.Bottom;
            bar.fillAmount = 0.5f;
        });
        scene.host.Frame();

        var rect = Assert.Single(scene.Commands(DrawKind.Rect));
        Assert.Equal(new Vector2(100, 200), rect.size);
        Assert.Equal(0.5f, rect.color.r, 3);   // the cut edge takes the colour halfway up
        Assert.Equal(0f, rect.color2.r, 3);
    }

    /// <summary>
    /// The 2:1 texture is limited by the box's width: 200 wide allows a height of 100, centred in
    /// the 200 high box.
    /// </summary>
    [Fact]
    public void Preserving_the_aspect_shrinks_the_picture_into_its_box()
    {
        using var scene = PictureScene(image => image.preserveAspect = true, new Vector2(200, 200));
        scene.host.Frame();

        var sprite = Assert.Single(scene.Commands(DrawKind.Sprite));
        Assert.Equal(new Vector2(200, 100), sprite.size);
        Assert.Equal(new Vector2(540, 960), sprite.center);
    }

    /// <summary>
    /// Both cases point the picture's x axis to the left. Read as a plain turn, that would be 180
    /// degrees and put the picture upside down, so the test demands a flip together with a rotation
    /// of zero.
    /// </summary>
    [Fact]
    public void A_picture_turned_about_y_is_drawn_mirrored_and_one_scaled_negative_is_not_upside_down()
    {
        Image image = null!;
        using var scene = PictureScene(i => image = i);
        image.node.localEulerAngles = new Vector3(0, 180, 0);
        scene.host.Frame();
        var turned = Assert.Single(scene.Commands(DrawKind.Sprite));
        Assert.True(turned.flipX);
        Assert.Equal(0f, turned.rotation, 2);

        // The turn is undone first, because a half turn about y and a negative x scale would
        // cancel each other out.
        image.node.localEulerAngles = Vector3.Zero;
        image.node.localScale = new Vector3(-1, 1, 1);
        scene.host.Frame();
        var flipped = Assert.Single(scene.Commands(DrawKind.Sprite));
        Assert.True(flipped.flipX);
        Assert.Equal(0f, flipped.rotation, 2);
    }

    /// <summary>
    /// Compares each part within 0.001, since the edges come from float arithmetic, and prints both
    /// rectangles whole when one part differs.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < 1e-3f && MathF.Abs(expected.y - actual.y) < 1e-3f
            && MathF.Abs(expected.width - actual.width) < 1e-3f && MathF.Abs(expected.height - actual.height) < 1e-3f,
            $"expected {expected}, got {actual}");
    }
}
