/*
 * Drives the real game through its level-end panels with Escape, Enter and clicks, then checks
 * which panel is up, which level is open and what was paid. A test starts an ExtrasGame, brings up
 * the panel it needs, notes the balances and presses keys through Press, which also runs the game
 * on a little. Payment is checked twice over: by the saved coin balance, and by the ledger entries
 * collected from the moment Ledger is called. Balances must therefore be read, and the ledger
 * hooked, before the press whose effect is measured.
 */
using StripSort.Board;
using StripSort.Engine.Input;
using StripSort.Outcome;
using StripSort.Progress.Ledger;
using StripSort.Shell;
using StripSort.Tests.Outcome.Extras.Support;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Outcome.Extras;

/// <summary>Esc and Enter on the level-end panels (end screen, mystery box, bonus intro, bonus end): none is closed
/// into a state the level flow does not know, and a level end pays once whatever is pressed.</summary>
public class LevelEndKeysTests
{
    private const string EndCard = "Canvas/GameView/EndScreen/Card/";
    private const string BoxButtons = "Canvas/GameView/MysteryBox/Card/Buttons/";

    /// <summary>
    /// The key goes in before the frame so that this frame handles it. The further 0.3 s let its
    /// effects show before the caller asserts, so a test that needs the state one frame after a
    /// press must call PressKey and Frame itself.
    /// </summary>
    private static void Press(ExtrasGame g, Key key)
    {
        g.game.headless.PressKey(key);
        g.game.Frame();
        g.RunFor(0.3f);
    }

    /// <summary>Every change of coins and hints the ledger is told of from now on.</summary>
    private static List<LedgerEntry> Ledger(ExtrasGame g)
    {
        var entries = new List<LedgerEntry>();
        // The returned list stays subscribed and keeps growing, so a test takes it once at the
        // start and reads it at the end. Entries made before this call are not in it.
        CoinLedger.For(g.game.runtime).Entered += entries.Add;
        return entries;
    }

    private static EscapeKeyRouter Router(ExtrasGame g) => g.game.Find<EscapeKeyRouter>();

    private static int External(ExtrasGame g) => g.game.Find<LevelManager>()._ExternalLevel;

    [Fact]
    public void Every_panel_the_scene_builds_says_what_escape_does_on_it()
    {
        using var g = ExtrasGame.Start();
        var panels = new List<ShellPanel>();
        g.game.scene.FindComponents(panels);
        // Assert.All passes on an empty list, so this floor keeps a failed search from looking
        // like success.
        Assert.True(panels.Count >= 15, $"only {panels.Count} panels found");
        Assert.All(panels, p => Assert.True(p._Escape != EscapeAnswer.Unsaid, $"{p.node.path} does not say what Esc does on it"));
        // The level-end panels are never closed by it.
        foreach (var node in new[] { g.gc._TransitionPanel, g.gc._MysteryBoxPanel, g.gc._BonusIntroPanel, g.gc._BonusCompletePanel })
            Assert.NotEqual(EscapeAnswer.Close, node!.GetComponent<ShellPanel>()!._Escape);
    }

    [Fact]
    public void Escape_during_the_count_ups_leaves_the_end_screen_and_once_continue_shows_it_continues_having_paid_once()
    {
        using var g = ExtrasGame.Start();
        var ledger = Ledger(g);
        g.OpenLevel(2);
        // Read before the skip, so the difference at the end screen is what the rating paid.
        int coins = g.saved._InGameCurrency;
        g.game.Click("Canvas/GameView/BottomBar/SkipButton");
        g.RunFrames(2);
        // The condition is tested before each press because Escape changes meaning once the
        // continue button shows: it would then leave the level. Six presses at 0.3 s each cover
        // roughly 1.8 s of the count-ups at most.
        for (int i = 0; i < 6 && !g.rater._ContinueBtn!.activeInHierarchy; i++)
        {
            Press(g, Key.Escape);
            Assert.True(g.gc._TransitionPanel!.activeInHierarchy, "the end screen stays up");
            Assert.False(Router(g)._PausePanel!.isOpen);
        }
        g.game.RunToEndScreen();
        int paid = g.saved._InGameCurrency;
        // A skipped level is paid as three stars, hence index 3.
        Assert.Equal(coins + g.rater._CoinsForStar[3], paid);
        // Skip and reset are the board's; once it is rated they do nothing (the card covers their buttons, too).
        g.gc.SkipLevel();
        g.gc.ResetLevel();
        // Long enough for a second rating's stars to be revealed and paid.
        g.RunFor(4);
        Assert.Equal(paid, g.saved._InGameCurrency);
        // The balance alone could hide a payment that was later taken back; the single LevelEnd
        // entry rules that out.
        Assert.Single(ledger, e => e.why == LedgerReason.LevelEnd);
        Assert.True(g.rater._ContinueBtn!.activeInHierarchy);

        // With the continue button up, the same key now acts as continue and leads from level 2 to
        // level 3.
        Press(g, Key.Escape);
        g.game.WaitForLevel(3);
        // Skip, the way back to a second rating when the card was gone, is a new level's now.
        Assert.Equal(paid, g.saved._InGameCurrency);
        Assert.Single(ledger, e => e.why == LedgerReason.LevelEnd);
        g.AssertNoExceptions();
    }

