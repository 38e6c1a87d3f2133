using System.Text.Json;
using StripSort.Engine.Storage;

namespace StripSort.Platform;

/// <summary>The local stand-in for the analytics services: every SDK call becomes one line of analytics.jsonl.</summary>
public sealed class LocalAnalyticsLog : IDisposable
{
    private readonly JsonLinesWriter writer;

    /// <summary>The size analytics.jsonl is kept under; past it the file rotates to analytics.jsonl.1, as game.log does.</summary>
    public const long MaxFileBytes = Engine.Logging.DebugLog.MaxFileBytes;

    public LocalAnalyticsLog(string dataFolder, Engine.Logging.DebugLog? log = null, long maxBytes = MaxFileBytes) =>
        writer = new JsonLinesWriter(Path.Combine(dataFolder, "analytics.jsonl"), log, maxBytes);

    /// <summary>Writes {"sdk":…,"call":…, then the call's own members}.</summary>
    public void Write(string sdk, string call, Action<Utf8JsonWriter>? members = null) =>
        writer.Append(w =>
        {
            w.WriteString("sdk", sdk);
            w.WriteString("call", call);
            members?.Invoke(w);
        });

    public void Dispose() => writer.Dispose();
}
