using System.Numerics;
using StripSort.Board.Rules;
using StripSort.Board;
using StripSort.Engine.Scene;
using StripSort.Tests.Support;

namespace StripSort.Tests.Board.Scene;

/// <summary>Opens and plays shipped levels in the real scene until the level-selection screen can start them.</summary>
public static class LevelPlay
{
    /// <summary>A game whose tutorial is done, with internal level <paramref name="level"/> open in the game view.</summary>
    public static GameHarness Open(int level)
    {
        var game = GameHarness.TutorialDone();
        game.StartLevel(level);
        return game;
    }

    /// <summary>Starts internal level <paramref name="level"/> the way a level button does (external number = internal one).</summary>
    public static void StartLevel(this GameHarness game, int level, float bonusTime = 0)
    {
        game.RunFrames(2);
        var levels = LevelManager.Instance!;
        var keyNode = levels.node.GetChild(level - 1);
        if (bonusTime > 0) game.controller.SetAsBonusLevel(bonusTime);
        levels._ExternalLevel = level;
        levels.SetLocalLevel(keyNode);
        game.Find("Canvas/GameView").SetActive(true);
        // As a level button does: the menu gives way to the game view.
        game.scene.Find("Canvas/LevelSelection")?.SetActive(false);
        game.controller.StartGame(keyNode);
        game.RunFrames(2);
    }

    public static int[] Numbers(this GameHarness game, int set) => BoardQueries.Numbers(game.controller, set);

    /// <summary>Frames for the completion check after a drop to dissolve and join the blocks again.</summary>
    public static void Settle(this GameHarness game) => game.RunFrames(6);

    /// <summary>Solves one set with the fewest moves, one pointer drag per move; returns the number of drags.</summary>
    public static int SolveSet(this GameHarness game, int level, int set)
    {
        var gc = game.controller;
        var plan = MoveSolver.Solve(BoardQueries.SolverOrder(gc, set));
        foreach (var move in plan)
        {
            // A move names the entry by its top piece; the harness drags its entry to the entry index.
            var piece = gc._SetCorrectPieces[set]._List[move.piece];
            int before = gc._StepsTaken;
            game.DragToSlot(piece, move.toEntry);
            game.Settle();
            Assert.True(gc._StepsTaken == before + 1 || gc._GameCompleted,
                $"level {level} set {set}: dragging piece {move.piece + 1} to entry {move.toEntry} counted no move; order now {string.Join(" ", game.Numbers(set))}");
        }
        return plan.Count;
    }

    /// <summary>
    /// Grabs the piece's entry and drops it at entry index <paramref name="toSlot"/>: the pointer goes well past the
    /// target's middle (into its far half), since entries shift a little when the drag relays the set out.
    /// </summary>
    public static void DragToSlot(this GameHarness game, Node piece, int toSlot)
    {
        var gc = game.controller;
        var entry = Entry(piece);
        int set = gc.GetSetIndex(entry);
        var target = gc._SetStickiedPieces[set]._List[toSlot];
        var dir = target.position - entry.position;
        var aim = target.position;
        if (dir.LengthSquared() > 1e-9f)
        {
            var box = target.GetComponent<StripSort.Engine.Physics.BoxCollider2D>();
            float half = box != null ? box.size.Y * target.lossyScale.Y / 2 : 0.1f;
            aim += Vector3.Normalize(dir) * half * 0.6f;
        }
        game.DragThrough(piece.position, aim - entry.position + piece.position);
    }

    /// <summary>The pieces a set's entry holds, by number; for messages.</summary>
    public static string Describe(GameController gc, int set) =>
        string.Join(" | ", BoardQueries.Entries(gc, set).Select(e => string.Join(" ", e)));

    public static Node Entry(Node piece) => GameHarness.EntryOf(piece);

    /// <summary>Presses at a world point, moves through the given points over several frames each, and lets go.</summary>
    public static void DragThrough(this GameHarness game, Vector3 from, params Vector3[] via)
    {
        var h = game.headless;
        var a = game.ScreenOf(from);
        h.PointerDown(a);
        h.Frame();
        foreach (var point in via)
        {
            var b = game.ScreenOf(point);
            for (int i = 1; i <= 8; i++)
            {
                h.PointerMove(Vector2.Lerp(a, b, i / 8f));
                h.Frame();
            }
            a = b;
        }
        h.PointerUp();
        h.Frame();
    }
}
