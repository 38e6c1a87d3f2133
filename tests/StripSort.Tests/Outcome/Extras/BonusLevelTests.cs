/*
 * Plays bonus levels from start to finish in a headless game and checks what they pay, when they
 * pay it and where play goes on. Most tests enter through StartBonus, which fixes the coin rates,
 * then drag pieces, run frames until the level ends solved or by time, and compare three amounts:
 * the level's running reward, the saved balance and the save file. Joined pieces only raise the
 * running reward; the balance moves when the claim is made, by button or automatically. Tests of
 * exact moments shift the timer's start time, so they depend on the harness's frame counts.
 */
using System.Globalization;
using StripSort.Board;
using StripSort.Shell;
using StripSort.Testing;
using StripSort.Tests.Outcome.Extras.Support;


namespace StripSort.Tests.Outcome.Extras;

public class BonusLevelTests
{
    // A harness drag's 14 frames, three frames of the drop's dissolve and the 0.3 s before a solved bonus level ends.
    private const float SettleTime = 35 / 60f;

    private const string ClaimButtons = "Canvas/GameView/BonusComplete/Card/ClaimButtons/";

    /// <summary>The first bonus level (pieces standing 5 4 3 2 1), entered after level 1 as the continue flow enters it, timer running.</summary>
    private static ExtrasGame StartBonus(float time = 60)
    {
        var g = ExtrasGame.Start();
        g.bonusTime = time;
        g.saved._LevelPlayedBeforeBonus = 1;
        g.OpenBonus(0);
        g.gc._CoinPerPiece = 5;
        g.gc._LevelCompleteBonus = 50;
        g.gc._CoinPerSecond = 2;
        g.StartBonusTimer();
        Assert.Equal(new[] { 5, 4, 3, 2, 1 }, g.CurrentNumbers());
        return g;
    }

    /// <summary>
    /// The balance held in memory; the tests read the file separately through OnDisk, so a missing
    /// save shows up.
    /// </summary>
    private static int Coins(ExtrasGame g) => g.saved._InGameCurrency;

    /// <summary>
    /// Pay follows pieces that join for the first time, not joins: 2 pieces x 5 = 10, then one more
    /// piece makes 15, and moving the finished block adds 0.
    /// </summary>
    [Fact]
    public void Each_newly_joined_piece_pays_and_a_block_joined_again_pays_nothing()
    {
        using var g = StartBonus();

        g.Drag(4, toSlot: 0); // 4 5 3 2 1: two pieces joined
        Assert.Equal(new[] { 4, 5, 3, 2, 1 }, g.CurrentNumbers());
        Assert.Equal(10, g.gc._BonusLevelTotalReward);
        Assert.Contains("+10", g.RewardLabels());

        g.Drag(3, toSlot: 0); // 3 joins the block in front of it
        Assert.Equal(new[] { 3, 4, 5, 2, 1 }, g.CurrentNumbers());
        Assert.Equal(15, g.gc._BonusLevelTotalReward);
        Assert.Contains("+5", g.RewardLabels());

        // Lets the "+5" label go away first, so that an empty label list after the next drag shows
        // that the drag made no new one.
        g.RunFor(1.1f);
        Assert.Empty(g.RewardLabels());
        // The drop dissolves the block and joins the same three pieces again: no more than before.
        g.Drag(3, toSlot: 2);
        Assert.Equal(new[] { 2, 1, 3, 4, 5 }, g.CurrentNumbers());
        Assert.Equal(15, g.gc._BonusLevelTotalReward);
        Assert.Empty(g.RewardLabels());
        g.AssertNoExceptions();
    }

