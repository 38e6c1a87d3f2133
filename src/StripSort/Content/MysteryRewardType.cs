namespace StripSort.Content;

/// <summary>What a mystery-box prize pays.</summary>
public enum MysteryRewardType
{
    Coin = 0,
    Hint = 1,
}
