/*
 * Plays real levels through LevelPlay and checks what GameController does once sets are solved. A
 * solved set becomes one block that can't be grabbed, and solving the last set sets
 * _GameCompleted. The picture then fills in over the pieces, and _TransitionPanel opens at the
 * end. The tests read these stages from the controller while frames run.
 */
using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Physics;
using StripSort.Engine.Widgets;
using StripSort.Testing;
using StripSort.Tests.Board.Scene.Support;

namespace StripSort.Tests.Board.Scene;

public class CompletionTests
{
    [Theory]
    [InlineData(7)] // earrings: two sets, a glide at the end
    [InlineData(9)] // backpack: one picture cut into two columns
    public void A_two_set_level_ends_only_when_both_sets_are_solved_and_a_solved_set_cannot_be_grabbed(int level)
    {
        using var game = LevelPlay.Open(level);
        var gc = game.controller;
        Assert.Equal(2, gc._NumberOfSets);
        game.SolveSet(level, 0);
        game.Settle();
        Assert.True(gc.IsSetSolved(0));
        Assert.False(gc.IsSetSolved(1));
        Assert.False(gc._GameCompleted);
        // The solved set has shrunk to a single entry, the block that holds its pieces, and that
        // block carries no BoxCollider2D.
        var whole = Assert.Single(gc._SetStickiedPieces[0]._List);
        Assert.Equal(GameController.BlockName, whole.name);
        Assert.Null(whole.GetComponent<BoxCollider2D>());

        // Pressing on the solved set and dragging grabs nothing.
        int steps = gc._StepsTaken;
        // Aims at a piece inside the block. A grab would show up as a counted step or a changed
        // position, so both are compared with their values from before the drag.
        var piece = game.Piece(level, 0, 2);
        var at = piece.position;
        game.DragThrough(at, at + new Vector3(0, -2, 0));
        game.Settle();
        Assert.Equal(steps, gc._StepsTaken);
        Assert.Equal(at, piece.position);

        game.SolveSet(level, 1);
        game.RunUntil(() => gc._GameCompleted, 1, "level end after the second set");
        game.RunUntil(() => gc._TransitionPanel!.activeSelf, 8, "end screen");
        // Levels count from 1 but the saved list from 0, hence level - 1.
        Assert.Equal(3, game.saved._ListOfChapters[0]._ListOfLevels[level - 1]._StarsAcquired);
    }

    [Theory]
    // level, fill time, seconds from the finish's start to the end panel: 1 frame + fill + 1 s + fill (+ the glide)
    [InlineData(2, 2f, 1 / 60f + 5f)]
    [InlineData(2, 0.5f, 1 / 60f + 2f)]
    [InlineData(7, 2f, 1 / 60f + 5.5f)] // the sets glide to their end positions for 0.5 s first
    public void The_end_panel_opens_after_the_fill_the_wobble_and_the_glide(int level, float timeToFill, float expected)
    {
        using var game = LevelPlay.Open(level);
        var gc = game.controller;
        // Set before any set is solved, so the finish runs with this case's value: 0.5 gives 0.5 +
        // 1 + 0.5 = 2 s plus one frame.
        gc._TimeToFill = timeToFill;
        for (int s = 0; s < gc._NumberOfSets; s++) game.SolveSet(level, s);
        game.RunUntil(() => gc._GameCompleted, 1, "the finish");
        float start = game.runtime.clock.time;
        var picture = gc._CompletePieceParent!.GetChild(level - 1);
        var images = picture.GetComponentInChildren<Image>()!;
        var endPositions = gc._EndPieceAnimatedPos;
        game.RunUntil(() => gc._TransitionPanel!.activeSelf, 10, "end panel");
        float took = game.runtime.clock.time - start;
        // The start and the end are each noticed only between frames, so the time may be off by up
        // to 2.5 frames, about 0.04 s.
        Assert.True(MathF.Abs(took - expected) <= 2.5f / 60f, $"the end panel opened {took:F3} s after the finish started, not {expected:F3}");
        Assert.Equal(1f, images.fillAmount, 1e-3f);
        Assert.False(gc._PieceParent!.activeSelf);
        // Only levels that animate at the end have a glide to check; for the others the fill and
        // the hidden pieces are the whole result.
        if (gc._AnimateAtEnd)
            for (int s = 0; s < gc._NumberOfSets; s++)
                Assert.True(Vector3.Distance(endPositions[s], gc._SetParents._List[s].localPosition) < 1e-3f, $"set {s} did not glide to its end");
    }

    [Fact]
    public void The_solving_drop_forms_no_block_and_the_picture_fills_in_over_the_pieces()
    {
        using var game = LevelPlay.Open(3);
        var gc = game.controller;
        game.SolveSet(3, 0);
        Assert.True(gc._GameCompleted);
        // Stops early in the fill, so the checks below see the finish under way: the picture is
        // partly filled and the pieces are still shown beneath it.
        game.RunFor(0.2f);
        // The last pieces stay free: the check ends the level instead of joining.
        Assert.DoesNotContain(gc._SetParents._List[0].children, c => c.name == GameController.BlockName);
        // Child 2 is the picture of level 3, as the pictures stand in level order from 0.
        var image = gc._CompletePieceParent!.GetChild(2).GetComponentInChildren<Image>()!;
        Assert.True(gc._CompletePieceParent!.GetChild(2).activeInHierarchy);
        Assert.InRange(image.fillAmount, 0.01f, 0.5f);
        Assert.True(gc._PieceParent!.activeSelf);
    }
}
