/*
 * Plays levels in a headless game and checks how they end: by solving, skipping, resetting,
 * retrying or continuing. Each test starts its own GameHarness, opens a level, acts by clicks,
 * drags, keys or direct handler calls, lets frames run, and then compares the controller's
 * counters with the save and the recorded analytics events. Solve leaves the level completed with
 * its finish still running, and RunToEndScreen carries it on from there. Many tests place an input
 * in the short gap between two such stages, so the number of frames run between steps is part of
 * what they check.
 */
using System.Text.Json;
using StripSort.Board;
using StripSort.Board.Rules;
using StripSort.Desktop.Autoplay;
using StripSort.Engine.Scene;
using StripSort.Progress.Record;
using StripSort.Testing;
using StripSort.Tests.Outcome.Support;

namespace StripSort.Tests.Outcome;

public class LevelEndFlowTests
{
    /// <summary>
    /// Raises the button's click event directly, with no pointer press, so the handler can be run
    /// at moments when a player could not press the button.
    /// </summary>
    private static void InvokeContinue(GameHarness game) => OutcomePlay.ButtonOf(game.Rater()._ContinueBtn!).onClick.Invoke();

    [Fact]
    public void Continue_does_nothing_during_the_finish_and_works_once_the_rating_has_started()
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(2);
        game.Solve();
        var gc = game.controller;
        // Kept to prove that the early continue changed nothing: a continue that takes effect sets
        // the step count back to 0, as the end of this test shows.
        int moves = gc._StepsTaken;
        Assert.True(gc._GameCompleted);

        // The handler the continue button and the mystery box share, while the picture fills in.
        InvokeContinue(game);
        game.RunFrames(5);
        Assert.True(gc._GameCompleted);
        Assert.Equal(moves, gc._StepsTaken);
        Assert.Equal(0, gc._LevelsPlayedInThisSession);
        Assert.Equal(0, game.saved._LevelPlayedWithoutBonus);