    /// <summary>
    /// Seconds left are rounded up before they are paid: 12.3 counts as 13, so solving pays 50 + 13
    /// x 2 = 76.
    /// </summary>
    [Fact]
    public void Solved_with_12_3_seconds_left_pays_the_completion_bonus_for_13_whole_seconds()
    {
        using var g = StartBonus();
        g.Drag(4, toSlot: 0);
        g.Drag(3, toSlot: 0);
        g.Drag(2, toSlot: 0); // 2 3 4 5 1
        int joined = g.gc._BonusLevelTotalReward;
        Assert.Equal(20, joined);
        // Read after three drags that earned 20, yet the final check still adds those 20 on top:
        // joined pieces reach the balance only with the claim.
        int coins = Coins(g);

        // The last drag and the settle before the solved end take SettleTime; start the clock so 12.3 s are left then.
        var hud = g.hud;
        // Time left is start + total - now. With this start it is 12.3 s once SettleTime has
        // passed, whatever the total is.
        hud._BonusLevelStartTime = g.now + SettleTime + 12.3f - hud._BonusLevelTotalTime;
        g.game.Drag(g.Piece(1), toSlot: 0);
        g.RunUntil(() => g.gc._GameCompleted, 2, "the solved end");
        float left = hud._BonusLevelStartTime + hud._BonusLevelTotalTime - g.now;
        // Guards the setup: 0.05 s is three frames either way, and the whole range still rounds up
        // to 13.
        Assert.InRange(left, 12.25f, 12.35f);

        Assert.Equal(13, hud._TimeLeft);
        // The piece that solves the board brings no join reward of its own; the total goes from 20
        // to 96 by the completion bonus alone.
        Assert.Equal(joined + 76, g.gc._BonusLevelTotalReward);
        Assert.Equal("Collected", g.gc._BonusFeedback!.text);
        g.RunUntil(() => g.RewardLabels().Contains("+76"), 5, "the completion label");
        g.RunUntil(() => g.gc.bonusClaimed, 8, "the automatic claim");
        Assert.Equal(coins + joined + 76, Coins(g));
        Assert.Equal(coins + joined + 76, g.OnDisk()._InGameCurrency);
        g.AssertNoExceptions();
    }

    [Theory]
    [InlineData(true)]  // solved
    [InlineData(false)] // time up with two pieces joined
    public void Collected_shows_once_the_coins_have_flown_to_the_total(bool solve)
    {
        // The unsolved case gets 2 s so that the timer ends it; the solved case gets 60 s so that
        // the timer cannot end it first.
        using var g = StartBonus(time: solve ? 60 : 2);
        g.Drag(4, toSlot: 0);
        if (solve)
        {
            g.Drag(3, toSlot: 0);
            g.Drag(2, toSlot: 0);
            g.Drag(1, toSlot: 0);
        }
        var headline = g.gc._BonusFeedback!;
        // An active headline scaled down to almost nothing counts as hidden, since the player
        // can't see it yet.
        bool Shown() => headline.node.activeInHierarchy && headline.node.localScale.X > 0.01f;
        g.RunUntil(() => g.gc._BonusCompletePanel!.activeSelf, 10, "the bonus end");
        var rater = g.game.rater;
        var landed = false;
        // The condition also records state: each check without a headline overwrites landed, so
        // after the run it tells how things stood at the last check before the headline appeared.
        // It must not be set in the check that finds the headline, or the order would no longer be
        // tested.
        g.RunUntil(() =>
        {
            // Until every coin of the flight has set out, nothing has been collected yet.
            if (Shown()) return true;
            landed = g.gc.bonusClaimed && rater._Coins.All(c => c.activeSelf);
            return false;
        }, 8, "the headline");
        Assert.True(landed, "the headline showed before the coins flew");
        Assert.Equal("Collected", headline.text);
        // The counters over the game view follow the coins into the total.
        g.RunUntil(() => !rater._IsInRatingProcess, 8, "the count-up's end");
        var balance = g.saved._InGameCurrency.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(balance, rater._TotalCoinInBonus!.text);
        Assert.Equal(balance, rater._TotalCoinInGameplay!.text);
        Assert.Equal(balance, rater._TotalCoinText!.text);
        g.AssertNoExceptions();
    }

