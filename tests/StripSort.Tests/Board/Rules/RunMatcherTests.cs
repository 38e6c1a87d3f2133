/*
 * Checks RunMatcher.FindRuns, which finds the stretches where each piece number is one above the
 * piece before it, against the subset enumeration in ReferenceRunEnumeration. Small sets are
 * compared on every order and larger ones on seeded random orders. Lists of runs are compared as
 * text made by Describe, so their order counts as well as their content.
 */
using StripSort.Board.Rules;
using StripSort.Testing;
using StripSort.Tests.Board.Rules.Support;


namespace StripSort.Tests.Board.Rules;

public class RunMatcherTests
{
    [Theory]
    [InlineData(new[] { 3, 1, 2, 4, 5 }, "4 5|1 2")]
    [InlineData(new[] { 1, 2, 3, 4 }, "1 2 3 4")]
    [InlineData(new[] { 2, 1, 4, 3 }, "")]
    [InlineData(new[] { 1, 2, 4, 3, 5, 6 }, "5 6|1 2")]
    [InlineData(new[] { 4, 5, 6, 1, 2, 3 }, "4 5 6|1 2 3")]
    [InlineData(new[] { 1, 2, 7, 8, 9, 3, 4, 5, 6 }, "3 4 5 6|7 8 9|1 2")]
    [InlineData(new[] { 1 }, "")]
    [InlineData(new int[0], "")]
    public void Finds_the_blocks_longest_first_then_by_higher_start(int[] current, string expected)
    {
        Assert.Equal(expected, Describe(RunMatcher.FindRuns(current)));
        Assert.Equal(expected, Describe(RunMatcher.FindRuns(current.ToList())));
    }

    [Fact]
    public void Reference_enumerates_pairs_in_the_documented_order()
    {
        // Guards the reference the property test leans on: for n = 4, {3,4} {2,4} {2,3} {1,4} {1,3} {1,2}.
        var pairs = ReferenceRunEnumeration.Candidates(4).Where(c => c.Count == 2).ToList();
        // Subsets come in counting order with piece 1 as the leftmost bit: 0011 gives 3 4 first
        // and 1100 gives 1 2 last. That is why runs of equal length come out by higher start.
        Assert.Equal("3 4|2 4|2 3|1 4|1 3|1 2", Describe(pairs));
        Assert.Equal("1 2 3|2 3|1 2", Describe(ReferenceRunEnumeration.MatchingRuns([1, 2, 3])));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Matches_the_enumeration_on_every_order(int n)
    {
        foreach (var order in Permutations.Of(n)) AssertSameAsEnumeration(order);
    }

    [Fact]
    public void Matches_the_enumeration_on_random_orders_up_to_twenty()
    {
        var random = new Random(20240611);
        for (int n = 9; n <= 20; n++)
        {
            // The enumeration walks 2^n - 1 subsets, over a million at n = 20, so larger sets get
            // fewer samples.
            int samples = n <= 14 ? 6 : n < 20 ? 2 : 3;
            for (int s = 0; s < samples; s++)
                AssertSameAsEnumeration(RandomOrderWithRuns(random, n));
        }
    }

    /// <summary>
    /// In turn: a duplicate, a number below 1, and a number above the count.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1 })]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 1, 3 })]
    public void Refuses_numbers_that_are_not_a_permutation(int[] current)
    {
        Assert.Throws<ArgumentException>(() => RunMatcher.FindRuns(current));
    }

    [Fact]
    public void Handles_sets_beyond_the_stack_scratch()
    {
        // Index i holds 300 - i, so indexes 10 and 11 hold 290 and 289 until the swap. Their
        // neighbours 291 and 288 extend the pair on neither side.
        var current = Enumerable.Range(1, 300).Reverse().ToArray();
        (current[10], current[11]) = (current[11], current[10]); // ... 289 290 ...: one pair
        Assert.Equal("289 290", Describe(RunMatcher.FindRuns(current)));
    }

    private static void AssertSameAsEnumeration(int[] order)
    {
        var enumerated = ReferenceRunEnumeration.MatchingRuns(order);
        var blocks = ReferenceRunEnumeration.FormedBlocks(enumerated, out bool endsWithRunInHand);
        var runs = RunMatcher.FindRuns(order);
        string at = $"order {string.Join(" ", order)}";
        Assert.True(Describe(blocks) == Describe(runs), $"{at}: blocks {Describe(blocks)}, matcher {Describe(runs)}");
        // What the enumeration lists beyond the blocks is exactly the shorter stretches inside them.
        var stretches = runs.SelectMany(Stretches).Select(r => string.Join(" ", r)).Order().ToList();
        // Both sides are sorted as text, since the enumeration goes by length across all runs
        // while Stretches goes run by run.
        Assert.Equal(enumerated.Select(r => string.Join(" ", r)).Order().ToList(), stretches);
        // True only when the last listed run became a block. The order 4 5 6 1 2 ends on 1 2,
        // which is formed; 1 2 3 ends on 1 2, which is skipped because it shares pieces with the
        // whole run.
        Assert.True(endsWithRunInHand == RunMatcher.EnumerationEndsOnFormedRun(runs), at);
    }

    private static IEnumerable<List<int>> Stretches(List<int> run)
    {
        // Starts at length 2, as the enumeration drops single pieces: 1 2 3 yields 1 2, 2 3 and 1
        // 2 3.
        for (int length = 2; length <= run.Count; length++)
            for (int start = 0; start + length <= run.Count; start++)
                yield return run.GetRange(start, length);
    }

    /// <summary>A shuffle of 1..n into chunks, so the order carries runs of several lengths.</summary>
    private static int[] RandomOrderWithRuns(Random random, int n)
    {
        var chunks = new List<List<int>>();
        for (int v = 1; v <= n;)
        {
            // The upper bound of Next is exclusive, so chunks hold 1 to 4 numbers, cut short at n.
            // Chunks that land next to each other in sequence form a longer run.
            int length = Math.Min(n - v + 1, random.Next(1, 5));
            chunks.Add(Enumerable.Range(v, length).ToList());
            v += length;
        }
        return chunks.OrderBy(_ => random.Next()).SelectMany(c => c).ToArray();
    }

    /// <summary>
    /// No runs give an empty string, which is what the empty expected values stand for.
    /// </summary>
    private static string Describe(IEnumerable<List<int>> runs) => string.Join("|", runs.Select(r => string.Join(" ", r)));
}
