namespace StripSort.Board;

/// <summary>One candidate subset of piece numbers.</summary>
[Serializable]
public sealed class ListParent
{
    public List<int> _IntList = new();
}
