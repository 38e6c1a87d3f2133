/*
 * Plays levels until the mystery box is full, then opens or skips it and checks the prize, the
 * saved record and what is drawn. Progress grows by 100 / _MysteryBoxPerLevel percent per finished
 * level, and the continue after the box fills shows the box panel instead of the next level. Most
 * tests begin at AtFullBox, which stops at that panel with one known prize; opening or skipping
 * then leads on to level 2. Balances are read once the panel is up, so the level's own payment
 * does not count as prize. The drawing tests read the frame's draw list, since a panel's active
 * flag does not tell what is on screen.
 */
using StripSort.Board;
using StripSort.Content;
using StripSort.Outcome;
using StripSort.Tests.Outcome.Extras.Support;


namespace StripSort.Tests.Outcome.Extras;

public class MysteryBoxTests
{
    private const string EndCard = "Canvas/GameView/EndScreen/Card/";
    private const string BoxButtons = "Canvas/GameView/MysteryBox/Card/Buttons/";

    /// <summary>
    /// With 3 levels per box a share is 33.33, so the running totals 33.33, 66.67 and 100 are shown
    /// rounded as 33%, 67% and 100%. The length of the list is also the number of levels to finish.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "33%", "67%", "100%" })]
    [InlineData(10, new[] { "10%", "20%", "30%", "40%", "50%", "60%", "70%", "80%", "90%", "100%" })]
    public void Each_finished_level_adds_its_share_and_the_full_box_is_offered_at_the_next_continue(int perLevel, string[] shown)
    {
        using var g = ExtrasGame.Start();
        g.rater._MysteryBoxPerLevel = perLevel;
        g.OpenLevel(1);

        // Built by repeated float addition because the saved progress is compared with it exactly,
        // without a tolerance.
        float sum = 0;
        for (int i = 0; i < shown.Length; i++)
        {
            // Retry replays level 1 from its end card. Continue is kept for the end, where it must
            // meet the full box.
            if (i > 0)
            {
                g.Click(EndCard + "RetryButton");
                g.RunFrames(3);
            }
            g.SkipToEndScreen();
            sum += 100f / perLevel;
            Assert.Equal(shown[i], g.rater._MysteryBoxProgressText!.text);
            Assert.Equal(sum, g.saved._MysteryBoxProgress);
            Assert.Equal(sum, g.OnDisk()._MysteryBoxProgress);
            // The box may be opened only after the last share, not at any partial total.
            Assert.Equal(i == shown.Length - 1, g.rater.canOpenBox);
            g.RunFor(0.3f); // the bar's fill tween ends after the buttons appear
            Assert.Equal(sum / 100f, g.rater._MysteryBoxFillImg!.fillAmount, 3);
        }
        Assert.Equal(100f, sum);

        g.Click(EndCard + "ContinueButton");
        g.RunFrames(2);
        Assert.True(g.gc._MysteryBoxPanel!.activeSelf);
        // Offering the box uses up the permission to open it, before the player has chosen Open or
        // Skip.
        Assert.False(g.rater.canOpenBox);
        // The continue stopped at the box: still level 1, its end screen behind the box.
        Assert.Equal(1, g.game.Find<LevelManager>()._ExternalLevel);
        Assert.True(g.gc._TransitionPanel!.activeSelf);
        g.AssertNoExceptions();
    }

    /// <summary>Level 1 finished with a box that fills in one level, the box panel up; the prize list is <paramref name="prize"/> alone.</summary>
    private static ExtrasGame AtFullBox(MysteryBoxReward prize)
    {
        // The game is handed over running, so the caller must dispose of it; the tests do so with
        // a using declaration.
        var g = ExtrasGame.Start();
        g.rater._MysteryBoxPerLevel = 1;
        // Clearing the list first leaves a single candidate, so the prize drawn is known. Both
        // this and the box size are set before the level is finished.
        g.gc._PossibleMysteryBoxRewards.Clear();
        g.gc._PossibleMysteryBoxRewards.Add(prize);
        g.OpenLevel(1);
        g.SkipToEndScreen();
        g.Click(EndCard + "ContinueButton");
        g.RunFrames(2);
        Assert.True(g.gc._MysteryBoxPanel!.activeSelf);
        return g;
    }

