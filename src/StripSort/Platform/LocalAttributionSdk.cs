namespace StripSort.Platform;

/// <summary>The attribution SDK on the desktop: calls are written to the local analytics log.</summary>
public sealed class LocalAttributionSdk : IAttributionSdk
{
    private readonly LocalAnalyticsLog log;

    public LocalAttributionSdk(LocalAnalyticsLog log) => this.log = log;

    // The developer key is a credential: it is noted as set, never written out.
    public void SetDevKey(string devKey) => log.Write("appsflyer", "SetDevKey", w => w.WriteBoolean("set", devKey.Length > 0));

    public void SetIsDebug(bool debug) => log.Write("appsflyer", "SetIsDebug", w => w.WriteBoolean("debug", debug));

    public void SetAppID(string appId) => log.Write("appsflyer", "SetAppID", w => w.WriteString("appId", appId));

    public void InitSDK(string devKey, string callbackObjectName) =>
        log.Write("appsflyer", "InitSDK", w => w.WriteString("callbackObject", callbackObjectName));

    public void StartSDK() => log.Write("appsflyer", "StartSDK");

    public void SendEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> values) =>
        log.Write("appsflyer", "SendEvent", w =>
        {
            w.WriteString("event", eventName);
            w.WriteStartObject("values");
            foreach (var kv in values) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
        });
}
