/*
 * Single entry point for the game's analytics events, which it forwards to up to three back-ends.
 * For most events the choice rests on three flags computed from _CurrentPublisher at the moment of
 * the call; vehicle purchases have a switch of their own. A back-end reference left null is
 * skipped without an error. SetPublisher works on the scene instead: it switches the back-ends'
 * nodes on or off for a given publisher and leaves the routing field alone.
 */
using StripSort.Engine.Scene;

namespace StripSort.Services;

/// <summary>Routes every analytics event of the game to the back-ends of the configured publisher.</summary>
public sealed class PublishingSDKManager : Component
{
    public static PublishingSDKManager? Instance => Singleton<PublishingSDKManager>.Instance;

    /// <summary>
    /// Read afresh for each event, so a change takes effect from the next event on.
    /// </summary>
    public Publisher _CurrentPublisher = Publisher.Kestane;
    public Publisher _PreviousPublisher;
    public GameAnalyticsManager? _GameAnalyticsManager;
    public AppFlyerManager? _AppFlyerManager;
    public FBEventManager? _FBEventManager;
    public List<Node> _GAObjs = new();
    public List<Node> _AppFlyerObjs = new();
    public List<Node> _FBObjs = new();

    protected override void Awake() => Singleton<PublishingSDKManager>.Claim(this);

    // The node activation is an authoring step; a running game only routes.
    protected override void Start() => _PreviousPublisher = _CurrentPublisher;

    /// <summary>
    /// These three flags are the routing table: Kestane reaches game analytics and social, Brummel
    /// attribution and social, Pandrel attribution only, FB_Only social only. A new publisher
    /// matches none of them until it is added here, in VehiclePurchaseEvent and in SetPublisher.
    /// </summary>
    private bool ToGameAnalytics => _CurrentPublisher == Publisher.Kestane;
    private bool ToAttribution => _CurrentPublisher is Publisher.Brummel or Publisher.Pandrel;
    private bool ToSocial => _CurrentPublisher is Publisher.Kestane or Publisher.Brummel or Publisher.FB_Only;

    /// <summary>
    /// The pattern of the event methods below: the checks are independent, not exclusive, so one
    /// call can reach two back-ends. Under Brummel this one goes to attribution and then to social.
    /// </summary>
    public void TutorialCompleteEvent()
    {
        if (ToGameAnalytics) _GameAnalyticsManager?.TutorialCompleteEvent();
        if (ToAttribution) _AppFlyerManager?.TutorialCompleteEvent();
        if (ToSocial) _FBEventManager?.TutorialCompleteEvent();
    }

    public void LevelStartedEvent(int level)
    {
        if (ToGameAnalytics) _GameAnalyticsManager?.LevelStartedEvent(level);
        if (ToAttribution) _AppFlyerManager?.LevelStartEvent(level);
        if (ToSocial) _FBEventManager?.LevelStartEvent(level);
    }

    public void LevelCompleteEvent(int level, string _ProductName)
    {
        // Game analytics takes the level alone; the product name reaches just the other two.
        if (ToGameAnalytics) _GameAnalyticsManager?.LevelCompleteEvent(level);
        if (ToAttribution) _AppFlyerManager?.LevelCompleteEvent(level, _ProductName);
        if (ToSocial) _FBEventManager?.LevelCompleteEvent(level, _ProductName);
    }

    public void StarAchievedEvent(int level, int stars)
    {
        // This back-end's method is empty, so under Kestane the stars are reported by the social
        // back-end only.
        if (ToGameAnalytics) _GameAnalyticsManager?.StarAchievedEvent(level);
        if (ToAttribution) _AppFlyerManager?.StarAchievedEvent(level, stars);
        if (ToSocial) _FBEventManager?.StarAchievedEvent(level, stars);
    }

    public void LevelSkipEvent(int level, string _ProductName)
    {
        if (ToGameAnalytics) _GameAnalyticsManager?.LevelSkipEvent(level);
        if (ToAttribution) _AppFlyerManager?.LevelSkipEvent(level, _ProductName);
        if (ToSocial) _FBEventManager?.LevelSkipEvent(level, _ProductName);
    }

    public void LevelResetEvent(int level)
    {
        if (ToGameAnalytics) _GameAnalyticsManager?.LevelResetEvent(level);
        if (ToAttribution) _AppFlyerManager?.LevelResetEvent(level);
        if (ToSocial) _FBEventManager?.LevelResetEvent(level);
    }

    public void LevelRetryEvent(int level)
    {
        if (ToGameAnalytics) _GameAnalyticsManager?.LevelRetryEvent(level);
        if (ToAttribution) _AppFlyerManager?.LevelRetryEvent(level);
        if (ToSocial) _FBEventManager?.LevelRetryEvent(level);
    }

    public void GameResetEvent(int level)
    {
        if (ToGameAnalytics) _GameAnalyticsManager?.GameResetEvent(level);
        if (ToAttribution) _AppFlyerManager?.GameResetEvent(level);
        if (ToSocial) _FBEventManager?.GameResetEvent(level);
    }

    public void LevelFailEvent(int level)
    {
        if (ToGameAnalytics) _GameAnalyticsManager?.LevelFailEvent(level);
        if (ToAttribution) _AppFlyerManager?.LevelFailEvent(level);
        if (ToSocial) _FBEventManager?.LevelFailEvent(level);
    }

    /// <summary>Routed apart from the rest: game analytics for Kestane and FB_Only, attribution for the others.</summary>
    public void VehiclePurchaseEvent(int amount)
    {
        // Exactly one back-end is chosen, and the social one is not among them. FB_Only therefore
        // reaches game analytics here, although ToGameAnalytics is false for it. A value outside
        // the enum matches no case and sends nothing.
        switch (_CurrentPublisher)
        {
            case Publisher.Kestane:
            case Publisher.FB_Only:
                _GameAnalyticsManager?.VehiclePurchaseEvent(amount);
                break;
            case Publisher.Brummel:
            case Publisher.Pandrel:
                // The amount is not passed on: attribution records only that an unlock took place.
                _AppFlyerManager?.VehiclePurchaseEvent();
                break;
        }
    }

    /// <summary>Activates the back-end nodes that <paramref name="_pub"/> routes events to.</summary>
    public void SetPublisher(Publisher _pub)
    {
        (bool ga, bool af, bool fb) = _pub switch
        {
            Publisher.Kestane => (true, false, true),
            Publisher.Brummel => (false, true, true),
            Publisher.Pandrel => (false, true, false),
            Publisher.FB_Only => (false, false, true),
            _ => (false, false, false),
        };
        // An undefined value, such as 7, falls to the all-false default above; returning here
        // leaves the nodes as they are instead of switching them all off.
        if (_pub is < Publisher.Kestane or > Publisher.FB_Only) return;
        // Every list is set, to off as well as on, so nodes left active for another publisher are
        // cleared. Brummel, for instance, turns the first list off and the other two on. The
        // values must agree with the three routing flags, or events would go to back-ends whose
        // nodes are inactive.
        foreach (var n in _GAObjs) n.SetActive(ga);
        foreach (var n in _AppFlyerObjs) n.SetActive(af);
        foreach (var n in _FBObjs) n.SetActive(fb);
    }
}
