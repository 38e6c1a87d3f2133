/*
 * Checks MoveSolver against hand-counted orders and against ReferenceMoveGraph, a breadth-first
 * search over the same move rule. An order is a permutation of 0..n-1, and a move drops one entry
 * at another entry index. Each solution is tested twice: its length must equal the expected
 * distance, and AssertSolves replays it to see that it really ends in the sorted order.
 */
using StripSort.Board.Rules;
using StripSort.Tests.Board.Rules.Support;


namespace StripSort.Tests.Board.Rules;

public class MoveSolverTests
{
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0 }, 0)]
    [InlineData(new[] { 0, 1, 2 }, 0)]
    [InlineData(new[] { 1, 0 }, 1)]
    [InlineData(new[] { 0, 2, 1 }, 1)]
    [InlineData(new[] { 2, 1, 0 }, 2)]     // no single drop sorts a reversal of three
    [InlineData(new[] { 1, 0, 3, 2 }, 2)]  // 0 to the top joins 0 1, then 2 above 3
    [InlineData(new[] { 1, 3, 0, 2 }, 2)]
    [InlineData(new[] { 3, 2, 1, 0 }, 3)]
    [InlineData(new[] { 0, 1, 3, 2 }, 1)]  // a run standing at the start is not joined yet, pieces still move alone
    [InlineData(new[] { 2, 3, 0, 1 }, 2)]  // the two runs at the start are free pieces: one block swap is not there
    public void Finds_the_fewest_moves_of_small_sets(int[] start, int expected)
    {
        var moves = MoveSolver.Solve(start);
        Assert.Equal(expected, moves.Count);
        Assert.Equal(expected, MoveSolver.FewestMoves(start));
        AssertSolves(start, moves);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Agrees_with_a_plain_search_on_every_order(int n)
    {
        // Built once per n, because the constructor links every order to its successors: 5040
        // orders for n = 7.
        var graph = new ReferenceMoveGraph(n);
        foreach (var start in Permutations.Of(n, first: 0))
        {
            var moves = MoveSolver.Solve(start);
            Assert.True(graph.FromStart(start) == moves.Count, $"order {string.Join(" ", start)}");
            AssertSolves(start, moves);
        }
    }

    [Fact]
    public void Agrees_with_a_plain_search_on_random_orders_of_eight()
    {
        var graph = new ReferenceMoveGraph(8);
        var random = new Random(8);
        // The reversal, the slowest order for the search, leads the samples.
        var samples = Enumerable.Range(0, 150).Select(s => s == 0
            ? Enumerable.Range(0, 8).Reverse().ToArray()
            : Enumerable.Range(0, 8).OrderBy(_ => random.Next()).ToArray());
        // The query is lazy and draws from the seeded random while it runs, so a second
        // enumeration would give other orders.
        foreach (var start in samples)
        {
            var moves = MoveSolver.Solve(start);
            Assert.True(graph.FromStart(start) == moves.Count, $"order {string.Join(" ", start)}");
            AssertSolves(start, moves);
        }
    }

    [Fact]
    public void Sums_the_sets_of_a_level()
    {
        // The sets are solved apart and added up: 2 for the reversal of three and 3 for the
        // reversal of four.
        Assert.Equal(5, MoveSolver.FewestMoves(new[] { new[] { 2, 1, 0 }, new[] { 3, 2, 1, 0 } }));
    }

    /// <summary>
    /// In turn: a duplicate, an order that lacks 0, a negative number, and eleven pieces, refused
    /// although they already stand sorted.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0 })]
    [InlineData(new[] { 1, 2 })]
    [InlineData(new[] { -1, 0 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void Refuses_orders_it_cannot_take(int[] start)
    {
        Assert.Throws<ArgumentException>(() => MoveSolver.Solve(start));
    }

    [Fact]
    public void Drops_an_entry_between_the_others()
    {
        // Entries of 3 0 1 2 5 4 once joined: [3] [0 1 2] [5] [4].
        int[] order = [3, 0, 1, 2, 5, 4];
        // Each pair is the entry's start index in the order and its length, so 0 1 2 is (1, 3).
        Assert.Equal([new(0, 1), new(1, 3), new(4, 1), new(5, 1)], MoveSolver.Entries(order, joined: true));
        // The target index counts after the entry is taken out: without [3] the rest is [0 1 2]
        // [5] [4], and index 1 puts 3 behind the run.
        Assert.Equal([0, 1, 2, 3, 5, 4], MoveSolver.ApplyMove(order, joined: true, fromEntry: 0, toEntry: 1));
        Assert.Equal([3, 5, 4, 0, 1, 2], MoveSolver.ApplyMove(order, joined: true, fromEntry: 1, toEntry: 3));
        Assert.Equal([4, 3, 0, 1, 2, 5], MoveSolver.ApplyMove(order, joined: true, fromEntry: 3, toEntry: 0));
        Assert.Equal([0, 3, 1, 2, 5, 4], MoveSolver.ApplyMove(order, joined: false, fromEntry: 1, toEntry: 0));
    }

    /// <summary>Plays the moves with the reference rule and checks that each names the entry it moves.</summary>
    private static void AssertSolves(int[] start, IReadOnlyList<MoveSolver.Move> moves)
    {
        var order = start;
        for (int k = 0; k < moves.Count; k++)
        {
            // Pieces move alone only in the first move; after any drop the runs move as one entry.
            // Replaying 2 1 0 gives 1 0 2, then 0 1 2.
            var entries = ReferenceMoveGraph.Entries(order, joined: k > 0);
            Assert.Equal(entries[moves[k].fromEntry][0], moves[k].piece);
            order = ReferenceMoveGraph.Drop(entries, moves[k].fromEntry, moves[k].toEntry);
        }
        // With no moves this checks the start itself, and an empty order counts as solved.
        Assert.True(ReferenceMoveGraph.IsSolved(order), $"moves leave {string.Join(" ", order)}");
    }
}
