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
            var order = SetOrder.Shown(gc, s);
            var entries = SetOrder.ByHeight(gc, s, gc._SetStickiedPieces[s]._List);
            sets.Add(new SetView(s, order, entries.Count < order.Length, entries, gc._SetCorrectPieces[s]._List));
        }
        return sets;
    }
}
