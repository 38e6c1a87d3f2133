/*
 * Plays the levels in the install folder by dragging, using plans worked out from each set's
 * current order. One theory checks after each settled drop that the pictures stay inside the
 * level's card. The other checks that a solve costs exactly the level's stated fewest moves and
 * ends on the right panel, with three stars or a bonus reward. Level numbers start at 1, so lists
 * indexed by level are read at level - 1.
 */
using System.Numerics;
using StripSort.Board.Rules;
using StripSort.Content;
using StripSort.Engine.Scene;
using StripSort.Testing;
using StripSort.Tests.Board.Scene.Support;
using StripSort.Visuals;

namespace StripSort.Tests.Board.Scene;

public class ShippedLevelTests
{
    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        // The number of .json files directly in the folder is taken as the highest level number,
        // so the folder has to hold one file per level: 12 files give cases 1 to 12.
        int count = Directory.GetFiles(Path.Combine(GameHarness.InstallFolder, "levels"), "*.json").Length;
        for (int level = 1; level <= count; level++) data.Add(level);
        return data;
    }

    /// <summary>
    /// Depth first, excluding n itself: a match deep under an earlier child wins over a later
    /// direct child. Null when nothing matches.
    /// </summary>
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

    /// <summary>Every piece's picture lies on the level's card (screen pixels), whatever its connection state.</summary>
    private static void AssertOnCard(GameHarness game, int level, string when)
    {
        var gc = game.controller;
        var card = game.Find<BoardCard>()._Cards[level - 1];
        // Walks the pieces themselves rather than the set's entries, so pieces already joined into
        // a block are checked too.
        foreach (var set in gc._SetCorrectPieces)
            foreach (var piece in set._List)
            {
                var b = piece.GetComponent<StripSort.Engine.Rendering.SpriteRenderer>()!.bounds;
                Vector2 lo = game.ScreenOf(b.min), hi = game.ScreenOf(b.max);
                Assert.True(lo.X >= card.xMin - 0.5f && hi.X <= card.xMax + 0.5f && lo.Y >= card.yMin - 0.5f && hi.Y <= card.yMax + 0.5f,
                    $"{when}: {piece.name} spans ({lo.X:F0}, {lo.Y:F0})..({hi.X:F0}, {hi.Y:F0}), off the card {card}");
            }
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_piece_stays_on_the_card_from_the_start_through_a_solve(int level)
    {
        using var game = LevelPlay.Open(level);
        var gc = game.controller;
        AssertOnCard(game, level, "at the start");
        for (int s = 0; s < gc._NumberOfSets; s++)
        {
            // Planned once, before the set's first drag; move.piece is an index into the solved
            // order, so 0 means piece 1.
            var plan = MoveSolver.Solve(BoardQueries.SolverOrder(gc, s));
            foreach (var move in plan)
            {
                game.Drag(gc._SetCorrectPieces[s]._List[move.piece], move.toEntry, farHalf: true, steps: PlayerSteps.LegSteps);
                game.Settle();
                AssertOnCard(game, level, $"set {s}: {string.Join(" ", game.Numbers(s))}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_shipped_level_is_solved_by_dragging_within_its_budget_and_reaches_its_end_screen(int level)
    {
        using var game = LevelPlay.Open(level);
        var def = ContentLibrary.For(game.runtime).levels.all[level - 1];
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
            // Has to run before any drag, because drops join runs.
            Assert.False(gc.IsSetSolved(s), $"set {s} starts solved");
            Assert.False(MoveSolver.HasRun(BoardQueries.SolverOrder(gc, s)), $"set {s} starts with a run");
        }

        int drags = 0;
        for (int s = 0; s < gc._NumberOfSets; s++) drags += game.SolveSet(level, s);
        Assert.Equal(def.fewestMoves, drags);
        // Accepts whichever end signal comes first; the branches below then wait for the panel
        // that belongs to the kind of level.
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
            // Flattening the chapters gives one running index, so level 7 is element 6 whatever
            // chapter holds it.
            Assert.Equal(3, game.saved._ListOfChapters.SelectMany(c => c._ListOfLevels).ElementAt(level - 1)._StarsAcquired);
        }
    }
}
