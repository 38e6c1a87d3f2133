/*
 * Checks how controls look in states a player meets: faded when a press would do nothing or a
 * price is out of reach, and back at full strength when that changes. The bonus and hint tests run
 * in an ExtrasGame, while the close buttons and shop prices are read from a ShellGame's canvas.
 * Fading is read as the alpha of a node's CanvasGroup.
 */
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Screens;
using StripSort.Shell;
using StripSort.Shop;
using StripSort.Tests.Outcome.Extras.Support;
using StripSort.Tests.Shell.Support;
using StripSort.Visuals;

namespace StripSort.Tests.Outcome.Extras;

/// <summary>The small things a player notices: controls that look as they act, one close button, no empty coin flight.</summary>
public class FinishingTouchTests
{
    private static readonly string[] IdleInBonus =
    {
        "Canvas/GameView/TopBar/BackButton", "Canvas/GameView/BottomBar/ResetButton",
        "Canvas/GameView/BottomBar/SkipButton", "Canvas/GameView/BottomBar/HintButton", "Canvas/GameView/BottomBar/ShopButton",
    };

    /// <summary>
    /// A node without a CanvasGroup counts as fully visible, so a control that was never faded
    /// passes as 1.
    /// </summary>
    private static float Alpha(Node n) => n.GetComponent<CanvasGroup>()?.alpha ?? 1f;

    private static ExtrasGame StartBonus(float time)
    {
        var g = ExtrasGame.Start();
        g.bonusTime = time;
        g.saved._LevelPlayedBeforeBonus = 1;
        g.OpenBonus(0);
        g.StartBonusTimer();
        return g;
    }

    [Fact]
    public void In_a_bonus_level_the_controls_that_do_nothing_look_faded_and_come_back_after_it()
    {
        using var g = StartBonus(time: 2);
        g.RunFrames(2);
        Assert.All(IdleInBonus, path => Assert.Equal(IdleControls.IdleAlpha, Alpha(g.game.Find(path))));
        // The shop waits too: a press leaves no shop to open by itself at some later return to the menu.
        g.Click("Canvas/GameView/BottomBar/ShopButton");
        // The preference defaults to 0 when it is absent, so this holds whether the press wrote
        // nothing or the value was cleared.
        Assert.Equal(0, g.game.runtime.prefs.GetInt(StripSort.Shell.DataStrings._OpenShopNextTime, 0));

        g.RunUntil(() => !g.gc._IsBonusLevel, 20, "the level after the bonus");
        g.RunFrames(2);
        Assert.All(IdleInBonus, path => Assert.Equal(1f, Alpha(g.game.Find(path))));
    }

    /// <summary>
    /// Goes through both directions: 0 hints fades the button, 1 restores it, and using that one
    /// hint fades it again.
    /// </summary>
    [Fact]
    public void With_no_hint_left_the_hint_button_looks_faded_until_a_hint_comes()
    {
        using var g = ExtrasGame.Start();
        g.saved._HintsAvailable = 0;
        g.OpenLevel(2);
        var hint = g.game.Find("Canvas/GameView/BottomBar/HintButton");
        Assert.Equal(IdleControls.IdleAlpha, Alpha(hint));

        g.saved._HintsAvailable = 1;
        // The count is changed directly in the saved data, so the button needs a frame to pick it
        // up.
        g.RunFrames(1);
        Assert.Equal(1f, Alpha(hint));
        g.Click("Canvas/GameView/BottomBar/HintButton");
        g.RunFrames(1);
        Assert.Equal(IdleControls.IdleAlpha, Alpha(hint));
    }

    [Fact]
    public void A_time_up_that_earned_nothing_flies_no_coin()
    {
        using var g = StartBonus(time: 1);
        g.RunUntil(() => g.gc._BonusCompletePanel!.activeSelf, 3, "time up");
        Assert.Equal(0, g.gc._BonusLevelTotalReward);
        g.Click("Canvas/GameView/BonusComplete/Card/CloseButton");
        // Looks before each frame for up to 3 s and stops when the bonus level is left, so a coin
        // seen in just one frame is caught too.
        for (int frame = 0; frame < 180 && g.gc._IsBonusLevel; frame++)
        {
            Assert.DoesNotContain(g.rater._Coins, c => c.activeInHierarchy);
            g.RunFrames(1);
        }
    }

    [Fact]
    public void Every_close_button_has_the_one_close_style()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.Frame();
        var closes = new List<Node>();
        Collect(game.Find("Canvas"), "CloseButton", closes);
        // Guards against an empty search, since the loop below would pass without checking
        // anything.
        Assert.True(closes.Count >= 4, $"only {closes.Count} close buttons");
        foreach (var close in closes)
        {
            Assert.Equal(new System.Numerics.Vector2(Ui.CloseSide, Ui.CloseSide), close.GetComponent<RectTransform>()!.sizeDelta);
            Assert.Equal(Ui.CloseFace, close.Find("Face")!.GetComponent<Image>()!.color);
            Assert.NotNull(close.Find("Icon"));
        }
    }

    [Theory]
    [InlineData(0, PriceLook.UnaffordableAlpha)]
    [InlineData(100000, 1f)]
    public void A_price_the_player_cannot_pay_looks_faded(int coins, float alpha)
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.Frame();
        game.saved._InGameCurrency = coins;
        // The coins were set behind the shop's back, so the prices are refreshed by hand before
        // they are read.
        game.Find<ShopUIManager>().UpdateShopUI();
        var packs = new List<HintPack>();
        // The shop has not been opened, so inactive packs must be included or the list could be
        // empty.
        game.Find("Canvas").GetComponentsInChildren(packs, includeInactive: true);
        Assert.NotEmpty(packs);
        // The fade lies on the parent of the price text, so whatever else stands there fades with
        // it.
        Assert.All(packs, p => Assert.Equal(alpha, Alpha(p._PriceText!.node.parent!)));
    }

    /// <summary>
    /// Goes through children whether they are active or not, so close buttons on closed panels are
    /// found as well.
    /// </summary>
    private static void Collect(Node n, string name, List<Node> into)
    {
        if (n.name == name) into.Add(n);
        for (int i = 0; i < n.childCount; i++) Collect(n.GetChild(i), name, into);
    }
}
