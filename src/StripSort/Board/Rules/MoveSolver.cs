using StripSort.Content;

namespace StripSort.Board.Rules;

/// <summary>The fewest moves that solve a set, under the board's rules: entries move whole, runs stick after each drop.</summary>
/// <remarks>
/// An order lists, slot by slot from the top, the correct index (0-based) of the piece standing there. A move takes one
/// entry and drops it at another entry index; the other entries shift. At level start every piece is a free entry
/// (blocks first form after the first drop); after any drop the entries are the maximal runs of the order.
/// The search is IDA* on breakpoints: with a virtual piece -1 above the column and n below it, each neighbouring pair
/// that is not (k, k+1) is a breakpoint; a move replaces three neighbour pairs, so it removes at most three of them.
/// </remarks>
public static class MoveSolver
{
    /// <summary>The largest set the solver takes; sets are authored far smaller.</summary>
    public const int MaxPieces = 10;

    /// <summary>One drop: the entry at <c>fromEntry</c> (whose top piece is <c>piece</c>) lands at entry index <c>toEntry</c>.</summary>
    public readonly record struct Move(int piece, int fromEntry, int toEntry);

    /// <summary>One entry of a column: <c>length</c> pieces from slot <c>firstSlot</c> down.</summary>
    public readonly record struct Entry(int firstSlot, int length);

    /// <summary>The fewest moves that solve a set from its start order (all pieces free).</summary>
    public static int FewestMoves(ReadOnlySpan<int> startOrder) => Solve(startOrder).Count;

    /// <summary>The fewest moves over all sets of a level: the sum of its sets' optima.</summary>
    public static int FewestMoves(IEnumerable<IReadOnlyList<int>> startOrders)
    {
        int total = 0;
        foreach (var order in startOrders) total += FewestMoves(order.ToArray());
        return total;
    }

    /// <summary>A shortest sequence of moves that solves a set from its start order (all pieces free).</summary>
    /// <exception cref="ArgumentException">The order is not a permutation of 0..n-1, or n exceeds <see cref="MaxPieces"/>.</exception>
    public static IReadOnlyList<Move> Solve(ReadOnlySpan<int> startOrder)
    {
        CheckOrder(startOrder);
        var search = new Search(startOrder);
        return search.Run();
    }

    /// <summary>Whether every piece stands in its own slot.</summary>
    public static bool IsSolved(ReadOnlySpan<int> order)
    {
        for (int i = 0; i < order.Length; i++)
            if (order[i] != i) return false;
        return true;
    }

    /// <summary>Whether two correct neighbours already stand together in order somewhere (a run that would join).</summary>
    public static bool HasRun(ReadOnlySpan<int> order)
    {
        for (int i = 1; i < order.Length; i++)
            if (order[i] == order[i - 1] + 1) return true;
        return false;
    }

    /// <summary>The entries of a column: one per piece while nothing is joined, else one per maximal run.</summary>
    public static List<Entry> Entries(ReadOnlySpan<int> order, bool joined)
    {
        var entries = new List<Entry>(order.Length);
        int i = 0;
        while (i < order.Length)
        {
            int end = i + 1;
            while (joined && end < order.Length && order[end] == order[end - 1] + 1) end++;
            entries.Add(new Entry(i, end - i));
            i = end;
        }
        return entries;
    }

    /// <summary>The order after dropping entry <paramref name="fromEntry"/> at entry index <paramref name="toEntry"/>.</summary>
    public static int[] ApplyMove(ReadOnlySpan<int> order, bool joined, int fromEntry, int toEntry)
    {
        var entries = Entries(order, joined);
        if ((uint)fromEntry >= (uint)entries.Count) throw new ArgumentOutOfRangeException(nameof(fromEntry));
        if ((uint)toEntry >= (uint)entries.Count) throw new ArgumentOutOfRangeException(nameof(toEntry));
        var result = new int[order.Length];
        Write(order, entries, fromEntry, toEntry, result);
        return result;
    }

    private static void Write(ReadOnlySpan<int> order, List<Entry> entries, int from, int to, Span<int> into)
    {
        int w = 0;
        var moved = entries[from];
        for (int k = 0, r = 0; k < entries.Count; k++)
        {
            if (k == from) continue;
            if (r == to) w = Copy(order, moved, into, w);
            w = Copy(order, entries[k], into, w);
            r++;
        }
        if (to == entries.Count - 1) Copy(order, moved, into, w);
    }

