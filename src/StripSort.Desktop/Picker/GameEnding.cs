namespace StripSort.Desktop.Picker;

/// <summary>Cancelled as the game's process ends: a chooser still waiting for the player stops waiting, and its
/// dialog is closed rather than left up answering no one.</summary>
internal static class GameEnding
{
    private static readonly CancellationTokenSource source = Watch();

    public static CancellationToken token => source.Token;

    private static CancellationTokenSource Watch()
    {
        var s = new CancellationTokenSource();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => s.Cancel();
        return s;
    }
}
