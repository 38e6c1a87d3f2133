/*
 * Checks where the vertical list, grid and table layouts place their children, how they size
 * themselves to their content, and when they lay out again. Tests build a hierarchy in
 * CanvasScene, run a frame so the layout takes effect, and compare screen rectangles, often
 * changing something and running another frame. The screen is 1080x1920 with y up, so a list
 * hanging from the top starts at 1920 and its children go down from there. TopStrip and Child
 * build the common pieces, and AssertSpan checks a child's top and bottom edges.
 */
using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Tests.Engine.Widgets.Support;

namespace StripSort.Tests.Engine.Widgets;

public class LayoutTests
{
    /// <summary>
    /// With the pivot on the top edge, a container that changes height keeps its top in place and
    /// grows downward, which is what lets the tests count down from a fixed top.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>A full-width strip hanging from the top of the screen, inset 40 on both sides.</summary>
    private static RectTransform TopStrip(Node root, string name) =>
        CanvasScene.Widget(root, name, new Vector2(-80, 0), Vector2.Zero, new Vector2(0, 1), new Vector2(1, 1), Top);

    /// <summary>
    /// A negative height means not given. When both are negative no LayoutElement is added, so the
    /// layout has just the widget's own height to go by.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float minHeight = -1f, float preferredHeight = -1f, float height = 10f)
    {
        var rt = CanvasScene.Widget(parent.node, name, new Vector2(50, height));
        if (minHeight >= 0 || preferredHeight >= 0)
        {
            var le = rt.node.AddComponent<LayoutElement>();
            le.minHeight = minHeight;
            le.preferredHeight = preferredHeight;
        }
        return rt;
    }

    /// <summary>
    /// The strip is 1080 - 80 = 1000 wide from x 40, and the padding of 10 on both sides leaves its
    /// children 980 wide from x 50. The first child starts at 1920 - 20 = 1900, and the spacing of
    /// 5 separates neighbours.
    /// </summary>
    [Fact]
    public void A_vertical_list_stacks_its_children_at_their_minimum_heights_and_fits_its_content()
    {
        RectTransform list = null!, a = null!, b = null!, hidden = null!, c = null!;
        using var scene = new CanvasScene(root =>
        {
            list = TopStrip(root, "List");
            var group = list.node.AddComponent<VerticalLayoutGroup>();
            group.padding = new RectOffset(10, 10, 20, 30);
            group.spacing = 5;
            group.fitHeightToContent = true;
            a = Child(list, "A", minHeight: 100);
            // The preferred height is lower than the minimum, so the span of 200 shows that the
            // minimum wins.
            b = Child(list, "B", minHeight: 200, preferredHeight: 150);
            hidden = Child(list, "Hidden", minHeight: 500);
            hidden.node.SetActive(false);
            c = Child(list, "C", height: 50); // no layout element: keeps its own height
        });
        scene.host.Frame();

        AssertSpan(a, 1900, 1800);
        AssertSpan(b, 1795, 1595);
        AssertSpan(c, 1590, 1540);
        // Padding, children and gaps add up to 20 + 100 + 5 + 200 + 5 + 50 + 30 = 410. The
        // inactive child adds neither its height nor a gap.
        Assert.Equal(410f, list.rect.height, 3);
        Assert.Equal(new Rect(50, 1800, 980, 100), a.GetScreenRect());
        Assert.Equal(410f, LayoutUtility.GetMinHeight(list), 3);

        // Both changes come after the first layout and must trigger a new one. The height becomes
        // 20 + 300 + 5 + 200 + 5 + 500 + 5 + 50 + 30 = 1115.
        a.node.GetComponent<LayoutElement>()!.minHeight = 300;
        hidden.node.SetActive(true);
        scene.host.Frame();

        AssertSpan(b, 1595, 1395);
        AssertSpan(hidden, 1390, 890);
        AssertSpan(c, 885, 835);
        Assert.Equal(1115f, list.rect.height, 3);
    }

    /// <summary>
    /// A chapter is a heading of 100 plus a grid of 6 / 3 = 2 rows of 100, so 300. Two chapters and
    /// the gap of 10 make 610. The single frame matters: the outer list needs the chapters' final
    /// heights, which in turn depend on their grids.
    /// </summary>
    [Fact]
    public void Nested_lists_that_fit_their_content_settle_in_one_frame()
    {
        RectTransform content = null!, second = null!;
        using var scene = new CanvasScene(root =>
        {
            content = TopStrip(root, "Content");
            var outer = content.node.AddComponent<VerticalLayoutGroup>();
            outer.spacing = 10;
            outer.fitHeightToContent = true;
            for (int chapter = 0; chapter < 2; chapter++)
            {
                // Starts 10 high, far from its final 300, so a stale height used by the outer list
                // would show up in the totals.
                var node = CanvasScene.Widget(content.node, $"Chapter{chapter}", new Vector2(100, 10));
                node.node.AddComponent<VerticalLayoutGroup>().fitHeightToContent = true;
                Child(node, "Heading", minHeight: 100);
                var grid = CanvasScene.Widget(node.node, "Level_Grid", new Vector2(100, 10));
                var g = grid.node.AddComponent<GridLayoutGroup>();
                g.cellSize = new Vector2(100, 100);
                g.constraint = GridConstraint.FixedColumnCount;
                g.constraintCount = 3;
                g.fitHeightToContent = true;
                for (int i = 0; i < 6; i++) CanvasScene.Widget(grid.node, $"Level{i}", new Vector2(10, 10));
                if (chapter == 1) second = node;
            }
        });
        scene.host.Frame();

        Assert.Equal(610f, content.rect.height, 3);
        Assert.Equal(300f, LayoutUtility.GetMinHeight(second), 3);
        AssertSpan(second, 1920 - 310, 1920 - 610);
    }

