/*
 * Plain serializable data pairing a prize's kind with its picture and amount, without logic.
 */
using StripSort.Content;
using StripSort.Engine.Rendering;

namespace StripSort.Outcome;

/// <summary>One possible mystery-box prize.</summary>
[Serializable]
public sealed class MysteryBoxReward
{
    public MysteryRewardType _Type;
    public Sprite? _Sprite;
    public int rewardCount;
}