    [Theory]
    [InlineData(MysteryRewardType.Hint, 3, "x3")]
    [InlineData(MysteryRewardType.Coin, 50, "+50")]
    public void An_opened_box_shows_its_prize_pays_it_once_and_the_following_continue_saves_it(MysteryRewardType type, int count, string text)
    {
        using var g = AtFullBox(new MysteryBoxReward { _Type = type, rewardCount = count });
        int hints = g.saved._HintsAvailable, coins = g.saved._InGameCurrency;

        g.Click(BoxButtons + "OpenButton");
        Assert.True(g.gc.mysteryBoxOpened);
        Assert.False(g.gc._OpenMysteryBoxBtn!.activeSelf);
        // Progress is emptied by the opening itself, before the prize appears.
        Assert.Equal(0f, g.saved._MysteryBoxProgress);
        Assert.Equal("0%", g.rater._MysteryBoxProgressText!.text);

        // The prize text's parent is switched on some time after the press, so the test waits for
        // it and not for a fixed number of frames.
        g.RunUntil(() => g.gc._MysteryRewardText!.node.parent!.activeSelf, 2, "the prize");
        Assert.Equal(text, g.gc._MysteryRewardText!.text);
        Assert.Equal(type == MysteryRewardType.Coin, g.gc._MysteryCoinIcon!.activeSelf);
        Assert.Equal(type == MysteryRewardType.Hint, g.gc._MysteryHintIcon!.activeSelf);
        Assert.False(g.gc._MysterBoxImg!.node.activeSelf);
        // Skip went with Open: under the prize it could only stand dead.
        Assert.False(g.game.Find(BoxButtons + "SkipButton").activeInHierarchy);

        // A second press where the open button was, a skip, or another open call while the prize shows: nothing more.
        g.Click(BoxButtons + "OpenButton");
        g.Click(BoxButtons + "SkipButton");
        g.gc.OpenMysteryBox();
        Assert.True(g.gc._MysteryBoxPanel!.activeSelf);
        // Measured after all three extra attempts, so a prize paid twice would give 6 hints or 100
        // coins here.
        int gained = type == MysteryRewardType.Hint ? g.saved._HintsAvailable - hints : g.saved._InGameCurrency - coins;
        Assert.Equal(count, gained);

        // No button is pressed for this: an opened box continues to the next level by itself after
        // showing its prize.
        g.RunUntil(() => g.game.Find<LevelManager>()._ExternalLevel == 2, 5, "the continue to level 2");
        g.RunFrames(2);
        Assert.False(g.gc._MysteryBoxPanel.activeSelf);
        var disk = g.OnDisk();
        // Both balances are checked for either prize type. For 3 hints the disk must hold hints +
        // 3 and unchanged coins.
        Assert.Equal(hints + (type == MysteryRewardType.Hint ? count : 0), disk._HintsAvailable);
        Assert.Equal(coins + (type == MysteryRewardType.Coin ? count : 0), disk._InGameCurrency);
        Assert.Equal(0f, disk._MysteryBoxProgress);
        // The next box offers both again.
        Assert.True(g.game.Find(BoxButtons + "SkipButton").activeSelf);
        Assert.True(g.game.Find(BoxButtons + "OpenButton").activeSelf);
        // The continue that offered the box, and the one the prize leads to.
        Assert.Equal(2, g.LogCount("Clicked Continue"));
        g.AssertNoExceptions();
    }

