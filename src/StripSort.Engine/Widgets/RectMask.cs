using StripSort.Engine.Scene;

namespace StripSort.Engine.Widgets;

/// <summary>Clips the node's children to its rectangle, for drawing and for the pointer alike.</summary>
/// <remarks>The clip is the box around the rectangle on screen; children wholly outside it are not drawn at all.</remarks>
public sealed class RectMask : Component
{
}
