/*
 * Compares each entry of the current set with its neighbours in the set's correct order and sets
 * or resets its connection to match. Entries and properties are read by the same index, so the
 * properties are refreshed first.
 */
using System.Globalization;
using StripSort.Engine.Scene;
using static StripSort.Board.PieceProperties;

namespace StripSort.Board;

public sealed partial class GameController
{
    /// <summary>Sets the connection state of every piece of set <see cref="_CurrentSetIndex"/> from its neighbours.</summary>
    public void ReSetColliders()
    {
        int s = _CurrentSetIndex;
        RefreshPieceProperties(s);
        var entries = _SetStickiedPieces[s]._List;
        var props = _SetPieceProperties[s];
        var correct = _SetCorrectPieces[s]._List;
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var pp = props[i];
            if (pp == null) continue;
            int c = correct.IndexOf(entries[i]);
            // A neighbour matches only when its place in the correct order is exactly one away.
            // With correct indices 2, 3, 0 in the slots, the middle entry matches above (3 = 2 +
            // 1) but not below (0 is not 4).
            bool above = i > 0 && c == correct.IndexOf(entries[i - 1]) + 1;
            bool below = i < n - 1 && correct.IndexOf(entries[i + 1]) == c + 1;
            switch (pp._Type)
            {
                case PieceType.ConnectBelow:
                    if (i == n - 1)
                    {
                        runtime.log.Line(string.Format(CultureInfo.InvariantCulture, "Index : {0} ", entries[i].siblingIndex));
                        pp.ResetCollider();
                    }
                    else if (below) pp.SetCollider(PieceType.ConnectBelow);
                    else pp.ResetCollider();
                    break;
                case PieceType.ConnectAbove:
                    if (above) pp.SetCollider(PieceType.ConnectAbove);
                    else pp.ResetCollider();
                    break;
                case PieceType.ConnectBothSide:
                    // Resetting first leaves the entry unconnected when neither neighbour matches;
                    // a single match gives it the one-sided type.
                    pp.ResetCollider();
                    if (above && below) pp.SetCollider(PieceType.ConnectBothSide);
                    else if (above) pp.SetCollider(PieceType.ConnectAbove);
                    else if (below) pp.SetCollider(PieceType.ConnectBelow);
                    break;
            }
        }
    }
}