    /// <summary>
    /// The flexible grid has 340 - 10 = 330 to fill, and three columns take 3 * 100 + 2 * 10 = 320,
    /// so five cells need two rows: 5 + 80 + 20 + 80 + 5 = 190. Two fixed columns need three rows,
    /// so 290. They take up 210 of the 330, and Top alignment shifts them by half the remaining
    /// 120, from x 375 to 435.
    /// </summary>
    public static TheoryData<GridConstraint, int, TextAlign, float, Vector2[]> Grids => new()
    {
        // 5 cells of 100x80 with spacing (10, 20) and padding 5, in a 340-wide grid whose top-left is (370, 960).
        { GridConstraint.Flexible, 0, TextAlign.TopLeft, 190f, new[] { new Vector2(375, 955), new Vector2(595, 955), new Vector2(485, 855), new Vector2(375, 855) } },
        { GridConstraint.FixedColumnCount, 2, TextAlign.TopLeft, 290f, new[] { new Vector2(375, 955), new Vector2(375, 855), new Vector2(375, 755), new Vector2(485, 855) } },
        { GridConstraint.FixedColumnCount, 2, TextAlign.Top, 290f, new[] { new Vector2(435, 955), new Vector2(435, 855), new Vector2(435, 755), new Vector2(545, 855) } },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void A_grid_places_cells_in_rows_from_the_top_left(GridConstraint constraint, int columns, TextAlign align, float height, Vector2[] topLefts)
    {
        RectTransform grid = null!;
        var cells = new List<RectTransform>();
        using var scene = new CanvasScene(root =>
        {
            grid = CanvasScene.Widget(root, "Grid", new Vector2(340, 10), pivot: Top);
            var g = grid.node.AddComponent<GridLayoutGroup>();
            g.cellSize = new Vector2(100, 80);
            g.spacing = new Vector2(10, 20);
            g.padding = new RectOffset(5, 5, 5, 5);
            g.constraint = constraint;
            // A row with 0 columns leaves the grid's own count as it is, since the flexible
            // constraint works the number out from the width.
            if (columns > 0) g.constraintCount = columns;
            g.childAlignment = align;
            g.fitHeightToContent = true;
            for (int i = 0; i < 5; i++) cells.Add(CanvasScene.Widget(grid.node, $"Cell{i}", new Vector2(1, 1)));
        });
        scene.host.Frame();

        Assert.Equal(height, grid.rect.height, 3);
        // Cells 0, 2, 4 and 3.
        int[] which = { 0, 2, 4, 3 };
        for (int k = 0; k < which.Length; k++)
        {
            var r = cells[which[k]].GetScreenRect();
            // The top-left corner is xMin with yMax, because screen space has y up.
            Assert.Equal(topLefts[k], new Vector2(r.xMin, r.yMax));
            Assert.Equal(new Vector2(100, 80), r.size);
        }
    }

    /// <summary>
    /// The 900 wide column is centred in 1080, so rows start at x 90. The first spans 1920 to 1620,
    /// and after the gap of 10 the second spans 1610 to 1110.
    /// </summary>
    [Fact]
    public void A_table_sets_its_rows_to_the_column_width_and_their_minimum_heights()
    {
        RectTransform first = null!, second = null!;
        TableLayout table = null!;
        using var scene = new CanvasScene(root =>
        {
            var rt = CanvasScene.Widget(root, "Chapters", Vector2.Zero, Vector2.Zero, new Vector2(0, 1), new Vector2(1, 1), Top);
            table = rt.node.AddComponent<TableLayout>();
            table.childAlignment = TextAlign.Top;
            table.rowSpacing = 10;
            table.fitHeightToContent = true;
            table.SetColumnWidths(900);
            first = Child(rt, "Chapter1", minHeight: 300);
            second = Child(rt, "Chapter2", minHeight: 500);
        });
        scene.host.Frame();

        Assert.Equal(new Rect(90, 1620, 900, 300), first.GetScreenRect());
        Assert.Equal(new Rect(90, 1110, 900, 500), second.GetScreenRect());

        // An odd width leaves (1080 - 1079) / 2 = 0.5 on the left, so the position must not be
        // rounded to whole pixels. The new width must also cause a fresh layout on the next frame.
        table.SetColumnWidths(1079);
        scene.host.Frame();
        Assert.Equal(1079f, first.rect.width, 3);
        Assert.Equal(0.5f, first.GetScreenRect().x, 3);
    }

    /// <summary>
    /// The row is as wide as its columns and the gap, 400 + 20 + 500 = 920, and the second cell
    /// starts at 420. The cells begin as 5x5 and are stretched to their column's width and the
    /// row's height of 120.
    /// </summary>
    [Fact]
    public void A_table_with_several_columns_lays_each_rows_cells_side_by_side()
    {
        RectTransform row = null!, left = null!, right = null!;
        using var scene = new CanvasScene(root =>
        {
            var rt = CanvasScene.Widget(root, "Table", Vector2.Zero, Vector2.Zero, new Vector2(0, 1), new Vector2(1, 1), Top);
            var table = rt.node.AddComponent<TableLayout>();
            table.SetColumnWidths(400, 500);
            table.columnSpacing = 20;
            row = Child(rt, "Row", minHeight: 120);
            left = CanvasScene.Widget(row.node, "Name", new Vector2(5, 5));
            right = CanvasScene.Widget(row.node, "Price", new Vector2(5, 5));
        });
        scene.host.Frame();

        Assert.Equal(new Rect(0, 1800, 920, 120), row.GetScreenRect());
        Assert.Equal(new Rect(0, 1800, 400, 120), left.GetScreenRect());
        Assert.Equal(new Rect(420, 1800, 500, 120), right.GetScreenRect());
    }

    [Fact]
    public void Laying_out_again_costs_nothing_until_something_changes()
    {
        RectTransform list = null!;
        using var scene = new CanvasScene(root =>
        {
            list = TopStrip(root, "List");
            list.node.AddComponent<VerticalLayoutGroup>().fitHeightToContent = true;
            for (int i = 0; i < 3; i++) Child(list, $"Item{i}", minHeight: 100);
        });
        scene.host.Frame();
        // The second item rests at 1820 to 1720 after the first frame, so the move of 30 below
        // puts it at 1850 to 1750. Once the first item goes last, this one takes the top place.
        var item = list.node.GetChild(1).GetComponent<RectTransform>()!;

        // A direct move of a laid-out child holds while nothing in the list changes...
        item.anchoredPosition += new Vector2(0, 30);
        scene.host.RunFrames(3);
        AssertSpan(item, 1850, 1750);

        // ...and the next change of the list lays it out again.
        list.node.GetChild(0).SetAsLastSibling();
        scene.host.Frame();
        AssertSpan(item, 1920, 1820);
    }

    [Fact]
    public void A_long_list_draws_only_the_items_on_screen_and_sees_an_item_moved_out_of_its_place()
    {
        RectTransform list = null!;
        var items = new List<RectTransform>();
        using var scene = new CanvasScene(root =>
        {
            list = TopStrip(root, "List");
            list.node.AddComponent<VerticalLayoutGroup>().fitHeightToContent = true;
            for (int i = 0; i < 500; i++)
            {
                var item = Child(list, $"Item{i}", minHeight: 100);
                CanvasScene.Picture(item, Color.white);
                items.Add(item);
            }
        });
        scene.host.Frame();
        Assert.Equal(20, scene.Commands(DrawKind.Rect).Count); // 1920 / 100, the last one cut by the bottom edge

        // The list's top moves to 31920, so item k starts at 31920 - 100k. Items 300 to 319 are
        // then in view.
        list.anchoredPosition = new Vector2(0, 30000);
        scene.host.Frame();
        var drawn = scene.Commands(DrawKind.Rect);
        Assert.Equal(20, drawn.Count);
        Assert.Equal(50f, drawn[0].center.Y, 2); // item 300 now at the top (draw space, y down)

        // Item 10 belongs at 30920, far above the screen. Picking the visible items by index alone
        // would miss it here, so the count has to rise to 21.
        items[10].node.position = new Vector3(540, 960, 0);
        scene.host.Frame();
        Assert.Equal(21, scene.Commands(DrawKind.Rect).Count);

        // Hiding an item closes the list up, and the rebuild puts the moved item back in its place.
        items[305].node.SetActive(false);
        scene.host.Frame();
        Assert.Equal(20, scene.Commands(DrawKind.Rect).Count);
        // Item 306 moves up into the place of 305, whose top is 31920 - 30500 = 1420.
        Assert.Equal(1420f, items[306].GetScreenRect().yMax, 2);
        Assert.Equal(1920f + 30000f - 1000f, items[10].GetScreenRect().yMax, 2);
    }

    /// <summary>
    /// Takes the top before the bottom, the larger number first, as screen y points up. The message
    /// names the node, because one test checks several.
    /// </summary>
    private static void AssertSpan(RectTransform rt, float top, float bottom)
    {
        var r = rt.GetScreenRect();
        Assert.True(MathF.Abs(r.yMax - top) < 1e-2f && MathF.Abs(r.yMin - bottom) < 1e-2f,
            $"{rt.node.name}: expected top {top} bottom {bottom}, got top {r.yMax} bottom {r.yMin}");
    }
}
