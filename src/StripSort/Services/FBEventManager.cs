/*
 * Sends app events to the social SDK, holding each one back until the SDK reports itself
 * initialised. Awake activates the app at once or starts the initialisation, whose callback
 * activates it later. Event methods go through Send, which starts one routine per event, so
 * callers return without waiting and need not know whether the SDK is ready. The SDK's visibility
 * callback also writes the shared Time.timeScale.
 */
using System.Collections;
using StripSort.Engine.Scene;
using StripSort.Platform;

namespace StripSort.Services;

/// <summary>The social back-end: app events, each sent once the SDK reports itself ready.</summary>
public sealed class FBEventManager : Component
{
    public static FBEventManager? Instance => Singleton<FBEventManager>.Instance;

    private readonly string _LevelFailedEventName = "fb_mobile_level_failed";
    private readonly string _LevelResetEventName = "fb_mobile_level_reset";
    private readonly string _LevelSkipEventName = "fb_mobile_level_skip";
    private readonly string _GameResetEventName = "fb_mobile_game_reset";
    private readonly string _StarsAchievedEventName = "fb_stars_counts";
    private readonly string _LevelStartEvent = "fb_level_started";

    private ISocialSdk? Sdk => runtime.GetService<ISocialSdk>();

    protected override void Awake()
    {
        Singleton<FBEventManager>.Claim(this);
        var sdk = Sdk;
        if (sdk == null) return;
        // An SDK that is already initialised is only activated; Init is kept for the first time,
        // and activation then waits for OnInitComplete.
        if (sdk.IsInitialized) sdk.ActivateApp();
        else sdk.Init(OnInitComplete, OnHideUnity);
    }

    /// <summary>
    /// The callback by itself does not prove success, so the state is checked again and a failure
    /// is only logged.
    /// </summary>
    private void OnInitComplete()
    {
        var sdk = Sdk;
        if (sdk is { IsInitialized: true }) sdk.ActivateApp();
        else runtime.log.Line("Failed to Initialize the Facebook SDK");
    }

    /// <summary>
    /// Stops the clock while the SDK hides the game and sets it to 1, not to its earlier value,
    /// when the game is shown again.
    /// </summary>
    private void OnHideUnity(bool isGameShown) => Time.timeScale = isGameShown ? 1 : 0;

    private void Send(string name, params (string key, object value)[] parameters) =>
        StartRoutine(SendWhenReady(name, parameters));

    /// <summary>
    /// Checks once per frame, and a missing service counts as not ready, so the event stays pending
    /// for as long as that lasts. The parameters are fixed at the call: an event raised at level 4
    /// still reports 4 if it is sent during level 5.
    /// </summary>
    private IEnumerator SendWhenReady(string name, (string key, object value)[] parameters)
    {
        while (Sdk is not { IsInitialized: true }) yield return null;
        // An event without parameters passes null and not an empty list.
        List<KeyValuePair<string, object>>? map = null;
        if (parameters.Length > 0)
        {
            map = new List<KeyValuePair<string, object>>(parameters.Length);
            foreach (var (k, v) in parameters) map.Add(new(k, v));
        }
        // The loop above ends only with a non-null, initialised SDK, and nothing yields in
        // between, which is what the null-forgiving operator relies on.
        Sdk!.LogAppEvent(name, null, map);
    }

    public void TutorialCompleteEvent() => Send("fb_mobile_tutorial_completion");
    public void LevelStartEvent(int level) => Send(_LevelStartEvent, ("fb_level", level));
    public void LevelCompleteEvent(int level, string _ProductName) => Send("fb_mobile_level_achieved", ("fb_level", level), ("fb_content_id", _ProductName));
    public void LevelSkipEvent(int level, string _ProductName) => Send(_LevelSkipEventName, ("fb_mobile_level_skip", level), ("fb_content_id", _ProductName));
    public void LevelFailEvent(int level) => Send(_LevelFailedEventName, ("fb_level", level));
    public void LevelResetEvent(int level) => Send(_LevelResetEventName, ("fb_level", level));
    public void LevelRetryEvent(int level) => Send("fb_mobile_level_retry", ("fb_level", level));
    public void GameResetEvent(int level) => Send(_GameResetEventName, ("fb_level", level));
    public void StarAchievedEvent(int level, int starCount) => Send(_StarsAchievedEventName, ("fb_level", level), ("fb_stars_count", starCount));
}
