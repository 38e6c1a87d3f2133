using StripSort.Engine.Logging;

namespace StripSort.Engine.Device;

/// <summary>Haptics of a machine that cannot vibrate: each call is written to the debug log and nothing else happens.</summary>
public sealed class LoggingHaptics : IHaptics
{
    private readonly DebugLog log;

    public LoggingHaptics(DebugLog log) => this.log = log;

    public void Vibrate(int kind, string kindName) => log.Line($"Haptic {kindName} ({kind})");
}
