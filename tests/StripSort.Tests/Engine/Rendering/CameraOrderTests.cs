/*
 * Checks that sprites with equal sorting order are drawn in hierarchy order, and that this order
 * follows later changes to the scene. World builds three sprites that differ in their red value,
 * and Drawn runs a frame and turns the sprite commands in the draw list back into names. The
 * single test applies its changes one after another to the same world, so each expected order
 * depends on the steps before it.
 */
using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Testing;

namespace StripSort.Tests.Engine.Rendering;

public sealed class CameraOrderTests
{
    private sealed class World : IDisposable
    {
        public readonly TestHost host;
        public Node a = null!, b = null!, holder = null!;
        public Node c = null!;

        /// <summary>Three sprites of one sorting order: a and b under "holder", c on a root of its own, then a second root.</summary>
        public World()
        {
            host = new TestHost(scene =>
            {
                scene.CreateNode("cam").AddComponent<Camera>();
                holder = scene.CreateNode("holder");
                a = Sprite(holder, "a", 0.1f);
                b = Sprite(holder, "b", 0.2f);
                var other = scene.CreateNode("other");
                c = Sprite(other, "c", 0.3f);
            });
            // Runs a first frame, so the later changes act on a scene that has already been drawn.
            host.Frame();
        }

        /// <summary>
        /// The red value doubles as the sprite's identity, because Drawn tells sprites apart by the
        /// colour in their commands.
        /// </summary>
        private static Node Sprite(Node parent, string name, float red)
        {
            var n = parent.CreateChild(name);
            n.AddComponent<SpriteRenderer>(r =>
            {
                r.sprite = new Sprite(Texture.Solid(), new Rect(0, 0, 1, 1), 1f, null, name);
                r.color = new Color(red, 0, 0, 1);
            });
            return n;
        }

        /// <summary>The drawn sprites, by name, in draw order.</summary>
        public string[] Drawn()
        {
            host.Frame();
            var names = new List<string>();
            // The limits lie midway between the reds 0.1, 0.2 and 0.3, which avoids comparing
            // floats for equality. A further sprite needs its own red and its own case here.
            foreach (var cmd in host.runtime.drawList.commands)
                if (cmd.kind == DrawKind.Sprite) names.Add(cmd.color.r switch { < 0.15f => "a", < 0.25f => "b", _ => "c" });
            return names.ToArray();
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void Ties_in_sorting_order_draw_in_hierarchy_order_as_nodes_are_reordered_moved_hidden_and_shown()
    {
        using var w = new World();
        Assert.Equal(new[] { "a", "b", "c" }, w.Drawn());

        w.b.SetAsFirstSibling();
        Assert.Equal(new[] { "b", "a", "c" }, w.Drawn());

        // Moves c from its own root to the front of the holder, ahead of b and a, so a change of
        // parent has to reorder drawing too.
        w.c.SetParent(w.holder, keepWorld: false);
        w.c.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "b", "a" }, w.Drawn());

        // All three sprites are under the holder by now, so hiding it leaves nothing to draw.
        w.holder.SetActive(false);
        Assert.Empty(w.Drawn());

        w.holder.SetActive(true);
        w.a.GetComponent<SpriteRenderer>()!.enabled = false;
        Assert.Equal(new[] { "c", "b" }, w.Drawn());

        w.a.GetComponent<SpriteRenderer>()!.enabled = true;
        // Sorting order outranks the hierarchy: a is the last sibling but is drawn first at -1,
        // while c and b still tie and keep their sibling order.
        w.a.GetComponent<SpriteRenderer>()!.sortingOrder = -1;
        Assert.Equal(new[] { "a", "c", "b" }, w.Drawn());

        Component.Destroy(w.b);
        // Drawn runs a further frame, so the check looks at the second frame after the Destroy
        // call.
        w.host.Frame();
        Assert.Equal(new[] { "a", "c" }, w.Drawn());
    }
}
