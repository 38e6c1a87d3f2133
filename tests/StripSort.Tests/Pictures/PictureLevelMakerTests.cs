/*
 * Checks how a picture and the player's choices become a level, without starting a game.
 * PictureLevelMaker.Make is given a real image file, and its definition is compared with what
 * MoveSolver and StarBudget work out for the same start order. The other two tests feed plain
 * aspect ratios, width divided by height, to the frame and direction rules.
 */
using StripSort.Board;
using StripSort.Board.Rules;
using StripSort.Content;
using StripSort.Pictures;
using StripSort.Testing;

namespace StripSort.Tests.Pictures;

public class PictureLevelMakerTests
{
    [Theory]
    [InlineData(3, PieceCutType.Straight)]
    [InlineData(4, PieceCutType.ZigZag)]
    [InlineData(5, PieceCutType.Curved)]
    [InlineData(6, PieceCutType.Straight)]
    [InlineData(7, PieceCutType.ZigZag)]
    [InlineData(8, PieceCutType.Curved)]
    public void A_picture_level_starts_as_the_shipped_levels_do_and_the_same_choices_make_the_same_level(int strips, PieceCutType cut)
    {
        using var tmp = new TempFolder();
        var path = PictureFiles.Write(tmp.File("cat.png"), 400, 300);
        var choices = new PictureChoices(cut, strips, DragDirection.Horizontal);

        // The same seed is used twice, and the two start orders must match.
        var level = PictureLevelMaker.Make(path, choices, seed: 11, internalLevel: 48).definition;
        var again = PictureLevelMaker.Make(path, choices, seed: 11, internalLevel: 48).definition;

        var start = level.sets[0].startOrder.ToArray();
        Assert.Equal(strips, start.Length);
        // A start must leave work to do: it is neither solved already nor contains a run as
        // MoveSolver.HasRun defines it.
        Assert.False(MoveSolver.IsSolved(start));
        Assert.False(MoveSolver.HasRun(start));
        Assert.Equal(MoveSolver.FewestMoves(start), level.fewestMoves);
        Assert.Equal(level.fewestMoves + StarBudget.Margin(strips), level.movesFor3Stars);
        Assert.Equal(start, again.sets[0].startOrder);
        Assert.Equal((cut, DragDirection.Horizontal, 48), (level.cutType, level.dragDirection, level.internalLevel));
        Assert.Equal(cut == PieceCutType.Straight ? 0 : PictureLevelMaker.ToothDepth, level.toothDepth);
    }

    /// <summary>
    /// The frame fits in 920 by 1200: 4:3 fills the width, 920 / 1.333 = 690, and 3:4 fills the
    /// height, 1200 x 0.75 = 900. Extreme shapes are held between 0.6 and 1.5, so 16:9 gives 920 /
    /// 1.5 = 613 after rounding, not 518, and 9:16 gives 1200 x 0.6 = 720, not 675.
    /// </summary>
    [Theory]
    [InlineData(4f / 3, 920, 690)]
    [InlineData(3f / 4, 900, 1200)]
    [InlineData(16f / 9, 920, 613)]
    [InlineData(9f / 16, 720, 1200)]
    public void The_frame_takes_the_pictures_shape_within_the_boards_limits(float aspect, float width, float height)
    {
        var frame = PictureLevelMaker.FrameFor(aspect);
        Assert.Equal((width, height), (frame.X, frame.Y));
    }

    /// <summary>
    /// The square is the edge case: an aspect of exactly 1 counts as upright and slides vertically.
    /// </summary>
    [Theory]
    [InlineData(1.5f, DragDirection.Horizontal)]
    [InlineData(1f, DragDirection.Vertical)]
    [InlineData(0.7f, DragDirection.Vertical)]
    public void Upright_pictures_slide_up_and_down_and_wide_ones_sideways(float aspect, DragDirection direction) =>
        Assert.Equal(direction, PictureChoices.DirectionFor(aspect));
}
