using StripSort.Board.Rules;


namespace StripSort.Tests.Outcome.Support;

/// <summary>Move sequences worked out on the solver's model of a set, for playing a level in an exact number of moves.</summary>
public static class ModelMoves
{
    /// <summary>
    /// Exactly <paramref name="total"/> moves from <paramref name="start"/> (all pieces loose) that solve the set
    /// with the last move and not before: some seeded random moves, then joins that never break a run.
    /// </summary>
    public static List<(int from, int to)> Solving(int[] start, int total, int seed = 1)
    {
        var random = new Random(seed);
        for (int attempt = 0; attempt < 20000; attempt++)
        {
            int wander = random.Next(0, total + 1);
            var moves = new List<(int, int)>();
            var order = start;
            bool joined = false, early = false;
            for (int i = 0; i < wander && !early; i++)
            {
                var entries = MoveSolver.Entries(order, joined);
                if (entries.Count < 2) { early = true; break; }
                int from = random.Next(entries.Count), to = random.Next(entries.Count - 1);
                if (to >= from) to++;
                moves.Add((from, to));
                order = MoveSolver.ApplyMove(order, joined, from, to);
                joined = true;
                early = MoveSolver.IsSolved(order);
            }
            if (early) continue;
            while (!MoveSolver.IsSolved(order) && moves.Count < total)
            {
                var (from, to) = Join(order, joined);
                moves.Add((from, to));
                order = MoveSolver.ApplyMove(order, joined, from, to);
                joined = true;
            }
            if (moves.Count == total && MoveSolver.IsSolved(order)) return moves;
        }
        throw new InvalidOperationException($"no sequence of {total} moves found");
    }

    /// <summary>At least <paramref name="total"/> moves that never solve the set.</summary>
    public static List<(int from, int to)> Wandering(int[] start, int total, int seed = 1)
    {
        var random = new Random(seed);
        var moves = new List<(int, int)>();
        var order = start;
        bool joined = false;
        while (moves.Count < total)
        {
            var entries = MoveSolver.Entries(order, joined);
            int from = random.Next(entries.Count), to = random.Next(entries.Count - 1);
            if (to >= from) to++;
            var next = MoveSolver.ApplyMove(order, joined, from, to);
            // Stay well away from solving: never fewer than three entries.
            if (MoveSolver.Entries(next, true).Count < 3) continue;
            moves.Add((from, to));
            order = next;
            joined = true;
        }
        return moves;
    }

    private static (int from, int to) Join(int[] order, bool joined)
    {
        var entries = MoveSolver.Entries(order, joined);
        for (int e = 0; e < entries.Count; e++)
        {
            int first = order[entries[e].firstSlot];
            if (first <= 0) continue;
            for (int q = 0; q < entries.Count; q++)
            {
                var r = entries[q];
                if (q == e || order[r.firstSlot + r.length - 1] != first - 1) continue;
                return (e, e > q ? q + 1 : q);
            }
        }
        throw new InvalidOperationException("nothing to join");
    }
}
