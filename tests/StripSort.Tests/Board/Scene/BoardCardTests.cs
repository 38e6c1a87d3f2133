using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Testing;
using StripSort.Tests.Board.Scene.Support;
using StripSort.Visuals;

namespace StripSort.Tests.Board.Scene;

public class BoardCardTests
{
    /// <summary>Reads the card as drawn on every frame the pointer is held (drawn after the card, before the screen shows).</summary>
    private sealed class CardWatch : DrawLayer
    {
        public readonly List<Rect> held = new();
        public BoardCard? card;
        public Func<bool>? pressed;

        public CardWatch() => drawOrder = 1000;

        public override void BuildDrawList(DrawList list)
        {
            if (card != null && pressed!()) held.Add(card.current);
        }
    }

    [Theory]
    [InlineData(5, 4, 5)]  // straight, the top strip to the bottom
    [InlineData(5, 6, 0)]  // straight, the bottom strip to the top
    [InlineData(4, 1, 3)]  // zigzag
    [InlineData(6, 1, 0)]  // curved
    [InlineData(8, 1, 0)]  // turned a quarter: the strips slide sideways
    public void The_card_stands_still_while_an_end_strip_is_dragged_across_the_column(int level, int piece, int toSlot)
    {
        using var game = LevelPlay.Open(level);
        var card = game.Find<BoardCard>();
        var before = card.current;
        Assert.True(before.width > 0 && before.height > 0, "the card is drawn on the board's first frame");
        var watch = game.scene.CreateNode("Card Watch").AddComponent<CardWatch>();
        watch.card = card;
        watch.pressed = () => game.headless.pointerHeld;

        game.Drag(game.Piece(level, 0, piece), toSlot);

        Assert.True(watch.held.Count >= PlayerSteps.DragSteps, $"{watch.held.Count} frames seen while the strip was held");
        foreach (var r in watch.held)
            Assert.True(MathF.Abs(r.xMin - before.xMin) < 0.5f && MathF.Abs(r.yMin - before.yMin) < 0.5f
                && MathF.Abs(r.xMax - before.xMax) < 0.5f && MathF.Abs(r.yMax - before.yMax) < 0.5f,
                $"the card moved from {before} to {r} during the drag");
    }
}
