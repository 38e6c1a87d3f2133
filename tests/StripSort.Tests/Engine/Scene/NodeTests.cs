/*
 * Checks the node tree and what hangs on it: placement under a parent, sibling order, colliders
 * and ray casts, copying, and scene reload. Each test builds a small scene in the host's build
 * delegate and keeps the nodes it needs in captured locals. It then changes the tree directly,
 * running frames where the result depends on them. The copy tests use a small component with one
 * field for each kind of reference, to see which ones move to the copy and which stay.
 */
using System.Numerics;
using StripSort.Engine.Physics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Testing;
using StripSort.Tests.Engine.Scene.Support;

namespace StripSort.Tests.Engine.Scene;

public class NodeTests
{
    /// <summary>
    /// Changing parents passes positions through rotation and scale in floating point, so positions
    /// are compared by distance, with a tolerance of a thousandth of a unit.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_keeps_the_world_placement_unless_asked_not_to()
    {
        Node? a = null, b = null, piece = null;
        using var host = new TestHost(scene =>
        {
            a = scene.CreateNode("a");
            a.localPosition = new Vector3(10, 0, 0);
            b = scene.CreateNode("b");
            b.localPosition = new Vector3(0, 5, 0);
            b.localScale = new Vector3(2, 2, 1);
            // Turn, scale and offset are all set on this parent so that keeping the world
            // placement needs all three undone, not just a subtraction.
            b.localEulerAngles = new Vector3(0, 0, 90);
            piece = a.CreateChild("piece");
            piece.localPosition = new Vector3(1, 1, 0);
        });
        var world = piece!.position;
        // The first parent has only an offset, so (10, 0, 0) + (1, 1, 0) = (11, 1, 0).
        AssertNear(new Vector3(11, 1, 0), world);

        piece.SetParent(b!, keepWorld: true);
        AssertNear(world, piece.position);
        // The new parent doubles x and y, so the local scale must become 1 / 2 for the piece to
        // keep its size. Its z scale is 1 and leaves z alone.
        AssertNear(new Vector3(0.5f, 0.5f, 1), piece.localScale);
        // The angle may come back as a hair under 0 or as about 360, which are the same turn.
        // Rounding and the remainder bring both to 0.
        Assert.Equal(0, MathF.Round(piece.eulerAngles.Z) % 360);

        piece.SetParent(a!, keepWorld: false);
        // Without keepWorld the local values stay and the piece moves. This parent has no turn or
        // scale of its own, so the world position is its offset plus the local position.
        AssertNear(new Vector3(10, 0, 0) + piece.localPosition * 1, piece.position);
    }

    [Fact]
    public void Sibling_index_and_move_to_last_place()
    {
        Node? root = null;
        using var host = new TestHost(scene =>
        {
            root = scene.CreateNode("root");
            foreach (var n in new[] { "x", "y", "Reference" }) root.CreateChild(n);
        });
        var x = root!.Find("x")!;
        x.SetAsLastSibling();
        Assert.Equal(new[] { "y", "Reference", "x" }, root.children.Select(c => c.name));
        root.Find("Reference")!.SetAsLastSibling();
        // Indices count from zero. The order is y, x, Reference by now, so the last of three has
        // index 2.
        Assert.Equal(2, root.Find("Reference")!.siblingIndex);
        // Setting the index moves the node there and shifts the others along, giving x, y,
        // Reference again.
        x.siblingIndex = 0;
        Assert.Equal(new[] { "x", "y", "Reference" }, root.children.Select(c => c.name));
    }

    [Fact]
    public void Ray_cast_at_a_point_picks_the_collider_drawn_on_top()
    {
        Node? low = null, high = null;
        using var host = new TestHost(scene =>
        {
            scene.CreateNode("cam").AddComponent<Camera>();
            var tex = Texture.Solid();
            low = scene.CreateNode("low");
            low.AddComponent<SpriteRenderer>(r => { r.sprite = Sprite.Whole(tex, 1); r.sortingOrder = 5; });
            low.localScale = new Vector3(4, 4, 1);
            low.AddComponent<BoxCollider2D>();
            high = scene.CreateNode("high");
            high.AddComponent<SpriteRenderer>(r => { r.sprite = Sprite.Whole(tex, 1); r.sortingOrder = 1; });
            high.localScale = new Vector3(2, 2, 1);
            high.AddComponent<BoxCollider2D>();
        });
        host.Frame();
        var physics = host.runtime.physics;
        // The scaled sprites are centred on the origin: the low one reaches 2 units to each side,
        // the high one 1. Both cover (0.5, 0.5), and sorting order 5 beats 1 although the other
        // node was created later.
        Assert.Same(low, physics.Raycast(new Vector2(0.5f, 0.5f)).transform);
        Assert.Same(low, physics.Raycast(new Vector2(1.8f, 0)).transform);
        // A miss is reported as a hit whose transform is null, so callers test that and not the
        // result itself.
        Assert.Null(physics.Raycast(new Vector2(3f, 0)).transform);

        high!.GetComponent<SpriteRenderer>()!.sortingOrder = 9;
        host.Frame();
        Assert.Same(high, physics.Raycast(new Vector2(0.5f, 0.5f)).transform);

        high.GetComponent<BoxCollider2D>()!.enabled = false;
        // No frame runs between disabling the collider and this cast, so a disabled collider stops
        // counting at once.
        Assert.Same(low, physics.Raycast(new Vector2(0.5f, 0.5f)).transform);
    }

