/*
 * Plays shipped, bonus and tutorial levels in a headless game with keys, and checks the resulting
 * order, step count, rewards and saved stars. The usual path is to open a level, choose an entry,
 * pick it up with Enter, step it with arrows and put it down with Enter, then let a few frames
 * pass so that blocks regroup before the order is read. Plans come from the solver, and pointer
 * drags serve as the yardstick for what the same move should do. The other tests break a move off
 * partway, by Esc, Tab, lost focus, a pointer press or the end of the time, and check that no step
 * is counted.
 */
using StripSort.Board;
using StripSort.Board.Rules;
using StripSort.Content;
using StripSort.Engine.Input;
using StripSort.Progress;
using StripSort.Shell;
using StripSort.Testing;
using StripSort.Tests.Board.Scene.Support;

namespace StripSort.Tests.Board.Scene;

/// <summary>
/// BoardKeys.holding is read from the type and not from a game, so it is shared state. The tests of
/// one xunit class run one after another, which keeps one test here from reading the flag while
/// another holds an entry.
/// </summary>
public class BoardKeysTests
{
    /// <summary>
    /// Writes the grouping as well as the order: spaces join the pieces of a block, bars part the
    /// entries and slashes part the sets. Pieces 1 and 2 joined read "1 2" but lying loose read "1
    /// | 2", so two boards with the same order but different blocks do not compare equal.
    /// </summary>
    private static string Board(GameController gc) =>
        string.Join(" / ", Enumerable.Range(0, gc._NumberOfSets).Select(s => LevelPlay.Describe(gc, s)));

    /// <summary>
    /// The lists hold one item per move, taken after the board has settled. Compare them field by
    /// field: the equality a record generates compares a List by reference, so two identical plays
    /// would count as different.
    /// </summary>
    private sealed record Play(List<string> boards, List<int> moves, int stars, int coins, int stepsAtEnd);

    /// <summary>Solves every set by the solver's plan, each move by a drag or by the keys, to the end screen.</summary>
    private static Play PlayLevel(int level, bool byKeys)
    {
        // The game is disposed on return, so what the caller compares is copied out as strings and
        // numbers.
        using var game = LevelPlay.Open(level);
        var gc = game.controller;
        var boards = new List<string>();
        var moves = new List<int>();
        // Read before the first move, because the result holds the coins gained by this play and
        // not the balance.
        int coinsBefore = game.saved._InGameCurrency;
        // The plan for a set is worked out once, from the order it has when its turn comes. Later
        // moves count on the earlier ones having been made, so they must be played in sequence.
        for (int s = 0; s < gc._NumberOfSets; s++)
            foreach (var move in MoveSolver.Solve(BoardQueries.SolverOrder(gc, s)))
            {
                // The move's piece is an index into the solved order, not the place where the
                // piece lies now: index 0 is the piece that belongs first, wherever it currently
                // is.
                var piece = gc._SetCorrectPieces[s]._List[move.piece];
                if (byKeys) game.KeyMove(piece, move.toEntry);
                else game.Drag(piece, move.toEntry, farHalf: true, steps: PlayerSteps.LegSteps);
                // Blocks dissolve and join again in the frames after a drop. Without this wait the
                // board could be recorded in its old grouping.
                game.Settle();
                boards.Add(Board(gc));
                moves.Add(gc._StepsTaken);
            }
        // Stars and coins are read only once the end screen is reached, so that the comparison
        // covers the finished level.
        game.RunToEndScreen();
        return new Play(boards, moves, game.rater.starsGiven, game.saved._InGameCurrency - coinsBefore, gc._StepsTaken);
    }

    [Theory]
    [InlineData(5)] // straight, upright
    [InlineData(8)] // straight, turned
    [InlineData(14)] // zigzag, upright: its later moves take blocks
    [InlineData(17)] // zigzag, turned
    [InlineData(25)] // three sets side by side
    public void A_level_played_by_keys_ends_move_for_move_as_the_same_drags_do(int level)
    {
        var dragged = PlayLevel(level, byKeys: false);
        var keyed = PlayLevel(level, byKeys: true);

        // Comparing after each move, and not just at the end, shows the first move at which keys
        // and drags part ways.
        Assert.Equal(dragged.boards, keyed.boards);
        Assert.Equal(dragged.moves, keyed.moves);
        Assert.Equal((dragged.stars, dragged.coins, dragged.stepsAtEnd), (keyed.stars, keyed.coins, keyed.stepsAtEnd));
        // Equality alone would also hold if neither play earned anything, so this demands a real
        // reward.
        Assert.True(keyed.stars > 0 && keyed.coins > 0);
    }

