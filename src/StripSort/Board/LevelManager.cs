/*
 * Holds the selected level numbers and shows one level root at a time. SetLocalLevel turns a
 * node's place among its siblings into the internal level, lets the UI scripts update, and then
 * has SetLevel activate the matching root.
 */
using StripSort.Engine.Scene;
using StripSort.Shell;

namespace StripSort.Board;

/// <summary>Knows which level is selected and shows its level root.</summary>
public sealed class LevelManager : Component
{
    public static LevelManager? Instance => Singleton<LevelManager>.Instance;

    public int _ExternalLevel = 1;
    public int _InternelLevel = 1;
    public int _SelectedChapter = 1;
    public int _MaxLevel;
    public List<UIColorWithLevel> _UIColorScripts = new();
    public List<ProductLevelPerLevel> _ProductTexts = new();
    public List<Node> _LevelParents = new();

    protected override void Awake() => Singleton<LevelManager>.Claim(this);

    public void SetLocalLevel(Node _Ref)
    {
        // Set before the scripts and SetLevel run; the first sibling, index 0, gives level 1.
        _InternelLevel = _Ref.siblingIndex + 1;
        foreach (var c in _UIColorScripts) c.SetUI();
        foreach (var p in _ProductTexts) p.SetUI();
        SetLevel();
    }

    public void SetLevel()
    {
        // Collected once, on the first call, unless the list was already filled.
        if (_LevelParents.Count == 0)
            foreach (var child in node.children) _LevelParents.Add(child);
        // A level outside 1 to the number of roots hides them all.
        for (int i = 0; i < _LevelParents.Count; i++)
            _LevelParents[i].SetActive(i == _InternelLevel - 1);
    }
}
