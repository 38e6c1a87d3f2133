using System.Buffers;
using System.Runtime.InteropServices;

namespace StripSort.Board.Rules;

/// <summary>Finds the runs of a set's current order: groups of consecutive piece numbers standing together in increasing order.</summary>
/// <remarks>
/// One pass over the order finds the maximal runs; a counting pass puts them in the order the blocks are formed:
/// longest first, equal lengths by higher starting number first. The exhaustive subset enumeration of the matcher
/// lists, besides these, every shorter stretch inside each of them; the block forming skips all of those because
/// each overlaps a longer run chosen before it, so the maximal runs are exactly the blocks, in the same order.
/// Nothing is allocated beyond the returned lists (the scratch space is on the stack, or pooled for huge sets).
/// </remarks>
public static class RunMatcher
{
    private const int StackLimit = 256;

    /// <summary>The maximal runs of <paramref name="currentNumbers"/> (a permutation of 1..n, top slot first).</summary>
    /// <returns>Each run as its piece numbers in increasing order; longest first, equal lengths by higher start first.</returns>
    /// <exception cref="ArgumentException">The numbers are not a permutation of 1..n.</exception>
    public static List<List<int>> FindRuns(List<int> currentNumbers) => FindRuns(CollectionsMarshal.AsSpan(currentNumbers));

    /// <inheritdoc cref="FindRuns(List{int})"/>
    public static List<List<int>> FindRuns(ReadOnlySpan<int> currentNumbers)
    {
        int n = currentNumbers.Length;
        int[]? rented = null;
        // lengthByStart[s]: length of the run starting at number s (0 when none); counts[l]: runs of length l.
        Span<int> scratch = 3 * (n + 1) <= StackLimit
            ? stackalloc int[StackLimit]
            : (rented = ArrayPool<int>.Shared.Rent(3 * (n + 1)));
        try
        {
            scratch = scratch[..(3 * (n + 1))];
            scratch.Clear();
            var lengthByStart = scratch[..(n + 1)];
            var counts = scratch.Slice(n + 1, n + 1);
            var slots = scratch.Slice(2 * (n + 1), n + 1);

            int runCount = ScanRuns(currentNumbers, lengthByStart, counts);
            var runs = new List<List<int>>(runCount);
            if (runCount == 0) return runs;

            // First index in the result for each length, longest lengths first.
            int next = 0;
            for (int length = n; length >= 2; length--)
            {
                slots[length] = next;
                next += counts[length];
            }

            // Walking starts downwards fills each length's slots by higher start first.
            var order = counts; // reused: order[k] = start of the k-th run in the result
            for (int start = n; start >= 1; start--)
            {
                int length = lengthByStart[start];
                if (length >= 2) order[slots[length]++] = start;
            }
            for (int k = 0; k < runCount; k++)
            {
                int start = order[k];
                int length = lengthByStart[start];
                var run = new List<int>(length);
                for (int v = start; v < start + length; v++) run.Add(v);
                runs.Add(run);
            }
            return runs;
        }
        finally
        {
            if (rented != null) ArrayPool<int>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// Whether the exhaustive enumeration's last run is one of <paramref name="runs"/> (then the block forming ends
    /// with that run's pieces in hand) rather than a skipped shorter stretch (then it ends with none).
    /// </summary>
    /// <remarks>
    /// The enumeration ends on the pair with the lowest start of all; that pair is formed only when the maximal run
    /// holding it has exactly two pieces. The bonus reward label logs the position of the pieces in hand.
    /// </remarks>
    public static bool EnumerationEndsOnFormedRun(IReadOnlyList<IReadOnlyList<int>> runs)
    {
        if (runs.Count == 0) return false;
        int lowestStart = int.MaxValue;
        foreach (var run in runs) lowestStart = Math.Min(lowestStart, run[0]);
        var last = runs[^1];
        return last.Count == 2 && last[0] == lowestStart;
    }

    private static int ScanRuns(ReadOnlySpan<int> current, Span<int> lengthByStart, Span<int> counts)
    {
        int n = current.Length;
        // lengthByStart doubles as the "seen" marks while checking the permutation (-1 = seen).
        for (int i = 0; i < n; i++)
        {
            int v = current[i];
            if (v < 1 || v > n)
                throw new ArgumentException($"piece number {v} at slot {i} is outside 1..{n}", nameof(current));
            if (lengthByStart[v] != 0)
                throw new ArgumentException($"piece number {v} stands in more than one slot", nameof(current));
            lengthByStart[v] = -1;
        }
        lengthByStart.Clear();

        int runCount = 0;
        int i0 = 0;
        while (i0 < n)
        {
            int i1 = i0 + 1;
            while (i1 < n && current[i1] == current[i1 - 1] + 1) i1++;
            int length = i1 - i0;
            if (length >= 2)
            {
                lengthByStart[current[i0]] = length;
                counts[length]++;
                runCount++;
            }
            i0 = i1;
        }
        return runCount;
    }
}
