/*
 * Builds one small scene, runs it for a frame in a HeadlessHost without a window, and checks the
 * JSON that SceneDump makes of it. ToJson takes the window size as arguments, so the same scene
 * can be measured for windows of different shapes. The tests cover the rectangles in window
 * pixels, the order and state of the nodes, a contributor that overrides the built-in answers, and
 * writing the dump to disk. Node and RectOf pick single entries out of the parsed document.
 */
using System.Numerics;
using System.Text.Json;
using StripSort.Desktop.Diagnostics;
using StripSort.Engine.Hosting;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Physics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Text;
using StripSort.Testing;

namespace StripSort.Tests.Desktop;

public class SceneDumpTests
{
    /// <summary>A camera seeing 100 virtual pixels per world unit, a 200x100 px sprite at (100, -200) px from the centre,
    /// a collider-only node, and an inactive child.</summary>
    private static void Build(SceneGraph scene)
    {
        var cam = scene.CreateNode("Camera");
        cam.localPosition = new Vector3(0, 0, -10);
        // Half the view is 9.6 units, so 19.2 units span the 1920 virtual pixels: 100 pixels per
        // unit.
        cam.AddComponent<Camera>(c => c.orthographicSize = 9.6f);
        var piece = scene.CreateNode("Board");
        var sprite = piece.CreateChild("Piece");
        sprite.localPosition = new Vector3(1, -2, 0);
        // One texel at 0.5 pixels per unit makes 2 x 2 units; the scale below squashes that to 2 x
        // 0.5.
        sprite.AddComponent<SpriteRenderer>(r => r.sprite = new Sprite(Texture.Solid(), new Rect(0, 0, 1, 1), pixelsPerUnit: 0.5f));
        sprite.localScale = new Vector3(1, 0.25f, 1);
        var hit = piece.CreateChild("HitArea");
        hit.AddComponent<BoxCollider2D>(c => c.size = new Vector2(1, 1));
        var hidden = hit.CreateChild("Hidden");
        hidden.SetActive(false);
    }

    /// <summary>
    /// Single throws when the path is missing or occurs twice, so a node dropped or listed double
    /// fails the test here.
    /// </summary>
    private static JsonElement Node(JsonDocument doc, string path) =>
        doc.RootElement.GetProperty("nodes").EnumerateArray().Single(n => n.GetProperty("path").GetString() == path);

    /// <summary>
    /// Reads a rectangle as left, top, width and height; it throws if the node's rect is null, so
    /// call it only for nodes that have one.
    /// </summary>
    private static (float x, float y, float w, float h) RectOf(JsonElement node)
    {
        var r = node.GetProperty("rect");
        return (r.GetProperty("x").GetSingle(), r.GetProperty("y").GetSingle(), r.GetProperty("width").GetSingle(), r.GetProperty("height").GetSingle());
    }

    private static HeadlessHost Host(TempFolder tmp) =>
        new(new RuntimeOptions { dataFolder = tmp.path, installFolder = tmp.path }, Build, new EstimatedTextMetrics());

    [Theory]
    // Portrait at half size: scale 0.5, no offset.
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    // Landscape: the virtual screen is centred, the sides are background.
    [InlineData(1200, 700, 700f / 1920f, (1200 - 1080 * (700f / 1920f)) / 2, 0f)]
    public void Rectangles_are_window_pixels_through_the_camera_and_the_fit(int w, int h, float scale, float ox, float oy)
    {
        using var tmp = new TempFolder();
        using var host = Host(tmp);
        host.RunFrames(1);

        using var doc = JsonDocument.Parse(new SceneDump().ToJson(host.runtime, w, h));

        // The sprite is 2 x 0.5 world units (1 px at 0.5 px per unit, scaled), i.e. 200 x 50 virtual pixels,
        // centred at (540 + 100, 960 + 200) in draw space (y down).
        var (x, y, rw, rh) = RectOf(Node(doc, "Board/Piece"));
        // Left edge is the centre minus half the width. Portrait: 540 x 0.5 = 270. Landscape: the
        // offset is 403.125 and 540 x 700/1920 is 196.875, together 600.
        Assert.Equal(ox + (640 - 100) * scale, x, 2);
        Assert.Equal(oy + (1160 - 25) * scale, y, 2);
        Assert.Equal(200 * scale, rw, 2);
        Assert.Equal(50 * scale, rh, 2);

        // The 1 x 1 unit collider sits at the world origin, which is (540, 960) in draw space, so
        // its 100 pixel box starts at (490, 910). It has no sprite: the rectangle comes from the
        // collider alone.
        var (cx, cy, cw, ch) = RectOf(Node(doc, "Board/HitArea"));
        Assert.Equal(ox + 490 * scale, cx, 2);
        Assert.Equal(oy + 910 * scale, cy, 2);
        Assert.Equal((100 * scale, 100 * scale), (cw, ch));
    }

