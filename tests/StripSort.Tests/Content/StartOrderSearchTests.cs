/*
 * Checks that the start-order search returns a permutation of the pieces that is unsolved, has no
 * run and needs a number of moves inside the asked range, and that a request no order can meet
 * throws.
 */
using StripSort.Board.Rules;
using StripSort.Content;


namespace StripSort.Tests.Content;

public class StartOrderSearchTests
{
    [Theory]
    [InlineData(3, 2, 2)]
    [InlineData(4, 2, 2)]
    [InlineData(5, 3, 3)]
    [InlineData(6, 4, 4)]
    [InlineData(8, 4, 5)]
    public void Finds_a_fresh_start_needing_the_moves_asked_for(int pieces, int minimum, int maximum)
    {
        var order = StartOrderSearch.Find(pieces, seed: 7, minimum, maximum);
        Assert.Equal(Enumerable.Range(0, pieces), order.Order());
        Assert.False(MoveSolver.IsSolved(order));
        Assert.False(MoveSolver.HasRun(order));
        Assert.InRange(MoveSolver.FewestMoves(order), minimum, maximum);
        // The seed alone decides among candidates, so a repeated call must agree.
        Assert.Equal(order, StartOrderSearch.Find(pieces, seed: 7, minimum, maximum));
    }

    [Fact]
    public void Refuses_what_no_start_can_need()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => StartOrderSearch.Find(3, seed: 1, minimumMoves: 3));
    }
}
