using StripSort.Engine.Hosting;

namespace StripSort.Progress.Ledger;

/// <summary>The session's account of every change of coins and hints, kept as a runtime service so it runs on
/// across scene reloads; the record's changes go through <see cref="GameSaveHelper.Reward"/>,
/// <see cref="GameSaveHelper.Spend"/> and <see cref="GameSaveHelper.Undo"/>, which tell it.</summary>
/// <remarks>It keeps no list, only tells whoever listens (a test, the proof's random player). A play is one board
/// built: a level end pays at most once in it.</remarks>
public sealed class CoinLedger
{
    /// <summary>Raised after every change, with the change.</summary>
    public event Action<LedgerEntry>? Entered;

    /// <summary>The board in play: raised each time one is built.</summary>
    public int play { get; private set; }

    /// <summary>A board was built: what is paid from now on belongs to a new play.</summary>
    public void NewPlay() => play++;

    internal void Tell(LedgerEntry entry) => Entered?.Invoke(entry);

    public static CoinLedger For(Runtime runtime)
    {
        var kept = runtime.GetService<CoinLedger>();
        if (kept == null)
        {
            kept = new CoinLedger();
            runtime.AddService(kept);
        }
        return kept;
    }
}
