/*
 * Checks each frame which entry the drag or the tutorial holds, lifts it, and puts it back when
 * the hold ends or passes to another entry. Update compares the held node with the remembered one:
 * a difference runs Drop, a new hold runs Lift, and Follow runs on each frame of the hold. Sorting
 * order and draw scale are changed on the entry's own renderers, so a Lift has to be undone by one
 * Drop over the same list.
 */
using System.Numerics;
using StripSort.Board;
using StripSort.Cutting;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Shell;

namespace StripSort.Visuals;

/// <summary>The grabbed entry lifts: drawn a little larger, on top, over a soft shadow.</summary>
public sealed class DragLift : Component
{
    private const float Scale = 1.04f;
    private const int Raise = 100;
    private readonly List<SpriteRenderer> lifted = new();
    private readonly List<SpriteRenderer> scratch = new();
    private Node? entry;
    private SoftShadow? shadow;

    protected override void Awake() =>
        shadow = new SoftShadow(node.scene, "Lift Shadow", Palette.LiftShadow, BoardBuilder.PieceSortingOrder + Raise - 2);

    protected override void Update()
    {
        var dragScript = DragScript.Instance;
        var tutorial = GameController.Instance?._TutorialScript;
        Node? grabbed = null;
        if (dragScript is { enabled: true, _IsOnPart: true }) grabbed = dragScript._Hit2D.transform;
        else if (tutorial is { enabled: true, _IsOnPart: true }) grabbed = tutorial._Hit2D.transform;
        // Drop clears the remembered entry, so a hold that passes straight to another node still
        // lifts that one in this same frame.
        if (grabbed != entry) Drop();
        if (grabbed == null) return;
        if (entry == null) Lift(grabbed);
        Follow();
    }

    private void Lift(Node grabbed)
    {
        entry = grabbed;
        scratch.Clear();
        grabbed.GetComponentsInChildren(scratch);
        foreach (var r in scratch)
        {
            // Added rather than set: the renderers keep their order among themselves, and Drop can
            // subtract the same amount.
            r.sortingOrder += Raise;
            r.drawScale = Scale;
            lifted.Add(r);
        }
        shadow!.shown = true;
    }

    private void Follow()
    {
        if (lifted.Count == 0) return;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var r in lifted)
        {
            if (r.node.name == "Seam") continue;
            var b = r.bounds;
            xMin = MathF.Min(xMin, b.min.X); yMin = MathF.Min(yMin, b.min.Y);
            xMax = MathF.Max(xMax, b.max.X); yMax = MathF.Max(yMax, b.max.Y);
        }
        var centre = new Vector2((xMin + xMax) / 2, (yMin + yMax) / 2);
        // One shared centre makes the entry grow as a whole; scaled about their own centres, its
        // pieces would overlap.
        foreach (var r in lifted) r.drawScaleCentre = centre;
        var size = new Vector2(xMax - xMin, yMax - yMin) * Scale;
        // Light from above: the shadow falls a little below the lifted entry, a touch smaller than its blur.
        shadow!.Place(centre + new Vector2(0.04f, -0.16f), size - new Vector2(0.1f, 0.1f), 0.42f);
    }

    private void Drop()
    {
        foreach (var r in lifted)
        {
            if (r.isDestroyed) continue;
            r.sortingOrder -= Raise;
            r.drawScale = 1f;
        }
        lifted.Clear();
        entry = null;
        if (shadow != null) shadow.shown = false;
    }
}
