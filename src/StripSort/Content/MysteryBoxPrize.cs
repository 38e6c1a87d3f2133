using StripSort.Outcome;

namespace StripSort.Content;

/// <summary>One prize the mystery box can hold: coins or hints, and how many.</summary>
public sealed record MysteryBoxPrize(MysteryRewardType type, int count);
