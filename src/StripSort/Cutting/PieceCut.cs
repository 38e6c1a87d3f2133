using System.Numerics;
using StripSort.Engine.Scene;

namespace StripSort.Cutting;

/// <summary>The line a piece's picture was cut along below it, so what is drawn over that cut can follow its shape.</summary>
public sealed class PieceCut : Component
{
    /// <summary>The cut below the piece, left to right, in the piece's local units; empty for the column's last piece.</summary>
    public Vector2[] below = [];
}
