using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Tests.Shell;
using StripSort.Tests.Support;
using StripSort.Visuals;

namespace StripSort.Tests.Outcome;

/// <summary>The look in motion, seen through the real scene: what is drawn moves, the board's model does not.</summary>
public class MotionTests
{
    private static GameHarness Level(int level)
    {
        var game = ShellGame.Start(ShellGame.TutorialDone);
        game.Frame();
        game.StartLevel(level);
        game.RunFor(0.5f);
        return game;
    }

    private static List<SpriteRenderer> BoardSprites(GameHarness game)
    {
        var list = new List<SpriteRenderer>();
        game.controller._PieceParent!.GetComponentsInChildren(list);
        return list;
    }

    [Fact]
    public void Neighbours_glide_into_their_slots_on_screen_while_the_board_stands_exactly_as_without_the_glide()
    {
        using var glide = Level(3);
        using var plain = Level(3);
        plain.Find<SlotEase>().enabled = false;

        // The same drag in both games, frame by frame: the model must agree at every frame.
        var piece = glide.controller._SetPieces[0]._List[0];
        float most = 0;
        var path = new[] { glide, plain };
        var from = glide.ScreenOf(piece.position);
        var to = glide.ScreenOf(glide.controller._SetPieces[0]._List[^1].position);
        foreach (var g in path) g.headless.PointerDown(from);
        for (int step = 1; step <= 30; step++)
        {
            var at = Vector2.Lerp(from, to, step / 30f);
            foreach (var g in path) { g.headless.PointerMove(at); g.Frame(); }
            var a = glide.controller._SetPieces[0]._List;
            var b = plain.controller._SetPieces[0]._List;
            for (int i = 0; i < a.Count; i++)
                Assert.True(Vector3.Distance(a[i].position, b[i].position) < 1e-4f, $"frame {step}: piece {i} stands elsewhere with the glide");
            foreach (var r in BoardSprites(glide)) most = MathF.Max(most, r.drawOffset.Length());
        }
        foreach (var g in path) { g.headless.PointerUp(); g.Frame(); }
        Assert.True(most > 0.05f, "no neighbour glided");

        glide.RunFor(SlotEase.Duration + 0.1f);
        Assert.All(BoardSprites(glide), r => Assert.Equal(Vector2.Zero, r.drawOffset));
    }

    [Fact]
    public void A_new_joint_flashes_along_its_seam_and_squashes_its_block_then_settles()
    {
        using var game = Level(3);
        var gc = game.controller;
        var correct = gc._SetCorrectPieces[0]._List;
        var current = gc._SetPieces[0]._List;
        // Put piece 2 straight under piece 1: the two join.
        int slotOfFirst = current.IndexOf(correct[0]);
        game.Drag(correct[1], slotOfFirst + (current.IndexOf(correct[1]) > slotOfFirst ? 1 : 0));
        game.RunFrames(3);
        Assert.Equal(GameController.BlockName, correct[0].parent!.name);

        var flashes = Enumerable.Range(1, 24).Select(i => game.scene.Find($"Join Flash {i}")).Where(n => n != null).ToList();
        Assert.Contains(flashes, f => f!.activeSelf);
        bool squashed = false;
        for (int i = 0; i < 12 && !squashed; i++)
        {
            squashed = correct[0].GetComponent<SpriteRenderer>()!.drawScale < 1f;
            game.Frame();
        }
        Assert.True(squashed, "the joined block did not squash");

        game.RunFor(JoinFlash.FlashTime + 0.1f);
        Assert.DoesNotContain(flashes, f => f!.activeSelf);
        Assert.Equal(1f, correct[0].GetComponent<SpriteRenderer>()!.drawScale);
    }

    private static float SecondsToContinue(bool press)
    {
        using var game = Level(3);
        game.SolveBoard();
        float solved = game.runtime.clock.unscaledTime;
        var cont = game.controller._PerformanceRater!._ContinueBtn!;
        if (press)
        {
            game.RunFor(0.3f);
            // A press on the picture, on no button.
            game.headless.PointerDown(new Vector2(540, 1000));
            game.Frame();
            game.headless.PointerUp();
            game.Frame();
        }
        game.RunUntil(() => cont.activeInHierarchy, 30, "the continue button");
        float took = game.runtime.clock.unscaledTime - solved;
        game.RunFrames(2);
        Assert.Equal(1f, game.runtime.clock.timeScale);
        return took;
    }

    [Fact]
    public void A_press_during_the_finish_hurries_it_and_the_count_ups_to_their_end()
    {
        float calm = SecondsToContinue(press: false);
        float hurried = SecondsToContinue(press: true);
        Assert.True(hurried < calm * 0.5f, $"continue after {hurried:0.00} s with a press, {calm:0.00} s without");
    }

    [Fact]
    public void The_end_panel_pops_in_and_leaves_as_a_still_copy_until_the_next_board_stands()
    {
        using var game = Level(3);
        game.SolveBoard();
        var panel = game.controller._TransitionPanel!;
        game.RunUntil(() => panel.activeInHierarchy, 10, "the end panel");
        var card = panel.Find("Card")!;
        Assert.True(card.localScale.X < 0.99f, "the end card appeared at full size in one frame");
        game.RunFor(0.4f);
        Assert.Equal(1f, card.localScale.X, 2);

        var cont = game.controller._PerformanceRater!._ContinueBtn!;
        game.RunUntil(() => cont.activeInHierarchy, 20, "continue");
        game.Click(cont);
        int before = LevelManager.Instance!._InternelLevel;
        bool boardSeen = false;
        for (int frame = 0; frame < 90; frame++)
        {
            var copy = game.scene.Find("Canvas/GameView/EndScreen (leaving)");
            bool copyShows = copy is { activeInHierarchy: true };
            var gc = game.controller;
            bool board = gc._PieceParent is { activeInHierarchy: true } && LevelManager.Instance!._InternelLevel != before;
            Assert.True(copyShows || board, $"frame {frame}: neither the old panel nor the next board shows");
            boardSeen |= board;
            game.Frame();
        }
        Assert.True(boardSeen);
        Assert.Null(game.scene.Find("Canvas/GameView/EndScreen (leaving)"));
    }

    [Fact]
    public void A_hint_lights_its_entry_and_the_hand_presses_while_it_moves()
    {
        using var game = Level(3);
        game.saved._HintsAvailable = 3;
        game.Click("Canvas/GameView/BottomBar/HintButton");
        game.RunFrames(10);
        var glow = game.scene.Find("Hint Glow")!;
        Assert.True(glow.activeSelf, "the hinted entry does not glow");
        var hand = game.scene.Find("Hint Hand")!;
        Assert.True(hand.localScale.X < 0.95f, "the hand is not pressed while it moves");
        game.RunFor(1.3f);
        Assert.True(hand.localScale.X > 0.97f || !hand.activeSelf, "the hand did not let go at the end of its path");
    }
}
