/*
 * Opens an authored level or plays an own picture with each cut, then reads the draw commands to
 * see what lies behind the pieces. The textures of the pieces' sprites mark the first piece in the
 * draw list, and everything before it counts as drawn behind. Of those commands, the sprites and
 * rectangles that cover the middle of the card must all be rectangles; a sprite there would be a
 * picture showing between the teeth.
 */
using StripSort.Engine.Rendering;
using StripSort.Testing;
using StripSort.Tests.Pictures.Support;
using StripSort.Visuals;

namespace StripSort.Tests.Pictures;

/// <summary>An own picture's board looks as an authored one does: between the teeth of a shaped cut the card shows.</summary>
public class PictureBoardLookTests
{
    [Theory]
    [InlineData("authored ZigZag level", null)]
    [InlineData("own picture, Straight", "StraightButton")]
    [InlineData("own picture, ZigZag", "ZigZagButton")]
    [InlineData("own picture, Curved", "CurvedButton")]
    public void Nothing_but_the_card_is_drawn_behind_the_pieces(string what, string? cut)
    {
        using var game = cut == null ? GameHarness.EveryLevelOpen() : GameHarness.TutorialDone();
        if (cut == null) game.OpenLevel(4);
        else
        {
            game.PressOnlyPicture("photo.png", 600, 800);
            game.Click("Canvas/PictureOptions/Card/" + cut);
            game.Click("Canvas/PictureOptions/Card/PlayButton");
            game.WaitForPictureLevel();
            game.RunUntil(() => game.controller._IsPictureLevel && game.controller._SetPieces.Count > 0, 5, "the picture's board");
        }
        game.RunFor(1f);
        // False is expected for the Straight button alone; the authored level, where cut is null,
        // must have a shaped cut too.
        Assert.Equal(cut is null or not "StraightButton", game.controller._PieceCutType != StripSort.Board.PieceCutType.Straight);

        var renderers = new List<SpriteRenderer>();
        foreach (var piece in game.controller._SetPieces.SelectMany(s => s._List))
        {
            var own = new List<SpriteRenderer>();
            piece.GetComponentsInChildren(own);
            renderers.AddRange(own);
        }
        var pieces = renderers.Select(r => r.sprite?.texture).Where(t => t != null).ToHashSet();
        var card = VirtualScreen.ToDraw(game.Find<BoardCard>().current);
        Assert.True(card.width > 0, "the card is drawn");
        var list = game.runtime.drawList.commands;
        int firstPiece = -1;
        for (int i = 0; i < list.Length && firstPiece < 0; i++)
            if (list[i].kind == DrawKind.Sprite && pieces.Contains(list[i].texture)) firstPiece = i;
        // Index 0 fails as well as -1, since the card has to be drawn before the pieces.
        Assert.True(firstPiece > 0, "the pieces are drawn");

        // What is drawn before the pieces over the card's middle: the card and its shadow only, no picture.
        var middle = card.center;
        for (int i = 0; i < firstPiece; i++)
        {
            var c = list[i];
            if (c.kind != DrawKind.Sprite && c.kind != DrawKind.Rect) continue;
            var half = c.size / 2;
            // Skips what does not reach the card's middle: with a centre at 100 and a half width
            // of 50, x from 50 to 150 is covered. The absolute values let a negative size count
            // the same.
            if (MathF.Abs(middle.X - c.center.X) > MathF.Abs(half.X) || MathF.Abs(middle.Y - c.center.Y) > MathF.Abs(half.Y)) continue;
            Assert.True(c.kind == DrawKind.Rect, $"{what}: a picture ({c.texture?.name}) is drawn behind the pieces");
        }
    }
}
