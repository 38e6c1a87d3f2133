namespace StripSort.Progress.Ledger;

/// <summary>One change of the record's coins and hints: why, by how much (as applied, within the counters'
/// limits), during which play of a board, and what the counters held after it.</summary>
public readonly record struct LedgerEntry(LedgerReason why, int coins, int hints, int play, int coinsAfter, int hintsAfter)
{
    /// <summary>Whether the reason only ever adds (a reward) or only ever takes (a price, a hint spent).</summary>
    public static int SignOf(LedgerReason why) => why switch
    {
        LedgerReason.HintShown => -1,
        LedgerReason.Purchase or LedgerReason.PurchaseUndone => 0,
        _ => 1,
    };
}
