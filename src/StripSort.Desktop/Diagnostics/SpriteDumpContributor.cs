using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;

namespace StripSort.Desktop.Diagnostics;

/// <summary>The screen area of a node's sprite, seen through the main camera.</summary>
public sealed class SpriteDumpContributor : ISceneDumpContributor
{
    public void Describe(Node node, Runtime runtime, SceneDumpEntry entry)
    {
        if (entry.screenRect != null || runtime.mainCamera == null) return;
        var r = node.GetComponent<SpriteRenderer>();
        if (r?.sprite == null || !r.enabled) return;
        entry.screenRect = SceneDump.WorldToScreen(runtime.mainCamera, r.bounds);
    }
}
