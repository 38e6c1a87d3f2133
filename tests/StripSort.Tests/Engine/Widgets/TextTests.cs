/*
 * Checks the draw commands a Text widget produces: the font size chosen by best fit, when that
 * size is measured again, and how node scale, outline and shadow reach the commands. The tests
 * build labels in a CanvasScene, run frames and read the last frame's text commands.
 * FakeTextMetrics makes the sizes predictable, since a text is length * size / 2 wide and one size
 * high, and its call counter shows whether measuring took place.
 */
using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Widgets;
using StripSort.Tests.Engine.Widgets.Support;

namespace StripSort.Tests.Engine.Widgets;

// The engine\'s text folder shares the widget\'s name in this test tree.
using Text = StripSort.Engine.Widgets.Text;

public class TextTests
{
    /// <summary>
    /// In the 300 by 100 box ten glyphs fit at 60, as 10 * 60 / 2 = 300. Three glyphs at 100 are
    /// only 150 wide and exactly 100 high. The alphabet at 30 still needs 390, so the minimum wins
    /// and the text overflows.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJ", 100f, 10f, 60f)]   // 10 glyphs of half the size must fit 300 wide
    [InlineData("ABC", 100f, 10f, 100f)]         // fits already: the set size stays
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", 100f, 30f, 30f)] // no smaller than the minimum
    public void Best_fit_shrinks_the_size_until_the_text_fits(string text, float size, float min, float expected)
    {
        using var scene = new CanvasScene(root =>
        {
            var label = CanvasScene.Widget(root, "Label", new Vector2(300, 100)).node.AddComponent<Text>();
            label.text = text;
            label.fontSize = size;
            label.bestFit = true;
            label.minFontSize = min;
        });
        scene.host.Frame();

        Assert.Equal(expected, Assert.Single(scene.Commands(DrawKind.Text)).fontSize);
    }

    [Fact]
    public void Best_fit_measures_again_only_when_something_changes()
    {
        Text label = null!;
        using var scene = new CanvasScene(root =>
        {
            label = CanvasScene.Widget(root, "Label", new Vector2(300, 100)).node.AddComponent<Text>();
            label.text = "ABCDEFGHIJ";
            label.fontSize = 100;
            label.bestFit = true;
        });
        scene.host.RunFrames(2);
        // The count is taken after the first frames have settled the size, so ten idle frames must
        // add nothing to it.
        int measured = scene.metrics.calls;

        scene.host.RunFrames(10);
        Assert.Equal(measured, scene.metrics.calls);

        // Fifteen glyphs fill the 300 width at size 40, as 15 * 40 / 2 = 300.
        label.text = "ABCDEFGHIJKLMNO";
        scene.host.Frame();
        Assert.True(scene.metrics.calls > measured);
        Assert.Equal(40f, Assert.Single(scene.Commands(DrawKind.Text)).fontSize);
    }

    [Fact]
    public void A_label_scales_with_its_node_and_draws_its_shadow_under_its_outline()
    {
        using var scene = new CanvasScene(root =>
        {
            var rt = CanvasScene.Widget(root, "Title", new Vector2(400, 100));
            rt.node.localScale = new Vector3(2, 2, 1);
            var label = rt.node.AddComponent<Text>();
            label.text = "Level 3";
            label.fontSize = 30;
            label.color = Color.white;
            label.alignment = TextAlign.Left;
            label.outlineWidth = 3;
            label.outlineColor = Color.black;
            label.shadowOffset = new Vector2(4, -4);
            label.shadowColor = new Color(0, 0, 0, 0.5f);
        });
        scene.host.Frame();

        var texts = scene.Commands(DrawKind.Text);
        Assert.Equal(2, texts.Count);
        // Commands are drawn in list order, so the shadow has to come first to lie underneath.
        var (shadow, main) = (texts[0], texts[1]);
        // The node's scale of 2 applies to the font size, the box, the outline width carried in
        // radius and the shadow offset alike.
        Assert.Equal(60f, main.fontSize);
        Assert.Equal(new Vector2(800, 200), main.size);
        Assert.Equal(6f, main.radius);
        Assert.Equal(Color.black, main.color2);
        Assert.Equal(TextAlign.Left, main.align);
        Assert.Equal(main.center + new Vector2(8, 8), shadow.center); // y down in draw space
        Assert.Equal(0.5f, shadow.color.a);
    }
}