    [Theory]
    [MemberData(nameof(ShippedLevelTests.AllLevels), MemberType = typeof(ShippedLevelTests))]
    public void Every_shipped_level_is_solved_by_keys_alone_within_its_budget(int level)
    {
        using var game = LevelPlay.Open(level);
        // Levels are numbered from 1 and the list from 0: level 5 is read at index 4.
        var def = ContentLibrary.For(game.runtime).levels.all[level - 1];
        var gc = game.controller;
        if (def.isBonus)
        {
            // The bonus level's intro takes Enter for its start.
            game.RunUntil(() => gc._BonusIntroPanel!.activeInHierarchy, 5, "the bonus intro");
            game.RunFrames(20);
            game.Press(Key.Enter);
            game.RunUntil(() => !gc._BonusIntroPanel!.activeInHierarchy, 5, "the bonus level started by Enter");
        }
        int moves = 0;
        for (int s = 0; s < gc._NumberOfSets; s++)
            foreach (var move in MoveSolver.Solve(BoardQueries.SolverOrder(gc, s)))
            {
                // A wrong or refused key move would leave the board off the plan, and the level
                // would then fail to reach its end below.
                game.KeyMove(gc._SetCorrectPieces[s]._List[move.piece], move.toEntry);
                game.Settle();
                moves++;
            }
        // Counted by the test itself across the level's sets, so it can be checked for bonus
        // levels too, where the game's own step count is not compared.
        Assert.Equal(def.fewestMoves, moves);
        // Levels finish in different ways, so whichever sign comes first ends this wait; a bonus
        // level then gets more time for its own panel.
        game.RunUntil(() => gc._GameCompleted || gc._BonusCompletePanel!.activeSelf || gc._TransitionPanel!.activeSelf, 2, "the level's end");
        if (def.isBonus) game.RunUntil(() => gc._BonusCompletePanel!.activeSelf, 10, "bonus end panel");
        else
        {
            Assert.Equal(moves, gc._StepsTaken);
            Assert.True(moves <= def.movesFor3Stars);
            game.RunToEndScreen();
            // The chapters are flattened into one run of levels, so the level number less one
            // finds the saved level whichever chapter it is in.
            Assert.Equal(3, game.saved._ListOfChapters.SelectMany(c => c._ListOfLevels).ElementAt(level - 1)._StarsAcquired);
        }
    }

    [Fact]
    public void The_tutorial_is_played_by_keys_its_choice_on_the_piece_it_asks_for()
    {
        using var game = GameHarness.FreshInstall();
        // Both conditions are needed: the choice can be checked only when the pieces exist and the
        // board can take the focus.
        game.RunUntil(() => game.controller._SetPieces.Count > 0 && game.Keys().canHoldFocus, 5, "level 1 set up");
        var gc = game.controller;
        var tutorial = game.Find<TutorialDragScript>();
        Assert.Equal(tutorial._FirstPiece, game.Keys().chosenPiece);
        // Level 1 starts 3 2 1: the first piece is the bottom one.
        game.Press(Key.Up);
        // The other pieces cannot be picked up while the tutorial asks for its own; that is no trap: the choice comes back.
        Assert.NotEqual(tutorial._FirstPiece, game.Keys().chosenPiece);
        game.Press(Key.Enter);
        Assert.False(BoardKeys.holding);
        game.Press(Key.Down);
        Assert.Equal(tutorial._FirstPiece, game.Keys().chosenPiece);

        // Two steps up take the piece from index 2 to index 0, turning 3 2 1 into 1 3 2. Moving
        // the second piece to index 1 further down then gives 1 2 3, so the tutorial ends in two
        // counted steps.
        game.Press(Key.Enter);
        Assert.True(BoardKeys.holding);
        Assert.False(tutorial._Hand!.activeSelf);
        game.Press(Key.Up);
        game.Press(Key.Up);
        game.Press(Key.Enter);
        game.RunFor(0.3f);
        Assert.True(tutorial._FirstPieceMoved);
        Assert.Equal(1, gc._StepsTaken);
        Assert.Equal(tutorial._SecondPiece, game.Keys().chosenPiece);

        game.KeyMove(tutorial._SecondPiece!, 1);
        game.RunFor(0.2f);
        // The default of 0 makes a missing entry fail here, so the tutorial must really have been
        // stored as done.
        Assert.Equal(1, game.runtime.prefs.GetInt(DataStrings._Tutorial, 0));
        Assert.True(game.Find<DragScript>().enabled);
        Assert.True(gc._GameCompleted);
        Assert.Equal(2, gc._StepsTaken);
        game.RunUntil(() => gc._TransitionPanel!.activeSelf, 8, "end screen");
        Assert.Equal(3, game.saved._ListOfChapters[0]._ListOfLevels[0]._StarsAcquired);
    }

