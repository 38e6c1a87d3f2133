using System.Numerics;

namespace StripSort.Board;

/// <summary>A record holding one list of 3D vectors.</summary>
[Serializable]
public sealed class VectorList
{
    public List<Vector3> _List;

    public VectorList() => _List = new List<Vector3>();

    public VectorList(List<Vector3>? list) => _List = list ?? new List<Vector3>();
}
