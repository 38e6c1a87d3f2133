using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Testing;
using StripSort.Tests.Board.Scene.Support;
using StripSort.Visuals;

namespace StripSort.Tests.Board.Scene;

public class FinishLookTests
{
    [Theory]
    [InlineData(5)]   // straight
    [InlineData(4)]   // zigzag
    [InlineData(6)]   // curved (the watch face)
    [InlineData(17)]  // zigzag, turned a quarter
    [InlineData(13)]  // curved, turned a quarter
    public void The_seams_drawn_at_the_finish_lie_on_the_cuts_between_the_solved_pieces(int level)
    {
        using var game = LevelPlay.Open(level);
        var gc = game.controller;
        for (int s = 0; s < gc._NumberOfSets; s++) game.SolveSet(level, s);
        var shine = game.Find<FinishShine>();
        game.RunUntil(() => shine.SeamLines().Any(), 3, "the picture starting to fill in");

        var cam = game.runtime.mainCamera!;
        var lines = shine.SeamLines().ToList();
        var correct = gc._SetCorrectPieces.SelectMany(set => set._List.Take(set._List.Count - 1)).ToList();
        Assert.Equal(correct.Count, lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            var above = correct[i];
            foreach (var p in lines[i])
            {
                // A point of the seam, in the texture of the piece above the cut: its picture ends there.
                var screen = VirtualScreen.ToDraw(p);
                var local = above.InverseTransformPoint(cam.ScreenToWorldPoint(new Vector3(screen, 0)));
                Assert.True(Covers(above, local, inward: 3) && !Covers(above, local, inward: -5),
                    $"level {level}, seam {i + 1}: {p} does not lie on the bottom edge of {above.name}'s picture");
            }
        }
    }

    /// <summary>Watches every frame of the finish as drawn: the card, the finished picture and the pieces' drawn extent.</summary>
    private sealed class FinishWatch : DrawLayer
    {
        public readonly List<(Rect card, Rect picture, Rect pieces)> frames = new();
        public Func<(Rect, Rect, Rect)?>? read;

        public FinishWatch() => drawOrder = 1000;

        public override void BuildDrawList(DrawList list)
        {
            if (read?.Invoke() is { } f) frames.Add(f);
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(17)]
    public void From_the_solving_drop_on_the_picture_lies_closed_on_its_card(int level)
    {
        using var game = LevelPlay.Open(level);
        var gc = game.controller;
        var card = game.Find<BoardCard>();
        var cam = game.runtime.mainCamera!;
        var finished = gc._CompletePieceParent!.GetChild(gc.localLevel - 1).GetChild(0).GetComponent<Image>()!;
        var renderers = new List<SpriteRenderer>();
        gc._PieceParent!.GetComponentsInChildren(renderers);
        var watch = game.scene.CreateNode("Finish Watch").AddComponent<FinishWatch>();
        watch.read = () =>
        {
            if (!gc._GameCompleted || !gc._PieceParent.activeInHierarchy) return null;
            float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
            foreach (var r in renderers)
            {
                if (r.node.name == "Seam" || !r.node.activeInHierarchy) continue;
                // Where the piece is drawn: its slot and any glide toward it.
                var b = r.bounds;
                var lo = cam.WorldToScreenPoint(new Vector3(b.min.X + r.drawOffset.X, b.min.Y + r.drawOffset.Y, 0));
                var hi = cam.WorldToScreenPoint(new Vector3(b.max.X + r.drawOffset.X, b.max.Y + r.drawOffset.Y, 0));
                (xMin, yMin, xMax, yMax) = (MathF.Min(xMin, lo.X), MathF.Min(yMin, lo.Y), MathF.Max(xMax, hi.X), MathF.Max(yMax, hi.Y));
            }
            return (card.current, finished.rectTransform!.GetScreenRect(), Rect.FromMinMax(xMin, yMin, xMax, yMax));
        };

        for (int s = 0; s < gc._NumberOfSets; s++) game.SolveSet(level, s);
        game.RunUntil(() => !gc._PieceParent.activeInHierarchy, 8, "the pieces giving way to the picture");

        Assert.NotEmpty(watch.frames);
        foreach (var (shown, picture, pieces) in watch.frames)
        {
            var expected = Rect.FromMinMax(picture.xMin - BoardCard.Margin, picture.yMin - BoardCard.Margin,
                picture.xMax + BoardCard.Margin, picture.yMax + BoardCard.Margin);
            Assert.True(Near(shown, expected), $"level {level}: the card stands at {shown}, the picture's card at {expected}");
            Assert.True(Near(pieces, picture), $"level {level}: the pieces are drawn over {pieces}, the picture fills {picture}");
        }
    }

    // Within the pixels a cut rounds to.
    private static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.xMin - b.xMin) < 3 && MathF.Abs(a.yMin - b.yMin) < 3 && MathF.Abs(a.xMax - b.xMax) < 3 && MathF.Abs(a.yMax - b.yMax) < 3;

    /// <summary>Whether the piece's picture covers the local point moved <paramref name="inward"/> of its texture
    /// pixels up into the piece (negative: down, out of it).</summary>
    private static bool Covers(Node piece, Vector3 local, float inward)
    {
        var sprite = piece.GetComponent<SpriteRenderer>()!.sprite!;
        var r = sprite.region;
        // The seam's ends lie on the picture's side edges: read them from its last column inside.
        float x = Math.Clamp(r.x + sprite.pivot.X * r.width + local.X * sprite.pixelsPerUnit, r.x, r.xMax - 1);
        float y = r.y + (1 - sprite.pivot.Y) * r.height - local.Y * sprite.pixelsPerUnit - inward;
        if (y < r.y || y >= r.yMax) return false;
        var tex = sprite.texture;
        return tex.pixels[((int)y * tex.width + (int)x) * 4 + 3] >= 128;
    }
}
