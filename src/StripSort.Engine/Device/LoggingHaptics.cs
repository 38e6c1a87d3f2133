using StripSort.Engine.Logging;

namespace StripSort.Engine.Device;

/// <summary>Haptics of a machine that cannot vibrate: each call is written to the debug log and nothing else happens.</summary>
public sealed class LoggingHaptics : IHaptics
{
    private readonly DebugLog log;
    // Haptics fire on every snap of a drag; the few distinct lines are made once.
    private readonly Dictionary<(int, string), string> lines = new();

    public LoggingHaptics(DebugLog log) => this.log = log;

    public void Vibrate(int kind, string kindName)
    {
        if (!lines.TryGetValue((kind, kindName), out var line))
        {
            line = $"Haptic {kindName} ({kind})";
            if (lines.Count < 64) lines[(kind, kindName)] = line;
        }
        log.Line(line);
    }
}
