/*
 * Follows a hint from the button press to its end: one hint is spent and saved, the hand shows the
 * move, only the hinted piece can be grabbed, and the hint ends with that piece's drag. Further
 * tests cover what cuts across this path, such as a reset, a skipped level, a watched video and
 * moments when the button must do nothing. Sticking changes which move is hinted, so AtBAC turns
 * it off to get a known board and move, while the reset and skip tests leave it as the game
 * starts.
 */
using System.Globalization;
using StripSort.Board;
using StripSort.Engine.Hosting;
using StripSort.Engine.Physics;
using StripSort.Progress;
using StripSort.Tests.Outcome.Extras.Support;

namespace StripSort.Tests.Outcome.Extras;

public class HintFlowTests
{
    private const string HintButton = "Canvas/GameView/BottomBar/HintButton";

    /// <summary>Level 1 (pieces 3 2 1) without sticking, brought to 2 1 3 by one drag.</summary>
    private static ExtrasGame AtBAC()
    {
        var g = ExtrasGame.Start();
        // Turned off before the level opens, so that the drag to 2 1 3 leaves three single pieces
        // and no block.
        g.gc._UseStickPieceFeature = false;
        g.OpenLevel(1);
        Assert.Equal(new[] { 3, 2, 1 }, g.CurrentNumbers());
        g.Drag(3, toSlot: 2);
        Assert.Equal(new[] { 2, 1, 3 }, g.CurrentNumbers());
        return g;
    }

    /// <summary>
    /// On 2 1 3 the first piece out of place is 2, in slot 0. It belongs in slot 1, where piece 1
    /// stands, so piece 1 is the destination and the move goes to its high side.
    /// </summary>
    [Fact]
    public void The_hint_button_spends_one_hint_and_the_hand_shows_the_move_of_the_first_misplaced_piece()
    {
        using var g = AtBAC();
        int hints = g.saved._HintsAvailable;
        Assert.True(hints > 0);

        g.Click(HintButton);

        Assert.True(g.hints._IsHintActive);
        Assert.Same(g.Piece(2), g.hints._PieceToMove);
        Assert.Same(g.Piece(1), g.hints._DestinationPiece);
        Assert.False(g.hints._TargetHasLowIndex);
        Assert.Equal(1, g.hints._ExpectedTargetIndex);
        Assert.Equal(hints - 1, g.saved._HintsAvailable);
        // The file, the saved data and the button's label must all show the same new count.
        Assert.Equal(hints - 1, g.OnDisk()._HintsAvailable);
        Assert.Equal((hints - 1).ToString(CultureInfo.InvariantCulture), g.hud._HintsAvailableTxt!.text);
        Assert.True(g.hints._Hand!.activeSelf);
        g.AssertNoExceptions();
    }

    [Theory]
    [InlineData(1)]  // upright column
    [InlineData(12)] // Horizontal: the board turned a quarter turn
    [InlineData(9)]  // two sets
    [InlineData(4)]  // ZigZag: shaped pieces with their own offsets
    [MemberData(nameof(TurnedShapedLevels))]
    public void The_hand_ends_its_stroke_on_the_edge_of_the_destination_on_the_board(int level)
    {
        using var g = ExtrasGame.Start(everyLevelOpen: true);
        // Some of the levels lie far beyond the first, so all of them are opened for this test.
        g.OpenLevel(level);
        g.RunFor(1);

        g.Click(HintButton);
        g.RunFor(1.2f); // the stroke takes 1 s; the hand stays until 1.5 s

        var hand = g.hints._Hand!;
        Assert.True(hand.activeSelf);
        var dest = g.hints._DestinationPiece!;
        var box = dest.GetComponent<BoxCollider2D>()!.bounds;
        var p = hand.position;
        // On the destination's outline (its collider reaches to its edges), not off the board.
        const float slack = 0.05f;
        // A point near the line of an edge may still lie far along it, off the board. This check
        // keeps the hand within the box, and the next one asks for an edge; only both together
        // mean the outline.
        Assert.True(p.X >= box.min.X - slack && p.X <= box.max.X + slack && p.Y >= box.min.Y - slack && p.Y <= box.max.Y + slack,
            $"hand at {p}, destination {dest.name} spans {box.min}..{box.max}");
        bool onEdge = MathF.Abs(p.X - box.min.X) < slack || MathF.Abs(p.X - box.max.X) < slack
            || MathF.Abs(p.Y - box.min.Y) < slack || MathF.Abs(p.Y - box.max.Y) < slack;
        Assert.True(onEdge, $"hand at {p} is inside {dest.name} ({box.min}..{box.max}), not on its edge");

        // On the side the move drops the piece: below the destination in the set's own frame for a low index.
        var set = dest.parent!;
        // Measured in the set's own frame, so one comparison of Y serves upright and turned boards
        // alike.
        float handY = set.InverseTransformPoint(p).Y, destY = set.InverseTransformPoint(dest.position).Y;
        if (g.hints._TargetHasLowIndex) Assert.True(handY < destY, $"level {level}: the hand ends above {dest.name}, the piece goes below it");
        else Assert.True(handY > destY, $"level {level}: the hand ends below {dest.name}, the piece goes above it");
    }

