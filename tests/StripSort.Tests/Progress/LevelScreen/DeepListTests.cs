using System.Numerics;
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
        game.RunUntil(() => screen.node.activeInHierarchy, 5, "the level list shown");
        game.RunFor(0.5f);
        return screen;
    }

    private static void WaitAtRest(GameHarness game, ScrollRect scroll) =>
        game.RunUntil(() => !scroll.isDragging && scroll.velocity == Vector2.Zero, 20, "the list at rest");

    /// <summary>The chapters standing in the view, with their screen rectangles.</summary>
    private static List<(Node chapter, StripSort.Engine.Mathematics.Rect at)> ChaptersInView(LevelScreenManager screen)
    {
        var view = screen._ScrollRect!.viewport!.GetScreenRect();
        var found = new List<(Node, StripSort.Engine.Mathematics.Rect)>();
        foreach (var chapter in screen._ChapParent!.children)
        {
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
            game.headless.Swipe(new Vector2(540f, from), new Vector2(540f + random.Next(-40, 40), to), frames: 3 + random.Next(0, 3));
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
                if (r.yMin > view.yMin + 20 && r.yMax < view.yMax - 20 && b.Find("Completed")!.activeSelf) button ??= b;
            }
        Assert.NotNull(button);
        int number = int.Parse(button!.Find("Completed/LevelNumber")!.GetComponent<Text>()!.text);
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
        game.RunFrames(3);

        Assert.Equal(Vector2.Zero, scroll.velocity);
        AssertDrawn(screen);
    }
}
