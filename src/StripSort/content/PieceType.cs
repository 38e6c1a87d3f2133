namespace StripSort.content;

/// <summary>A shaped piece's role (which sides can join) or connection state (which sides are joined now).</summary>
/// <remarks>As a role: ConnectBelow is the top piece, ConnectAbove the bottom piece, ConnectBothSide a middle one.</remarks>
public enum PieceType
{
    ConnectAbove = 0,
    ConnectBelow = 1,
    ConnectBothSide = 2,
    Default = 3,
}