    [Fact]
    public void Back_puts_the_entry_back_where_it_was_and_counts_nothing_and_Back_again_pauses()
    {
        using var game = LevelPlay.Open(5);
        var gc = game.controller;
        var start = game.Numbers(0);
        var piece = gc._SetPieces[0]._List[4];
        // Vector3 is a value type, so this keeps the resting place while the piece itself is moved
        // about.
        var at = piece.position;
        game.ChooseByKeys(piece);
        game.Press(Key.Enter);
        game.Press(Key.Up);
        game.Press(Key.Up);
        // Shows that the order already changes while the entry is held; otherwise the check after
        // Esc would pass even if the arrows had done nothing.
        Assert.NotEqual(start, game.Numbers(0));
        game.Press(Key.Escape);
        game.Settle();
        Assert.False(BoardKeys.holding);
        Assert.Equal(start, game.Numbers(0));
        Assert.Equal(at, piece.position);
        Assert.Equal(0, gc._StepsTaken);
        Assert.False(game.Find("Canvas/PauseScreen").activeInHierarchy);

        game.Press(Key.Escape);
        game.RunUntil(() => game.Find("Canvas/PauseScreen").activeInHierarchy, 2, "the pause screen after Esc with nothing held");
    }

    [Fact]
    public void Losing_the_window_mid_move_puts_the_entry_back_and_counts_nothing()
    {
        using var game = LevelPlay.Open(5);
        var gc = game.controller;
        var start = game.Numbers(0);
        game.ChooseByKeys(gc._SetPieces[0]._List[2]);
        game.Press(Key.Enter);
        game.Press(Key.Down);
        // Unlike Esc with an entry held, losing the focus is expected to do both things: bring up
        // the pause screen and undo the move.
        game.headless.SetFocus(false);
        game.RunUntil(() => game.Find("Canvas/PauseScreen").activeInHierarchy, 2, "the pause screen");
        game.RunFrames(3);
        Assert.False(BoardKeys.holding);
        Assert.Equal(start, game.Numbers(0));
        Assert.Equal(0, gc._StepsTaken);
    }

    [Fact]
    public void Keys_held_repeated_or_pressed_together_move_one_slot_a_press_and_count_each_move_once()
    {
        using var game = LevelPlay.Open(5);
        var gc = game.controller;
        var host = game.headless;
        var piece = gc._SetPieces[0]._List[5];
        game.ChooseByKeys(piece);
        game.Press(Key.Enter);
        // Held: one step until the held arrow starts to repeat, as every held arrow does.
        host.HoldKey(Key.Up);
        // Stays below the repeat delay, so only the press itself may step the entry, from index 5
        // to 4.
        game.RunFor(InputState.RepeatDelay * 0.75f);
        host.ReleaseKey(Key.Up);
        game.Frame();
        Assert.Equal(4, gc._SetStickiedPieces[0]._List.IndexOf(piece));
        // Up and Down together: no step.
        host.PressKey(Key.Up);
        host.PressKey(Key.Down);
        game.Frame();
        Assert.Equal(4, gc._SetStickiedPieces[0]._List.IndexOf(piece));
        // Enter and Esc together: one drop, which counts once; Esc pauses nothing.
        host.PressKey(Key.Enter);
        host.PressKey(Key.Escape);
        game.Frame();
        game.Settle();
        Assert.False(BoardKeys.holding);
        Assert.Equal(1, gc._StepsTaken);
        Assert.False(game.Find("Canvas/PauseScreen").activeInHierarchy);
        // Enter pressed frame after frame: pick up, put down, again; nothing moved, nothing counted.
        for (int i = 0; i < 6; i++)
        {
            // Six presses make three pairs of pick up and put down, so the loop ends with nothing
            // held. An odd number would leave the entry in hand and fail the check below.
            host.PressKey(Key.Enter);
            game.Frame();
        }
        game.Settle();
        Assert.False(BoardKeys.holding);
        Assert.Equal(1, gc._StepsTaken);
    }

