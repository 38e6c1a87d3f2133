namespace StripSort.Tests.Board.Rules.Support;

/// <summary>Every order of n pieces with its distance to solved, by a plain breadth-first search over the move rule.</summary>
/// <remarks>
/// Joined orders (after any drop) move by maximal runs; a start order moves by single pieces first. The joined
/// distances come from one backward search from the solved order over the reversed move graph.
/// </remarks>
internal sealed class ReferenceMoveGraph
{
    private readonly Dictionary<string, int> joinedDistance = new();

    public ReferenceMoveGraph(int n)
    {
        var all = Permutations.Of(n, first: 0).ToList();
        var predecessors = all.ToDictionary(Key, _ => new List<string>());
        foreach (var order in all)
            foreach (var next in Successors(order, joined: true))
                predecessors[Key(next)].Add(Key(order));

        string solved = Key(Enumerable.Range(0, n).ToArray());
        joinedDistance[solved] = 0;
        var queue = new Queue<string>([solved]);
        while (queue.Count > 0)
        {
            string key = queue.Dequeue();
            foreach (string previous in predecessors[key])
                if (joinedDistance.TryAdd(previous, joinedDistance[key] + 1)) queue.Enqueue(previous);
        }
    }

    /// <summary>The fewest moves from a start order, where every piece is still free.</summary>
    public int FromStart(int[] order) =>
        IsSolved(order) ? 0 : 1 + Successors(order, joined: false).Min(next => joinedDistance[Key(next)]);

    /// <summary>The orders one drop away: every entry to every other entry index.</summary>
    public static IEnumerable<int[]> Successors(int[] order, bool joined)
    {
        var entries = Entries(order, joined);
        for (int from = 0; from < entries.Count; from++)
            for (int to = 0; to < entries.Count; to++)
                if (to != from) yield return Drop(entries, from, to);
    }

    public static int[] Drop(List<List<int>> entries, int from, int to)
    {
        var rest = entries.Where((_, i) => i != from).ToList();
        rest.Insert(to, entries[from]);
        return rest.SelectMany(e => e).ToArray();
    }

    public static List<List<int>> Entries(int[] order, bool joined)
    {
        var entries = new List<List<int>>();
        foreach (int piece in order)
        {
            if (joined && entries.Count > 0 && entries[^1][^1] == piece - 1) entries[^1].Add(piece);
            else entries.Add([piece]);
        }
        return entries;
    }

    public static bool IsSolved(int[] order) => order.Select((v, i) => v == i).All(x => x);

    private static string Key(int[] order) => string.Join(",", order);
}
