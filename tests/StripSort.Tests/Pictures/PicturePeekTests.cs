/*
 * Checks two views that last only as long as a button or key is held: the uncropped picture in the
 * options, and the solved picture laid over the board. Each test presses, steps frames so the game
 * sees the press, looks, then releases and steps again. The peek during play is read from the fill
 * of the level's finished image, found by Finished, where 0 is hidden and 1 is fully shown. The
 * shipped levels must offer neither the button nor the key.
 */
using StripSort.Engine.Input;
using StripSort.Engine.Widgets;
using StripSort.Pictures;
using StripSort.Testing;
using StripSort.Tests.Pictures.Support;

namespace StripSort.Tests.Pictures;

/// <summary>The whole picture in the options, and the peek at the solved picture during play.</summary>
public class PicturePeekTests
{
    [Fact]
    public void Holding_whole_in_the_options_shows_the_uncropped_picture_while_held()
    {
        using var game = GameHarness.TutorialDone();
        game.PressOnlyPicture("wide.png", 800, 400);
        var options = game.Find<PictureOptions>();
        // Decoded on another thread, in wall-clock time: the limit is in real seconds, as for the thumbnails.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Each round needs both halves: Frame lets the game take up a finished decode, and the
        // sleep gives the decoding thread real time to get there.
        while (options._WholeImage!.sprite == null)
        {
            if (watch.Elapsed.TotalSeconds > 60) throw new TimeoutException("the whole picture not decoded within 60 s");
            game.Frame();
            Thread.Sleep(1);
        }
        // Its own shape, not the board's or the thumbnail's square: nothing is cut away.
        var sprite = options._WholeImage!.sprite!;
        // 800 by 400 gives a ratio of 2, compared to two decimals. A square crop would give 1.
        Assert.Equal(2f, sprite.texture.width / (float)sprite.texture.height, 2);

        var button = game.Find("Canvas/PictureOptions/Card/WholeButton");
        // Hold only puts the pointer down, so the button stays pressed over the following frames
        // until PointerUp.
        Hold(game, button);
        game.RunFrames(3);
        Assert.True(options.showingWhole);
        game.headless.PointerUp();
        game.RunFrames(2);
        Assert.False(options.showingWhole);

        // The same view through the key, begun only after the button's release was seen to hide
        // the picture, so that neither way can pass on the other's press.
        game.headless.HoldKey(PicturePeek.PeekKey);
        game.RunFrames(3);
        Assert.True(options.showingWhole);
        game.headless.ReleaseKey(PicturePeek.PeekKey);
        game.RunFrames(2);
        Assert.False(options.showingWhole);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("key")]
    public void A_peek_shows_the_solved_picture_over_the_board_while_held_and_counts_no_move(string how)
    {
        using var game = GameHarness.TutorialDone();
        game.PressOnlyPicture("tall.png", 300, 500);
        game.Click("Canvas/PictureOptions/Card/PlayButton");
        game.WaitForPictureLevel();
        game.WaitForPictureLevel();
        var gc = game.controller;
        var peek = game.Find("Canvas/GameView/BottomBar/PeekButton");
        Assert.True(peek.activeInHierarchy, "a picture level offers the peek");
        Assert.False(game.Find("Canvas/GameView/BottomBar/SkipButton").activeSelf);
        var finished = Finished(game);
        Assert.Equal(0f, finished.fillAmount);
        // Name and position of each strip in list order. Comparing this text after the peek
        // catches both a swapped strip and one that merely shifted.
        var order = string.Join(",", gc._SetPieces[0]._List.Select(p => p.name + p.localPosition));

        if (how == "button") Hold(game, peek);
        else game.headless.HoldKey(PicturePeek.PeekKey);
        // The picture gets a full second to cover the board, but after the release it has only two
        // frames to be gone.
        game.RunFor(1f);
        Assert.Equal(1f, finished.fillAmount);
        Assert.True(finished.node.activeInHierarchy);
        if (how == "button") game.headless.PointerUp();
        else game.headless.ReleaseKey(PicturePeek.PeekKey);
        game.RunFrames(2);

        Assert.Equal(0f, finished.fillAmount);
        // The press on the button must not count as a step, nor the fully shown picture as a
        // solved level.
        Assert.Equal(0, gc._StepsTaken);
        Assert.False(gc._GameCompleted);
        Assert.Equal(order, string.Join(",", gc._SetPieces[0]._List.Select(p => p.name + p.localPosition)));
    }

    [Fact]
    public void The_shipped_levels_have_no_peek()
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(1);
        Assert.False(game.Find("Canvas/GameView/BottomBar/PeekButton").activeInHierarchy);
        // The key is tried as well as the button, because a hidden button alone would not show
        // that the key does nothing here.
        game.headless.HoldKey(PicturePeek.PeekKey);
        game.RunFrames(3);
        Assert.Equal(0f, Finished(game).fillAmount);
    }

    /// <summary>Puts the pointer down on the middle of a widget and keeps it there.</summary>
    private static void Hold(GameHarness game, StripSort.Engine.Scene.Node widget) =>
        game.headless.PointerDown(widget.GetComponent<RectTransform>()!.GetScreenRect().center);

    private static Image Finished(GameHarness game)
    {
        var gc = game.controller;
        // Level numbers start at 1 and children at 0, so level 1 has its finished image under
        // child 0. The result belongs to the level open at the time of the call, so ask for it
        // after the level has loaded.
        var holder = gc._CompletePieceParent!.GetChild(StripSort.Board.LevelManager.Instance!._InternelLevel - 1);
        // Inactive objects are searched too, as the finished image need not be active before a
        // peek.
        return holder.GetComponentInChildren<Image>(includeInactive: true)!;
    }
}
