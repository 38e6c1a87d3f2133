namespace StripSort.Engine.Rendering;

using StripSort.Engine.Mathematics;

/// <summary>What fills the whole window behind the virtual screen: a vertical gradient and an optional tiled pattern.</summary>
public readonly record struct Background(Color top, Color bottom, Texture? pattern = null, float patternScale = 1f, Color patternTint = default)
{
    public static readonly Background Default = new(new Color(0.55f, 0.78f, 0.98f), new Color(0.78f, 0.64f, 0.96f));
}
