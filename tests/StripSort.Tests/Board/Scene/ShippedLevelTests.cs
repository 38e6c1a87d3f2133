using StripSort.board;
using StripSort.Engine.Scene;
using StripSort.scene;
using StripSort.Tests.Support;

namespace StripSort.Tests.Board.Scene;

public class ShippedLevelTests
{
    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        int count = Directory.GetFiles(Path.Combine(GameHarness.InstallFolder, "levels"), "*.json").Length;
        for (int level = 1; level <= count; level++) data.Add(level);
        return data;
    }

    private static Node? Descendant(Node n, string name)
    {
        foreach (var c in n.children)
        {
            if (c.name == name) return c;
            var d = Descendant(c, name);
            if (d != null) return d;
        }
        return null;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_shipped_level_is_solved_by_dragging_within_its_budget_and_reaches_its_end_screen(int level)
    {
        using var game = GameHarness.TutorialDone();
        game.RunFrames(2);
        var def = ContentLibrary.For(game.runtime).levels.all[level - 1];
        game.StartLevel(level, def.bonusTime ?? 0);
        var gc = game.controller;
        Assert.Equal(def.sets.Count, gc._NumberOfSets);
        if (def.isBonus)
        {
            Assert.True(gc._BonusIntroPanel!.activeSelf);
            game.Click(Descendant(gc._BonusIntroPanel, "StartButton")!);
            game.RunFrames(2);
        }
        // Nothing starts solved or joined.
        for (int s = 0; s < gc._NumberOfSets; s++)
        {
            Assert.False(gc.IsSetSolved(s), $"set {s} starts solved");
            Assert.False(MoveSolver.HasRun(BoardQueries.SolverOrder(gc, s)), $"set {s} starts with a run");
        }

        int drags = 0;
        for (int s = 0; s < gc._NumberOfSets; s++) drags += game.SolveSet(level, s);
        Assert.Equal(def.fewestMoves, drags);
        game.RunUntil(() => gc._GameCompleted || gc._BonusCompletePanel!.activeSelf || gc._TransitionPanel!.activeSelf, 2, "the level's end");
        if (def.isBonus)
        {
            game.RunUntil(() => gc._BonusCompletePanel!.activeSelf, 10, "bonus end panel");
            Assert.True(gc._BonusLevelTotalReward > 0);
        }
        else
        {
            Assert.Equal(drags, gc._StepsTaken);
            Assert.True(drags <= def.movesFor3Stars);
            game.RunUntil(() => gc._TransitionPanel!.activeSelf, 10, "end screen");
            Assert.Equal(3, game.saved._ListOfChapters[0]._ListOfLevels[level - 1]._StarsAcquired);
        }
    }
}
