using StripSort.Progress.Ledger;
using StripSort.Progress.Record;

namespace StripSort.Progress;

// Coins and hints change here only, each change naming why, within the counters' limits, and told to the
// session's ledger: a reward never takes, a price is never taken from too little, nothing goes below 0.
public sealed partial class GameSaveHelper
{
    /// <summary>The session's ledger of coins and hints.</summary>
    public CoinLedger ledger => CoinLedger.For(runtime);

    /// <summary>Pays a reward of coins and hints. An amount below 0 is no reward: that part pays nothing (logged).</summary>
    public LedgerEntry Reward(LedgerReason why, int coins = 0, int hints = 0)
    {
        if (coins < 0 || hints < 0)
        {
            runtime.log.Line($"A reward ({why}) of {coins} coins and {hints} hints: below 0 pays nothing");
            coins = Math.Max(0, coins);
            hints = Math.Max(0, hints);
        }
        return Apply(why, coins, hints);
    }

    /// <summary>Takes coins and hints for <paramref name="why"/> (a price, a hint spent); false, taking nothing,
    /// when the record holds less than asked.</summary>
    public bool Spend(LedgerReason why, int coins = 0, int hints = 0)
    {
        var data = _SavedData;
        if (coins < 0 || hints < 0 || data._InGameCurrency < coins || data._HintsAvailable < hints) return false;
        Apply(why, -coins, -hints);
        return true;
    }

    /// <summary>A purchase: takes the price and gives the hints it brings, as one change; false, changing nothing,
    /// when the coins are short.</summary>
    public bool Buy(int price, int hints, out LedgerEntry entry)
    {
        entry = default;
        if (price < 0 || hints < 0 || _SavedData._InGameCurrency < price) return false;
        entry = Apply(LedgerReason.Purchase, -price, hints);
        return true;
    }

    /// <summary>Pays <paramref name="amount"/> coins for <paramref name="why"/> and asks for a save.</summary>
    /// <returns>The balance before, where a count-up of the coins starts.</returns>
    public int AddCoins(LedgerReason why, int amount)
    {
        int before = _SavedData._InGameCurrency;
        Reward(why, coins: amount);
        RequestSave();
        return before;
    }

    /// <summary>Spends one hint on the hand and saves at once, so quitting mid-hint cannot give it back; false,
    /// spending nothing, when none is left.</summary>
    public bool SpendHint()
    {
        if (!Spend(LedgerReason.HintShown, hints: 1)) return false;
        SaveData();
        return true;
    }

    /// <summary>Gives back a change that could not be kept (a purchase whose save failed).</summary>
    public void Undo(LedgerEntry entry) => Apply(LedgerReason.PurchaseUndone, -entry.coins, -entry.hints);

    private LedgerEntry Apply(LedgerReason why, int coins, int hints)
    {
        var data = _SavedData;
        int coinsBefore = data._InGameCurrency, hintsBefore = data._HintsAvailable;
        data._InGameCurrency = Counter.Add(coinsBefore, coins);
        data._HintsAvailable = Counter.Add(hintsBefore, hints);
        var ledgerBook = ledger;
        var entry = new LedgerEntry(why, data._InGameCurrency - coinsBefore, data._HintsAvailable - hintsBefore, ledgerBook.play,
            data._InGameCurrency, data._HintsAvailable);
        ledgerBook.Tell(entry);
        return entry;
    }
}
