using StripSort.Board.Rules;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Board;

/// <summary>The run matcher and a screen-rectangle helper for interface widgets.</summary>
public sealed class Utilities : Component
{
    public static Utilities? Instance => Singleton<Utilities>.Instance;

    /// <summary>Candidates of the last match; the direct scan does not enumerate them, so it stays empty.</summary>
    public List<ListParent> subsets = new();
    /// <summary>The runs found in the current numbers.</summary>
    public List<ListParent> _MatchingList = new();
    /// <summary>The runs, longest first, equal lengths by higher starting number first.</summary>
    public List<ListParent> _MatchingList_1 = new();

    protected override void Awake() => Singleton<Utilities>.Claim(this);

    /// <summary>Finds every run of <paramref name="currentList"/> into <see cref="_MatchingList_1"/>.</summary>
    public List<int> GetMatchingIndeces(List<int> correctList, List<int> currentList)
    {
        ClearLists();
        foreach (var run in RunMatcher.FindRuns(currentList))
        {
            var entry = new ListParent();
            entry._IntList.AddRange(run);
            _MatchingList.Add(entry);
            _MatchingList_1.Add(entry);
        }
        return new List<int>();
    }

    public void ClearLists()
    {
        subsets.Clear();
        _MatchingList.Clear();
        _MatchingList_1.Clear();
    }

    /// <summary>The screen rectangle of a widget: its size times its overall scale, placed by its pivot.</summary>
    public Rect WidgetToScreenRect(Node widget)
    {
        var rt = widget.GetComponent<RectTransform>();
        if (rt == null) return new Rect(widget.position.X, widget.position.Y, 0, 0);
        var scale = widget.lossyScale;
        var size = new System.Numerics.Vector2(rt.rect.width * scale.X, rt.rect.height * scale.Y);
        var world = widget.position;
        return new Rect(world.X - size.X * rt.pivot.X, world.Y - size.Y * (1 - rt.pivot.Y), size.X, size.Y);
    }
}
