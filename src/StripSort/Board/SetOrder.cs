using StripSort.Board.Rules;
using StripSort.Engine.Scene;

namespace StripSort.Board;

/// <summary>A set of the board read as an order, the form the rules work on: per slot, top first, the correct index
/// (0-based) of the piece standing there. The board's completion check, the built-in player and the tests all read
/// the board through it.</summary>
public static class SetOrder
{
    /// <summary>The entry a piece moves with: its block, or the piece itself.</summary>
    public static Node EntryOf(Node piece) => piece.parent?.name == GameController.BlockName ? piece.parent : piece;

    /// <summary>The correct index of <paramref name="piece"/>; -1 when it is not one of <paramref name="correct"/>.</summary>
    public static int IndexIn(List<Node> correct, Node piece)
    {
        for (int i = 0; i < correct.Count; i++) if (ReferenceEquals(correct[i], piece)) return i;
        return -1;
    }

    /// <summary>Fills <paramref name="order"/> with the correct index of each of <paramref name="pieces"/>, in their order.</summary>
    public static void Fill(IReadOnlyList<Node> pieces, List<Node> correct, Span<int> order)
    {
        for (int i = 0; i < pieces.Count; i++) order[i] = IndexIn(correct, pieces[i]);
    }

    /// <summary>Set <paramref name="set"/> in the order the board keeps it.</summary>
    public static int[] Current(GameController gc, int set)
    {
        var pieces = gc._SetPieces[set]._List;
        var order = new int[pieces.Count];
        Fill(pieces, gc._SetCorrectPieces[set]._List, order);
        return order;
    }

    /// <summary>Set <paramref name="set"/> in the order the player sees it: its pieces by height, top first.</summary>
    public static int[] Shown(GameController gc, int set)
    {
        var pieces = ByHeight(gc, set, gc._SetPieces[set]._List);
        var order = new int[pieces.Count];
        Fill(pieces, gc._SetCorrectPieces[set]._List, order);
        return order;
    }

    /// <summary>A copy of <paramref name="nodes"/> (pieces or entries of set <paramref name="set"/>) sorted by height, top first.</summary>
    public static List<Node> ByHeight(GameController gc, int set, List<Node> nodes)
    {
        var sorted = new List<Node>(nodes);
        sorted.Sort((a, b) => HeightInSet(gc, set, b).CompareTo(HeightInSet(gc, set, a)));
        return sorted;
    }

    /// <summary>A piece's height in its set's own frame, wherever it hangs (free, or inside a block with the block's
    /// frame): what the player sees.</summary>
    public static float HeightInSet(GameController gc, int set, Node piece) =>
        gc._SetParents._List[set].InverseTransformPoint(piece.position).Y;

    /// <summary>Whether set <paramref name="set"/> stands in its correct order, as the board keeps it.</summary>
    public static bool IsSolved(GameController gc, int set)
    {
        var pieces = gc._SetPieces[set]._List;
        var correct = gc._SetCorrectPieces[set]._List;
        if (pieces.Count != correct.Count) return false;
        // Checked after every drop: the order lives on the stack.
        Span<int> order = pieces.Count <= 64 ? stackalloc int[pieces.Count] : new int[pieces.Count];
        Fill(pieces, correct, order);
        return MoveSolver.IsSolved(order);
    }
}
