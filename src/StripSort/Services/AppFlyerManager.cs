/*
 * Turns game events into named attribution events whose values are all text. Start configures and
 * starts the SDK; from then on each event method picks a name and its entries and hands them to
 * Send, which builds the map and passes it on. The SDK is looked up through the runtime at each
 * use, and when none is registered, both the setup and the events are skipped silently.
 */
using System.Globalization;
using StripSort.Engine.Scene;
using StripSort.Platform;

namespace StripSort.Services;

/// <summary>The attribution back-end: named events with a map of text values.</summary>
public sealed class AppFlyerManager : Component
{
    public static AppFlyerManager? Instance => Singleton<AppFlyerManager>.Instance;

    public string _PackageName = "com.stripsort.game";
    public string _AppFlyerDevKey = "";
    public string _AppleAppID = "";
    public string _GoogleAppID = "";
    public string _VehicleUnlock = "af_VehicleUnlock";
    public string _LevelComplete = "af_LevelComplete";
    public string _LevelStart = "af_LevelStart";
    public string _LevelSkip = "af_LevelSkip";
    public string _LevelFailEvent = "af_LevelFailed";
    public string _LevelResetEvent = "af_LevelReset";
    public string _LevelRetryEvent = "af_LevelRetry";
    public string _GameResetEvent = "af_GameReset";
    public string _StarAchievedEvent = "af_StarAchieved";

    /// <summary>Name of the node that receives the SDK's callbacks.</summary>
    public string _CallbackObjectName = "AppsFlyerObject";

    /// <summary>
    /// Looked up on each read and not cached, so a null result now does not rule out a service
    /// found later.
    /// </summary>
    private IAttributionSdk? Sdk => runtime.GetService<IAttributionSdk>();

    protected override void Awake() => Singleton<AppFlyerManager>.Claim(this);

    protected override void Start()
    {
        // Held in a local so that one lookup serves the null check and the whole setup.
        var sdk = Sdk;
        if (sdk == null) return;
        // The key, debug mode and app ID are set before InitSDK, and StartSDK comes last; keep
        // this order when adding settings.
        sdk.SetDevKey(_AppFlyerDevKey);
        sdk.SetIsDebug(true);
        sdk.SetAppID(_PackageName);
        sdk.InitSDK(_AppFlyerDevKey, _CallbackObjectName);
        sdk.StartSDK();
    }

    /// <summary>
    /// Culture-independent digits, so the service receives the same text for a level on every
    /// device.
    /// </summary>
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Entries keep the order they are given in, and a repeated key would be kept too, since the
    /// map is a list of pairs. LevelCompleteEvent(12, "Mug") sends af_level_achieved with the pairs
    /// af_level_achieved = 12 and af_content_id = Mug.
    /// </summary>
    private void Send(string name, params (string key, string value)[] entries)
    {
        var map = new List<KeyValuePair<string, string>>(entries.Length);
        foreach (var (k, v) in entries) map.Add(new(k, v));
        Sdk?.SendEvent(name, map);
    }

    public void TutorialCompleteEvent() => Send("af_tutorial_completion", ("af_tutorial_completion", "Completed"));
    public void VehiclePurchaseEvent() => Send(_VehicleUnlock, (_VehicleUnlock, "Unlocked"));
    public void LevelStartEvent(int level) => Send(_LevelStart, (_LevelStart, N(level)));
    public void LevelCompleteEvent(int level, string _ProductName) => Send("af_level_achieved", ("af_level_achieved", N(level)), ("af_content_id", _ProductName));
    /// <summary>
    /// Goes out under the same event name as a completed level; the key that holds the level,
    /// _LevelSkip here, is what tells the two apart.
    /// </summary>
    public void LevelSkipEvent(int level, string _ProductName) => Send("af_level_achieved", (_LevelSkip, N(level)), ("af_content_id", _ProductName));
    public void LevelFailEvent(int level) => Send(_LevelFailEvent, (_LevelFailEvent, N(level)));
    public void LevelResetEvent(int level) => Send(_LevelResetEvent, (_LevelResetEvent, N(level)));
    public void LevelRetryEvent(int level) => Send(_LevelRetryEvent, (_LevelRetryEvent, N(level)));
    public void GameResetEvent(int level) => Send(_GameResetEvent, (_GameResetEvent, N(level)));
    public void StarAchievedEvent(int level, int stars) => Send(_StarAchievedEvent, ("af_level_achieved", N(level)), (_StarAchievedEvent, N(stars)));
}