    [Fact]
    public void Skipping_the_box_gives_it_up_without_a_prize_and_a_press_on_open_afterwards_does_nothing()
    {
        using var g = AtFullBox(new MysteryBoxReward { _Type = MysteryRewardType.Coin, rewardCount = 50 });
        int hints = g.saved._HintsAvailable, coins = g.saved._InGameCurrency;

        // Open is pressed right after Skip, while the card may still be closing.
        g.Click(BoxButtons + "SkipButton");
        g.Click(BoxButtons + "OpenButton");
        g.RunFrames(3);

        Assert.False(g.gc._MysteryBoxPanel!.activeSelf);
        Assert.Equal(2, g.game.Find<LevelManager>()._ExternalLevel);
        // An opened box pays and moves on within a few seconds, so a prize wrongly set off by the
        // late press would have arrived by now.
        g.RunFor(4);
        Assert.Equal(hints, g.saved._HintsAvailable);
        Assert.Equal(coins, g.saved._InGameCurrency);
        var disk = g.OnDisk();
        // Giving up the box costs the progress too: the next one fills from zero.
        Assert.Equal(0f, disk._MysteryBoxProgress);
        Assert.Equal(coins, disk._InGameCurrency);
        Assert.Equal(hints, disk._HintsAvailable);
        Assert.Equal(2, g.LogCount("Clicked Continue"));
        g.AssertNoExceptions();
    }

    /// <summary>The texts the last frame drew.</summary>
    private static List<string> DrawnTexts(ExtrasGame g)
    {
        var texts = new List<string>();
        // Draw commands that carry no text have null there and are passed over.
        foreach (var c in g.game.runtime.drawList.commands)
            if (c.text != null) texts.Add(c.text);
        return texts;
    }

    [Theory]
    [InlineData("OpenButton")]
    [InlineData("SkipButton")]
    public void The_closing_box_card_stays_up_on_every_frame_until_the_next_board_stands_under_it(string press)
    {
        using var g = AtFullBox(new MysteryBoxReward { _Type = MysteryRewardType.Coin, rewardCount = 50 });
        g.Click(BoxButtons + press);
        // From here the panel counts as closed though its card may still be drawn. That gap, up to
        // the next board standing, is what the loop examines.
        g.RunUntil(() => !g.gc._MysteryBoxPanel!.activeSelf, 5, "the box closing");
        var levels = g.game.Find<LevelManager>();
        bool boardSeen = false;
        // Each pass checks the frame already drawn and only then advances, so the very frame in
        // which the panel closed is included. At 60 frames a second, 90 frames are 1.5 s.
        for (int frame = 0; frame < 90; frame++)
        {
            bool card = DrawnTexts(g).Contains("Mystery Box!");
            // The level number alone is not enough: the piece parent must be active up through its
            // ancestors and the sets must be filled.
            bool board = levels._ExternalLevel == 2 && g.gc._PieceParent is { activeInHierarchy: true } && g.gc._SetPieces.Count > 0;
            Assert.True(card || board, $"frame {frame}: neither the box card nor the next board is drawn");
            boardSeen |= board;
            g.RunFrames(1);
        }
        // A card that never went away would satisfy every pass of the loop, so the board must have
        // been seen as well.
        Assert.True(boardSeen, "level 2 never stood");
        Assert.DoesNotContain("Mystery Box!", DrawnTexts(g));
        g.AssertNoExceptions();
    }

    [Fact]
    public void The_box_panel_covers_the_end_card_and_the_next_end_card_shows_whole_again()
    {
        using var g = AtFullBox(new MysteryBoxReward { _Type = MysteryRewardType.Coin, rewardCount = 50 });
        g.RunFrames(2);
        var drawn = DrawnTexts(g);
        // Checked first, since a frame with no text at all would pass the two absence checks.
        Assert.Contains("Mystery Box!", drawn);
        Assert.DoesNotContain("Level Complete!", drawn);
        Assert.DoesNotContain("Retry", drawn);

        g.Click(BoxButtons + "SkipButton");
        g.RunUntil(() => g.game.Find<LevelManager>()._ExternalLevel == 2, 5, "level 2");
        // A second end screen shows that whatever hid the first card under the box was undone.
        g.SkipToEndScreen();
        g.RunFrames(2);
        drawn = DrawnTexts(g);
        Assert.Contains("Level Complete!", drawn);
        Assert.Contains("Retry", drawn);
        g.AssertNoExceptions();
    }
}
