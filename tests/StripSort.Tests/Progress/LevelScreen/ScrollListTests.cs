/*
 * Checks which chapters of the level list are drawn while it scrolls. ScrollViewItem sets a
 * chapter's opacity to 1 or 0 from its place on a 1080 by 1920 screen, and the first tests try
 * that rule on one node through OneItem. The list tests then scroll a whole screen and compare
 * each active chapter with Expected, which works the rule out again from the corners. This catches
 * a list helper that skips a chapter whose state should have changed. The last test covers the
 * separate table helper.
 */
using System.Numerics;
using StripSort.Engine.Widgets;
using StripSort.Progress.LevelScreen;
using StripSort.Progress.Record;
using StripSort.Tests.Engine.Widgets.Support;
using StripSort.Tests.Progress.LevelScreen.Support;
using static StripSort.Tests.Progress.Support.TestRecords;

namespace StripSort.Tests.Progress.LevelScreen;

public sealed class ScrollListTests
{
    // ---- one chapter node ------------------------------------------------------

    private sealed class OneItem : IDisposable
    {
        public readonly CanvasScene scene;
        public ScrollViewItem item = null!;
        public CanvasGroup group = null!;

        /// <summary>A node whose screen rectangle is (x, y, w, h), origin bottom-left, y up.</summary>
        public OneItem(float x, float y, float w, float h, float minHeight)
        {
            // item and group are assigned inside this callback, which must have run before a test
            // reads them.
            scene = new CanvasScene(root =>
            {
                var rt = CanvasScene.Widget(root, "Chapter", new Vector2(w, h), new Vector2(x, y), Vector2.Zero, Vector2.Zero, Vector2.Zero);
                group = rt.node.AddComponent<CanvasGroup>();
                rt.node.AddComponent<LayoutElement>().minHeight = minHeight;
                item = rt.node.AddComponent<ScrollViewItem>();
            });
            // The item reads its height and the screen bounds in its first frame, and
            // CheckPosition depends on both.
            scene.host.Frame();
        }

        public void Dispose() => scene.Dispose();
    }

    [Theory]
    [InlineData(0, -700, 1000, 600, 600, 0f, 0)]        // entirely below the screen
    [InlineData(0, 2400, 1000, 600, 600, 0f, 0)]        // entirely above, further than its height
    [InlineData(-500, 1800, 600, 600, 600, 1f, 1)]      // one corner in (bottom-right)
    [InlineData(-500, -500, 500, 500, 500, 1f, 1)]      // a corner on the left and bottom edges counts
    [InlineData(-100, -100, 1280, 2300, 2300, 1f, 0)]   // taller and wider than the screen: no corner in, still drawn
    [InlineData(100, 1920, 500, 400, 400, 0f, 0)]       // resting on the top edge: no corner counts, and its top is its height above
    [InlineData(100, 1919, 500, 400, 400, 1f, 2)]       // one pixel lower: its bottom corners are in
    [InlineData(1080, 500, 500, 400, 400, 1f, 0)]       // on the right edge: no corner counts; its top edge keeps it drawn
    [InlineData(80, 100, 1000, 600, 600, 1f, 2)]        // right corners exactly on the right edge are out
    [InlineData(79, 100, 1000, 600, 600, 1f, 4)]        // one pixel to the left they are in
    public void A_chapter_node_is_opaque_while_a_corner_is_on_screen_or_its_top_edge_is_within_its_height_above_it(
        float x, float y, float w, float h, float minHeight, float alpha, int corners)
    {
        using var s = new OneItem(x, y, w, h, minHeight);

        // Worked example: at y 2400 with height 600 the top is at 3000, beyond 600 + 1920 = 2520,
        // so the node is transparent. At y 1920 with height 400 the top is at 2320, exactly the
        // limit, which is already out.
        s.item.CheckPosition(Vector2.Zero, 0f);

        Assert.Equal(alpha, s.group.alpha);
        Assert.Equal(corners, s.item.visibleCorners);
        Assert.Equal(corners > 0, s.item.isInside);
    }

    [Fact]
    public void The_first_frame_reads_the_place_the_height_and_the_screen()
    {
        using var s = new OneItem(0, 0, 1000, 600, 640);

        Assert.Equal(1, s.item._SelfIndex);
        // The height comes from the layout element's minHeight, 640, and not from the rectangle,
        // which is 600 high.
        Assert.Equal(640f, s.item._Height);
        Assert.Equal(new StripSort.Engine.Mathematics.Rect(0, 0, 1080, 1920), s.item.screenBounds);
        Assert.Same(s.group, s.item._CanvasGroup);
        Assert.Null(s.item.cam);
    }

    [Fact]
    public void Corner_counts_tell_visible_and_fully_visible_rectangles()
    {
        // Spans x from 1000 to 1200, so its two left corners are on the 1080 wide screen and its
        // two right ones are not.
        using var s = new OneItem(1000, 100, 200, 200, 200);
        var part = s.item.rectTrans!;
        var whole = CanvasScene.Widget(s.scene.canvas.node, "Whole", new Vector2(100, 100), new Vector2(10, 10), Vector2.Zero, Vector2.Zero, Vector2.Zero);

        Assert.True(s.item.IsVisibleFrom(part, null));
        Assert.False(s.item.IsFullyVisibleFrom(part, null));
        Assert.True(s.item.IsFullyVisibleFrom(whole, null));
    }

