using StripSort.Engine.Scene;

namespace StripSort.Engine.Rendering;

/// <summary>A component that adds a layer of the frame's picture: the world camera, an interface canvas.</summary>
/// <remarks>Layers draw in ascending <see cref="drawOrder"/>, ties in creation order; only active, enabled layers draw.</remarks>
public abstract class DrawLayer : Component
{
    public int drawOrder { get; set; }

    /// <summary>Appends this layer's commands.</summary>
    public abstract void BuildDrawList(DrawList list);
}
