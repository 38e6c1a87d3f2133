/*
 * Stands where an ad network would plug in: load requests end as log lines, and the display
 * handlers stop and restart the game clock through the shared Time.timeScale. One instance claims
 * the singleton in Awake and lives on across scene reloads, while a later copy destroys its own
 * node. Show requests reach the load methods through a delayed Invoke by name. The On...Event
 * handlers expect a network's order of events: a displayed ad must be followed by its hidden or
 * failed-to-display event, or the clock stays at 0.
 */
using System.Globalization;
using StripSort.Board;
using StripSort.Engine.Scene;

namespace StripSort.Services;

/// <summary>The seam to an ad network for rewarded videos, interstitials and a banner; no network is attached.</summary>
public sealed class AdManager : Component
{
    public static AdManager? Instance => Singleton<AdManager>.Instance;

    public bool _ShowMediationDebugger;
    public float _InterstitialAdTimeOut = 60;
    public Node? _GDPRPanel;
    public string _MaxSDKKey = "";
    public string _AndroidInterstitialAdID = "";
    public string _AndroidVideoAdID = "";
    public string _AndroidBannerAdID = "";
    public string _iOSInterstitialAdID = "";
    public string _iOSVideoAdID = "";
    public string _iOSBannerAdID = "";
    public string _InterstitialAdID = "";
    public string _VideoAdID = "";
    public string _BannerAdID = "";
    public int _RefreshBannerAfterLevel = 5;
    public int _LevelAfterRefresh;
    public float _LastTimeForInterstitial;
    public int _AdStartLevel = 1;
    public int _AdFrequency = 2;
    public bool _FirstInterstitialAdShown;
    public Action? _RewardedVideoCallback;
    public Action? _InterstitialCallback;

    protected override void Awake()
    {
        // A refused claim means another instance already holds the singleton, for example the one
        // that survived a reload. This node then goes, and the early return keeps it from being
        // marked as surviving.
        if (!Singleton<AdManager>.Claim(this))
        {
            Destroy(node);
            return;
        }
        node.survivesReload = true;
    }

    /// <summary>
    /// Paired with the removal in OnDisable, so a disabled or destroyed manager is no longer called
    /// by the runtime.
    /// </summary>
    protected override void OnEnable() => runtime.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => runtime.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded()
    {
        // The limit itself counts: with the default of 5, a count of 4 logs nothing and a count of
        // 5 does.
        if (_LevelAfterRefresh >= _RefreshBannerAfterLevel) runtime.log.Line("Banner Ad refreshed");
    }

    private void Log(string line) => runtime.log.Line(line);

    /// <summary>
    /// Invoke finds its target by name, after a delay of 1; nameof keeps that text in step if the
    /// load method is renamed.
    /// </summary>
    public void ShowVideoAd(Action? _Callback) => Invoke(nameof(LoadRewardedVideoAd), 1f);

    public void ShowInterstitialAd(Action? _Callback) => Invoke(nameof(LoadInterstitialAd), 1f);

    /// <summary>
    /// Asking changes state: the first yes sets the flag, and later calls answer no for as long as
    /// it stays set. With _AdStartLevel at 1, a session count of 0 gives false and leaves the flag
    /// alone, a count of 1 gives true, and the next call gives false. A missing GameController
    /// counts as 0 levels played.
    /// </summary>
    public bool ShouldShowInterstitial()
    {
        if (_FirstInterstitialAdShown) return false;
        if ((GameController.Instance?._LevelsPlayedInThisSession ?? 0) < _AdStartLevel) return false;
        _FirstInterstitialAdShown = true;
        return true;
    }

    public void LoadRewardedVideoAd() => Log("Loading Video Ad for ID : " + _VideoAdID);

    public void LoadInterstitialAd() => Log("Loading Interstitial for ID : " + _InterstitialAdID);

    public void InitializeVideoAd() => LoadRewardedVideoAd();

    public void InitializeInterstitialAd() => LoadInterstitialAd();

    public void InitializeBannerAd() => Log("Loading Banner for ID : " + _BannerAdID);

    public void ShowBannedAd() { }

    public void HideBannerAd() { }

    /// <summary>
    /// Fills the three IDs that the load methods read. A load logs whatever ID is there when it
    /// runs, so this has to come first.
    /// </summary>
    public void SetupPlatformAdIDs()
    {
        _InterstitialAdID = _AndroidInterstitialAdID;
        _VideoAdID = _AndroidVideoAdID;
        _BannerAdID = _AndroidBannerAdID;
    }

    public void SetUserConsent(bool consented) { }

    public void Initialize() { }

    public void GetServerVariables() { }

    // ---- notifications of an ad network ---------------------------------

    public void OnInterstitialLoadedEvent(string adID) => Log("Interstitial Loaded for ID : " + adID);

    public void OnInterstitialLoadFailedEvent(string adID, int errorCode)
    {
        Log("Interstitial Failed to load for ID : " + adID);
        // The delay of 3 spaces out repeated attempts, where an immediate retry would hammer a
        // network that keeps failing.
        Invoke(nameof(LoadInterstitialAd), 3f);
    }

    public void OnInterstitialDisplayedEvent(string adID)
    {
        // Freezes everything that runs on scaled time until the hidden or failed-to-display
        // handler puts the scale back to 1.
        Time.timeScale = 0;
        _LastTimeForInterstitial = Time.time;
        // The invariant culture keeps the decimal point in the log whatever the player's locale,
        // as in 12.5 and not 12,5.
        Log("Loading Interstitial at time : " + _LastTimeForInterstitial.ToString(CultureInfo.InvariantCulture));
        Log("Interstitial was Displayed for ID : " + adID);
        LoadInterstitialAd();
    }

    public void OnInterstitialAdFailedToDisplayEvent(string adID, int errorCode)
    {
        // Sets the scale to 1 outright instead of restoring an earlier value, so it works whether
        // or not the displayed event came first.
        Time.timeScale = 1;
        Log("Interstitial Failed to display for ID : " + adID);
        LoadInterstitialAd();
    }

    public void OnInterstitialHiddenEvent(string adID)
    {
        Time.timeScale = 1;
        Log("Interstitial was Hidden for ID : " + adID);
        LoadInterstitialAd();
    }

    public void OnRewardedAdLoadedEvent(string adID) => Log("Rewarded video Loaded for ID : " + adID);

    public void OnRewardedAdLoadFailedEvent(string adID, int errorCode)
    {
        // Dropped before the retry is scheduled, so a video loaded later does not carry the
        // callback of the request that failed.
        _RewardedVideoCallback = null;
        Log("Rewarded video failed to Load for ID : " + adID + " With ERROR : " + errorCode);
        Invoke(nameof(LoadRewardedVideoAd), 3f);
    }

    public void OnRewardedAdDisplayedEvent(string adID)
    {
        Time.timeScale = 0;
        Log("Rewarded Video Displayed for ID : " + adID);
    }

    public void OnRewardedAdFailedToDisplayEvent(string adID, int errorCode)
    {
        Time.timeScale = 1;
        Log("Rewarded video failed to display for ID : " + adID + " With ERROR : " + errorCode);
        _RewardedVideoCallback = null;
        // Requests the next video at once, unlike a failed load, which waits before it tries
        // again.
        LoadRewardedVideoAd();
    }

    public void OnRewardedAdClickedEvent(string adID) => Log("Rewarded Video clicked for ID : " + adID);

    public void OnRewardedAdHiddenEvent(string adID)
    {
        Time.timeScale = 1;
        LoadRewardedVideoAd();
    }
}
