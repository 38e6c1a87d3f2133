
namespace StripSort.Content;

/// <summary>Every authored level of the installation, in internal-level order: the levels, then the bonus levels.</summary>
public sealed class LevelCatalog
{
    public LevelCatalog(IReadOnlyList<LevelDefinition> levels, IReadOnlyList<LevelDefinition> bonusLevels)
    {
        this.levels = levels;
        this.bonusLevels = bonusLevels;
        all = [.. levels, .. bonusLevels];
    }

    /// <summary>The normal levels; entry i is internal level i + 1.</summary>
    public IReadOnlyList<LevelDefinition> levels { get; }

    /// <summary>The bonus levels, in rotation order; they follow the normal levels in internal numbering.</summary>
    public IReadOnlyList<LevelDefinition> bonusLevels { get; }

    /// <summary>All levels; entry i is internal level i + 1.</summary>
    public IReadOnlyList<LevelDefinition> all { get; }

    /// <summary>The level with this 1-based internal number.</summary>
    public LevelDefinition ForInternalLevel(int internalLevel) =>
        internalLevel >= 1 && internalLevel <= all.Count
            ? all[internalLevel - 1]
            : throw new ArgumentOutOfRangeException(nameof(internalLevel), internalLevel, $"there are {all.Count} levels");

    /// <summary>The per-level table (colour, product name, 3-star moves) derived from the level files.</summary>
    public IReadOnlyList<LevelTableRow> TableRows() =>
        all.Select(l => new LevelTableRow(l.internalLevel, l.fileName, l.productName, l.colour, l.movesFor3Stars, l.isBonus)).ToList();
}
