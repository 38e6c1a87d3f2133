using StripSort.Board.Rules;


namespace StripSort.Content;

/// <summary>An authoring aid: picks a set's shuffled start with a seeded search, so levels are reproducible.</summary>
public static class StartOrderSearch
{
    /// <summary>
    /// The first seeded shuffle of <paramref name="pieces"/> pieces that is not solved, has no correct neighbours
    /// together, and needs between <paramref name="minimumMoves"/> and <paramref name="maximumMoves"/> moves.
    /// </summary>
    public static int[] Find(int pieces, int seed, int minimumMoves, int maximumMoves = int.MaxValue)
    {
        if (pieces < 3 && minimumMoves > 1 || pieces < 2)
            throw new ArgumentOutOfRangeException(nameof(pieces), $"no start of {pieces} pieces needs {minimumMoves} moves");
        var random = new Random(seed);
        var order = Enumerable.Range(0, pieces).ToArray();
        for (int attempt = 0; attempt < 100_000; attempt++)
        {
            random.Shuffle(order);
            if (MoveSolver.IsSolved(order) || MoveSolver.HasRun(order)) continue;
            int moves = MoveSolver.FewestMoves(order);
            if (moves >= minimumMoves && moves <= maximumMoves) return (int[])order.Clone();
        }
        throw new ArgumentOutOfRangeException(nameof(minimumMoves), $"no start of {pieces} pieces found needing {minimumMoves}..{maximumMoves} moves");
    }
}