    [Fact]
    public void Collider_added_to_a_sprite_fits_the_sprite()
    {
        BoxCollider2D? box = null;
        using var host = new TestHost(scene =>
        {
            var n = scene.CreateNode("n");
            // One pixel at 0.5 pixels per unit is 1 / 0.5 = 2 units wide. With the pivot in the
            // corner at (0, 0), the middle of the sprite lies at (1, 1), which the collider needs
            // as its offset. The sprite is set before the collider is added, so there is something
            // to fit to.
            n.AddComponent<SpriteRenderer>(r => r.sprite = new Sprite(Texture.Solid(), new StripSort.Engine.Mathematics.Rect(0, 0, 1, 1), 0.5f, new Vector2(0, 0)));
            box = n.AddComponent<BoxCollider2D>();
        });
        Assert.Equal(new Vector2(2, 2), box!.size);
        Assert.Equal(new Vector2(1, 1), box.offset);
    }

    /// <summary>
    /// Holds a node, a component, a list of nodes and a node outside the copied tree, since a copy
    /// has to treat each of these correctly.
    /// </summary>
    public sealed class Holder : Component
    {
        public Node? target;
        public Probe? probe;
        public List<Node> list = new();
        public Node? outside;
    }

    [Fact]
    public void Copy_points_references_inside_the_copied_subtree_to_the_copy()
    {
        Node? original = null, outside = null;
        using var host = new TestHost(scene =>
        {
            outside = scene.CreateNode("outside");
            original = scene.CreateNode("chapter");
            var child = original.CreateChild("level");
            var probe = child.AddComponent<Probe>(p => p.label = "orig");
            original.AddComponent<Holder>(h => { h.target = child; h.probe = probe; h.list.Add(child); h.outside = outside; });
        });
        // References to nodes or components within the subtree must lead to their counterparts in
        // the copy. Left as they were, changes made through the copy would land on the original.
        var copyNode = host.scene.Instantiate(original!);
        var copy = copyNode.GetComponent<Holder>()!;
        var copiedChild = copyNode.Find("level")!;
        Assert.NotSame(original!.Find("level"), copiedChild);
        Assert.Same(copiedChild, copy.target);
        Assert.Same(copiedChild.GetComponent<Probe>(), copy.probe);
        Assert.Equal("orig", copy.probe!.label);
        Assert.Same(copiedChild, Assert.Single(copy.list));
        // The list itself has to be new, not just its entries: with a shared list, adding to one
        // holder would change the other.
        Assert.NotSame(original.GetComponent<Holder>()!.list, copy.list);
        Assert.Same(outside, copy.outside);
    }

    [Fact]
    public void A_bare_copy_has_the_node_s_own_parts_and_none_of_its_children()
    {
        Node? original = null, list = null;
        using var host = new TestHost(scene =>
        {
            list = scene.CreateNode("list");
            original = scene.CreateNode("chapter");
            original.localScale = new Vector3(2, 2, 1);
            var child = original.CreateChild("level");
            var probe = original.AddComponent<Probe>(p => p.label = "own");
            // The three references differ on purpose: a child that is not copied, a component on
            // the same node, and the node itself inside a list.
            original.AddComponent<Holder>(h => { h.target = child; h.probe = probe; h.list.Add(original); });
        });
        var copyNode = host.scene.InstantiateBare(original!, list!);
        var copy = copyNode.GetComponent<Holder>()!;

        Assert.Same(list, copyNode.parent);
        Assert.Equal(0, copyNode.childCount);
        Assert.Equal(new Vector3(2, 2, 1), copyNode.localScale);
        Assert.Same(copyNode.GetComponent<Probe>(), copy.probe);
        Assert.Equal("own", copy.probe!.label);
        Assert.Same(copyNode, Assert.Single(copy.list));
        // Its children were not copied: a reference to one stays on the original's.
        Assert.Same(original!.Find("level"), copy.target);
        // Guards against the child being moved to the copy instead of left alone.
        Assert.Equal(1, original.childCount);
    }

    [Fact]
    public void Scene_reload_discards_state_while_survivors_stay()
    {
        int builds = 0;
        Node? survivor = null;
        using var host = new TestHost(scene =>
        {
            builds++;
            scene.CreateNode("level").AddComponent<Probe>();
            // The build delegate runs again on reload. Without this check it would add a second
            // "ads" node beside the one that survived.
            if (survivor == null)
            {
                survivor = scene.CreateNode("ads");
                survivor.survivesReload = true;
                survivor.AddComponent<Probe>(p => p.label = "survivor");
            }
        });
        var before = host.scene.Find("level")!;
        // Moves the node away from its built position, so that a zero position after the reload
        // proves it was built anew and not kept.
        before.localPosition = new Vector3(3, 3, 3);
        host.runtime.RequestReload();
        host.Frame();

        Assert.Equal(2, builds);
        Assert.True(before.isDestroyed);
        var after = host.scene.Find("level")!;
        Assert.Equal(Vector3.Zero, after.localPosition);
        var ads = host.scene.Find("ads")!;
        Assert.Same(survivor, ads);
        Assert.False(ads.isDestroyed);
        Assert.Equal("survivor", ads.GetComponent<Probe>()!.label);
        // Find would return one match even if there were two, so the roots are counted by name to
        // rule out a duplicate.
        Assert.Single(host.scene.roots, r => r.name == "ads");
    }
}