    /// <summary>Every shipped Horizontal level with shaped pieces (ZigZag or Curved): the board turned, the offsets its own.</summary>
    public static TheoryData<int> TurnedShapedLevels()
    {
        var catalog = StripSort.Content.LevelContentLoader.LoadAll(ShippedContent.Folder, checkArt: false);
        var data = new TheoryData<int>();
        foreach (var l in catalog.levels)
            if (l.dragDirection == DragDirection.Horizontal && l.cutType != PieceCutType.Straight) data.Add(l.internalLevel);
        return data;
    }

    [Fact]
    public void A_hint_is_spent_and_saved_before_the_hand_shows()
    {
        using var g = AtBAC();
        int hints = g.saved._HintsAvailable;
        var atSave = new List<(bool handShown, int onDisk)>();
        // Takes a sample at the moment the save helper raises its event. Checking after the click
        // would be too late, as the hand is visible by then.
        g.game.Find<StripSort.Progress.GameSaveHelper>().LevelsRefreshed += () =>
            atSave.Add((g.hints._Hand!.activeSelf, g.OnDisk()._HintsAvailable));

        g.Click(HintButton);

        // Exactly one sample is expected, so a second save during the same press would fail as
        // well.
        Assert.Equal(new[] { (false, hints - 1) }, atSave);
        Assert.True(g.hints._Hand!.activeSelf);
    }

    [Fact]
    public void While_a_hint_shows_only_the_hinted_piece_can_be_grabbed_and_its_drag_ends_by_itself_on_the_hinted_slot()
    {
        using var g = AtBAC();
        g.Click(HintButton);
        int steps = g.gc._StepsTaken;

        // Piece 3 is not the hinted one: the board, the step count and the hint must all stay as
        // they were.
        g.Drag(3, toSlot: 0);
        Assert.Equal(new[] { 2, 1, 3 }, g.CurrentNumbers());
        Assert.Equal(steps, g.gc._StepsTaken);
        Assert.True(g.hints._IsHintActive);

        // The pointer goes on past the hinted slot; the piece stays where the hint pointed.
        g.Drag(2, toSlot: 2);
        Assert.False(g.hints._IsHintActive);
        Assert.Equal(steps + 1, g.gc._StepsTaken);
        Assert.Equal(new[] { 1, 2, 3 }, g.CurrentNumbers());
        g.RunFrames(2);
        Assert.False(g.hints._Hand!.activeSelf);
        g.AssertNoExceptions();
    }

    public enum Moment { Finishing, BonusLevel, TutorialRunning, HintShowing, NoHintLeft }

    /// <summary>
    /// In each case the hint state and the count are read just before the press and must be the
    /// same after it. For a hint that already shows, this means that it stays on the same piece and
    /// isn't paid for twice.
    /// </summary>
    [Theory]
    [InlineData(Moment.Finishing)]
    [InlineData(Moment.BonusLevel)]
    [InlineData(Moment.TutorialRunning)]
    [InlineData(Moment.HintShowing)]
    [InlineData(Moment.NoHintLeft)]
    public void The_hint_button_does_nothing_and_spends_nothing(Moment moment)
    {
        // The tutorial runs only on a fresh install; the other cases start with it done.
        using var g = moment == Moment.TutorialRunning ? ExtrasGame.FreshInstall() : ExtrasGame.Start();
        switch (moment)
        {
            case Moment.Finishing:
                g.OpenLevel(1);
                // 3 2 1 becomes 1 3 2 and then 1 2 3, which completes the level.
                g.Drag(1, toSlot: 0);
                g.Drag(2, toSlot: 1);
                Assert.True(g.gc._GameCompleted);
                break;
            case Moment.BonusLevel:
                g.OpenBonus(0);
                g.StartBonusTimer();
                break;
            case Moment.TutorialRunning:
                // Here the game opens level 1 by itself, so the test waits until the pieces exist.
                g.RunUntil(() => g.gc._SetPieces.Count > 0, 5, "level 1 with the tutorial");
                break;
            case Moment.HintShowing:
                g.OpenLevel(1);
                g.Click(HintButton);
                Assert.True(g.hints._IsHintActive);
                break;
            case Moment.NoHintLeft:
                g.OpenLevel(1);
                g.saved._HintsAvailable = 0;
                // Writes the 0 to the file, because the check at the end compares the file with
                // the count in memory.
                GameSaveHelper.Instance!.SaveData();
                break;
        }
        bool active = g.hints._IsHintActive;
        var piece = g.hints._PieceToMove;
        int hints = g.saved._HintsAvailable;

        g.Click(HintButton);

        Assert.Equal(active, g.hints._IsHintActive);
        Assert.Same(piece, g.hints._PieceToMove);
        Assert.Equal(hints, g.saved._HintsAvailable);
        if (moment != Moment.TutorialRunning) Assert.Equal(hints, g.OnDisk()._HintsAvailable);
        g.AssertNoExceptions();
    }

