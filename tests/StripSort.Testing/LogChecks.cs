using StripSort.Engine.Logging;

namespace StripSort.Testing;

/// <summary>What a test asks of the debug log.</summary>
public static class LogChecks
{
    /// <summary>True if any callback, handler or routine threw (the engine contains and logs it as "Exception in ...").</summary>
    public static bool AnyExceptionLogged(this DebugLog log) =>
        log.recentLines.Any(l => l.StartsWith("Exception in", StringComparison.Ordinal));
}
