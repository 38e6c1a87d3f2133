using System.Collections;
using StripSort.Engine.Scene;

namespace StripSort.Progress.LevelScreen;

/// <summary>The level buttons of the list in external order: index n − 1 holds the button of external level n.</summary>
/// <remarks>
/// The buttons of the authored and spare chapters always exist. A repeated chapter exists as nodes only while it is
/// near the view or one of its buttons was lately asked for here; it is made then, and taken down again once others
/// are made in its stead, so a list of 100,000 levels holds the nodes of a few chapters. Reading a button by index
/// makes its chapter; enumerating makes every chapter in turn, so long lists are read by index or through
/// <see cref="TryGetMade"/>.
/// </remarks>
public sealed class LevelButtonList : IReadOnlyList<Node>
{
    private readonly LevelScreenManager owner;
    private readonly List<Node> made = new();
    private readonly List<RepeatedChapter> copies = new();
    private int copiedButtons;

    internal LevelButtonList(LevelScreenManager owner) => this.owner = owner;

    public int Count => made.Count + copiedButtons;

    /// <summary>The buttons of the authored and spare chapters, which always exist: the first ones of the list.</summary>
    internal int alwaysMade => made.Count;

    /// <summary>The button of external level <paramref name="index"/> + 1; its chapter is made first when it is not there.</summary>
    public Node this[int index]
    {
        get
        {
            if (index >= 0 && index < made.Count) return made[index];
            var copy = ChapterOf(index) ?? throw new ArgumentOutOfRangeException(nameof(index), index, $"the list holds {Count} levels");
            owner.Fill(copy);
            return copy.buttons![index - copy.firstButton];
        }
    }

    /// <summary>Appends a button that always exists; only before any repeated chapter is listed.</summary>
    public void Add(Node button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (copies.Count > 0) throw new InvalidOperationException("buttons are appended after the repeated chapters");
        made.Add(button);
    }

    /// <summary>The button of that index when it exists now, without making its chapter.</summary>
    public bool TryGetMade(int index, out Node? button)
    {
        button = null;
        if (index >= 0 && index < made.Count) button = made[index];
        else if (ChapterOf(index) is { buttons: { } buttons } copy) button = buttons[index - copy.firstButton];
        return button != null;
    }

    public IEnumerator<Node> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // ---- repeated chapters --------------------------------------------------

    internal IReadOnlyList<RepeatedChapter> repeated => copies;

    internal void AddRepeated(RepeatedChapter copy)
    {
        copy.firstButton = Count;
        copy.index = copies.Count;
        copies.Add(copy);
        copiedButtons += copy.buttonCount;
    }

    internal RepeatedChapter? ChapterOf(int index)
    {
        if (index < made.Count || index >= Count) return null;
        int a = 0, b = copies.Count - 1;
        while (a < b)
        {
            int m = (a + b + 1) >> 1;
            if (copies[m].firstButton <= index) a = m; else b = m - 1;
        }
        return copies[a];
    }
}