    [Fact]
    public void Tab_away_from_the_board_puts_back_what_the_keys_hold()
    {
        using var game = LevelPlay.Open(5);
        var gc = game.controller;
        var order = game.Numbers(0);
        game.ChooseByKeys(gc._SetPieces[0]._List[3]);
        game.Press(Key.Enter);
        game.Press(Key.Down);
        Assert.NotEqual(order, game.Numbers(0));
        game.Press(Key.Tab);
        game.Settle();
        Assert.False(BoardKeys.holding);
        Assert.Equal(order, game.Numbers(0));
        Assert.Equal(0, gc._StepsTaken);
    }

    [Fact]
    public void A_bonus_level_whose_time_runs_out_under_a_held_entry_ends_once_and_lets_it_go()
    {
        using var game = GameHarness.TutorialDone();
        var gc = game.controller;
        game.OpenBonus(0);
        game.RunFrames(20);
        game.Press(Key.Enter);
        game.RunUntil(() => !gc._BonusIntroPanel!.activeInHierarchy, 5, "the bonus level started by Enter");
        // The same key that started the level now picks up the chosen entry.
        game.Press(Key.Enter);
        Assert.True(BoardKeys.holding);
        // The arrow is asked for by direction along the set, since the one that leads to the last
        // entry depends on how the board lies.
        game.Press(BoardKeys.KeyAlong(gc, 0, towardFirst: false));
        // The limit follows the level's own time, with ten seconds to spare for the end to play
        // out.
        game.RunUntil(() => gc._BonusCompletePanel!.activeSelf, gc._BonusLevelTime + 10, "the bonus end panel after the time ran out");
        game.RunUntil(() => !BoardKeys.holding, 1, "the held entry let go");
        Assert.Equal(0, gc._StepsTaken);
        Assert.False(game.runtime.log.AnyExceptionLogged());
    }

    [Fact]
    public void The_pointer_wins_over_the_keys_both_ways()
    {
        using var game = LevelPlay.Open(5);
        var gc = game.controller;
        var host = game.headless;
        var start = game.Numbers(0);

        // Keys during a drag are ignored; the drag ends as it would have.
        var dragged = gc._SetPieces[0]._List[3];
        host.PointerDown(host.ScreenOf(dragged.position));
        game.Frame();
        game.Press(Key.Enter);
        game.Press(Key.Down);
        Assert.False(BoardKeys.holding);
        Assert.Equal(start, game.Numbers(0));
        // Released where it was pressed, so the drag moves nothing and the count must stay at 0.
        host.PointerUp();
        game.Frame();
        game.Settle();
        Assert.Equal(0, gc._StepsTaken);

        // A press while the keys hold an entry puts it back first; nothing is counted.
        game.ChooseByKeys(gc._SetPieces[0]._List[1]);
        game.Press(Key.Enter);
        game.Press(Key.Down);
        host.PointerDown(host.ScreenOf(gc._SetPieces[0]._List[5].position));
        game.Frame();
        host.PointerUp();
        game.Frame();
        game.Settle();
        Assert.False(BoardKeys.holding);
        Assert.Equal(start, game.Numbers(0));
        Assert.Equal(0, gc._StepsTaken);
        // An ordinary drag afterwards must still count exactly once, which shows that the
        // interrupted key move left nothing behind to block or double it.
        game.Drag(gc._SetPieces[0]._List[1], 0);
        game.Settle();
        Assert.Equal(1, gc._StepsTaken);
    }

