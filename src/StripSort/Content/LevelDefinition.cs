using StripSort.Board;


namespace StripSort.Content;

/// <summary>One authored level (or bonus level) as read from its level file.</summary>
/// <remarks>
/// Positions are in board space: art units (the pictures' viewBox units), origin at the level's centre, x to the
/// right, y up, as seen on screen (also in Horizontal levels, whose columns are turned).
/// </remarks>
public sealed record LevelDefinition
{
    /// <summary>The level file's name, e.g. "03-coffee-mug.json".</summary>
    public required string fileName { get; init; }

    /// <summary>1-based index of the level's layout: levels first, then the bonus levels.</summary>
    public required int internalLevel { get; init; }

    public required bool isBonus { get; init; }

    /// <summary>NN of a level file NN-slug, N of a bonus file bonus-N-slug.</summary>
    public required int number { get; init; }

    public required string slug { get; init; }

    public required string productName { get; init; }

    /// <summary>The level's colour as "#rrggbb".</summary>
    public required string colour { get; init; }

    public required DragDirection dragDirection { get; init; }

    public required PieceCutType cutType { get; init; }

    public required FillDirection fillDirection { get; init; }

    /// <summary>Depth of the teeth of ZigZag and Curved cuts as a fraction of a strip's height; 0 for Straight.</summary>
    public float toothDepth { get; init; }

    /// <summary>Teeth (or waves) across the width of each shaped cut; 0 for Straight.</summary>
    public int teeth { get; init; }

    public required IReadOnlyList<SetDefinition> sets { get; init; }

    /// <summary>The finished pictures that fill in at the end (one per product).</summary>
    public required IReadOnlyList<ProductDefinition> products { get; init; }

    /// <summary>The glide of the set nodes before the picture fills in; null when the sets stay put.</summary>
    public EndGlide? animateAtEnd { get; init; }

    /// <summary>The largest move count that still earns 3 stars. The level file is its one source.</summary>
    public required int movesFor3Stars { get; init; }

    /// <summary>The solver's optimum: the sum over the sets of the fewest moves that solve them.</summary>
    public required int fewestMoves { get; init; }

    /// <summary>The two pieces the first-level tutorial drags; null on every other level.</summary>
    public TutorialDefinition? tutorial { get; init; }

    /// <summary>The time limit of a bonus level in seconds; null for a normal level.</summary>
    public float? bonusTime { get; init; }
}
