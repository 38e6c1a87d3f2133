namespace StripSort.Engine.Rendering;

/// <summary>How a sprite fills its drawn size.</summary>
public enum SpriteDrawMode
{
    /// <summary>The picture at its own size, scaled by the node.</summary>
    Simple,
    /// <summary>The picture repeated to fill <see cref="SpriteRenderer.size"/>.</summary>
    Tiled,
}