    [Fact]
    public void Escape_on_the_mystery_box_leaves_the_box_up_and_its_own_buttons_go_on()
    {
        using var g = ExtrasGame.Start();
        // A level adds 100 / _MysteryBoxPerLevel percent, so with 1 the box is full after a single
        // level and the next continue offers it.
        g.rater._MysteryBoxPerLevel = 1;
        g.OpenLevel(2);
        g.SkipToEndScreen();
        g.Click(EndCard + "ContinueButton");
        g.RunFrames(3);
        Assert.True(g.gc._MysteryBoxPanel!.activeInHierarchy);

        Press(g, Key.Escape);
        Assert.True(g.gc._MysteryBoxPanel.activeInHierarchy, "the box stays up");
        Assert.True(g.game.Find(BoxButtons + "OpenButton").activeInHierarchy);
        // The continue stopped at the box, so the level number must not have moved on yet.
        Assert.Equal(2, External(g));

        // Enter opens it: the prize, then the next level.
        int coins = g.saved._InGameCurrency, hints = g.saved._HintsAvailable;
        Press(g, Key.Enter);
        Assert.True(g.gc.mysteryBoxOpened);
        g.game.WaitForLevel(3);
        // The prize list is left as the game has it, so the prize may be coins or hints and a rise
        // in either one counts.
        Assert.True(g.saved._InGameCurrency > coins || g.saved._HintsAvailable > hints, "the prize was paid");
        g.AssertNoExceptions();
    }

    /// <summary>
    /// Escape must leave the intro as it is: hidden without its start, it would leave a bonus board
    /// whose timer never runs, the state the next test builds by hand.
    /// </summary>
    [Fact]
    public void Escape_on_the_bonus_intro_neither_hides_it_nor_starts_the_timer_and_its_start_starts_it_once()
    {
        using var g = ExtrasGame.Start();
        g.saved._LevelPlayedBeforeBonus = 1;
        g.OpenBonus(0);
        Assert.True(g.gc._BonusIntroPanel!.activeInHierarchy);

        Press(g, Key.Escape);
        Assert.True(g.gc._BonusIntroPanel.activeInHierarchy, "the intro stays up");
        Assert.False(g.hud.bonusTimerStarted);
        Assert.False(Router(g)._PausePanel!.isOpen);

        // Enter and a click on Start in one frame: one timer.
        g.gc._BonusLevelTime = 60;
        var start = g.game.Find("Canvas/GameView/BonusIntro/Card/StartButton");
        var at = start.GetComponent<StripSort.Engine.Widgets.RectTransform>()!.GetScreenRect().center;
        // The pointer goes down one frame early, so that its release, which completes the click,
        // and the Enter key both land in the following frame.
        g.game.headless.PointerDown(at);
        g.game.Frame();
        g.game.headless.PressKey(Key.Enter);
        g.game.headless.PointerUp();
        g.game.Frame();
        Assert.True(g.hud.bonusTimerStarted);
        Assert.False(g.gc._BonusIntroPanel.activeSelf);
        g.RunFor(1.2f);
        // One countdown from 60 reads 59 after 1.2 s. The exact text is compared because a second
        // countdown on the same label would take it lower.
        Assert.Equal("59", g.hud._BonusLevelTimeText!.text);
        g.AssertNoExceptions();
    }

