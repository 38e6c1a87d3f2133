/*
 * Plays the response to newly joined pieces from three timed sets: flash lines, squashing pieces
 * and ticks. Joined places the lines and records when each effect starts, later joins of a drop
 * starting later. Update then works out each effect from the time since its start and retires it
 * when it ends. The lines are created once in Awake and reused in turn, while the other two are
 * lists that empty as their effects finish.
 */
using System.Numerics;
using StripSort.Cutting;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Physics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Shell;

namespace StripSort.Visuals;

/// <summary>A new joint answers: a light line flashes along each closed seam, the block squashes a little, and
/// the joins of one drop click on a rising scale.</summary>
public sealed class JoinFlash : Component
{
    public static JoinFlash? Instance => Singleton<JoinFlash>.Instance;

    public const float FlashTime = 0.35f;
    public const float SquashTime = 0.2f;
    private const float Squash = 0.035f;
    private const float TickGap = 0.09f;
    private const int Lines = 24;

    private readonly SpriteRenderer[] lines = new SpriteRenderer[Lines];
    private readonly float[] lineStart = new float[Lines];
    private readonly List<(SpriteRenderer piece, Vector2 centre, bool acrossX, float start)> squashing = new();
    private readonly List<(float at, int step)> ticks = new();
    private int nextLine;

    protected override void Awake()
    {
        Singleton<JoinFlash>.Claim(this);
        var tex = Texture.Solid("join flash");
        for (int i = 0; i < Lines; i++)
        {
            var n = node.scene.CreateNode($"Join Flash {i + 1}");
            n.SetActive(false);
            lines[i] = n.AddComponent<SpriteRenderer>(r =>
            {
                r.sprite = new Sprite(tex, new Rect(0, 0, 1, 1), 1);
                r.color = Palette.JoinGlow;
                r.sortingOrder = BoardBuilder.PieceSortingOrder + 6;
            });
        }
    }

    /// <summary>The run <paramref name="pieces"/> (top first) has just become one block, the <paramref name="order"/>-th new one of its drop.</summary>
    public void Joined(IReadOnlyList<Node> pieces, int order)
    {
        float now = Time.time;
        // Staggers the joins of one drop: order 0 starts at once, order 2 after 0.18 seconds.
        float delay = order * TickGap;
        if (pieces.Count == 0) return;
        var centre = Vector2.Zero;
        foreach (var p in pieces) centre += new Vector2(p.position.X, p.position.Y);
        centre /= pieces.Count;
        // The block flattens along its column, which runs across the screen on a turned board.
        var along = pieces[0].position - pieces[^1].position;
        // Measured from the first piece to the last. A run of one gives a zero vector and counts
        // as an upright column.
        bool columnAcrossX = MathF.Abs(along.X) > MathF.Abs(along.Y);
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].GetComponent<SpriteRenderer>() is { } r) squashing.Add((r, centre, columnAcrossX, now + delay));
            if (i + 1 < pieces.Count) Flash(pieces[i], pieces[i + 1], now + delay);
        }
        ticks.Add((now + delay, order));
    }

    private void Flash(Node above, Node below, float start)
    {
        // The lines form a ring: a 25th flash takes over the first line, even if that one is still
        // lit.
        int k = nextLine;
        nextLine = (nextLine + 1) % Lines;
        var line = lines[k];
        var a = above.position;
        var b = below.position;
        // The collider's width is in the piece's own units, so the scale turns it into world
        // units; without a collider the width is taken as 1.
        float width = (above.GetComponent<BoxCollider2D>()?.size.X ?? 1) * MathF.Abs(above.lossyScale.X);
        var n = line.node;
        n.position = new Vector3((a.X + b.X) / 2, (a.Y + b.Y) / 2, 0);
        n.localEulerAngles = new Vector3(0, 0, above.eulerAngles.Z);
        n.localScale = new Vector3(width, 0.08f, 1);
        // The line is activated now but may start later, so it waits fully transparent until
        // Update lights it.
        line.color = line.color with { a = 0 };
        lineStart[k] = start;
        n.SetActive(true);
    }

    protected override void Update()
    {
        float now = Time.time;
        for (int i = 0; i < Lines; i++)
        {
            var line = lines[i];
            if (!line.node.activeSelf) continue;
            // Negative while the line waits its turn. The peak, at t = 0.15, comes about 0.05
            // seconds after the start.
            float t = (now - lineStart[i]) / FlashTime;
            if (t >= 1) { line.node.SetActive(false); continue; }
            // Quick to light, slow to fade.
            float a = t < 0 ? 0 : t < 0.15f ? t / 0.15f : 1 - (t - 0.15f) / 0.85f;
            line.color = line.color with { a = 0.95f * a };
        }
        // Walked backwards so that RemoveAt shifts only entries already handled.
        for (int i = squashing.Count - 1; i >= 0; i--)
        {
            var (piece, centre, columnAcrossX, start) = squashing[i];
            float t = (now - start) / SquashTime;
            if (piece.isDestroyed || t >= 1)
            {
                // The last frame drawn rarely lands on the end of the curve, so the stretch is set
                // back to exactly one.
                if (!piece.isDestroyed && t >= 1) piece.drawStretch = Vector2.One;
                squashing.RemoveAt(i);
                continue;
            }
            if (t < 0) continue;
            // Half a sine wave, zero at both ends. At t = 0.5, s is 0.035: the block is drawn at
            // 0.965 along its column and 1.0175 across it.
            float s = Squash * MathF.Sin(MathF.PI * t);
            // Flattened along the column, widened by half as much across it.
            float along = 1f - s, across = 1f + s / 2;
            piece.drawStretchCentre = centre;
            piece.drawStretch = columnAcrossX ? new Vector2(along, across) : new Vector2(across, along);
        }
        for (int i = ticks.Count - 1; i >= 0; i--)
        {
            if (ticks[i].at > now) continue;
            SoundManager.Instance?.PlayTick(ticks[i].step);
            ticks.RemoveAt(i);
        }
    }

    /// <summary>Ends every flash at once (a new board, a reset).</summary>
    public void Clear()
    {
        foreach (var l in lines) l.node.SetActive(false);
        // The list is the only record of which pieces are stretched, so they are restored before
        // it is emptied.
        foreach (var (piece, _, _, _) in squashing) if (!piece.isDestroyed) piece.drawStretch = Vector2.One;
        squashing.Clear();
        ticks.Clear();
    }
}
