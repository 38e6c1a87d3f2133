/*
 * Reports progression and resource events to the game-analytics SDK. Awake claims the singleton
 * and initialises the SDK, and Start then sends the game-start event. The event methods call the
 * SDK directly, with no queue, and do nothing when no service is registered. Each progression
 * event pairs a status (Start, Complete or Fail) with a name held in a public field, so the text
 * set on the component is what gets sent.
 */
using System.Globalization;
using StripSort.Engine.Scene;
using StripSort.Platform;

namespace StripSort.Services;

/// <summary>The game-analytics back-end: progression and resource events.</summary>
public sealed class GameAnalyticsManager : Component
{
    public static GameAnalyticsManager? Instance => Singleton<GameAnalyticsManager>.Instance;

    public string _GameStartEvent = "GameStarted";
    public string _LevelCompleteEvent = "LevelComplete";
    public string _LevelStartEvent = "LevelStart";
    public string _LevelSkipEvent = "LevelSkip";
    public string _TutorialCompleteEvent = "TutorialComplete";
    public string _LevelFailedEvent = "LevelFailed";
    public string _LevelResetEvent = "LevelReset";
    public string _LevelRetryEvent = "LevelReset";
    public string _GameResetEvent = "GameReset";
    public string _VehicleUnlock = "af_VehicleUnlock";
    public string _LevelComplete = "af_LevelComplete";

    /// <summary>
    /// Resolved on every read; the null-conditional calls below depend on a missing service coming
    /// back as null.
    /// </summary>
    private IGameAnalyticsSdk? Sdk => runtime.GetService<IGameAnalyticsSdk>();

    protected override void Awake()
    {
        Singleton<GameAnalyticsManager>.Claim(this);
        // Done in Awake so that the SDK is initialised before Start sends its first event.
        Sdk?.Initialize();
    }

    protected override void Start()
    {
        runtime.log.Line("Game started");
        Sdk?.AddProgressionEvent(GAProgressionStatus.Start, _GameStartEvent);
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void TutorialCompleteEvent() => Sdk?.AddProgressionEvent(GAProgressionStatus.Complete, _TutorialCompleteEvent);
    /// <summary>
    /// The level travels twice, as text for grouping and as a number: level 12 sends "Level_12" and
    /// 12.
    /// </summary>
    public void LevelStartedEvent(int levelStarted) => Sdk?.AddProgressionEvent(GAProgressionStatus.Start, _LevelStartEvent, "Level_" + N(levelStarted), levelStarted);
    public void LevelCompleteEvent(int completedLevel) => Sdk?.AddProgressionEvent(GAProgressionStatus.Complete, _LevelCompleteEvent, "Level_" + N(completedLevel), completedLevel);
    /// <summary>
    /// A skipped level has the same Complete status and "Level_" text as a finished one; only the
    /// event name differs.
    /// </summary>
    public void LevelSkipEvent(int completedLevel) => Sdk?.AddProgressionEvent(GAProgressionStatus.Complete, _LevelSkipEvent, "Level_" + N(completedLevel), completedLevel);
    public void LevelFailEvent(int failedLevel) => Sdk?.AddProgressionEvent(GAProgressionStatus.Fail, _LevelFailedEvent, "Level_" + N(failedLevel), failedLevel);
    /// <summary>
    /// Counted with status Fail, as retries and game resets are; the prefix keeps them apart, so
    /// level 7 gives "ResetLevel_7" here and "RetryLevel_7" for a retry.
    /// </summary>
    public void LevelResetEvent(int resetLevel) => Sdk?.AddProgressionEvent(GAProgressionStatus.Fail, _LevelResetEvent, "ResetLevel_" + N(resetLevel), resetLevel);
    public void LevelRetryEvent(int retryLevel) => Sdk?.AddProgressionEvent(GAProgressionStatus.Fail, _LevelRetryEvent, "RetryLevel_" + N(retryLevel), retryLevel);
    /// <summary>
    /// The text is fixed, so the level is carried by the number alone.
    /// </summary>
    public void GameResetEvent(int resetLevel) => Sdk?.AddProgressionEvent(GAProgressionStatus.Fail, _GameResetEvent, "Game_Reset", resetLevel);

    /// <summary>Stars are not a progression of this service: nothing is sent.</summary>
    public void StarAchievedEvent(int resetLevel) { }

    /// <summary>
    /// Recorded as a Sink, that is, currency spent, with the amount as its value.
    /// </summary>
    public void VehiclePurchaseEvent(int amount) => Sdk?.AddResourceEvent(GAResourceFlowType.Sink, "USD", amount, "VehicleCost", "1");
}
