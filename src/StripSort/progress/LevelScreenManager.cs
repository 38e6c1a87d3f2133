/*
 * Claims the shared singleton slot in Awake, so callers of Instance must allow for null; both node
 * lists start empty.
 */
using StripSort.Engine.Scene;

namespace StripSort.progress;

/// <summary>TEMPORARY until the level-selection screen lands.</summary>
public sealed class LevelScreenManager : Component
{
    public static LevelScreenManager? Instance => Singleton<LevelScreenManager>.Instance;
    public List<Node> _LevelParents = new();
    public List<Node> _BonusLevelParents = new();
    protected override void Awake() => Singleton<LevelScreenManager>.Claim(this);
}
