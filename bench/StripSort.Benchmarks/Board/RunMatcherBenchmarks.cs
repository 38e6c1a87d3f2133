using BenchmarkDotNet.Attributes;
using StripSort.Board.Rules;
using StripSort.Testing;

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
    public List<List<int>> Enumeration20() => ReferenceRunEnumeration.MatchingRuns(Order20);

    [Benchmark(Description = "scan, 20 pieces")]
    public List<List<int>> Scan20() => RunMatcher.FindRuns(Order20);

    [Benchmark(Description = "scan, 30 pieces")]
    public List<List<int>> Scan30() => RunMatcher.FindRuns(Order30);
}
