using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Testing;
using StripSort.Tests.Board.Scene.Support;
using StripSort.Tests.Pictures.Support;
using StripSort.Visuals;

namespace StripSort.Tests.Board.Scene;

/// <summary>A board is sized to the room the window gives it.</summary>
public class BoardFitTests
{
    private static readonly Vector2 Portrait = VirtualScreen.Visible(540, 960);
    private static readonly Vector2 Landscape = VirtualScreen.Visible(1600, 900);

    /// <summary>The board as drawn now (its card less the margin), once the card has settled.</summary>
    private static Rect Board(GameHarness game)
    {
        game.RunFor(0.5f);
        var c = game.Find<BoardCard>().current;
        return Rect.FromMinMax(c.xMin + BoardCard.Margin, c.yMin + BoardCard.Margin, c.xMax - BoardCard.Margin, c.yMax - BoardCard.Margin);
    }

    private static void AssertInWindow(Rect board, Vector2 viewport, string what)
    {
        float left = (VirtualScreen.Width - viewport.X) / 2, right = (VirtualScreen.Width + viewport.X) / 2;
        Assert.True(board.xMin - BoardCard.Margin >= left - 0.5f && board.xMax + BoardCard.Margin <= right + 0.5f,
            $"{what}: the card {board} reaches past the window ({left} to {right})");
    }

    [Theory]
    [InlineData(8)]   // straight, turned a quarter
    [InlineData(17)]  // zigzag, turned a quarter
    [InlineData(36)]  // curved, turned a quarter
    public void A_turned_board_takes_the_width_of_a_portrait_window_and_the_height_of_an_upright_board_in_a_wide_one(int level)
    {
        using var game = LevelPlay.Open(level);
        game.runtime.viewportSize = Portrait;
        var portrait = Board(game);
        Assert.True(portrait.width >= 0.87f * Portrait.X, $"level {level} at 540x960: the board is {portrait.width} of {Portrait.X} wide");
        AssertInWindow(portrait, Portrait, $"level {level} at 540x960");

        // The window turned wide while the level is played: the board grows into the room beside the column.
        game.runtime.viewportSize = Landscape;
        var landscape = Board(game);
        Assert.True(landscape.height >= 0.55f * VirtualScreen.Height,
            $"level {level} at 1600x900: the board is {landscape.height} of {VirtualScreen.Height} high");
        AssertInWindow(landscape, Landscape, $"level {level} at 1600x900");

        // Still played through the pointer at that size, to the end.
        for (int s = 0; s < game.controller._NumberOfSets; s++) game.SolveSet(level, s);
        game.RunUntil(() => game.controller._GameCompleted, 2, "the board solved at its new size");
    }

    [Fact]
    public void An_upright_board_keeps_its_size_in_a_wide_window()
    {
        using var game = LevelPlay.Open(5);
        game.runtime.viewportSize = Portrait;
        var portrait = Board(game);
        game.runtime.viewportSize = Landscape;
        var landscape = Board(game);
        Assert.True(MathF.Abs(portrait.height - landscape.height) < 1, $"the board went from {portrait} to {landscape}");
    }

    [Fact]
    public void A_wide_photo_fills_the_width_of_a_700x1000_window()
    {
        using var game = GameHarness.TutorialDone();
        var viewport = VirtualScreen.Visible(700, 1000);
        game.runtime.viewportSize = viewport;
        game.PressOnlyPicture("photo.png", 1200, 900);
        // Upright strips, so the picture's width is what holds the board back.
        game.Click("Canvas/PictureOptions/Card/UpDownButton");
        game.Click("Canvas/PictureOptions/Card/PlayButton");
        game.WaitForPictureLevel();
        game.RunUntil(() => game.controller._IsPictureLevel && game.controller._PieceParent?.activeInHierarchy == true, 10, "the picture's board");
        var board = Board(game);
        Assert.True(board.width >= 0.85f * viewport.X, $"the board is {board.width} of {viewport.X} wide");
        AssertInWindow(board, viewport, "the photo at 700x1000");
    }
}
