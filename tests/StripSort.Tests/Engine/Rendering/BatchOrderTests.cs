using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;

namespace StripSort.Tests.Engine.Rendering;

public class BatchOrderTests
{
    private const int B = BatchOrder.Barrier;

    /// <summary>A command: its texture and the square it draws, 10 wide, at column <paramref name="x"/> (times 20) and row 0.</summary>
    private static (int key, Rect box) At(int key, int x) => (key, new Rect(x * 20, 0, 10, 10));

    private static (int[] order, int runs) Arrange(params (int key, Rect box)[] commands)
    {
        var order = new int[commands.Length];
        var batcher = new BatchOrder();
        batcher.Arrange(commands.Select(c => c.key).ToArray(), commands.Select(c => c.box).ToArray(), order);
        return (order, batcher.runs);
    }

    public static TheoryData<string, (int key, Rect box)[], int[], int> Cases => new()
    {
        // Textures A (1) and B (2) alternating in separate places: all A, then all B.
        { "apart, interleaved", [At(1, 0), At(2, 1), At(1, 2), At(2, 3), At(1, 4)], [0, 2, 4, 1, 3], 2 },
        // The second A lies under the B between: it cannot move back past it.
        { "overlapping the one between", [At(1, 0), At(2, 1), At(1, 1)], [0, 1, 2], 3 },
        // A B over it, then an A elsewhere: the A joins the first; the B stays above what it covers.
        { "one overlap, one free", [At(1, 1), At(2, 1), At(1, 3)], [0, 2, 1], 2 },
        // Rectangles that only touch count as overlapping (edge pixels are shared).
        { "touching edges", [(1, new Rect(0, 0, 10, 10)), (2, new Rect(10, 0, 10, 10)), (1, new Rect(20, 0, 10, 10))], [0, 1, 2], 3 },
        // Never past a clip change, even when nothing overlaps.
        { "barrier", [At(1, 0), (B, default), At(2, 1), At(1, 2)], [0, 1, 2, 3], 4 },
        // After the barrier grouping goes on among what follows it.
        { "grouping after a barrier", [At(1, 0), (B, default), At(1, 1), At(2, 2), At(1, 3)], [0, 1, 2, 4, 3], 4 },
        // A rectangle that is not a number may cover anything.
        { "unknown extent", [At(1, 0), (2, new Rect(float.NaN, 0, 10, 10)), At(1, 2)], [0, 1, 2], 3 },
        // Joins the latest run of its texture, not an earlier one, so order within a texture holds.
        { "latest run", [At(1, 0), At(2, 0), At(1, 0), At(3, 5), At(1, 6)], [0, 1, 2, 4, 3], 4 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Commands_of_one_texture_are_drawn_together_unless_another_covers_them_in_between(
        string what, (int key, Rect box)[] commands, int[] expected, int runs)
    {
        var (order, made) = Arrange(commands);
        Assert.True(expected.SequenceEqual(order), $"{what}: drawn as {string.Join(", ", order)}");
        Assert.Equal(runs, made);
    }

    [Fact]
    public void Any_two_overlapping_commands_keep_their_order_in_a_random_frame()
    {
        var random = new Random(7);
        for (int frame = 0; frame < 200; frame++)
        {
            int n = random.Next(1, 120);
            var commands = new (int key, Rect box)[n];
            for (int i = 0; i < n; i++)
                commands[i] = random.Next(25) == 0
                    ? (B, default)
                    : (random.Next(4), new Rect(random.Next(300), random.Next(300), random.Next(1, 80), random.Next(1, 80)));
            var (order, runs) = Arrange(commands);

            Assert.Equal(Enumerable.Range(0, n), order.Order());
            var place = new int[n];
            for (int k = 0; k < n; k++) place[order[k]] = k;
            for (int i = 0; i < n; i++)
                for (int j = i + 1; j < n; j++)
                {
                    bool barrier = commands[i].key == B || commands[j].key == B;
                    bool apart = BatchOrder.Apart(commands[i].box, commands[j].box);
                    if ((barrier || !apart) && place[i] > place[j])
                        Assert.Fail($"frame {frame}: command {j} was moved before {i}, which it {(barrier ? "follows past a clip change" : "overlaps")}");
                    if (barrier && commands[i].key == B && place[j] < place[i])
                        Assert.Fail($"frame {frame}: command {j} moved back past the clip change {i}");
                }
            // Never more runs than changes of texture in list order.
            int changes = 0;
            for (int i = 0; i < n; i++) if (i == 0 || commands[i].key != commands[i - 1].key || commands[i].key == B) changes++;
            Assert.True(runs <= changes, $"frame {frame}: {runs} runs for {changes} changes in list order");
        }
    }
}
