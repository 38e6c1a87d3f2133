namespace StripSort.Desktop.Window;

/// <summary>A request from outside the game to end it as its window's close button does (a termination signal,
/// the session ending): the hosts' loops stop at the next frame and take their ordinary way out.</summary>
/// <remarks>Asked from any thread (a signal handler, a window procedure); read on the host's thread.</remarks>
internal static class ExitRequest
{
    private static string? why;

    /// <summary>Asks the game to end; the first reason given is kept.</summary>
    public static void Ask(string why) => Interlocked.CompareExchange(ref ExitRequest.why, why, null);

    /// <summary>Whether the game was asked to end.</summary>
    public static bool asked => Volatile.Read(ref why) != null;

    /// <summary>Why the game was asked to end, or null.</summary>
    public static string? reason => Volatile.Read(ref why);
}
