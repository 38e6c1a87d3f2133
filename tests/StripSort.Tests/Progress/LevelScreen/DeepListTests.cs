/*
 * Drives the level list with flings, wheel notches and paging keys on saves of 2,000 or 10,000
 * levels. Tests open a game through Deep, wait for the list with ListShown and, for the most part,
 * let it come to rest before measuring, since positions are compared before and after an input.
 * Chapters are made on demand and taken down again, so asking _LevelParents for a button can
 * itself build a chapter; the drawing checks therefore look at the nodes that stand in the view at
 * that moment.
 */
using System.Globalization;
using System.Numerics;
using StripSort.Engine.Input;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Progress.LevelScreen;
using StripSort.Testing;

namespace StripSort.Tests.Progress.LevelScreen;

/// <summary>The level list of the real game, thousands of levels deep, as a player travels it.</summary>
public sealed class DeepListTests
{
    private static GameHarness Deep(int levels) =>
        GameHarness.Custom(null, prefs: GameHarness.TutorialDonePrefs,
            files: folder => SaveFiles.Write(folder, SaveFiles.Deep(levels, GameHarness.InstallFolder)));

    private static LevelScreenManager ListShown(GameHarness game)
    {
        var screen = LevelScreenManager.Instance ?? throw new InvalidOperationException("no level list");
        // The instance can be there before its node is active, so the wait is on the node; the
        // half second after it lets the opening settle.
        game.RunUntil(() => screen.node.activeInHierarchy, 5, "the level list shown");
        game.RunFor(0.5f);
        return screen;
    }

    /// <summary>
    /// This watches dragging and velocity, which suits flings; the wheel and key tests wait on
    /// isGliding instead.
    /// </summary>
    private static void WaitAtRest(GameHarness game, ScrollRect scroll) =>
        game.RunUntil(() => !scroll.isDragging && scroll.velocity == Vector2.Zero, 20, "the list at rest");

    /// <summary>The chapters standing in the view, with their screen rectangles.</summary>
    private static List<(Node chapter, StripSort.Engine.Mathematics.Rect at)> ChaptersInView(LevelScreenManager screen)
    {
        var view = screen._ScrollRect!.viewport!.GetScreenRect();
        var found = new List<(Node, StripSort.Engine.Mathematics.Rect)>();
        foreach (var chapter in screen._ChapParent!.children)
        {
            // Children that are inactive or carry no ScrollViewItem are passed over. A chapter
            // only partly in the view still counts, as Overlaps is enough.
            if (!chapter.activeSelf || chapter.GetComponent<ScrollViewItem>() == null) continue;
            var at = chapter.GetComponent<RectTransform>()!.GetScreenRect();
            if (at.Overlaps(view)) found.Add((chapter, at));
        }
        return found;
    }

    /// <summary>Every chapter standing in the view is drawn; returns them.</summary>
    private static List<(Node chapter, StripSort.Engine.Mathematics.Rect at)> AssertDrawn(LevelScreenManager screen)
    {
        var inView = ChaptersInView(screen);
        // Without this an empty view would pass, as the loop below would have nothing to check.
        Assert.NotEmpty(inView);
        foreach (var (chapter, at) in inView)
            Assert.True(chapter.GetComponent<CanvasGroup>()!.alpha == 1f,
                $"{chapter.Find("Heading/ChapterNumber")?.GetComponent<Text>()?.text} in view at {at.yMin}..{at.yMax} is not drawn");
        return inView;
    }

    [Theory]
    [InlineData(2_000, 1, 1)]
    [InlineData(2_000, 2, 1)]
    [InlineData(2_000, 3, -1)]
    [InlineData(10_000, 4, 1)]
    [InlineData(10_000, 5, 1)]
    [InlineData(10_000, 6, -1)]
    public void After_three_fast_flings_the_chapters_in_view_are_drawn_and_their_buttons_take_a_press(int levels, int seed, int direction)
    {
        using var game = Deep(levels);
        var screen = ListShown(game);
        var scroll = screen._ScrollRect!;
        var view = scroll.viewport!.GetScreenRect();
        var random = new Random(seed);
        // Flings toward the earlier levels start where the list opened, near the player's last
        // level, and have the whole list above them.
        if (direction > 0)
        {
            // Far enough from the bottom end for three flings down the list.
            scroll.verticalNormalizedPosition = 0.5f;
            game.RunFor(0.3f);
        }

        for (int fling = 0; fling < 3; fling++)
        {
            // direction −1 moves the finger down the screen, which brings the earlier levels in from the top.
            float from = view.center.Y - direction * 500f, to = view.center.Y + direction * (500f + random.Next(0, 300));
            // The finger travels 1,000 to 1,299 units in 3 to 5 frames: with direction 1 it goes
            // from 500 below the view's centre to between 500 and 799 above it.
            game.headless.Swipe(new Vector2(540f, from), new Vector2(540f + random.Next(-40, 40), to), frames: 3 + random.Next(0, 3));
            // The pause of 2 to 11 frames is short, so that the next fling can catch the list
            // still moving.
            game.RunFrames(random.Next(2, 12));
        }
        WaitAtRest(game, scroll);
        game.RunFrames(2);

        var inView = AssertDrawn(screen);

        // A completed level wholly in view takes the player's press.
        var canvas = game.Find("Canvas").GetComponent<Canvas>()!;
        Node? button = null;
        foreach (var (chapter, _) in inView)
            foreach (var b in chapter.Find("Level_Grid")!.children)
            {
                var r = b.GetComponent<RectTransform>()!.GetScreenRect();
                // The margin of 20 keeps the press off buttons cut by the view's edge, and ??=
                // keeps the first match while the loops run on.
                if (r.yMin > view.yMin + 20 && r.yMax < view.yMax - 20 && b.Find("Completed")!.activeSelf) button ??= b;
            }
        Assert.NotNull(button);
        // The number comes from the button's own label, so waiting for that level also proves that
        // the label and the level opened agree.
        int number = int.Parse(button!.Find("Completed/LevelNumber")!.GetComponent<Text>()!.text, CultureInfo.InvariantCulture);
        game.Click(button);
        game.WaitForLevel(number);
        Assert.False(game.runtime.log.Contains("Exception in"));
    }