    /// <summary>
    /// Covers both time-up ends: with 10 coins earned the claim buttons show, with nothing earned
    /// the close button and the time-up message show instead. The automatic claim runs in both, and
    /// with 0 earned it leaves the balance as it was.
    /// </summary>
    [Theory]
    [InlineData(false, "Better Luck Next Time!")]
    [InlineData(true, "Collected")]
    public void Time_up_shows_what_was_earned_and_the_automatic_claim_pays_it_once(bool joinPieces, string headline)
    {
        using var g = StartBonus(time: 2);
        if (joinPieces) g.Drag(4, toSlot: 0);
        int earned = g.gc._BonusLevelTotalReward;
        Assert.Equal(joinPieces ? 10 : 0, earned);
        int coins = Coins(g);

        g.RunUntil(() => g.gc._BonusCompletePanel!.activeSelf, 3, "time up");
        Assert.Equal(headline, g.gc._BonusFeedback!.text);
        Assert.Equal(joinPieces, g.gc._BonusBtns!.activeSelf);
        Assert.Equal(!joinPieces, g.gc._BonusCloseBtn!.activeSelf);
        Assert.Equal(!joinPieces, g.gc._TimeupFeedback!.activeSelf);
        Assert.False(g.gc._PieceParent!.activeSelf);
        Assert.False(g.gc._ProductNameObj!.activeSelf);
        Assert.Equal(earned, g.gc._BonusLevelTotalReward);

        // The checks at 0.3 s and 0.5 s enclose the automatic claim, which comes 0.4 s after the
        // end.
        g.RunFor(0.3f);
        Assert.False(g.gc.bonusClaimed);
        g.RunFor(0.2f);
        Assert.True(g.gc.bonusClaimed);
        Assert.Equal(coins + earned, Coins(g));

        // Play goes on with the level after the one played before the bonus, and nothing is paid again.
        g.RunUntil(() => !g.gc._IsBonusLevel, 8, "the next level");
        Assert.Equal(2, g.game.Find<StripSort.Board.LevelManager>()._ExternalLevel);
        g.RunFor(1);
        Assert.Equal(coins + earned, Coins(g));
        Assert.Equal(coins + earned, g.OnDisk()._InGameCurrency);
        Assert.Equal(1, g.LogCount("Clicked Continue"));
        g.AssertNoExceptions();
    }

    /// <summary>
    /// Presses the claim by hand and then waits past the moment of the automatic one, so a double
    /// payment would show as 20 coins instead of 10.
    /// </summary>
    [Fact]
    public void On_the_desktop_the_bonus_end_offers_only_its_x1_claim_which_pays_once_and_goes()
    {
        using var g = StartBonus(time: 2);
        g.Drag(4, toSlot: 0);
        int coins = Coins(g);
        g.RunUntil(() => g.gc._BonusCompletePanel!.activeSelf, 3, "time up");

        // No ad network is attached on the desktop: the video claims are not offered.
        Assert.False(g.game.Find(ClaimButtons + "Claim3").activeSelf);
        Assert.False(g.game.Find(ClaimButtons + "Claim5").activeSelf);
        var claim = g.game.Find(ClaimButtons + "Claim1");
        // With its two neighbours hidden, the one remaining button must stand at offset 0 and not
        // at its place in a row of three.
        Assert.Equal(0, claim.GetComponent<StripSort.Engine.Widgets.RectTransform>()!.anchoredPosition.X);

        // Pressed well inside the 0.4 s before the automatic claim: the total once, at x1.
        g.Click(ClaimButtons + "Claim1");
        Assert.True(g.gc.bonusClaimed);
        Assert.Equal(coins + 10, Coins(g));
        g.RunFrames(2);
        Assert.False(g.gc._BonusBtns!.activeSelf);

        g.RunUntil(() => !g.gc._IsBonusLevel, 8, "the next level");
        Assert.Equal(coins + 10, Coins(g));
        Assert.Equal(coins + 10, g.OnDisk()._InGameCurrency);
        g.AssertNoExceptions();
    }

    /// <summary>
    /// Pressing a video claim must not settle the reward: the balance stays unchanged, and the
    /// automatic claim still comes and pays with multiplier 1.
    /// </summary>
    [Fact]
    public void Where_videos_are_offered_a_video_claim_pays_nothing_without_its_video_and_the_automatic_claim_pays_x1()
    {
        var device = new StripSort.Tests.Shell.Support.FakeDevice(StripSort.Engine.Device.PlatformKind.Android);
        using var game = StripSort.Tests.Shell.Support.ShellGame.Start(GameHarness.TutorialDonePrefs, services: r =>
        {
            // Adds the Android device only when no device service is registered yet, so an
            // existing one is kept.
            if (r.GetService<StripSort.Engine.Device.IDevice>() == null) r.AddService<StripSort.Engine.Device.IDevice>(device);
        });
        game.saved._LevelPlayedBeforeBonus = 1;
        game.OpenBonus(0);
        // The limit is shortened before the start button is pressed, so the level runs for 2 s.
        game.controller._BonusLevelTime = 2;
        game.Click("Canvas/GameView/BonusIntro/Card/StartButton");
        game.Drag(game.Piece(StripSort.Board.LevelManager.Instance!._InternelLevel, 0, 4), 0);
        game.RunFrames(4);
        int earned = game.controller._BonusLevelTotalReward, coins = game.saved._InGameCurrency;
        // No coin rate is set in this test, so it asks only for some reward and compares later
        // amounts with the value read here.
        Assert.True(earned > 0);
        game.RunUntil(() => game.controller._BonusCompletePanel!.activeSelf, 3, "time up");
        Assert.True(game.Find(ClaimButtons + "Claim5").activeInHierarchy);

        game.Click(ClaimButtons + "Claim5");
        Assert.Equal(coins, game.saved._InGameCurrency);
        game.RunUntil(() => game.controller.bonusClaimed, 1, "the automatic claim");
        Assert.Equal(coins + earned, game.saved._InGameCurrency);
        Assert.Equal(1, game.controller.bonusMultiplier);
        Assert.False(game.controller._BonusBtns!.activeSelf);
    }

