using StripSort.Engine.Hosting;
using StripSort.Engine.Physics;
using StripSort.Engine.Scene;

namespace StripSort.Desktop.Diagnostics;

/// <summary>The screen area of a node's box collider, seen through the main camera.</summary>
public sealed class ColliderDumpContributor : ISceneDumpContributor
{
    public void Describe(Node node, Runtime runtime, SceneDumpEntry entry)
    {
        if (entry.screenRect != null || runtime.mainCamera == null) return;
        var c = node.GetComponent<BoxCollider2D>();
        if (c == null || !c.enabled) return;
        entry.screenRect = SceneDump.WorldToScreen(runtime.mainCamera, c.bounds);
    }
}
