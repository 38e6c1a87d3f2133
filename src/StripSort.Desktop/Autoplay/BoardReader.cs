using StripSort.Board;
using StripSort.Board.Rules;
using StripSort.Engine.Scene;

namespace StripSort.Desktop.Autoplay;

/// <summary>The board as the scene shows it: per set, the order of its pieces and the entries that move.</summary>
internal static class BoardReader
{
    /// <summary>One set: <c>order[slot]</c> is the correct index of the piece standing in that slot, top first.</summary>
    /// <param name="joined">Runs stand joined into blocks (the set has had a drop); before that every piece moves alone.</param>
    /// <param name="entries">What can be grabbed, top first.</param>
    /// <param name="correct">The pieces in their correct order.</param>
    public sealed record SetView(int index, int[] order, bool joined, IReadOnlyList<Node> entries, IReadOnlyList<Node> correct)
    {
        public bool solved => MoveSolver.IsSolved(order);
    }

    public static List<SetView> Read(GameController gc)
    {
        int count = Math.Min(gc._SetParents._List.Count,
            Math.Min(gc._SetPieces.Count, Math.Min(gc._SetCorrectPieces.Count, gc._SetStickiedPieces.Count)));
        var sets = new List<SetView>(count);
        for (int s = 0; s < count; s++)
        {
            var setNode = gc._SetParents._List[s];
            var correct = gc._SetCorrectPieces[s]._List;
            // Heights in the set's own frame (pieces inside a block have the block's frame): what the player sees.
            float Height(Node n) => setNode.InverseTransformPoint(n.position).Y;
            var pieces = new List<Node>(gc._SetPieces[s]._List);
            pieces.Sort((a, b) => Height(b).CompareTo(Height(a)));
            var order = new int[pieces.Count];
            for (int i = 0; i < pieces.Count; i++) order[i] = IndexOf(correct, pieces[i]);
            var entries = new List<Node>(gc._SetStickiedPieces[s]._List);
            entries.Sort((a, b) => Height(b).CompareTo(Height(a)));
            sets.Add(new SetView(s, order, entries.Count < pieces.Count, entries, correct));
        }
        return sets;
    }

    private static int IndexOf(List<Node> list, Node n)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], n)) return i;
        return -1;
    }

    /// <summary>The entry a piece moves with: its block, or the piece itself.</summary>
    public static Node EntryOf(Node piece) => piece.parent?.name == GameController.BlockName ? piece.parent : piece;
}