    [Fact]
    public void Every_node_is_listed_in_hierarchy_order_with_its_active_state()
    {
        using var tmp = new TempFolder();
        using var host = Host(tmp);
        host.RunFrames(1);

        using var doc = JsonDocument.Parse(new SceneDump().ToJson(host.runtime, 540, 960));

        var paths = doc.RootElement.GetProperty("nodes").EnumerateArray().Select(n => n.GetProperty("path").GetString()!).ToArray();
        // Depth first: a parent comes before its children, and siblings keep the order they were
        // created in. The inactive node is listed too.
        Assert.Equal(["Camera", "Board", "Board/Piece", "Board/HitArea", "Board/HitArea/Hidden"], paths);
        var hidden = Node(doc, "Board/HitArea/Hidden");
        Assert.False(hidden.GetProperty("activeSelf").GetBoolean());
        Assert.False(hidden.GetProperty("activeInHierarchy").GetBoolean());
        // Properties without a value are written as JSON null, not left out; GetProperty would
        // throw on a missing name.
        Assert.Equal(JsonValueKind.Null, hidden.GetProperty("rect").ValueKind);
        Assert.Equal(JsonValueKind.Null, Node(doc, "Board").GetProperty("text").ValueKind);
        Assert.Equal(JsonValueKind.Null, Node(doc, "Board").GetProperty("pressable").ValueKind);
        Assert.Equal("SpriteRenderer", Node(doc, "Board/Piece").GetProperty("components")[0].GetString());
    }

    private sealed class LabelContributor : ISceneDumpContributor
    {
        public void Describe(Node node, Runtime runtime, SceneDumpEntry entry)
        {
            // Leaves other nodes' entries untouched, so those keep what the built-in contributors
            // find.
            if (node.name != "HitArea") return;
            entry.text = "Play";
            entry.pressable = true;
            entry.screenRect = new Rect(0, 0, 10, 10);
        }
    }

    [Fact]
    public void A_contributor_put_first_supplies_text_pressable_and_wins_the_rectangle()
    {
        using var tmp = new TempFolder();
        using var host = Host(tmp);
        host.RunFrames(1);
        var dump = new SceneDump();
        // Position 0 matters: HitArea also has a collider rectangle of 100 x 100, and the test
        // expects the one set first to stand.
        dump.contributors.Insert(0, new LabelContributor());

        // This window has the size of the virtual screen, so scale is 1 and offset 0. Only the y
        // flip remains: 1920 - 10 = 1910 for the top edge.
        using var doc = JsonDocument.Parse(dump.ToJson(host.runtime, 1080, 1920));

        var hit = Node(doc, "Board/HitArea");
        Assert.Equal("Play", hit.GetProperty("text").GetString());
        Assert.True(hit.GetProperty("pressable").GetBoolean());
        // Screen rectangle (0,0)-(10,10), y up: the bottom-left corner of the window.
        Assert.Equal((0f, 1910f, 10f, 10f), RectOf(hit));
    }

    [Fact]
    public void Write_replaces_the_file_whole_and_reports_a_folder_it_cannot_write()
    {
        using var tmp = new TempFolder();
        using var host = Host(tmp);
        host.RunFrames(1);
        var path = tmp.File("out/dump.json");
        // A plain file where the next write needs a folder, which makes that write fail.
        File.WriteAllText(tmp.File("blocker"), "");

        // Write returns null on success and something non-null on failure; it does not throw for
        // the blocked path.
        Assert.Null(new SceneDump().Write(path, host.runtime, 540, 960));
        Assert.NotNull(new SceneDump().Write(tmp.File("blocker/dump.json"), host.runtime, 540, 960));

        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(1, doc.RootElement.GetProperty("frame").GetInt32());
        // Nothing but the finished dump may remain in the folder, such as a temporary file.
        Assert.Equal(["dump.json"], Directory.GetFiles(tmp.File("out")).Select(Path.GetFileName));
    }
}