    [Fact]
    public void A_hidden_chapter_node_keeps_its_opacity()
    {
        using var s = new OneItem(0, -700, 1000, 600, 600);
        // A check writes just 0 or 1, and this node lies below the screen, so 0.5 survives only if
        // the hidden node is left alone.
        s.group.alpha = 0.5f;
        s.item.node.SetActive(false);

        s.item.CheckPosition(Vector2.Zero, 0f);

        Assert.Equal(0.5f, s.group.alpha);
    }

    // ---- the list ------------------------------------------------------------

    private static SavedData SixChapters() =>
        Record(Chapter(0, 10), Chapter(10, 10, LevelState.Locked), Chapter(20, 10, LevelState.Locked),
            Chapter(30, 10, LevelState.Locked), Chapter(40, 10, LevelState.Locked), Chapter(50, 10, LevelState.Locked));

    /// <summary>What checking the node on its own would give: opaque with a corner on screen or its top edge within its height above.</summary>
    private static float Expected(ScrollViewItem item)
    {
        var corners = new Vector3[4];
        item.rectTrans!.GetWorldCorners(corners);
        // Left and bottom edges count as on screen, right and top edges do not.
        if (corners.Any(p => p.X >= 0 && p.X < 1080 && p.Y >= 0 && p.Y < 1920)) return 1f;
        // Reached with no corner on screen. corners[1] gives the top edge, and both limits are
        // exclusive, so a top at exactly 0 is transparent.
        return corners[1].Y > 0 && corners[1].Y < item._Height + 1920 ? 1f : 0f;
    }

    private static void AssertEveryChapterAsOnItsOwn(LevelScreenGame game, string when)
    {
        foreach (var item in game.screen._ScrollViewPerformanceHelper!._ScrollItems)
        {
            // Hidden nodes keep whatever opacity they had, so there is nothing to compare.
            if (!item.node.activeSelf) continue;
            Assert.True(Expected(item) == item._CanvasGroup!.alpha,
                $"{when}: {item.node.name} has opacity {item._CanvasGroup.alpha}, its top at {item.rectTrans!.GetScreenRect().yMax}");
        }
    }

    [Fact]
    public void A_chapter_below_the_screen_is_transparent_until_a_corner_scrolls_in()
    {
        using var game = new LevelScreenGame(SixChapters(), authoredChapters: 6);
        var fourth = game.Chapter(4);
        var group = fourth.GetComponent<CanvasGroup>()!;
        float top = fourth.GetComponent<RectTransform>()!.GetScreenRect().yMax;
        Assert.True(top < 0f, $"chapter 4's top at {top}");
        Assert.Equal(0f, group.alpha);
        Assert.Equal(1f, game.Chapter(3).GetComponent<CanvasGroup>()!.alpha);

        var content = game.screen._ScrollRect!.content!;
        // Lifts the content until the top edge is 1 pixel above the bottom of the screen: a top at
        // -40 moves by 41.
        content.anchoredPosition += new Vector2(0f, -top + 1f);
        game.host.Frame();

        Assert.Equal(1f, group.alpha);
        Assert.True(fourth.GetComponent<ScrollViewItem>()!.isInside);
    }

    [Fact]
    public void Scrolling_up_and_down_a_growing_list_leaves_every_chapter_as_checking_it_alone_would()
    {
        using var game = new LevelScreenGame(SixChapters(), authoredChapters: 3, writeSave: false);
        game.screen.MakeRepititiveChapter(60);
        game.host.Frame();
        // The fixed seed repeats the same scrolling, so a step named in a failure can be reached
        // again.
        var random = new Random(7);

        for (int step = 0; step < 160; step++)
        {
            // Grows the list midway, so chapters added after much scrolling must join the checks
            // too.
            if (step == 80) game.screen.MakeRepititiveChapter(25);
            // Steps 10, 30, 50 and so on jump anywhere in the list, where many chapters change at
            // once; the other steps turn the wheel by -4 to 4.
            if (step % 20 == 10)
            {
                var content = game.screen._ScrollRect!.content!;
                content.anchoredPosition = new Vector2(0f, random.Next(0, 6000));
            }
            else game.host.Wheel(random.Next(-4, 5));
            game.host.Frame();
            AssertEveryChapterAsOnItsOwn(game, $"step {step}");
        }
        // Three authored chapters, six for the 60 levels and three for the 25, rounded up to 30.
        Assert.Equal(12, game.screen._ScrollViewPerformanceHelper!._ScrollItems.Count);
    }

    // ---- the table -------------------------------------------------------------

    [Fact]
    public void The_table_helper_fits_one_column_to_the_canvas_width_and_logs_it()
    {
        TableLayout table = null!;
        using var scene = new CanvasScene(root =>
        {
            var rt = CanvasScene.Widget(root, "Table", new Vector2(600, 400));
            table = rt.node.AddComponent<TableLayout>();
            var canvasRect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
            root.AddComponent<TableLayoutHelper>(h =>
            {
                h._Canvas = canvasRect;
                h._TableLayout = table;
            });
        });
        scene.host.Frame();

        Assert.True(scene.runtime.log.Contains("Width : 1080"));
        // The column is one less than the canvas width of 1080 and does not depend on the table's
        // own 600.
        Assert.Equal(new[] { 1079f }, table.columnWidths);
    }
}
