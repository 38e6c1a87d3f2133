namespace StripSort.Platform;

/// <summary>The attribution SDK: named events with a map of text values.</summary>
public interface IAttributionSdk
{
    void SetDevKey(string devKey);

    void SetIsDebug(bool debug);

    void SetAppID(string appId);

    void InitSDK(string devKey, string callbackObjectName);

    void StartSDK();

    void SendEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> values);
}
