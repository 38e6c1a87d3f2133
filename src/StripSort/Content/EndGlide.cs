using System.Numerics;


namespace StripSort.Content;

/// <summary>The glide of a level's set nodes to their end positions before the finished picture fills in.</summary>
public sealed record EndGlide
{
    /// <summary>Duration of the glide in seconds.</summary>
    public required float time { get; init; }

    /// <summary>Per set, the centre of its column after the glide, in board space.</summary>
    public required IReadOnlyList<Vector2> endPositions { get; init; }
}
