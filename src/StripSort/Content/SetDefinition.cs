using System.Numerics;


namespace StripSort.Content;

/// <summary>One column of a level: the picture it is cut from, its piece count and its shuffled start.</summary>
public sealed record SetDefinition
{
    /// <summary>The picture, relative to the installation data folder, e.g. "art/products/perfume.svg".</summary>
    public required string art { get; init; }

    /// <summary>The part of the picture this set is cut from, in the art's units; null for the whole picture.</summary>
    public PictureRegion? region { get; init; }

    public required int pieces { get; init; }

    /// <summary>Slot by slot from the top, the correct index (0-based) of the piece standing there at the start.</summary>
    public required IReadOnlyList<int> startOrder { get; init; }

    /// <summary>Centre of the column in board space.</summary>
    public required Vector2 position { get; init; }
}
