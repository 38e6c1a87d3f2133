using System.Numerics;
using StripSort.Board;
using StripSort.Tests.Outcome.Extras.Support;

namespace StripSort.Tests.Outcome.Extras;

public class HintMoveTests
{
    [Theory]
    // Without sticking: the first piece out of place goes to the entry in its correct slot.
    [InlineData("2 1 3", "2", "1", false, 1)]
    [InlineData("1 3 2", "3", "2", false, 2)]
    [InlineData("3 1 2", "3", "2", false, 2)]
    [InlineData("2 1", "2", "1", true, 1)]
    // Every set is looked at; a later set's move replaces an earlier one's, and a solved set has none.
    [InlineData("2 1 3 | 1 3 2", "3", "2", false, 2)]
    [InlineData("2 1 3 | 1 2 3", "2", "1", false, 1)]
    public void Without_sticking_the_hint_moves_the_first_misplaced_piece_to_its_slot(string board, string move, string destination, bool low, int index) =>
        AssertMove(board, sticking: false, move, destination, low, index);

    [Theory]
    // The first free piece of the current order aims below the piece before it in the correct order, or at its block.
    [InlineData("4 2 5 3 1", "4", "3", true, 3)]
    [InlineData("4 [2 3] 1 5", "4", "[2 3]", true, 1)]
    [InlineData("2 1 3", "2", "1", true, 1)]
    // A free first piece in correct order aims above the second piece, or its block.
    [InlineData("[3 4] 1 5 2", "1", "2", false, 3)]
    [InlineData("1 4 [2 3] 5", "1", "[2 3]", false, 2)]
    // All pieces in blocks: the block of the first piece goes to the next block of the correct order.
    [InlineData("[5 6] [3 4] [1 2]", "[1 2]", "[3 4]", false, 1)]
    // Two entries left: entry 0 goes next to entry 1, blocks or single pieces alike.
    [InlineData("[3 4] [1 2]", "[3 4]", "[1 2]", true, 1)]
    [InlineData("3 [1 2]", "3", "[1 2]", true, 1)]
    [InlineData("2 1", "2", "1", true, 1)]
    // The first set with a move decides; a solved set has none.
    [InlineData("2 1 3 | 3 1 2", "2", "1", true, 1)]
    [InlineData("[1 2 3] | 2 1 3", "2", "1", true, 1)]
    public void With_sticking_the_hint_joins_the_first_free_piece_to_its_neighbour_in_the_correct_order(string board, string move, string destination, bool low, int index) =>
        AssertMove(board, sticking: true, move, destination, low, index);

    private static void AssertMove(string board, bool sticking, string move, string destination, bool low, int index)
    {
        using var b = new HintBoard(board, sticking);
        b.hints.ShowHint(0);
        Assert.True(b.hints._IsHintActive);
        Assert.True(b.hints.foundPiece);
        Assert.Equal(move, HintBoard.Name(b.hints._PieceToMove));
        Assert.Equal(destination, HintBoard.Name(b.hints._DestinationPiece));
        Assert.Equal(low, b.hints._TargetHasLowIndex);
        Assert.Equal(index, b.hints._ExpectedTargetIndex);
        // The hand starts on the piece to move.
        Assert.True(b.hand.activeSelf);
        Assert.Equal(b.hints._PieceToMove!.position, b.hand.position);
    }

    [Theory]
    // "2 1" with sticking aims at the low edge of piece 1, "2 1 3" without sticking at its high edge.
    [InlineData("2 1", true, 0f, false, 0f, -0.5f)]
    [InlineData("2 1 3", false, 0f, false, 0f, 0.5f)]
    [InlineData("2 1", true, 0f, true, 0f, -0.3f)]
    [InlineData("2 1 3", false, 0f, true, 0f, 0.7f)]
    [InlineData("2 1", true, 90f, false, 0.5f, 0f)]
    [InlineData("2 1", true, 270f, false, -0.5f, 0f)]
    [InlineData("2 1 3", false, 90f, false, -0.5f, 0f)]
    [InlineData("2 1 3", false, 270f, false, 0.5f, 0f)]
    // Turned a quarter turn to the left, the set's down points right: the low edge is on the right.
    [InlineData("2 1", true, 90f, true, 0.3f, 0f)]
    [InlineData("2 1 3", false, 90f, true, -0.7f, 0f)]
    [InlineData("2 1", true, 270f, true, -0.3f, 0f)]
    [InlineData("2 1 3", false, 270f, true, 0.7f, 0f)]
    public void The_hand_slides_to_the_edge_of_the_destination_the_move_aims_at(string board, bool sticking, float turn, bool shaped, float dx, float dy)
    {
        using var b = new HintBoard(board, sticking);
        var destination = b.Piece(1);
        destination.localEulerAngles = new Vector3(0, 0, turn);
        if (shaped)
        {
            var props = destination.AddComponent<PieceProperties>();
            props._UpperOffset = 0.7f;
            props._LowerOffset = 0.3f;
        }
        b.hints.ShowHint(0);
        Assert.Same(destination, b.hints._DestinationPiece);

        b.RunFor(1.2f);
        var aim = destination.position + new Vector3(dx, dy, 0);
        Assert.True(b.hand.activeSelf);
        Assert.True(Vector3.Distance(aim, b.hand.position) < 1e-4f, $"hand at {b.hand.position}, expected {aim}");

        // Held, hidden, then the same slide again from the piece while the hint lasts.
        b.RunFor(0.5f);
        Assert.False(b.hand.activeSelf);
        b.RunFor(0.35f);
        Assert.True(b.hand.activeSelf);
        Assert.True(Vector3.Distance(b.hints._PieceToMove!.position, b.hand.position) < 0.2f);

        b.hints._IsHintActive = false;
        b.RunFor(0.1f);
        Assert.False(b.hand.activeSelf);
    }
}