    [Fact]
    public void A_hint_takes_the_choice_to_its_entry_and_the_keys_make_the_hinted_move()
    {
        using var game = LevelPlay.Open(3);
        var gc = game.controller;
        // A known stock, so that the 2 left at the end proves that the hint cost exactly one.
        game.saved._HintsAvailable = 3;
        game.Click("Canvas/GameView/BottomBar/HintButton");
        game.RunFrames(10);
        var hint = gc._HintManager!;
        Assert.True(hint._IsHintActive);
        var hinted = hint._PieceToMove!;
        int target = hint._ExpectedTargetIndex;
        Assert.Equal(hinted, game.Keys().chosenEntry);
        game.Press(Key.Enter);
        Assert.True(BoardKeys.holding);
        int from = gc._SetStickiedPieces[0]._List.IndexOf(hinted);
        // A target index below the present one lies toward the first entry. From index 4 to target
        // 1, say, that is three presses in that direction.
        var step = BoardKeys.KeyAlong(gc, 0, target < from);
        // The hinted slot reached puts the entry down by itself, as a drag does.
        for (int i = 0; i < Math.Abs(target - from); i++) game.Press(step);
        Assert.False(BoardKeys.holding);
        Assert.False(hint._IsHintActive);
        Assert.Equal(1, gc._StepsTaken);
        Assert.Equal(2, game.saved._HintsAvailable);
    }

    [Fact]
    public void The_choice_follows_blocks_as_they_join_and_the_arrows_cross_between_columns()
    {
        using var game = LevelPlay.Open(25);
        var gc = game.controller;
        var keys = game.Keys();
        var first = keys.chosenEntry!;
        Assert.Equal(0, gc.GetSetIndex(first));
        // The key that leads from set 0 to set 1 is pressed twice, and the second press carries on
        // to set 2.
        var across = BoardKeys.KeyAcross(gc, 0, 1);
        game.Press(across);
        Assert.Equal(1, gc.GetSetIndex(keys.chosenEntry!));
        game.Press(across);
        Assert.Equal(2, gc.GetSetIndex(keys.chosenEntry!));
        // Solving a set joins its pieces into one block: the choice, kept on a piece, is then on that block.
        game.SolveSet(25, 2);
        Assert.True(gc.IsSetSolved(2));
        var entry = keys.chosenEntry!;
        Assert.Equal(2, gc.GetSetIndex(entry));
        // The choice must be an entry the board currently lists, not one that went away when the
        // pieces joined.
        Assert.Contains(entry, gc._SetStickiedPieces[2]._List);
    }

    [Fact]
    public void A_keyboard_move_allocates_nothing_a_frame()
    {
        using var game = LevelPlay.Open(5);
        var gc = game.controller;
        var host = game.headless;
        // A machine without haptics writes each one to the debug log, whose buffer grows: that is the log's, not the move's.
        StripSort.Shell.SoundManager.Instance!._Vibration = false;
        game.ChooseByKeys(gc._SetPieces[0]._List[2]);
        game.Press(Key.Enter);
        // Each frame a step past a neighbour and back: the re-sort, the layout, the glide, the lift and the cursor.
        void Steps()
        {
            // An even number of alternating steps brings the entry back to where it began, so the
            // warm-up and the measured run do the same work.
            for (int i = 0; i < 120; i++)
            {
                host.PressKey(i % 2 == 0 ? Key.Up : Key.Down);
                game.Frame();
            }
        }
        // Past the first frames' one-off work (lists reaching their size).
        Steps();
        // Counts allocations of this thread only, those of the test's own loop included, so
        // nothing that allocates may be added between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Steps();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Had the entry been dropped along the way, the run would have measured idle frames.
        Assert.True(BoardKeys.holding);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_cursor_is_drawn_only_while_the_player_plays_by_keys_in_colours_that_stand_out_from_any_picture()
    {
        // One of the two cursor colours is enough for each grey, so the better ratio is the one
        // held to the limit.
        for (int grey = 0; grey <= 255; grey += 5)
        {
            var under = new StripSort.Engine.Mathematics.Color(grey / 255f, grey / 255f, grey / 255f, 1);
            float best = MathF.Max(TextContrast.Ratio(BoardKeys.CursorDark, under), TextContrast.Ratio(BoardKeys.CursorLight, under));
            Assert.True(best >= 3f, $"grey {grey}: {best:F2}");
        }

        using var game = LevelPlay.Open(5);
        var keys = game.Keys();
        var list = new StripSort.Engine.Rendering.DrawList();
        // A small pointer movement makes the pointer the latest input, and the cursor must then
        // draw nothing.
        game.headless.PointerMove(game.headless.pointerPosition + new System.Numerics.Vector2(5, 5));
        game.Frame();
        keys.BuildDrawList(list);
        Assert.Equal(0, list.count);
        game.Press(Key.Down);
        // The list was empty after the first call, so whatever it holds now was drawn because of
        // the key press.
        keys.BuildDrawList(list);
        Assert.True(list.count > 0);
    }
}