    /// <summary>
    /// 0 + 3 - 1 = 2: the granted hints are saved, and the hint the player asked for starts without
    /// another press.
    /// </summary>
    [Fact]
    public void A_watched_video_with_no_hints_left_grants_three_and_spends_one_on_a_hint()
    {
        using var g = AtBAC();
        g.saved._HintsAvailable = 0;
        g.Click(HintButton);
        Assert.False(g.hints._IsHintActive);
        Assert.Equal(0, g.saved._HintsAvailable);

        g.gc.OnVideoWatchedForHint();

        Assert.Equal(2, g.saved._HintsAvailable);
        Assert.Equal(2, g.OnDisk()._HintsAvailable);
        Assert.True(g.hints._IsHintActive);
        Assert.Same(g.Piece(2), g.hints._PieceToMove);
        g.RunFrames(1);
        Assert.True(g.hints._Hand!.activeSelf);
    }

    /// <summary>
    /// On 1 3 2 the hint sends piece 1 behind piece 2, to slot 2. The reset restores 3 2 1, where
    /// piece 1 is already in that slot, and because it is a single piece the hint can stay.
    /// </summary>
    [Fact]
    public void A_reset_keeps_a_hint_on_a_free_piece_which_can_still_be_moved()
    {
        using var g = ExtrasGame.Start();
        g.OpenLevel(1);
        g.Drag(1, toSlot: 0); // 1 3 2: no block
        g.Click(HintButton);
        var piece = g.hints._PieceToMove;
        Assert.Same(g.Piece(1), piece);

        g.Click("Canvas/GameView/BottomBar/ResetButton");
        g.RunFrames(5);
        Assert.Equal(new[] { 3, 2, 1 }, g.CurrentNumbers());
        Assert.True(g.hints._IsHintActive);
        Assert.Same(piece, g.hints._PieceToMove);

        // Piece 1 can be grabbed; it stands in its hinted slot already, so the drag ends at once and so does the hint.
        g.Drag(1, toSlot: 0);
        Assert.False(g.hints._IsHintActive);
        g.AssertNoExceptions();
    }

    /// <summary>
    /// The block is the piece to move, and the reset takes it apart. If the hint stayed, nothing
    /// could be grabbed, as only the hinted piece may be.
    /// </summary>
    [Fact]
    public void A_hint_on_a_block_that_a_reset_dissolves_ends_so_the_board_can_be_played()
    {
        using var g = ExtrasGame.Start();
        g.OpenLevel(1);
        g.Drag(2, toSlot: 0); // [2 3] 1
        g.Click(HintButton);
        var block = g.hints._PieceToMove!;
        Assert.Equal(StripSort.Board.GameController.BlockName, block.name);

        g.Click("Canvas/GameView/BottomBar/ResetButton");
        g.RunFrames(5);
        Assert.Equal(new[] { 3, 2, 1 }, g.CurrentNumbers());
        Assert.False(g.hints._IsHintActive);
        Assert.False(g.hints._Hand!.activeSelf);

        g.Drag(1, toSlot: 0);
        // The count is 1 although a piece was also dragged before the reset, so steps start again
        // from 0 there.
        Assert.Equal(1, g.gc._StepsTaken);
        g.AssertNoExceptions();
    }

    /// <summary>
    /// The hinted piece belongs to level 1. A hint that survived the skip would refuse every piece
    /// of level 2.
    /// </summary>
    [Fact]
    public void A_hint_left_showing_when_the_level_is_skipped_does_not_hold_the_next_level()
    {
        using var g = ExtrasGame.Start();
        g.OpenLevel(1);
        g.Click(HintButton);
        Assert.True(g.hints._IsHintActive);
        g.SkipToEndScreen();
        g.Click("Canvas/GameView/EndScreen/Card/ContinueButton");
        g.RunFrames(5);
        Assert.Equal(2, g.game.Find<LevelManager>()._ExternalLevel);
        Assert.False(g.hints._IsHintActive);

        // Level 2 stands 1 4 3 2.
        g.Drag(2, toSlot: 1);
        // The counted step shows that the piece could be grabbed; the press after it shows that a
        // new hint can start on the new board.
        Assert.Equal(1, g.gc._StepsTaken);
        g.Click(HintButton);
        Assert.True(g.hints._IsHintActive);
        g.AssertNoExceptions();
    }
}
