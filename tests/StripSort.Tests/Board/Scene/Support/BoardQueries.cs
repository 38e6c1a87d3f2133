using StripSort.Board;
using StripSort.Engine.Scene;

namespace StripSort.Tests.Board.Scene.Support;

/// <summary>What the board model shows, in piece numbers (1-based, correct order), for assertions.</summary>
public static class BoardQueries
{
    /// <summary>Piece numbers of a set in current order, top first.</summary>
    public static int[] Numbers(GameController gc, int set) => SetOrder.Current(gc, set).Select(i => i + 1).ToArray();

    /// <summary>The set's entries, top first, each as the piece numbers it holds (a block lists its pieces top first).</summary>
    public static int[][] Entries(GameController gc, int set)
    {
        var correct = gc._SetCorrectPieces[set]._List;
        return gc._SetStickiedPieces[set]._List
            .Select(e => e.name == GameController.BlockName
                ? SetOrder.ByHeight(gc, set, e.children.ToList()).Select(c => SetOrder.IndexIn(correct, c) + 1).ToArray()
                : new[] { SetOrder.IndexIn(correct, e) + 1 })
            .ToArray();
    }

    /// <summary>A piece's vertical coordinate in its set node's space, wherever it hangs (free or inside a block).</summary>
    public static float SetY(GameController gc, int set, Node piece) => SetOrder.HeightInSet(gc, set, piece);

    /// <summary>Set-up order of a level as the solver wants it: per slot, the 0-based correct index.</summary>
    public static int[] SolverOrder(GameController gc, int set) => SetOrder.Current(gc, set);
}
