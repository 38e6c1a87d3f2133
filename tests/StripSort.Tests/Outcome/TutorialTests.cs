/*
 * Plays the guided first level from a fresh install and checks what each drop leads to: the hand,
 * the stored preference, the faded controls and the handover to normal dragging. The board starts
 * as [2,1,0], top first, and the tutorial asks for two drags in order, _FirstPiece to slot 0 and
 * then _SecondPiece to slot 1. The first must have settled before the second, so the tests let 0.3
 * s pass between them. The remaining tests leave this path with wrong drops, other pieces, a shop
 * press or a look at the hand's first frame.
 */
using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Rendering;
using StripSort.Engine.Storage;
using StripSort.Engine.Widgets;
using StripSort.Progress;
using StripSort.Shell;
using StripSort.Shop;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;
using StripSort.Visuals;

namespace StripSort.Tests.Outcome;

public class TutorialTests
{
    /// <summary>
    /// The caller must dispose the game. The wait ensures that the pieces exist before a test reads
    /// the order or drags one.
    /// </summary>
    private static (GameHarness game, TutorialDragScript tutorial) Start()
    {
        var game = GameHarness.FreshInstall();
        game.RunUntil(() => game.controller._SetPieces.Count > 0, 5, "level 1 set up");
        return (game, game.Find<TutorialDragScript>());
    }

    /// <summary>
    /// Opens a second store on the file itself, so it reports what is on disk and not what the
    /// running game holds in memory. A missing entry reads as 0, the same as a tutorial not done.
    /// </summary>
    private static int StoredTutorial(GameHarness game) =>
        new PreferenceStore(Path.Combine(game.dataFolder, "prefs.json")).GetInt(DataStrings._Tutorial, 0);

    [Fact]
    public void Two_guided_steps_then_the_preference_is_on_disk_at_once_and_normal_input_takes_over()
    {
        var (game, tutorial) = Start();
        using var _ = game;
        var hand = tutorial._Hand!;
        Assert.Equal(new[] { 2, 1, 0 }, game.Order());

        // Piece 0 goes from the bottom to the top: [2,1,0] becomes [0,2,1].
        game.Drag(tutorial._FirstPiece!, toSlot: 0);
        Assert.True(tutorial._FirstPieceMoved);
        game.RunFor(0.3f);
        Assert.True(hand.activeSelf);
        // The first step alone stores nothing, so quitting here would leave the tutorial undone.
        Assert.Equal(0, StoredTutorial(game));

        // The hand now slides from the second piece towards its slot.
        game.RunFor(2.5f);
        var second = tutorial._SecondPiece!;
        Assert.Equal(second.position.Y, hand.localPosition.Y, 0.6f);

        // Piece 1 goes between 0 and 2, which turns [0,2,1] into the solved [0,1,2].
        game.Drag(second, toSlot: 1);
        // Flushed with the frame of the drop, before the level has even ended.
        Assert.Equal(1, StoredTutorial(game));
        Assert.True(game.controller._OpenMenuOnContinue);
        Assert.False(tutorial.enabled);
        // The two scripts trade places: the tutorial's drag is switched off and the normal one is
        // on.
        Assert.True(game.Find<DragScript>().enabled);
        Assert.Single(game.Events("gameanalytics", "TutorialComplete"));
        game.RunFor(0.2f);
        Assert.True(game.controller._GameCompleted);
        Assert.False(hand.activeSelf);
    }

    // Back, skip, hint and shop wait for the tutorial to be done; reset and pause work in it.
    private static readonly string[] IdleInTutorial =
    {
        "Canvas/GameView/TopBar/BackButton", "Canvas/GameView/BottomBar/SkipButton",
        "Canvas/GameView/BottomBar/HintButton", "Canvas/GameView/BottomBar/ShopButton",
    };

    /// <summary>
    /// A control without a CanvasGroup counts as fully opaque.
    /// </summary>
    private static float Alpha(GameHarness game, string path) => game.Find(path).GetComponent<CanvasGroup>()?.alpha ?? 1f;

    [Fact]
    public void During_the_tutorial_the_controls_that_wait_for_it_look_faded_and_come_back_when_it_is_done()
    {
        var (game, tutorial) = Start();
        using var _ = game;
        game.RunFrames(2);
        Assert.All(IdleInTutorial, path => Assert.Equal(IdleControls.IdleAlpha, Alpha(game, path)));
        // The reset button works during the tutorial, so it shows that the fading is not applied
        // to the whole bar.
        Assert.Equal(1f, Alpha(game, "Canvas/GameView/BottomBar/ResetButton"));

        game.Drag(tutorial._FirstPiece!, toSlot: 0);
        game.RunFor(0.3f);
        game.Drag(tutorial._SecondPiece!, toSlot: 1);
        game.RunFrames(2);

        Assert.All(IdleInTutorial, path => Assert.Equal(1f, Alpha(game, path)));
    }

    [Fact]
    public void A_shop_press_during_the_tutorial_leaves_no_shop_to_open_by_itself_when_the_tutorial_returns_to_the_menu()
    {
        var (game, tutorial) = Start();
        using var _ = game;
        game.Click("Canvas/GameView/BottomBar/ShopButton");
        // A press that set this preference would open the shop later, on the return to the list.
        Assert.Equal(0, game.runtime.prefs.GetInt(DataStrings._OpenShopNextTime, 0));

        game.Drag(tutorial._FirstPiece!, toSlot: 0);
        game.RunFor(0.3f);
        game.Drag(tutorial._SecondPiece!, toSlot: 1);
        // Waits for the list to be up and the game view to be gone, as the two may overlap during
        // the change.
        game.RunUntil(() => game.Find("Canvas/LevelSelection").activeInHierarchy && !game.Find("Canvas/GameView").activeInHierarchy, 20, "the level list");
        // Gives a shop that opens with a delay time to appear before it is ruled out.
        game.RunFor(1f);

        Assert.False(game.Find<ShopScreen>().isOpen);
    }