    [Fact]
    public void A_bonus_board_solved_with_its_timer_never_started_pays_no_seconds_and_takes_no_coins()
    {
        using var g = ExtrasGame.Start();
        var ledger = Ledger(g);
        g.saved._LevelPlayedBeforeBonus = 1;
        g.OpenBonus(0);
        // The intro gone without its start, as Esc used to leave it.
        g.gc._BonusIntroPanel!.SetActive(false);
        g.RunFor(3);
        // Taken after the board has stood for 3 s without a timer, and before solving it, so only
        // the claim can move the balance.
        int coins = g.saved._InGameCurrency;

        g.game.SolveBoard();
        g.RunUntil(() => g.gc.bonusClaimed, 10, "the claim");
        Assert.Equal(0, g.hud._TimeLeft);
        Assert.True(g.gc._BonusLevelTotalReward >= g.gc._LevelCompleteBonus);
        // Reward labels put a plus sign before the amount, so "+-" at the start would mean a
        // negative reward was shown.
        Assert.DoesNotContain(g.RewardLabels(), l => l.StartsWith("+-", StringComparison.Ordinal));
        Assert.True(g.saved._InGameCurrency >= coins, $"coins fell from {coins} to {g.saved._InGameCurrency}");
        // A deduction could be outweighed by a larger reward in the balance check above, so the
        // entries are also looked at one by one.
        Assert.All(ledger, e => Assert.True(e.coins >= 0 && e.hints >= 0, $"{e.why} took {e.coins} coins"));
        g.AssertNoExceptions();
    }

    [Fact]
    public void Escape_and_enter_on_the_bonus_end_claim_it_once_and_the_level_goes_on()
    {
        using var g = ExtrasGame.Start();
        var ledger = Ledger(g);
        // Must be set before StartBonusTimer, which copies it to the controller as the level's
        // limit. Two seconds let the time run out within the 3 s wait below.
        g.bonusTime = 2;
        g.saved._LevelPlayedBeforeBonus = 1;
        g.OpenBonus(0);
        g.StartBonusTimer();
        g.Drag(4, toSlot: 0);
        int earned = g.gc._BonusLevelTotalReward;
        // With nothing earned, a double claim would add zero and go unnoticed.
        Assert.True(earned > 0);
        int coins = g.saved._InGameCurrency;
        g.RunUntil(() => g.gc._BonusCompletePanel!.activeSelf, 3, "time up");

        // Pressed without the Press helper, so the panel is checked one frame later and not after
        // another 0.3 s, in which the bonus end could already have moved on.
        g.game.headless.PressKey(Key.Escape);
        g.game.Frame();
        Assert.True(g.gc._BonusCompletePanel!.activeInHierarchy, "the bonus end stays up");
        // Repeated presses try to claim again while the first claim is still playing out; the
        // total and the single BonusLevel entry below show that only one counted.
        Press(g, Key.Enter);
        Press(g, Key.Enter);
        Press(g, Key.Escape);
        g.RunUntil(() => !g.gc._IsBonusLevel, 8, "the next level");
        g.game.WaitForLevel(2);
        Assert.Equal(coins + earned, g.saved._InGameCurrency);
        Assert.Single(ledger, e => e.why == LedgerReason.BonusLevel);
        g.AssertNoExceptions();
    }

    [Fact]
    public void Continue_clicked_and_entered_in_one_frame_leaves_the_level_once()
    {
        using var g = ExtrasGame.Start();
        g.OpenLevel(2);
        g.SkipToEndScreen();
        // Read with the end screen already up, so the level's own payment is included and the
        // continue itself must add no coins.
        int played = g.saved._LevelPlayedWithoutBonus, coins = g.saved._InGameCurrency;
        int sessions = g.gc._LevelsPlayedInThisSession;

        var at = g.rater._ContinueBtn!.GetComponent<StripSort.Engine.Widgets.RectTransform>()!.GetScreenRect().center;
        g.game.headless.PointerDown(at);
        g.game.Frame();
        g.game.headless.PressKey(Key.Enter);
        g.game.headless.PointerUp();
        g.game.Frame();
        g.game.WaitForLevel(3);
        // Gives a second continue time to take effect. It would show as level 4, or as counters
        // raised by two.
        g.RunFor(2);

        Assert.Equal(3, External(g));
        Assert.Equal(played + 1, g.saved._LevelPlayedWithoutBonus);
        Assert.Equal(sessions + 1, g.gc._LevelsPlayedInThisSession);
        Assert.Equal(coins, g.saved._InGameCurrency);
        g.AssertNoExceptions();
    }
}
