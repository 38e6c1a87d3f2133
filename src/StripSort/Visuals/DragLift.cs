using System.Numerics;
using StripSort.Board;
using StripSort.Cutting;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;

namespace StripSort.Visuals;

/// <summary>The grabbed entry lifts: drawn a little larger, on top, over a soft shadow.</summary>
public sealed class DragLift : Component
{
    private const float Scale = 1.04f;
    private const int Raise = 100;
    private readonly List<SpriteRenderer> lifted = new();
    private readonly List<SpriteRenderer> scratch = new();
    private Node? entry;
    private SpriteRenderer? shadow;
    private SpriteRenderer? shadowCore;

    protected override void Awake()
    {
        var tex = Texture.Solid("lift shadow");
        shadow = MakeShadow("Lift Shadow", tex, new Color(0.05f, 0.07f, 0.2f, 0.14f));
        shadowCore = MakeShadow("Lift Shadow Core", tex, new Color(0.05f, 0.07f, 0.2f, 0.16f));
    }

    private SpriteRenderer MakeShadow(string name, Texture tex, Color colour)
    {
        var n = node.scene.CreateNode(name);
        n.SetActive(false);
        return n.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = new Sprite(tex, new Rect(0, 0, 1, 1), 1);
            r.color = colour;
            r.sortingOrder = BoardBuilder.PieceSortingOrder + Raise - 2;
        });
    }

    protected override void Update()
    {
        var dragScript = DragScript.Instance;
        var tutorial = GameController.Instance?._TutorialScript;
        Node? grabbed = null;
        if (dragScript is { enabled: true, _IsOnPart: true }) grabbed = dragScript._Hit2D.transform;
        else if (tutorial is { enabled: true, _IsOnPart: true }) grabbed = tutorial._Hit2D.transform;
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
            r.sortingOrder += Raise;
            r.drawScale = Scale;
            lifted.Add(r);
        }
        shadow!.node.SetActive(true);
        shadowCore!.node.SetActive(true);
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
        foreach (var r in lifted) r.drawScaleCentre = centre;
        var size = new Vector2(xMax - xMin, yMax - yMin) * Scale;
        Place(shadow!, centre + new Vector2(0.08f, -0.18f), size + new Vector2(0.3f, 0.3f));
        Place(shadowCore!, centre + new Vector2(0.05f, -0.12f), size + new Vector2(0.08f, 0.08f));
    }

    private static void Place(SpriteRenderer r, Vector2 centre, Vector2 size)
    {
        r.node.position = new Vector3(centre, 0);
        r.node.localScale = new Vector3(size, 1);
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
        shadow?.node.SetActive(false);
        shadowCore?.node.SetActive(false);
    }
}
