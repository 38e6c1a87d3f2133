using StripSort.Engine.Scene;

namespace StripSort.Shell;

/// <summary>A screen or panel that Esc closes while it is the top open one.</summary>
/// <remarks>Any component of the scene that implements it takes part; the open one drawn last is the top one.</remarks>
public interface IEscapePanel
{
    /// <summary>The node whose place in the hierarchy tells which open panel is drawn on top.</summary>
    Node escapeNode { get; }

    /// <summary>Shown and not on its way out.</summary>
    bool isOpen { get; }

    /// <summary>Esc while this is the top panel: closes it, or whatever its own close does.</summary>
    void Escape();
}
