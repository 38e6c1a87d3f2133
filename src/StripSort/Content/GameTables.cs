using StripSort.Outcome;

namespace StripSort.Content;

/// <summary>The game's tuning from tables.json: what the end screen pays, what the mystery box can hold, what the tutorial says.</summary>
/// <param name="coinsPerStar">Coins paid for a level finished with 0, 1, 2 and 3 stars (index = stars).</param>
/// <param name="mysteryBoxPrizes">The prizes the mystery box draws from, each equally likely.</param>
/// <param name="tutorialText">The line shown over the board while the tutorial runs.</param>
public sealed record GameTables(IReadOnlyList<int> coinsPerStar, IReadOnlyList<MysteryBoxPrize> mysteryBoxPrizes, string tutorialText);
