using System.Numerics;


namespace StripSort.Content;

/// <summary>A finished picture shown over the pieces when the level is solved.</summary>
public sealed record ProductDefinition
{
    /// <summary>The picture, relative to the installation data folder.</summary>
    public required string art { get; init; }

    /// <summary>Centre of the picture in board space; drawn at its art size.</summary>
    public required Vector2 position { get; init; }
}
