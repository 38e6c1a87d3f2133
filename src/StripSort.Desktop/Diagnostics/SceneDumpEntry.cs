using StripSort.Engine.Mathematics;

namespace StripSort.Desktop.Diagnostics;

/// <summary>What the scene dump says about one node; contributors fill in what they know.</summary>
public sealed class SceneDumpEntry
{
    /// <summary>The node's area in screen coordinates (virtual-screen pixels, origin bottom-left, y up).</summary>
    public Rect? screenRect { get; set; }

    /// <summary>The text the node shows, if it shows one.</summary>
    public string? text { get; set; }

    /// <summary>Whether a press on the node would do something; null when the node is not a control.</summary>
    public bool? pressable { get; set; }

    internal void Clear()
    {
        screenRect = null;
        text = null;
        pressable = null;
    }
}