    /// <summary>
    /// After 1.5 of 5 s there are 3.5 s left, shown rounded up as "4". Pausing must freeze both the
    /// text and the bar.
    /// </summary>
    [Fact]
    public void Pausing_stops_the_bonus_timer_and_resuming_runs_the_rest()
    {
        using var g = StartBonus(time: 5);
        g.RunFor(1.5f);
        var gui = g.game.Find<GUIManager>();
        gui.PauseGame();
        g.RunFrames(1);
        var seconds = g.hud._BonusLevelTimeText!.text;
        float fill = g.hud._BonusProgressImage!.fillAmount;
        Assert.Equal("4", seconds);

        // 8 s is longer than the 3.5 s left, so a timer that ran on during the pause would end the
        // level here.
        g.RunFor(8);
        Assert.False(g.gc._GameCompleted);
        Assert.False(g.gc._BonusCompletePanel!.activeSelf);
        Assert.Equal(seconds, g.hud._BonusLevelTimeText.text);
        Assert.Equal(fill, g.hud._BonusProgressImage.fillAmount);

        gui.ResumeGame();
        // 3 of the remaining 3.5 s: the level must still be open now and end within the next
        // second. Together the two checks show that the pause neither used up time nor gave any
        // back.
        g.RunFor(3);
        Assert.False(g.gc._BonusCompletePanel.activeSelf);
        g.RunUntil(() => g.gc._BonusCompletePanel.activeSelf, 1, "time up after the rest of the limit");
        g.AssertNoExceptions();
    }

    /// <summary>
    /// Two ends compete for the same level: the solved end is already on its way when the timer
    /// runs out. Whichever comes first must be the only one to pay and to continue.
    /// </summary>
    [Fact]
    public void Time_running_out_in_the_moment_after_the_board_is_solved_ends_the_level_once()
    {
        using var g = StartBonus();
        g.Drag(4, toSlot: 0);
        g.Drag(3, toSlot: 0);
        g.Drag(2, toSlot: 0);
        int coins = Coins(g);

        // The time runs out 0.2 s after the last piece drops: after the board is found solved, before it ends solved.
        var hud = g.hud;
        // Counted from the drop, the board is found solved after 3 frames (0.05 s) and would end
        // solved 0.3 s later, at 0.35 s. The time-up at 0.2 s falls between the two.
        hud._BonusLevelStartTime = g.now + 14 / 60f + 0.2f - hud._BonusLevelTotalTime;
        g.game.Drag(g.Piece(1), toSlot: 0);
        g.RunUntil(() => g.gc._BonusCompletePanel!.activeSelf, 1, "the time-up end");
        // The pieces stand in solved order although the timer ended the level, which shows that
        // the two ends really overlapped.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, g.CurrentNumbers());

        // The first end (time up) stands: no completion bonus, no finish animation, one claim, one continue.
        g.RunFor(1);
        Assert.Equal(20, g.gc._BonusLevelTotalReward);
        Assert.Equal("Collected", g.gc._BonusFeedback!.text);
        Assert.False(g.gc._TimeupFeedback!.activeSelf);
        Assert.Empty(g.RewardLabels());
        Assert.Equal(coins + 20, Coins(g));

        g.RunUntil(() => !g.gc._IsBonusLevel, 8, "the next level");
        // Leaves time for a late solved end to act on the next level; the checks below would then
        // find a second continue, a hidden board or a completed level.
        g.RunFor(6);
        Assert.Equal(1, g.LogCount("Clicked Continue"));
        Assert.Equal(coins + 20, g.OnDisk()._InGameCurrency);
        // Children count from 0, so child 1 is the root of level 2.
        Assert.Same(g.gc._LevelParent!.GetChild(1), g.ShownRoot);
        Assert.True(g.gc._PieceParent!.activeInHierarchy);
        Assert.False(g.gc._GameCompleted);
        g.AssertNoExceptions();
    }

