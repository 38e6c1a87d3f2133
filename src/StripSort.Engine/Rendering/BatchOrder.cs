using StripSort.Engine.Mathematics;

namespace StripSort.Engine.Rendering;

/// <summary>
/// An order to draw a frame's commands in that puts commands of the same texture next to each other wherever the
/// picture stays the same: a command moves back past another only when their rectangles do not overlap, so any two
/// commands that cover a pixel in common keep their order.
/// </summary>
/// <remarks>
/// Each command joins the latest run of its own texture when nothing drawn after that run overlaps it, else it
/// starts a run of its own. A barrier (a clip pushed or popped) is never passed. Scratch storage is kept between
/// frames, so arranging allocates nothing once it has seen the frame's size. How far back a command looks is
/// bounded, so a frame of many overlapping commands costs a bounded time per command.
/// </remarks>
public sealed class BatchOrder
{
    /// <summary>The key of a command that nothing moves past, nor it past anything.</summary>
    public const int Barrier = int.MinValue;

    /// <summary>Rectangles a command is checked against, at most, on its way back to a run of its own texture.</summary>
    public const int MaxChecks = 256;

    private int[] runKey = new int[64];
    private int[] runFirst = new int[64];
    private int[] runLast = new int[64];
    private Rect[] runBounds = new Rect[64];
    private int[] next = new int[256];

    /// <summary>The number of runs of one texture in the last order made: the draw calls it takes.</summary>
    public int runs { get; private set; }

    /// <summary>Writes into <paramref name="order"/> the indices of the commands in the order to draw them.</summary>
    /// <param name="keys">Per command, its texture (commands of one key draw together); <see cref="Barrier"/> for a clip change.</param>
    /// <param name="bounds">Per command, the rectangle it may change pixels in (a rectangle that is not a number overlaps everything).</param>
    public void Arrange(ReadOnlySpan<int> keys, ReadOnlySpan<Rect> bounds, Span<int> order)
    {
        int n = keys.Length;
        if (bounds.Length < n || order.Length < n) throw new ArgumentException("a key, a rectangle and a place in the order for each command");
        if (next.Length < n) next = new int[Math.Max(n, next.Length * 2)];
        int count = 0, segment = 0;
        for (int i = 0; i < n; i++)
        {
            int key = keys[i];
            next[i] = -1;
            int join = key == Barrier ? -1 : Joinable(key, bounds[i], bounds, segment, count);
            if (join >= 0)
            {
                next[runLast[join]] = i;
                runLast[join] = i;
                runBounds[join] = Union(runBounds[join], bounds[i]);
                continue;
            }
            if (count == runKey.Length) Grow();
            runKey[count] = key;
            runFirst[count] = runLast[count] = i;
            runBounds[count] = bounds[i];
            count++;
            // Nothing after a barrier moves back past it.
            if (key == Barrier) segment = count;
        }
        int at = 0;
        for (int r = 0; r < count; r++)
            for (int i = runFirst[r]; i >= 0; i = next[i]) order[at++] = i;
        runs = count;
    }

    /// <summary>The latest run of <paramref name="key"/> the command can join, or -1.</summary>
    private int Joinable(int key, Rect box, ReadOnlySpan<Rect> bounds, int segment, int count)
    {
        int checks = 0;
        for (int r = count - 1; r >= segment; r--)
        {
            if (runKey[r] == key) return r;
            if (!Apart(box, runBounds[r]))
            {
                // The run's outline touches the command: look at its commands one by one.
                for (int i = runFirst[r]; i >= 0; i = next[i])
                {
                    if (!Apart(box, bounds[i])) return -1;
                    if (++checks > MaxChecks) return -1;
                }
            }
            if (++checks > MaxChecks) return -1;
        }
        return -1;
    }

    /// <summary>Whether two rectangles share no point, edges included; false for one that is not a number.</summary>
    internal static bool Apart(Rect a, Rect b) =>
        a.xMax < b.x || b.xMax < a.x || a.yMax < b.y || b.yMax < a.y;

    private static Rect Union(Rect a, Rect b)
    {
        if (!Finite(a) || !Finite(b)) return new Rect(float.NaN, float.NaN, float.NaN, float.NaN);
        return Rect.FromMinMax(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));
    }

    private static bool Finite(Rect r) => float.IsFinite(r.x) && float.IsFinite(r.y) && float.IsFinite(r.width) && float.IsFinite(r.height);

    private void Grow()
    {
        int size = runKey.Length * 2;
        Array.Resize(ref runKey, size);
        Array.Resize(ref runFirst, size);
        Array.Resize(ref runLast, size);
        Array.Resize(ref runBounds, size);
    }
}