    [Fact]
    public void The_hand_first_shows_on_the_piece_to_move_never_a_frame_where_it_was_left()
    {
        // Does not use Start, whose wait could run past the first frame that draws the hand.
        var game = GameHarness.FreshInstall();
        using var _ = game;
        var tutorial = game.Find<TutorialDragScript>();
        // The hand is recognised in the draw list by its texture, so the check sees where it was
        // drawn, not where its node stands.
        var sprite = tutorial._Hand!.GetComponent<SpriteRenderer>()!.sprite!;
        // Where the hand is drawn in the frame just run, if it is drawn.
        Vector2? Drawn() => game.runtime.drawList.commands.ToArray()
            .Where(c => c.kind == DrawKind.Sprite && c.texture == sprite.texture).Select(c => (Vector2?)c.center).FirstOrDefault();
        // Null means not drawn yet. The cast to a nullable inside Drawn keeps that apart from a
        // hand drawn at (0, 0).
        Vector2? first = null;
        for (int i = 0; i < 60 && first == null; i++)
        {
            game.Frame();
            first = Drawn();
        }
        Assert.NotNull(first);

        // It rests on the piece for half a second before it slides.
        game.RunFor(0.2f);
        var resting = Drawn()!.Value;
        // Compared with the resting place: a first frame drawn at the hand's old position would
        // differ by more than 1.
        Assert.Equal(resting.X, first.Value.X, 1f);
        Assert.Equal(resting.Y, first.Value.Y, 1f);
    }

    [Fact]
    public void A_press_on_any_other_piece_starts_no_drag()
    {
        var (game, tutorial) = Start();
        using var _ = game;
        // The rest of the set, including the piece that is to be moved second: its turn has not
        // come yet.
        var others = game.controller._SetCorrectPieces[0]._List.Where(p => p != tutorial._FirstPiece).ToList();
        var before = game.Order();

        foreach (var piece in others)
        {
            var at = piece.position;
            game.Drag(piece, toSlot: 0);
            game.RunFor(0.3f);
            Assert.False(tutorial._IsOnPart);
            // The position must match exactly, so a piece that is picked up and dropped nearby
            // fails too.
            Assert.Equal(at, piece.position);
        }

        Assert.Equal(before, game.Order());
        Assert.Equal(0, game.controller._StepsTaken);
        Assert.False(tutorial._FirstPieceMoved);
        Assert.True(tutorial.enabled);
    }

    [Fact]
    public void A_first_drop_that_leaves_the_piece_where_it_was_keeps_the_first_step()
    {
        var (game, tutorial) = Start();
        using var _ = game;
        var piece = tutorial._FirstPiece!;

        // A real press and release on the right piece, but only 0.01 units apart, so the order
        // stays [2,1,0] and no move is counted.
        game.DragWorld(piece.position, piece.position + new System.Numerics.Vector3(0, 0.01f, 0));
        game.RunFor(0.3f);

        Assert.Equal(0, game.controller._StepsTaken);
        Assert.False(tutorial._FirstPieceMoved);
        Assert.Equal(new[] { 2, 1, 0 }, game.Order());
    }

    [Fact]
    public void A_first_drop_to_a_wrong_slot_moves_on_and_the_joined_second_piece_can_still_be_put_in_place()
    {
        var (game, tutorial) = Start();
        using var _ = game;

        // [2,1,0] with piece 0 dropped between 2 and 1 gives [2,0,1]: 0 and 1 join into a block.
        game.Drag(tutorial._FirstPiece!, toSlot: 1);
        game.RunFor(0.3f);
        Assert.True(tutorial._FirstPieceMoved);
        Assert.Equal(new[] { 2, 0, 1 }, game.Order());
        // The second piece now hangs under a block, so dragging it takes piece 0 along.
        Assert.Equal(GameController.BlockName, tutorial._SecondPiece!.parent!.name);

        // The block lands above piece 2, which turns [2,0,1] into [0,1,2] with the second move.
        game.Drag(tutorial._SecondPiece!, toSlot: 0);

        Assert.Equal(1, StoredTutorial(game));
        Assert.False(tutorial.enabled);
        game.RunFor(0.3f);
        Assert.True(game.controller._GameCompleted);
        Assert.Equal(2, game.controller._StepsTaken);
        game.RunUntil(() => game.Rater()._IsInRatingProcess, 10, "the rating");
        // The detour costs no star, since it also takes two moves.
        Assert.Equal(3, game.Rater().starsGiven);
    }

    [Fact]
    public void A_second_drop_out_of_place_shows_the_hand_again_and_keeps_the_second_step()
    {
        var (game, tutorial) = Start();
        using var _ = game;
        game.Drag(tutorial._FirstPiece!, toSlot: 0);
        game.RunFor(0.3f);
        Assert.Equal(new[] { 0, 2, 1 }, game.Order());

        // Piece 1 dragged to the top: [1,0,2].
        game.Drag(tutorial._SecondPiece!, toSlot: 0);
        game.RunFor(0.3f);

        // The tutorial stays in charge and nothing is stored, so the second step can be tried
        // again.
        Assert.True(tutorial.enabled);
        Assert.True(tutorial._Hand!.activeSelf);
        Assert.Equal(0, StoredTutorial(game));
        Assert.False(game.controller._GameCompleted);
    }
}
