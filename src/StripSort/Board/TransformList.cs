using StripSort.Engine.Scene;

namespace StripSort.Board;

/// <summary>A record holding one list of scene nodes.</summary>
[Serializable]
public sealed class TransformList
{
    public List<Node> _List;

    public TransformList() => _List = new List<Node>();

    public TransformList(List<Node>? list) => _List = list ?? new List<Node>();
}
