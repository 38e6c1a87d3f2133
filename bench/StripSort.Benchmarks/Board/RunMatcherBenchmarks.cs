using BenchmarkDotNet.Attributes;
using StripSort.Board.Rules;

namespace StripSort.Benchmarks.Board;

/// <summary>The direct run scan beside the exhaustive subset enumeration it replaces.</summary>
/// <remarks>The enumeration makes 2^n - 1 candidates, so it is measured on 20 pieces; the scan on 20 and on 30.</remarks>
[MemoryDiagnoser]
public class RunMatcherBenchmarks
{
    // Shuffled chunks of 1..n, so the orders carry runs of several lengths and single pieces.
    private static readonly int[] Order20 = [9, 10, 11, 3, 17, 18, 1, 2, 14, 6, 7, 8, 20, 4, 5, 19, 12, 13, 15, 16];
    private static readonly int[] Order30 =
        [21, 22, 9, 10, 11, 3, 17, 18, 27, 1, 2, 14, 6, 7, 8, 28, 29, 30, 20, 4, 5, 19, 23, 24, 25, 26, 12, 13, 15, 16];

    [Benchmark(Baseline = true, Description = "enumeration, 20 pieces")]
    public List<List<int>> Enumeration20() => Enumeration.MatchingRuns(Order20);

    [Benchmark(Description = "scan, 20 pieces")]
    public List<List<int>> Scan20() => RunMatcher.FindRuns(Order20);

    [Benchmark(Description = "scan, 30 pieces")]
    public List<List<int>> Scan30() => RunMatcher.FindRuns(Order30);

    /// <summary>The matcher as first designed: every subset of 1..n tested against the order.</summary>
    private static class Enumeration
    {
        public static List<List<int>> MatchingRuns(int[] current)
        {
            int n = current.Length;
            var subsets = new List<List<int>>();
            for (int i = 1; i < (1 << n); i++)
            {
                string bits = Convert.ToString(i, 2).PadLeft(n, '0');
                var candidate = new List<int>();
                for (int position = 0; position < n; position++)
                    if (bits[position] == '1') candidate.Add(position + 1);
                if (candidate.Count > 1) subsets.Add(candidate);
            }
            var matching = subsets.OrderByDescending(c => c.Count).Where(c => Contains(current, c)).ToList();
            return matching.Where(Sequential).ToList();
        }

        private static bool Contains(int[] sequence, List<int> sub)
        {
            for (int start = 0; start + sub.Count <= sequence.Length; start++)
            {
                int k = 0;
                while (k < sub.Count && sequence[start + k] == sub[k]) k++;
                if (k == sub.Count) return true;
            }
            return false;
        }

        private static bool Sequential(List<int> candidate)
        {
            for (int k = 1; k < candidate.Count; k++)
                if (candidate[k] != candidate[k - 1] + 1) return false;
            return true;
        }
    }
}
