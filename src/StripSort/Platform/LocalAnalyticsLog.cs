using System.Text.Json;
using StripSort.Engine.Storage;

namespace StripSort.Platform;

/// <summary>The local stand-in for the analytics services: every SDK call becomes one line of analytics.jsonl.</summary>
public sealed class LocalAnalyticsLog : IDisposable
{
    private readonly JsonLinesWriter writer;

    public LocalAnalyticsLog(string dataFolder, Engine.Logging.DebugLog? log = null) =>
        writer = new JsonLinesWriter(Path.Combine(dataFolder, "analytics.jsonl"), log);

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
