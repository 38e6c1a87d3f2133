/*
 * Plays the first level from a fresh install with real pointer drags and checks the hand-over from
 * guided to normal input. Each test first runs frames until the controller holds set pieces, then
 * makes the same two drags: the tutorial's first piece to slot 0, its second to slot 1. One test
 * follows input, stars and the saved flag; the other follows the text shown where the product name
 * stands.
 */
using StripSort.Board;
using StripSort.Progress;
using StripSort.Shell;
using StripSort.Testing;

namespace StripSort.Tests.Board.Scene;

public class TutorialFlowTests
{
    [Fact]
    public void Fresh_install_lands_in_level_one_and_two_guided_drags_finish_it()
    {
        using var game = GameHarness.FreshInstall();
        game.RunUntil(() => game.controller._SetPieces.Count > 0, 5, "level 1 set up");
        var tutorial = game.Find<TutorialDragScript>();
        Assert.True(tutorial.enabled);
        Assert.False(game.Find<DragScript>().enabled);
        Assert.True(tutorial._Hand!.activeSelf);

        // Frames have to pass after the drop before the flag and the step count are read.
        game.Drag(tutorial._FirstPiece!, toSlot: 0);
        game.RunFor(0.3f);
        Assert.True(tutorial._FirstPieceMoved);
        Assert.Equal(1, game.controller._StepsTaken);

        game.Drag(tutorial._SecondPiece!, toSlot: 1);
        game.RunFor(0.2f);
        // The fallback is 0, so reading 1 proves the flag was stored. FixtureBoard stores the same
        // value to skip the tutorial.
        Assert.Equal(1, game.runtime.prefs.GetInt(DataStrings._Tutorial, 0));
        Assert.True(game.Find<DragScript>().enabled);
        Assert.True(game.controller._GameCompleted);

        game.RunUntil(() => game.controller._TransitionPanel!.activeSelf, 8, "end screen");
        Assert.Equal(3, game.saved._ListOfChapters[0]._ListOfLevels[0]._StarsAcquired);
    }

    [Fact]
    public void The_tutorial_line_takes_the_product_names_place_and_the_name_is_back_on_the_next_level()
    {
        using var game = GameHarness.FreshInstall();
        game.RunUntil(() => game.controller._SetPieces.Count > 0, 5, "level 1 set up");
        var tutorial = game.Find<TutorialDragScript>();
        Assert.Equal(game.controller._TutorialString, game.controller._PraiseText!.text);
        Assert.False(game.controller._ProductNameObj!.activeInHierarchy);

        game.Drag(tutorial._FirstPiece!, toSlot: 0);
        game.RunFor(0.3f);
        game.Drag(tutorial._SecondPiece!, toSlot: 1);
        // The first level's end goes back to the level list by itself.
        game.RunUntil(() => game.Find("Canvas/LevelSelection").activeInHierarchy, 20, "level list after level 1");
        game.OpenLevel(2);
        Assert.Equal("", game.controller._PraiseText.text);
        Assert.True(game.controller._ProductNameObj.activeInHierarchy);
    }
}