    [Fact]
    public void A_chapter_made_again_while_the_list_stands_still_is_drawn_where_it_stands()
    {
        using var game = Deep(10_000);
        var screen = ListShown(game);
        var scroll = screen._ScrollRect!;
        WaitAtRest(game, scroll);
        AssertDrawn(screen);

        // Buttons asked for far up the list (as the continue flow asks for the next level's) outlast the chapters
        // made for the view, which are taken down and made again, from authored chapters far off screen.
        for (int level = 101; level < 101 + 10 * (LevelScreenManager.MadeChapterBudget + 2); level += 10)
            Assert.NotNull(screen._LevelParents[level - 1]);
        // The loop asked for one button in each of two more chapters than the budget allows, which
        // forces chapters made for the view to give way; these frames let the list make them
        // again.
        game.RunFrames(3);

        // Zero velocity shows that the chapters were drawn without any scrolling to prompt it.
        Assert.Equal(Vector2.Zero, scroll.velocity);
        AssertDrawn(screen);
    }

    // ---- travelling the list: the wheel and the paging keys ------------------------

    private static float CentreY(Node button) => button.GetComponent<RectTransform>()!.GetScreenRect().center.Y;

    private static float ContentY(LevelScreenManager screen) => screen._ScrollRect!.content!.anchoredPosition.Y;

    [Fact]
    public void One_wheel_notch_eases_the_list_a_row_of_buttons_along_and_notches_in_a_row_add_up()
    {
        using var game = Deep(2_000);
        var screen = ListShown(game);
        var scroll = screen._ScrollRect!;
        WaitAtRest(game, scroll);
        // Two buttons one above the other in a chapter in view: the distance of one row.
        var above = screen._LevelParents[1_960];
        // Rows hold five buttons, so index 1,965 (level 1,966) stands right under index 1,960
        // (level 1,961), in the same chapter of ten.
        var below = screen._LevelParents[1_965];
        float row = CentreY(above) - CentreY(below);
        float start = CentreY(above);
        game.headless.PointerMove(scroll.viewport!.GetScreenRect().center);

        game.headless.Wheel(1);
        game.Frame();
        // A positive notch goes up the list, which moves the buttons down the screen; Y grows
        // upward, so the start minus the present Y is the distance covered.
        float firstFrame = start - CentreY(above);
        game.RunUntil(() => !scroll.isGliding, 1, "the list at rest after one notch");

        Assert.InRange(firstFrame, 1f, row * 0.9f);
        Assert.Equal(row, start - CentreY(above), 1f);

        // Three notches before the first has eased out go three rows on.
        start = CentreY(above);
        // One frame between notches is too short for the ease to finish, so each new notch has to
        // add to the target still being approached. Measured from the new start, anything but
        // three rows would mean that a notch was lost or restarted.
        for (int i = 0; i < 3; i++)
        {
            game.headless.Wheel(1);
            game.Frame();
        }
        game.RunUntil(() => !scroll.isGliding, 1, "the list at rest after three notches");
        Assert.Equal(3 * row, start - CentreY(above), 1f);
        Assert.False(game.runtime.log.Contains("Exception in"));
    }

    private static void Press(GameHarness game, Key key)
    {
        game.headless.PressKey(key);
        game.Frame();
    }

