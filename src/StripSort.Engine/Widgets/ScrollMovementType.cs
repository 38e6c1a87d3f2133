namespace StripSort.Engine.Widgets;

/// <summary>How a scroll view treats content pulled past its ends.</summary>
public enum ScrollMovementType
{
    /// <summary>No limits.</summary>
    Unrestricted,
    /// <summary>Pulls stretch past the ends and spring back on release.</summary>
    Elastic,
    /// <summary>Stops at the ends.</summary>
    Clamped,
}
