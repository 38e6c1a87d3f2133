
namespace StripSort.Content;

/// <summary>One row of the per-level table in tables.json: derived from a level file, never edited by hand.</summary>
public sealed record LevelTableRow(int level, string file, string productName, string colour, int movesFor3Stars, bool bonus);
