using System.Numerics;
using System.Text.Json;
using StripSort.Engine.Hosting;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;

namespace StripSort.Desktop.Diagnostics;

/// <summary>Writes the scene as JSON for debugging and tests: every node in hierarchy order with its path, active
/// state, area in window pixels, text and pressable flag.</summary>
/// <remarks>
/// Areas come from <see cref="contributors"/>; add one for each kind of component that has a screen presence
/// (interface widgets insert theirs at the front). Rectangles are window pixels, origin top-left, y down.
/// </remarks>
public sealed class SceneDump
{
    private readonly SceneDumpEntry entry = new();

    public SceneDump() : this(DefaultContributors()) { }

    public SceneDump(List<ISceneDumpContributor> contributors) => this.contributors = contributors;

    /// <summary>Every contributor the hosts use, most specific first. A new kind of on-screen component
    /// (interface widgets: rectangle transforms, labels, buttons) adds its contributor here, ahead of the sprites.</summary>
    public static List<ISceneDumpContributor> DefaultContributors() => [new WidgetDumpContributor(), new SpriteDumpContributor(), new ColliderDumpContributor()];

    /// <summary>Asked in order for every node; each fills only what the ones before left unset.</summary>
    public List<ISceneDumpContributor> contributors { get; }

    /// <summary>The dump as UTF-8 JSON, for a window of the given size.</summary>
    public byte[] ToJson(Runtime runtime, int windowWidth, int windowHeight)
    {
        var (scale, offset) = VirtualScreen.Fit(windowWidth, windowHeight);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", runtime.clock.frameCount);
            w.WriteNumber("time", runtime.clock.time);
            w.WriteStartObject("window");
            w.WriteNumber("width", windowWidth);
            w.WriteNumber("height", windowHeight);
            w.WriteNumber("scale", scale);
            w.WriteEndObject();
            w.WriteStartArray("nodes");
            foreach (var root in runtime.scene.roots) WriteNode(w, root, runtime, scale, offset);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Writes the dump to <paramref name="path"/> (replacing it whole); null on success, else why it failed.</summary>
    public string? Write(string path, Runtime runtime, int windowWidth, int windowHeight) =>
        OutputFile.Write(path, ToJson(runtime, windowWidth, windowHeight));

    private void WriteNode(Utf8JsonWriter w, Node node, Runtime runtime, float scale, Vector2 offset)
    {
        entry.Clear();
        foreach (var c in contributors)
        {
            try { c.Describe(node, runtime, entry); }
            catch (Exception e) { runtime.log.Exception(e, $"scene dump of {node.path}"); }
        }
        w.WriteStartObject();
        w.WriteString("path", node.path);
        w.WriteBoolean("activeSelf", node.activeSelf);
        w.WriteBoolean("activeInHierarchy", node.activeInHierarchy);
        if (entry.screenRect is { } r)
        {
            var d = VirtualScreen.ToDraw(r);
            w.WriteStartObject("rect");
            w.WriteNumber("x", offset.X + d.x * scale);
            w.WriteNumber("y", offset.Y + d.y * scale);
            w.WriteNumber("width", d.width * scale);
            w.WriteNumber("height", d.height * scale);
            w.WriteEndObject();
        }
        else w.WriteNull("rect");
        if (entry.text != null) w.WriteString("text", entry.text); else w.WriteNull("text");
        if (entry.pressable is { } p) w.WriteBoolean("pressable", p); else w.WriteNull("pressable");
        w.WriteStartArray("components");
        foreach (var c in node.components) w.WriteStringValue(c.GetType().Name);
        w.WriteEndArray();
        w.WriteEndObject();
        foreach (var child in node.children) WriteNode(w, child, runtime, scale, offset);
    }

    /// <summary>A world box as a screen rectangle (y up) through <paramref name="camera"/>.</summary>
    public static Rect WorldToScreen(Camera camera, Bounds bounds)
    {
        var a = camera.WorldToScreenPoint(bounds.min);
        var b = camera.WorldToScreenPoint(bounds.max);
        return Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}
