using System.Numerics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Testing;
using StripSort.Tests.Board.Scene.Support;
using StripSort.Visuals;

namespace StripSort.Tests.Board.Scene;

public class FinishSeamTests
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
