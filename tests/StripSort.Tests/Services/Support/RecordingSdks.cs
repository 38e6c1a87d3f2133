/*
 * Stands in for three analytics SDKs at once and writes down what they are asked to do. Event
 * calls become SdkCall entries in one shared list, so the order between SDKs can be checked, while
 * start-up calls go to a second list as short strings. Prefixes ga, af and fb tell the SDKs apart
 * in both. Tests clear the event list themselves when earlier calls would get in the way.
 */
using StripSort.Platform;


namespace StripSort.Tests.Services.Support;

/// <summary>The three analytics SDKs in one recorder: every event call lands in one ordered list; set-up calls are kept apart.</summary>
/// <remarks>The social SDK reports itself initialised once <see cref="socialReady"/> is set.</remarks>
public sealed class RecordingSdks : IGameAnalyticsSdk, IAttributionSdk, ISocialSdk
{
    public List<SdkCall> events { get; } = new();

    public List<string> setup { get; } = new();

    /// <summary>
    /// Set this before the first frame, as the fixture does, because the social back-end's start-up
    /// differs with it.
    /// </summary>
    public bool socialReady { get; set; } = true;

    // ---- game analytics ----

    public void Initialize() => setup.Add("ga.Initialize");

    /// <summary>
    /// The first progression name becomes the entry's name. Null arguments are kept as null values,
    /// so a test can see that they were not given.
    /// </summary>
    public void AddProgressionEvent(GAProgressionStatus status, string progression01, string? progression02 = null, int? score = null) =>
        events.Add(new SdkCall("ga", progression01, new List<KeyValuePair<string, object?>>
        {
            new("status", status), new("progression02", progression02), new("score", score),
        }));

    public void AddResourceEvent(GAResourceFlowType flowType, string currency, float amount, string itemType, string itemId) =>
        events.Add(new SdkCall("ga", "resource", new List<KeyValuePair<string, object?>>
        {
            new("flowType", flowType), new("currency", currency), new("amount", amount), new("itemType", itemType), new("itemId", itemId),
        }));

    // ---- attribution ----

    public void SetDevKey(string devKey) => setup.Add("af.SetDevKey");

    public void SetIsDebug(bool debug) => setup.Add($"af.SetIsDebug {debug}");

    public void SetAppID(string appId) => setup.Add($"af.SetAppID {appId}");

    /// <summary>
    /// The key is not recorded here or in SetDevKey, so tests cannot check it.
    /// </summary>
    public void InitSDK(string devKey, string callbackObjectName) => setup.Add($"af.InitSDK {callbackObjectName}");

    public void StartSDK() => setup.Add("af.StartSDK");

    public void SendEvent(string eventName, IReadOnlyList<KeyValuePair<string, string>> values) =>
        events.Add(new SdkCall("af", eventName, values.Select(v => new KeyValuePair<string, object?>(v.Key, v.Value)).ToList()));

    // ---- social ----

    public bool IsInitialized => socialReady;

    /// <summary>
    /// Keeps the hide handler for tests to call. The completion callback is not invoked, so a
    /// back-end that waits for it stays unready.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        setup.Add("fb.Init");
        hideHandler = onHideUnity;
    }

    /// <summary>The handler the social back-end gave for the game being hidden or shown.</summary>
    public Action<bool>? hideHandler { get; private set; }

    public void ActivateApp() => setup.Add("fb.ActivateApp");

    /// <summary>
    /// Null parameters become an empty list, which prints as "fb:name()". The value to sum is not
    /// recorded.
    /// </summary>
    public void LogAppEvent(string eventName, float? valueToSum, IReadOnlyList<KeyValuePair<string, object>>? parameters) =>
        events.Add(new SdkCall("fb", eventName, parameters?.Select(v => new KeyValuePair<string, object?>(v.Key, v.Value)).ToList()
            ?? new List<KeyValuePair<string, object?>>()));
}