    private static int Copy(ReadOnlySpan<int> order, Entry entry, Span<int> into, int w)
    {
        order.Slice(entry.firstSlot, entry.length).CopyTo(into[w..]);
        return w + entry.length;
    }

    private static void CheckOrder(ReadOnlySpan<int> order)
    {
        if (order.Length > MaxPieces)
            throw new ArgumentException($"a set of {order.Length} pieces is beyond the solver's {MaxPieces}", nameof(order));
        Span<bool> seen = stackalloc bool[order.Length];
        foreach (int v in order)
        {
            if ((uint)v >= (uint)order.Length || seen[v])
                throw new ArgumentException($"[{string.Join(",", order.ToArray())}] is not a permutation of 0..{order.Length - 1}", nameof(order));
            seen[v] = true;
        }
    }

    private sealed class Search
    {
        private readonly int n;
        private readonly int[][] orders; // orders[g]: the order at depth g
        private readonly Move[] path;
        // Per pass, the fewest moves after which an order was reached: orders met again no sooner are not searched again.
        private readonly Dictionary<ulong, int> reached = new();
        private int bound;

        public Search(ReadOnlySpan<int> start)
        {
            n = start.Length;
            orders = new int[n + 1][];
            for (int g = 0; g <= n; g++) orders[g] = new int[n];
            start.CopyTo(orders[0]);
            path = new Move[n];
        }

        public Move[] Run()
        {
            int breakpoints = Breakpoints(orders[0]);
            if (breakpoints == 0) return [];
            // Moving the entry that holds k+1 up against the one ending in k never breaks a run, so n moves always do.
            for (bound = Lower(breakpoints); bound <= n; bound++)
            {
                reached.Clear();
                if (Dive(0, breakpoints)) return path[..bound];
            }
            throw new InvalidOperationException("no solution within n moves");
        }

        private static int Lower(int breakpoints) => (breakpoints + 2) / 3;

        private bool Dive(int g, int breakpoints)
        {
            if (breakpoints == 0) return true;
            if (g + Lower(breakpoints) > bound) return false;
            var order = orders[g];
            if (g > 0)
            {
                ulong key = Key(order);
                if (reached.TryGetValue(key, out int earlier) && earlier <= g) return false;
                reached[key] = g;
            }
            var entries = Entries(order, joined: g > 0);
            int m = entries.Count;
            for (int from = 0; from < m; from++)
            {
                var e = entries[from];
                int a = e.firstSlot, b = e.firstSlot + e.length;
                int before = At(order, a - 1), first = order[a], last = order[b - 1], after = At(order, b);
                int loss = Break(before, first) + Break(last, after);
                for (int to = 0; to < m; to++)
                {
                    if (to == from) continue;
                    // The neighbours the moved entry lands between.
                    int p, q;
                    if (to < from)
                    {
                        int s = entries[to].firstSlot;
                        p = At(order, s - 1);
                        q = order[s];
                    }
                    else
                    {
                        var t = entries[to];
                        p = order[t.firstSlot + t.length - 1];
                        q = At(order, t.firstSlot + t.length);
                    }
                    int next = breakpoints - loss - Break(p, q) + Break(before, after) + Break(p, first) + Break(last, q);
                    if (g + 1 + Lower(next) > bound) continue;
                    Write(order, entries, from, to, orders[g + 1]);
                    path[g] = new Move(first, from, to);
                    if (Dive(g + 1, next)) return true;
                }
            }
            return false;
        }

        private static ulong Key(int[] order)
        {
            ulong key = 0;
            foreach (int v in order) key = (key << 4) | (uint)v;
            return key;
        }

        private int At(int[] order, int slot) => slot < 0 ? -1 : slot >= n ? n : order[slot];

        private static int Break(int upper, int lower) => lower == upper + 1 ? 0 : 1;

        private int Breakpoints(int[] order)
        {
            int count = 0;
            for (int slot = 0; slot <= n; slot++) count += Break(At(order, slot - 1), At(order, slot));
            return count;
        }
    }
}
