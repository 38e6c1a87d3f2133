using StripSort.Board;
using StripSort.Content;
using StripSort.Cutting;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Testing;

namespace StripSort.Tests.Content;

/// <summary>The shipped pieces as the game cuts them: one game started for every level of the class.</summary>
public sealed class ShippedBoards : IDisposable
{
    public ShippedBoards() => game = GameHarness.TutorialDone();

    public GameHarness game { get; }

    public void Dispose() => game.Dispose();
}

/// <summary>
/// A wrong order must show: two strips that could swap places must not look alike. Strips are compared as the game
/// cuts and draws them, over the pixels both cover (the teeth of shaped cuts left out), by root-mean-square
/// difference of their colour.
/// </summary>
public sealed class StripDistinctnessTests(ShippedBoards boards, ITestOutputHelper output) : IClassFixture<ShippedBoards>
{
    /// <summary>Below this, a pair reads as the same strip at a glance.</summary>
    public const double MinimumDifference = 0.08;

    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        int count = Directory.GetFiles(Path.Combine(GameHarness.InstallFolder, "levels"), "*.json").Length;
        for (int level = 1; level <= count; level++) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_pair_of_strips_of_a_set_differs_at_a_glance(int level)
    {
        var content = ContentLibrary.For(boards.game.runtime);
        var def = content.levels.all[level - 1];
        var root = boards.game.controller._LevelParent!.GetChild(level - 1);
        var failures = new List<string>();
        var (lowest, closest) = (double.MaxValue, "");
        for (int s = 0; s < def.sets.Count; s++)
        {
            var set = def.sets[s];
            var region = BoardLayout.RegionOf(set, content.art.NaturalSize);
            float column = def.dragDirection == DragDirection.Horizontal ? region.width : region.height;
            var strips = Enumerable.Range(1, set.pieces)
                .Select(n => Strip.Of(Piece(def.sets.Count == 1 ? root : root.GetChild(s), n), column / set.pieces))
                .ToList();
            for (int a = 0; a < strips.Count; a++)
                for (int b = a + 1; b < strips.Count; b++)
                {
                    double d = Strip.Difference(strips[a], strips[b]);
                    if (d < lowest) (lowest, closest) = (d, $"set {s + 1}, strips {a + 1} and {b + 1}");
                    if (d < MinimumDifference)
                        failures.Add($"set {s + 1}: strips {a + 1} and {b + 1} differ by {d:F3}");
                }
        }
        output.WriteLine($"{def.fileName}: lowest pair difference {lowest:F3} ({closest})");
        Assert.True(failures.Count == 0,
            $"{def.fileName}: strips that look alike (at least {MinimumDifference} needed):\n{string.Join("\n", failures)}");
    }

    [Fact]
    public void The_measure_tells_a_flat_strip_from_a_detailed_one_and_not_from_itself()
    {
        var flat = Strip.FromPixels(Fill(16, 8, (x, y) => (200, 200, 200, 255)), 16, 8);
        var soft = Strip.FromPixels(Fill(16, 8, (x, y) => (206, 206, 206, 255)), 16, 8);
        var detail = Strip.FromPixels(Fill(16, 8, (x, y) => x < 8 ? (40, 90, 200, 255) : (200, 200, 200, 255)), 16, 8);
        // Where only one strip has picture (a tooth's gap), nothing is compared.
        var gapped = Strip.FromPixels(Fill(16, 8, (x, y) => y < 4 ? (0, 0, 0, 0) : (200, 200, 200, 255)), 16, 8);
        Assert.Equal(0, Strip.Difference(flat, flat));
        Assert.True(Strip.Difference(flat, soft) < MinimumDifference);
        Assert.True(Strip.Difference(flat, detail) > MinimumDifference);
        Assert.Equal(0, Strip.Difference(flat, gapped));
    }

    private static byte[] Fill(int w, int h, Func<int, int, (int r, int g, int b, int a)> colour)
    {
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = colour(x, y);
                int i = (y * w + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)r, (byte)g, (byte)b, (byte)a);
            }
        return pixels;
    }

    private static Node Piece(Node set, int number)
    {
        string name = $"Piece {number:00}";
        foreach (var child in set.children)
            if (child.name == name) return child;
        throw new InvalidOperationException($"no {name} under {set.path}");
    }

    /// <summary>A piece's nominal strip (its share of the column, teeth excluded) as RGBA pixels.</summary>
    private sealed class Strip
    {
        private Strip(byte[] pixels, int width, int height) => (this.pixels, this.width, this.height) = (pixels, width, height);

        private readonly byte[] pixels;
        private readonly int width, height;

        public static Strip FromPixels(byte[] pixels, int width, int height) => new(pixels, width, height);

        /// <param name="stripHeight">The column's height over its pieces, in the piece's local units.</param>
        public static Strip Of(Node piece, float stripHeight)
        {
            var sprite = piece.GetComponent<SpriteRenderer>()!.sprite!;
            var tex = sprite.texture;
            var r = sprite.region;
            // The pivot sits on the middle of the nominal strip, on straight and shaped pieces alike.
            double middle = r.y + (1 - sprite.pivot.Y) * r.height;
            int rows = (int)Math.Floor(stripHeight * sprite.pixelsPerUnit);
            int top = (int)Math.Round(middle - rows / 2.0);
            int left = (int)Math.Round(r.x), width = (int)Math.Floor(r.width);
            var source = tex.pixels;
            var pixels = new byte[width * rows * 4];
            for (int y = 0; y < rows; y++)
            {
                int ty = top + y;
                if (ty < 0 || ty >= tex.height) continue; // left transparent
                Array.Copy(source, (ty * tex.width + left) * 4, pixels, y * width * 4, width * 4);
            }
            return new Strip(pixels, width, rows);
        }

        /// <summary>Root-mean-square difference of the colour channels (0..1) over the pixels both strips cover.</summary>
        public static double Difference(Strip a, Strip b)
        {
            int w = Math.Min(a.width, b.width), h = Math.Min(a.height, b.height);
            double sum = 0;
            long count = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * a.width + x) * 4, j = (y * b.width + x) * 4;
                    if (a.pixels[i + 3] < 250 || b.pixels[j + 3] < 250) continue;
                    for (int c = 0; c < 3; c++)
                    {
                        double d = (a.pixels[i + c] - b.pixels[j + c]) / 255.0;
                        sum += d * d;
                    }
                    count += 3;
                }
            return count == 0 ? 0 : Math.Sqrt(sum / count);
        }
    }
}