    [Fact]
    public void Home_and_End_travel_a_deep_list_to_its_ends_and_Page_Up_and_Page_Down_go_a_view_at_a_time()
    {
        using var game = Deep(10_000);
        var screen = ListShown(game);
        var scroll = screen._ScrollRect!;
        WaitAtRest(game, scroll);
        var view = scroll.viewport!.GetScreenRect();
        // The pattern only names the rectangle so that both edges can be tested; the button must
        // be wholly in view. Levels count from 1, the list from 0.
        bool InView(int level) => screen._LevelParents[level - 1].GetComponent<RectTransform>()!.GetScreenRect() is var r
            && r.yMin >= view.yMin && r.yMax <= view.yMax;

        Press(game, Key.Home);
        Assert.True(scroll.isGliding, "Home eases the list along rather than jumping");
        game.RunUntil(() => !scroll.isGliding, 2, "the list at rest after Home");
        // The normalized position is 1 at the top of the list and 0 at the bottom, which End is
        // held to further on.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 0.0001f);
        Assert.True(InView(1), "level 1 in view after Home");
        AssertDrawn(screen);

        // A view down, less a row kept in sight: the row at the bottom comes to the top.
        var rows = new[] { 1, 6, 11, 16, 21, 26, 31 }.Where(InView).ToArray();
        float before = ContentY(screen);
        Press(game, Key.PageDown);
        game.RunUntil(() => !scroll.isGliding, 2, "the list at rest after Page Down");
        float page = ContentY(screen) - before;
        // Content Y grows as the list moves down, so page is positive. The range leaves room for
        // the row kept in sight, whatever its exact height.
        Assert.InRange(page, view.height * 0.6f, view.height);
        Press(game, Key.PageUp);
        game.RunUntil(() => !scroll.isGliding, 2, "the list at rest after Page Up");
        Assert.Equal(before, ContentY(screen), 0.5f);
        Assert.NotEmpty(rows);

        Press(game, Key.End);
        game.RunUntil(() => !scroll.isGliding, 2, "the list at rest after End");
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 0.0001f);
        Assert.True(InView(10_000), "the last level in view after End");
        AssertDrawn(screen);
        Assert.False(game.runtime.log.Contains("Exception in"));
    }

    /// <summary>
    /// Each name picks a case in the switch of the test below. "star requirement" has none of its
    /// own and falls to default, as would any name added here without a case.
    /// </summary>
    public static TheoryData<string> PanelsOverTheList() => new() { "settings", "quit", "shop", "pictures", "star requirement" };

    [Theory]
    [MemberData(nameof(PanelsOverTheList))]
    public void The_paging_keys_leave_the_list_alone_while_a_panel_is_over_it(string panel)
    {
        using var game = Deep(2_000);
        var screen = ListShown(game);
        var scroll = screen._ScrollRect!;
        WaitAtRest(game, scroll);
        switch (panel)
        {
            case "settings": game.Click("Canvas/LevelSelection/Header/SettingsButton"); break;
            case "quit": Press(game, Key.Escape); break;
            case "shop": game.Click("Canvas/LevelSelection/Header/ShopButton"); break;
            case "pictures": game.Click("Canvas/LevelSelection/PicturesBar/MyPicturesButton"); break;
            default:
                // The last chapter is the one this save leaves locked, so its cover is up and a
                // click on it asks for stars. It has to be scrolled into view before it can be
                // clicked.
                var cover = screen.ShownChapter(screen.chapterCount - 1)!.Find("ChapterCover")!;
                ScrollToAndWait(game, scroll, cover);
                game.Click(cover);
                break;
        }
        game.RunFor(0.5f);
        var router = game.Find<StripSort.Shell.EscapeKeyRouter>();
        // With no panel open the keys would be free to move the list, and the checks below would
        // say nothing about panels.
        Assert.NotNull(router.TopOpenPanel());
        float y = ContentY(screen);

        foreach (var key in new[] { Key.Home, Key.PageDown, Key.End, Key.PageUp })
        {
            Press(game, key);
            game.RunFor(0.3f);
            Assert.Equal(y, ContentY(screen));
        }
        // The keys must not have closed the panel either, or the later ones would have met an
        // uncovered list.
        Assert.NotNull(router.TopOpenPanel());
    }

    private static void ScrollToAndWait(GameHarness game, ScrollRect scroll, Node widget)
    {
        var view = scroll.viewport!.GetScreenRect();
        var at = widget.GetComponent<RectTransform>()!.GetScreenRect();
        // Moves the content by the gap between the two centres: a widget at Y 300 in a view
        // centred on 900 shifts everything up by 600.
        scroll.content!.anchoredPosition += new Vector2(0f, view.center.Y - at.center.Y);
        game.RunFor(0.3f);
        WaitAtRest(game, scroll);
    }

    [Fact]
    public void The_paging_keys_do_nothing_to_the_list_while_a_level_is_played()
    {
        using var game = Deep(2_000);
        var screen = ListShown(game);
        var scroll = screen._ScrollRect!;
        WaitAtRest(game, scroll);
        game.OpenLevel(1_990);
        // Read once the level is open, so that any move of the list on the way there is not put
        // down to the keys.
        float y = ContentY(screen);

        foreach (var key in new[] { Key.Home, Key.PageUp, Key.End, Key.PageDown })
        {
            Press(game, key);
            game.RunFor(0.2f);
        }

        Assert.Equal(y, ContentY(screen));
        // An ease that had begun but not yet moved the content would pass the position check
        // alone.
        Assert.False(scroll.isGliding);
    }
}
