using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;

namespace StripSort.Visuals;

/// <summary>Pieces that jump to a new slot glide there on screen (about 0.12 s); their nodes stand in the new slot at once.</summary>
/// <remarks>
/// Only the drawn picture moves (<see cref="SpriteRenderer.drawOffset"/>): the board, its colliders and every rule
/// read the layout's positions, exactly as without the glide. The grabbed entry follows the pointer unsmoothed.
/// </remarks>
public sealed class SlotEase : DrawLayer
{
    public const float Duration = 0.12f;

    // A jump longer than this (world units) is a new board or a finish, not a slot change: shown at once.
    private const float LongestGlide = 14f;

    private readonly List<SpriteRenderer> renderers = new();
    private readonly List<Vector2> placed = new();
    private readonly List<Vector2> offsets = new();
    // Per renderer: the offset its glide started from and how long it has run.
    private readonly List<Vector2> starts = new();
    private readonly List<float> ages = new();
    private Node? board;

    // Run as a layer drawn before the world, so every move of the frame (updates, routines, tweens) is seen
    // before the pieces are drawn: a glide never starts a frame late with the piece flashing at its new slot.
    public SlotEase() => drawOrder = -20;

    public override void BuildDrawList(DrawList list)
    {
        var gc = GameController.Instance;
        var root = gc?._PieceParent;
        if (root == null || !root.activeInHierarchy)
        {
            Forget();
            return;
        }
        if (root != board || Missing()) Collect(root);

        var grabbed = Grabbed();
        // Once the board is solved its pieces close at once, so the finished picture fills in over a closed
        // picture: no cut left gaping while it glides shut, and the end glide shows the columns where they are.
        bool solved = gc!._GameCompleted;
        float dt = Time.deltaTime;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var now = new Vector2(r.node.position.X, r.node.position.Y);
            var offset = offsets[i];
            if (solved || (grabbed != null && IsUnder(r.node, grabbed))) offset = starts[i] = Vector2.Zero;
            else
            {
                var jump = placed[i] - now;
                if (jump.LengthSquared() > 1e-8f)
                {
                    // A new jump (even mid-glide) starts a fresh glide from where the piece is drawn now.
                    starts[i] = offset + jump;
                    if (starts[i].Length() > LongestGlide) starts[i] = Vector2.Zero;
                    ages[i] = 0;
                }
                else ages[i] += dt;
                float t = ages[i] / Duration;
                // Ease out: most of the way early, settling at the new slot when the time is up.
                float u = 1 - MathF.Min(1, t);
                offset = t >= 1 ? Vector2.Zero : starts[i] * (u * u * u);
            }
            offsets[i] = offset;
            placed[i] = now;
            if (r.drawOffset != offset) r.drawOffset = offset;
        }
    }

    private bool Missing()
    {
        foreach (var r in renderers) if (r.isDestroyed) return true;
        return false;
    }

    private static Node? Grabbed()
    {
        var drag = DragScript.Instance;
        if (drag is { enabled: true, _IsOnPart: true }) return drag._Hit2D.transform;
        var tutorial = GameController.Instance?._TutorialScript;
        if (tutorial is { enabled: true, _IsOnPart: true }) return tutorial._Hit2D.transform;
        return null;
    }

    private static bool IsUnder(Node n, Node ancestor)
    {
        for (var p = n; p != null; p = p.parent) if (p == ancestor) return true;
        return false;
    }

    private void Collect(Node root)
    {
        Forget();
        board = root;
        root.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            placed.Add(new Vector2(r.node.position.X, r.node.position.Y));
            offsets.Add(Vector2.Zero);
            starts.Add(Vector2.Zero);
            ages.Add(Duration);
        }
    }

    private void Forget()
    {
        foreach (var r in renderers) if (!r.isDestroyed) r.drawOffset = Vector2.Zero;
        renderers.Clear();
        placed.Clear();
        offsets.Clear();
        starts.Clear();
        ages.Clear();
        board = null;
    }
}
