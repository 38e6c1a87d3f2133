using StripSort.shell;

namespace StripSort.Tests.Outcome.Extras;

public class BonusLevelTests
{
    private const string ClaimButtons = "Canvas/GameView/BonusComplete/Card/ClaimButtons/";

    /// <summary>The first bonus level (pieces standing 5 4 3 2 1), entered after level 1 as the continue flow enters it, timer running.</summary>
    private static ExtrasGame StartBonus(float time = 60)
    {
        var g = ExtrasGame.Start();
        g.bonusTime = time;
        g.saved._LevelPlayedBeforeBonus = 1;
        g.PlayBonus(0);
        g.gc._CoinPerPiece = 5;
        g.gc._LevelCompleteBonus = 50;
        g.gc._CoinPerSecond = 2;
        g.StartBonusTimer();
        Assert.Equal(new[] { 5, 4, 3, 2, 1 }, g.CurrentNumbers());
        return g;
    }

    private static int Coins(ExtrasGame g) => g.saved._InGameCurrency;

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

        g.RunFor(1.1f);
        Assert.Empty(g.RewardLabels());
        // The drop dissolves the block and joins the same three pieces again: no more than before.
        g.Drag(3, toSlot: 2);
        Assert.Equal(new[] { 2, 1, 3, 4, 5 }, g.CurrentNumbers());
        Assert.Equal(15, g.gc._BonusLevelTotalReward);
        Assert.Empty(g.RewardLabels());
        g.AssertNoExceptions();
    }
}
