namespace StripSort.Progress.Ledger;

/// <summary>Why the coins or hints of the record changed: every change names one.</summary>
public enum LedgerReason
{
    /// <summary>A normal level's rating paid its stars' coins (a skip included).</summary>
    LevelEnd,

    /// <summary>A bonus level's total was claimed.</summary>
    BonusLevel,

    /// <summary>The mystery box's prize.</summary>
    MysteryBox,

    /// <summary>A shop item's price, and the hints of a hint pack.</summary>
    Purchase,

    /// <summary>A purchase whose save failed, given back.</summary>
    PurchaseUndone,

    /// <summary>The coins a watched video pays.</summary>
    VideoCoins,

    /// <summary>The hints a watched video pays.</summary>
    VideoHints,

    /// <summary>A hint spent on the hand.</summary>
    HintShown,
}