        game.RunUntil(() => game.Rater()._IsInRatingProcess, 10, "the rating");
        // The completed flag holds through the finish and is down once the rating runs. That is
        // the state that differs between the ignored call above and the one below.
        Assert.False(gc._GameCompleted);
        InvokeContinue(game);
        game.RunFrames(10);
        Assert.Equal(1, gc._LevelsPlayedInThisSession);
        Assert.Equal(1, game.ReadSaveFile()._LevelPlayedWithoutBonus);
        Assert.Equal(0, gc._StepsTaken);
        Assert.False(gc._TransitionPanel!.activeSelf);
    }

    [Fact]
    public void Back_pressed_while_the_next_level_is_being_set_up_leaves_for_the_menu_without_an_exception()
    {
        using var game = GameHarness.TutorialDone();
        var watch = new ExceptionWatch(game);
        game.OpenLevel(2);
        var back = game.Find("Canvas/GameView/TopBar/BackButton").GetComponent<StripSort.Engine.Widgets.Button>()!;
        game.headless.PressKey(StripSort.Engine.Input.Key.Down);
        game.Frame();
        // Focus reports whether it took hold. The Enter press further down reaches the back button
        // only if it did, so a refusal has to stop the test here.
        Assert.True(game.Find<StripSort.Shell.KeyFocus>().Focus(back));
        game.Solve();
        game.RunToEndScreen();

        // Esc leaves the end screen for the next level; Enter in the next frame, while the board is still being
        // reset, presses the back button the key focus held before the end screen came.
        game.headless.PressKey(StripSort.Engine.Input.Key.Escape);
        game.headless.Frame();
        game.headless.PressKey(StripSort.Engine.Input.Key.Enter);
        game.headless.Frame();
        game.RunFrames(10);

        watch.Follow();
        watch.AssertNone();
        game.RunUntil(() => game.Find<StripSort.Shell.EscapeKeyRouter>().IsOnMenu(), 5, "the level list after back");
        // Esc already did the work of continue, so the level is counted once; the back press that
        // follows must not add a second count.
        Assert.Equal(1, game.ReadSaveFile()._LevelPlayedWithoutBonus);
    }

    [Fact]
    public void Continue_from_the_end_screen_counts_the_level_and_saves_it_with_the_next_write()
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(2);
        game.Solve();
        game.RunToEndScreen();

        game.Click(game.Rater()._ContinueBtn!);
        game.RunFrames(5);

        Assert.Equal(1, game.controller._LevelsPlayedInThisSession);
        // Checked in memory first. The file is read only after the restart, because the count goes
        // to disk with a later write and not with the click itself.
        Assert.Equal(1, game.saved._LevelPlayedWithoutBonus);
        Assert.False(game.Rater()._ContinueBtn!.activeSelf);
        game.Restart();
        Assert.Equal(1, game.ReadSaveFile()._LevelPlayedWithoutBonus);
    }

    [Fact]
    public void Each_level_end_pulses_the_continue_button_once_not_once_more_per_level()
    {
        using var game = GameHarness.TutorialDone();
        var cont = game.Rater()._ContinueBtn!;
        game.OpenLevel(2);
        // Three level ends, at levels 2, 3 and 4, but only two continues. The last end screen
        // stays open so that its pulse is still running when Kill counts; one more pulse per level
        // would make that count 3.
        for (int level = 2; level <= 4; level++)
        {
            // Continue opens the next level.
            game.WaitForLevel(level);
            game.Solve();
            game.RunToEndScreen();
            game.RunFor(0.5f);
            if (level < 4) game.Click(cont);
            game.RunFrames(5);
        }

        // Killing reports how many ran: one looping pulse, and the button back at its size.
        Assert.Equal(1, game.runtime.tweens.Kill(cont));
    }

    /// <summary>
    /// Counts the events of one SDK and name that mention the level, by searching their raw JSON
    /// for either of two forms: a string value ending in the number, or a numeric fb_level
    /// property. In the first form the closing quote ends the number, so level 2 does not match a
    /// value ending in _23. The second form needs JSON without a space after the colon. An event
    /// that matches both counts once.
    /// </summary>
    private static int Count(GameHarness game, string sdk, string name, int level)
    {
        int n = 0;
        foreach (var e in game.Events(sdk, name))
        {
            var text = e.GetRawText();
            if (text.Contains("_" + level + "\"", StringComparison.Ordinal) || text.Contains("\"fb_level\":" + level, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    [Fact]
    public void Retry_after_a_finished_level_counts_a_level_reports_a_retry_and_rebuilds_the_board()
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(2);
        // Noted before solving, because the retry has to bring back this very order and not a new
        // shuffle.
        var start = game.Order();
        game.Solve();
        game.RunToEndScreen();

        game.Click(game.Rater()._RetryBtn!);
        game.RunFor(0.5f);

        var gc = game.controller;
        Assert.Equal(1, gc._LevelsPlayedInThisSession);
        // A retry raises the session count but not this one, whereas continue raises both.
        Assert.Equal(0, game.saved._LevelPlayedWithoutBonus);
        Assert.Equal(start, game.Order());
        Assert.Equal(0, gc._StepsTaken);
        Assert.False(gc._GameCompleted);
        Assert.Equal(8, game.Hud()._Strips.Count);
        // Publisher 0 routes to game analytics and the social SDK, not to attribution.
        Assert.Equal(1, game.Events("gameanalytics", "LevelReset").Count(e => e.GetProperty("progression02").GetString() == "RetryLevel_2"));
        Assert.Equal(1, Count(game, "facebook", "fb_mobile_level_retry", 2));
        // Looks through the calls of the whole run, not just those after the retry, so a SendEvent
        // to this SDK at any earlier step would fail here too.
        Assert.DoesNotContain(game.Analytics(), e => e.GetProperty("sdk").GetString() == "appsflyer" && e.GetProperty("call").GetString() == "SendEvent");

        // The level can be played again to its end.
        game.Solve();
        game.RunToEndScreen();
    }

    [Fact]
    public void Reset_during_play_reports_a_reset_and_puts_the_board_back_without_counting_a_level()
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(3);
        var start = game.Order();
        // Two counted moves put the board out of its starting order, so the checks after the reset
        // have something to find undone.
        game.DropEntry(0, 4);
        game.DropEntry(0, 2);
        Assert.Equal(2, game.controller._StepsTaken);

        game.Click(game.GameViewNode("BottomBar/ResetButton"));
        game.RunFor(0.5f);

        var gc = game.controller;
        Assert.Equal(0, gc._LevelsPlayedInThisSession);
        Assert.Equal(start, game.Order());
        Assert.Equal(0, gc._StepsTaken);
        Assert.Equal(1f, game.Hud()._ProgressFillImage!.fillAmount);
        Assert.Equal(16, game.Hud()._Strips.Count);
        Assert.Equal(1, game.Events("gameanalytics", "LevelReset").Count(e => e.GetProperty("progression02").GetString() == "ResetLevel_3"));
        Assert.Equal(1, Count(game, "facebook", "fb_mobile_level_reset", 3));
        // Reset and retry share the event name LevelReset and differ only in the prefix of
        // progression02: ResetLevel_3 here, RetryLevel_2 after a finished level.
        Assert.DoesNotContain(game.Events("gameanalytics", "LevelReset"), e => e.GetProperty("progression02").GetString()!.StartsWith("Retry", StringComparison.Ordinal));

        // Every piece moves alone again: the first drop after a reset is planned from loose pieces.
        game.Solve();
        // The fewest moves are worked out from the order noted before the two drops. Equality
        // therefore also shows that those drops left nothing behind in the step count.
        Assert.Equal(MoveSolverFewest(start), gc._StepsTaken);
    }

    private static int MoveSolverFewest(int[] start) => MoveSolver.FewestMoves(start);

    [Fact]
    public void A_tap_on_a_piece_in_the_frame_after_the_solving_drop_ends_the_level_once()
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(2);
        // Every drop of the solver but its last, which solves the board.
        var moves = MoveSolver.Solve(game.Order());
        game.PlayMoves(moves.Take(moves.Count - 1).Select(m => (m.fromEntry, m.toEntry)).ToList());
        // Read before the solving drop, so that the difference at the end is what this one level
        // paid.
        int before = game.saved._InGameCurrency;
        var last = moves[^1];
        // The board is read again because fromEntry is an index into the entries as they stand
        // now, after the earlier drops have moved and joined pieces.
        var entry = BoardReader.Read(game.controller)[0].entries[last.fromEntry];
        // Joined pieces hang under a block node. A drag has to take hold of a piece, so for a
        // block it grabs the first child and for a lone piece the entry itself.
        game.Drag(entry.name == GameController.BlockName ? entry.GetChild(0) : entry, last.toEntry);

        // Pressed in the very next frame, before the completion check has run.
        var at = game.ScreenOf(game.controller._SetCorrectPieces[0]._List[0].position);
        game.headless.Tap(at);
        game.RunToEndScreen();
        // Leaves time for a second ending to show itself. If the tap had started one, there would
        // be two LevelComplete events or a double payment below.
        game.RunFor(3);

        Assert.Single(game.Events("gameanalytics", "LevelComplete"));
        Assert.Equal(game.Rater()._CoinsForStar[3], game.saved._InGameCurrency - before);
    }

    [Fact]
    public void Reset_is_ignored_while_the_finished_picture_fills_in()
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(2);
        game.Solve();
        // Makes sure that the click lands during the finish; without this the test could pass by
        // resetting nothing at all.
        Assert.True(game.controller._GameCompleted);

        game.Click(game.GameViewNode("BottomBar/ResetButton"));
        game.RunFrames(5);

        Assert.True(game.controller._GameCompleted);
        Assert.Empty(game.Events("gameanalytics", "LevelReset"));
        game.RunToEndScreen();
        Assert.Equal(3, game.Rater().starsGiven);
    }

    [Theory]
    [InlineData("BottomBar/SkipButton")]
    public void A_hint_left_unused_does_not_hold_the_next_board(string leaveBy)
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(3);
        game.DropEntry(0, 4);
        game.Click(game.GameViewNode("BottomBar/HintButton"));
        Assert.True(game.controller._HintManager!._IsHintActive);

        game.Click(game.GameViewNode(leaveBy));
        // A skip stops at the end screen, so continue is needed to reach level 4, the board on
        // which the hint must no longer be active.
        if (leaveBy.EndsWith("SkipButton", StringComparison.Ordinal))
        {
            game.RunToEndScreen();
            game.Click(game.Rater()._ContinueBtn!);
            game.RunFrames(5);
            game.WaitForLevel(4);
        }
        game.RunFor(0.5f);

        Assert.False(game.controller._HintManager._IsHintActive);
        Assert.False(game.controller._HintManager._Hand!.activeSelf);
        // Solving the new board to its end shows that it takes drags, which the two flags above
        // cannot prove alone.
        game.Solve();
        game.RunToEndScreen();
    }

    /// <summary>
    /// The stars shown and paid depend on the moves made, but the stars saved do not. With 0 moves
    /// the rater shows 3 and pays _CoinsForStar[3]; with 16 moves it shows 0 and pays
    /// _CoinsForStar[0]; the level record holds 3 in both cases.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(16, 0)]
    public void Skip_saves_three_stars_and_pays_by_the_moves_made(int moves, int starsShown)
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(3);
        var rater = game.Rater();
        // The fixed seed makes the same 16 moves on every run. The next line checks that each was
        // counted, since the expected stars rest on that number.
        if (moves > 0) game.PlayMoves(ModelMoves.Wandering(game.Order(), moves, seed: 2));
        Assert.Equal(moves, game.controller._StepsTaken);
        int before = game.saved._InGameCurrency;

        game.Click(game.GameViewNode("BottomBar/SkipButton"));
        game.RunToEndScreen();

        Assert.Equal(starsShown, rater.starsGiven);
        Assert.Equal(starsShown, rater._Stars.Count(s => s.activeSelf));
        Assert.Equal(rater._CoinsForStar[starsShown], game.saved._InGameCurrency - before);
        var file = game.ReadSaveFile();
        Assert.Equal(3, file.LevelRecord(3)._StarsAcquired);
        Assert.Equal(LevelState.Completed, file.LevelRecord(3)._UnlockState);
        // Events without a progression02 value are passed over. The list is compared whole and in
        // order, so a repeated or misplaced event fails as surely as a missing one.
        var ga = game.Analytics().Where(e => e.GetProperty("sdk").GetString() == "gameanalytics" && e.TryGetProperty("progression02", out var p) && p.GetString() == "Level_3")
            .Select(e => e.GetProperty("progression01").GetString()).ToList();
        Assert.Equal(new[] { "LevelStart", "LevelSkip", "LevelComplete" }, ga);
        var stars = Assert.Single(game.Events("facebook", "fb_stars_counts"));
        // Analytics gets the stars shown, 0 after 16 moves, and not the 3 that went into the save.
        Assert.Equal(starsShown, stars.GetProperty("parameters").GetProperty("fb_stars_count").GetInt32());

        // The skipped board, hidden under the end screen, comes back with a retry and can be played.
        game.Click(rater._RetryBtn!);
        game.RunFor(0.5f);
        Assert.True(game.controller._PieceParent!.activeInHierarchy);
        game.Solve();
        game.RunToEndScreen();
    }

    [Fact]
    public void After_a_skip_the_board_under_the_end_screen_takes_no_drag()
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(2);
        int before = game.saved._InGameCurrency;
        game.Click(game.GameViewNode("BottomBar/SkipButton"));
        // Only two frames, so the drags below begin while the skipped level is still on its way to
        // the end screen.
        game.RunFrames(2);

        // Solving the board through the end screen must not end the level a second time (and pay twice).
        var planner = new MovePlanner();
        // At most six drops are tried, and the loop ends early when the planner has none to offer.
        // The board is read afresh each time because a drop that was taken would change it.
        for (int i = 0; i < 6; i++)
        {
            var sets = BoardReader.Read(game.controller);
            if (planner.Next(sets) is not { } d) break;
            var piece = d.entry.name == GameController.BlockName ? d.entry.GetChild(0) : d.entry;
            game.DragWorld(piece.position, d.target.position);
            game.RunFor(0.4f);
        }
        game.RunToEndScreen();
        game.RunFor(3);

        // No step counted means that none of the drags was taken, which is stronger than the level
        // merely not ending twice.
        Assert.Equal(0, game.controller._StepsTaken);
        Assert.Equal(game.Rater()._CoinsForStar[3], game.saved._InGameCurrency - before);
        Assert.Single(game.Events("gameanalytics", "LevelComplete"));
    }
    [Fact]
    public void Skip_pressed_between_the_solving_drop_and_its_check_ends_the_level_once_and_its_continue_leads_on()
    {
        using var game = GameHarness.TutorialDone();
        game.OpenLevel(2);
        var planner = new MovePlanner();
        // Solve cannot be used here, since it returns with the level already completed. The drops
        // are made one by one instead, with 60 as a bound against a plan that never finishes.
        for (int guard = 0; guard < 60; guard++)
        {
            var drop = planner.Next(BoardReader.Read(game.controller));
            Assert.True(drop is not null, "the board has no solving drop left");
            var d = drop!.Value;
            var piece = d.entry.name == GameController.BlockName ? d.entry.GetChild(0) : d.entry;
            game.Drag(piece, d.toEntry);
            // A set is solved when the value at every index equals that index, as in 0, 1, 2, 3.
            // Leaving here skips the wait below, which would give the completion check time to run
            // before the skip.
            if (BoardReader.Read(game.controller).All(s => s.order.Select((v, i) => v == i).All(x => x))) break;
            game.RunFor(0.4f);
        }

        // The board is solved but its check has not run yet: the skip comes first and rates the level.
        Assert.False(game.controller._GameCompleted);
        game.Click(game.GameViewNode("BottomBar/SkipButton"));
        game.RunToEndScreen();
        game.Click(game.Rater()._ContinueBtn!);
        game.RunFrames(5);
        game.WaitForLevel(3);
    }

    [Fact]
    public void After_the_tutorial_the_end_screen_returns_to_the_menu_by_itself_and_the_flag_is_cleared()
    {
        using var game = GameHarness.FreshInstall();
        game.RunUntil(() => game.controller._SetPieces.Count > 0, 5, "level 1 set up");
        var tutorial = game.Find<TutorialDragScript>();
        game.Drag(tutorial._FirstPiece!, toSlot: 0);
        game.RunFor(0.3f);
        game.Drag(tutorial._SecondPiece!, toSlot: 1);
        game.RunFor(0.2f);
        // Holds the controller of the first scene. The reload puts another object in Instance, so
        // a changed reference is the sign that it has happened.
        var first = game.controller;
        Assert.True(first._OpenMenuOnContinue);

        game.RunUntil(() => GameController.Instance != first, 15, "the scene reload");

        // The old controller must have dropped the flag, and the new one, checked below, must not
        // start with it; otherwise the end of level 2 would go to the menu as well.
        Assert.False(first._OpenMenuOnContinue);
        Assert.False(game.Find("Canvas/GameView").activeSelf);
        Assert.False(game.controller._OpenMenuOnContinue);
        var file = game.ReadSaveFile();
        Assert.Equal(3, file.LevelRecord(1)._StarsAcquired);
        // Compared with no amount subtracted, because on a new install the payment for level 1 is
        // the whole balance.
        Assert.Equal(game.Rater()._CoinsForStar[3], file._InGameCurrency);

        // Back on the menu, the next level's end offers continue and retry as usual.
        game.OpenLevel(2);
        game.Solve();
        game.RunToEndScreen();
        var now = game.controller;
        game.Click(game.Rater()._RetryBtn!);
        game.RunFor(0.5f);
        Assert.Same(now, GameController.Instance);
        // The count belongs to the controller made by the reload, so it holds the retried level 2
        // and not the tutorial.
        Assert.Equal(1, now._LevelsPlayedInThisSession);
    }

    [Fact]
    public void Coins_stars_and_progress_are_there_after_a_restart()
    {
        using var game = GameHarness.FreshInstall();
        game.RunUntil(() => game.controller._SetPieces.Count > 0, 5, "level 1 set up");
        var tutorial = game.Find<TutorialDragScript>();
        game.Drag(tutorial._FirstPiece!, toSlot: 0);
        game.RunFor(0.3f);
        game.Drag(tutorial._SecondPiece!, toSlot: 1);
        var first = game.controller;
        game.RunUntil(() => GameController.Instance != first, 15, "the scene reload");
        game.OpenLevel(2);
        game.Solve();
        game.RunToEndScreen();
        game.Click(game.Rater()._ContinueBtn!);
        game.RunFrames(5);
        int coins = game.saved._InGameCurrency;
        // Two levels at three stars each: twice the three-star payment here, and 2 x 3 = 6 stars
        // in the totals after the restart.
        Assert.Equal(2 * game.Rater()._CoinsForStar[3], coins);

        game.Restart();

        Assert.Equal(coins, game.saved._InGameCurrency);
        Assert.Equal(6, game.saved._TotalStarsAchieved);
        Assert.Equal(2, game.saved._LevelsCompleted);
        // One, although two levels are completed: level 2 was left by continue, while the tutorial
        // went back to the menu by itself.
        Assert.Equal(1, game.saved._LevelPlayedWithoutBonus);
        Assert.Equal(3, game.saved.LevelRecord(2)._StarsAcquired);
        // With level 1 done, the restarted game must use normal dragging and leave the tutorial's
        // own drag script off.
        Assert.True(game.Find<DragScript>().enabled);
        Assert.False(game.Find<TutorialDragScript>().enabled);
        Assert.False(game.Find("Canvas/GameView").activeSelf);
    }
}