    /// <summary>
    /// With a bonus after every 2 levels, skipping level 1 leads to level 2, and skipping level 2
    /// opens bonus 0. Each later round skips one level, plays one bonus and goes on with the next
    /// level.
    /// </summary>
    [Fact]
    public void Bonus_levels_come_after_every_BonusPerLevel_continues_in_rotation_and_play_returns_after_them()
    {
        using var g = ExtrasGame.Start();
        g.bonusTime = 1;
        g.gc._BonusPerLevel = 2;
        g.OpenLevel(1);
        SkipAndContinue(g);
        Assert.Equal(2, External(g));

        var played = new List<int>();
        for (int k = 0; k < 4; k++)
        {
            int before = External(g);
            SkipAndContinue(g);
            Assert.True(g.gc._IsBonusLevel);
            Assert.True(g.gc._BonusIntroPanel!.activeSelf);
            Assert.Equal("Bonus Level", g.hud._CurrentLvlText!.text);
            // Single throws unless exactly one bonus root is the shown one, so this also checks
            // that the screen shows a bonus board.
            played.Add(Enumerable.Range(0, ExtrasGame.BonusLevels).Single(i => g.BonusRoot(i) == g.ShownRoot));
            // The saved value is the index of the bonus to play next, not of the last one played:
            // after bonus 2 it wraps round to 0.
            Assert.Equal((played[^1] + 1) % ExtrasGame.BonusLevels, g.saved._LastBonusPlayed);
            Assert.Equal(before, g.saved._LevelPlayedBeforeBonus);

            g.StartBonusTimer();
            g.RunUntil(() => !g.gc._IsBonusLevel, 10, "the level after the bonus level");
            Assert.Equal(before + 1, External(g));
            // The level after a bonus already counts as 1, so a single skip in the next round
            // reaches the 2 that _BonusPerLevel asks for.
            Assert.Equal(1, g.saved._LevelPlayedWithoutBonus);
        }
        Assert.Equal(new[] { 0, 1, 2, 0 }, played);
        // The fourth round played bonus 0 again, so the file must point to bonus 1.
        Assert.Equal(1, g.OnDisk()._LastBonusPlayed);
        g.AssertNoExceptions();
    }

    /// <summary>
    /// The number of the level in play. A bonus level leaves it as it was, which is why the loop
    /// can read it before the skip and expect one more after the bonus.
    /// </summary>
    private static int External(ExtrasGame g) => g.game.Find<StripSort.Board.LevelManager>()._ExternalLevel;

    private static void SkipAndContinue(ExtrasGame g)
    {
        g.SkipToEndScreen();
        g.Click("Canvas/GameView/EndScreen/Card/ContinueButton");
        g.RunFrames(3);
    }
    [Fact]
    public void The_bonus_panel_shows_the_claimed_amount_by_its_big_coin_and_counts_it_down()
    {
        using var g = StartBonus(time: 2);
        g.Drag(4, toSlot: 0);
        g.RunUntil(() => g.gc._BonusCompletePanel!.activeSelf, 3, "time up");
        var amount = g.rater._BonusCenterCoinCountText!;
        Assert.True(OnPanel(amount.node, g.gc._BonusCompletePanel!), "the amount sits on the bonus panel");

        g.Click(ClaimButtons + "Claim1");
        var shown = new List<string>();
        // Watches 120 frames, 2 s at 60 per second, and keeps a text only when it differs from the
        // last one kept. Hidden or empty states are left out, so shown[0] is the first amount the
        // player sees.
        for (int f = 0; f < 120; f++)
        {
            if (amount.node.activeInHierarchy && amount.text.Length > 0 && (shown.Count == 0 || shown[^1] != amount.text)) shown.Add(amount.text);
            g.game.Frame();
        }
        Assert.Equal("10", shown[0]);
        var values = shown.Select(int.Parse).ToList();
        // More than two values are needed, because a jump straight from 10 to 0 would also pass
        // the order check below.
        Assert.True(values.Count > 2, $"no count-down: {string.Join(", ", shown)}");
        Assert.Equal(values.OrderDescending(), values);
        Assert.Equal("", amount.text);
    }

    /// <summary>
    /// Walks up from the node to the root; the panel itself counts as being on the panel.
    /// </summary>
    private static bool OnPanel(StripSort.Engine.Scene.Node n, StripSort.Engine.Scene.Node panel)
    {
        for (var p = n; p != null; p = p.parent) if (p == panel) return true;
        return false;
    }
}
