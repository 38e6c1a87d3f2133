/*
 * Checks the ad facade through what can be seen from outside it: log lines, the clock's time scale
 * and a few of its fields. Each test starts its own headless game with Start, calls
 * AdManager.Instance directly or asks for a scene reload, moves time on with RunFor or Frame, and
 * counts exact log lines with Count. Delays are tested from both sides, with the line absent just
 * before the due time and present just after it.
 */
using StripSort.Services;
using StripSort.Testing;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Services;

public class AdManagerTests
{
    private static GameHarness Start()
    {
        var game = ShellGame.Start(ShellGame.TutorialDone);
        game.RunFor(0.1f);
        return game;
    }

    /// <summary>
    /// Compares whole lines, so a load line must match to its last character, including the space
    /// at its end. Only the log's recent lines are searched.
    /// </summary>
    private static int Count(GameHarness game, string line) => game.runtime.log.recentLines.Count(l => l == line);

    [Fact]
    public void A_video_request_returns_at_once_logs_the_load_one_second_later_and_never_runs_the_callback()
    {
        using var game = Start();
        bool rewarded = false;
        AdManager.Instance!.ShowVideoAd(() => rewarded = true);
        // 0.9 s and then 0.2 s more bracket the one-second delay. The 5 s after that show that the
        // load is not repeated and the callback still has not run.
        game.RunFor(0.9f);
        Assert.Equal(0, Count(game, "Loading Video Ad for ID : "));
        game.RunFor(0.2f);
        Assert.Equal(1, Count(game, "Loading Video Ad for ID : "));
        game.RunFor(5);
        Assert.Equal(1, Count(game, "Loading Video Ad for ID : "));
        Assert.False(rewarded);
    }

    [Fact]
    public void The_delay_is_game_time_and_waits_while_the_game_is_paused()
    {
        using var game = Start();
        AdManager.Instance!.ShowInterstitialAd(null);
        game.runtime.clock.timeScale = 0;
        // Three seconds at time scale 0 would be ample if the delay ran on real time. Once the
        // scale is back at 1, the full second still has to pass.
        game.RunFor(3);
        Assert.Equal(0, Count(game, "Loading Interstitial for ID : "));
        game.runtime.clock.timeScale = 1;
        game.RunFor(1.1f);
        Assert.Equal(1, Count(game, "Loading Interstitial for ID : "));
    }

    /// <summary>
    /// Each row holds a name, the notification to send, the time scale expected after it and one
    /// line it must log. The test sets the scale to 0.5 first, so 0.5 means left alone, 0 paused
    /// and 1 running again. The last row expects a load line at once, without the delay that
    /// ShowVideoAd has.
    /// </summary>
    public static TheoryData<string, Action<AdManager>, float, string> Handlers => new()
    {
        { "interstitial loaded", a => a.OnInterstitialLoadedEvent("I1"), 0.5f, "Interstitial Loaded for ID : I1" },
        { "interstitial load failed", a => a.OnInterstitialLoadFailedEvent("I1", 2), 0.5f, "Interstitial Failed to load for ID : I1" },
        { "interstitial displayed", a => a.OnInterstitialDisplayedEvent("I1"), 0f, "Interstitial was Displayed for ID : I1" },
        { "interstitial failed to display", a => a.OnInterstitialAdFailedToDisplayEvent("I1", 3), 1f, "Interstitial Failed to display for ID : I1" },
        { "interstitial hidden", a => a.OnInterstitialHiddenEvent("I1"), 1f, "Interstitial was Hidden for ID : I1" },
        { "video loaded", a => a.OnRewardedAdLoadedEvent("V1"), 0.5f, "Rewarded video Loaded for ID : V1" },
        { "video load failed", a => a.OnRewardedAdLoadFailedEvent("V1", 4), 0.5f, "Rewarded video failed to Load for ID : V1 With ERROR : 4" },
        { "video displayed", a => a.OnRewardedAdDisplayedEvent("V1"), 0f, "Rewarded Video Displayed for ID : V1" },
        { "video failed to display", a => a.OnRewardedAdFailedToDisplayEvent("V1", 5), 1f, "Rewarded video failed to display for ID : V1 With ERROR : 5" },
        { "video clicked", a => a.OnRewardedAdClickedEvent("V1"), 0.5f, "Rewarded Video clicked for ID : V1" },
        { "video hidden", a => a.OnRewardedAdHiddenEvent("V1"), 1f, "Loading Video Ad for ID : " },
    };

    [Theory]
    [MemberData(nameof(Handlers))]
    public void Network_notifications_set_the_time_scale_and_log(string what, Action<AdManager> notify, float timeScale, string line)
    {
        using var game = Start();
        var ads = AdManager.Instance!;
        // A callback is set beforehand so that the null check at the end proves the failure
        // cleared it.
        ads._RewardedVideoCallback = () => { };
        game.runtime.clock.timeScale = 0.5f;
        notify(ads);
        Assert.True(timeScale == game.runtime.clock.timeScale, what);
        Assert.Equal(1, Count(game, line));
        // The row's name selects this check: only "video load failed" and "video failed to
        // display" contain both words. Renaming those rows could silently drop it.
        if (what.Contains("video") && what.Contains("fail")) Assert.Null(ads._RewardedVideoCallback);
    }

    [Fact]
    public void A_displayed_interstitial_notes_the_time_and_a_failed_load_retries_after_three_seconds()
    {
        using var game = Start();
        var ads = AdManager.Instance!;
        // Moves the clock on first, so the time noted is that of the display and not one left from
        // the start.
        game.RunFor(1.4f);
        float now = game.runtime.clock.time;
        ads.OnInterstitialDisplayedEvent("I1");
        Assert.Equal(now, ads._LastTimeForInterstitial);
        Assert.Equal(1, Count(game, "Loading Interstitial at time : " + now.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(1, Count(game, "Loading Interstitial for ID : "));

        // The display has just set the time scale to 0, and the retry's wait needs game time to
        // pass.
        game.runtime.clock.timeScale = 1;
        ads.OnRewardedAdLoadFailedEvent("V1", 1);
        game.RunFor(2.9f);
        Assert.Equal(0, Count(game, "Loading Video Ad for ID : "));
        game.RunFor(0.2f);
        Assert.Equal(1, Count(game, "Loading Video Ad for ID : "));
    }

    [Fact]
    public void An_interstitial_is_granted_once_per_run_after_the_first_level_even_across_scene_reloads()
    {
        using var game = Start();
        var ads = AdManager.Instance!;
        // With a start level of 1, no levels played gives no ad and one gives the only grant.
        // Higher counts, 5 here and 3 after the reload, are refused because the grant is used up.
        Assert.Equal(1, ads._AdStartLevel);
        Assert.False(ads.ShouldShowInterstitial());
        game.controller._LevelsPlayedInThisSession = 1;
        Assert.True(ads.ShouldShowInterstitial());
        Assert.False(ads.ShouldShowInterstitial());
        game.controller._LevelsPlayedInThisSession = 5;
        Assert.False(ads.ShouldShowInterstitial());

        game.runtime.RequestReload();
        // The reload is only requested above; this frame carries it out. The same AdManager must
        // come through it, and with it the memory of the grant.
        game.Frame();
        Assert.Same(ads, AdManager.Instance);
        game.controller._LevelsPlayedInThisSession = 3;
        Assert.False(ads.ShouldShowInterstitial());
    }

    [Fact]
    public void The_facade_survives_reloads_and_logs_a_banner_refresh_on_each_load_once_past_the_threshold()
    {
        using var game = Start();
        var ads = AdManager.Instance!;
        game.runtime.RequestReload();
        game.Frame();
        Assert.Equal(0, Count(game, "Banner Ad refreshed"));
        // A reload must not leave a second facade beside the one that survived.
        Assert.Single(game.scene.roots, r => r.GetComponent<AdManager>() != null);

        // The first reload logged no refresh. With this field at 5 each of the next two logs one,
        // hence a count of 2.
        ads._LevelAfterRefresh = 5;
        game.runtime.RequestReload();
        game.Frame();
        game.runtime.RequestReload();
        game.Frame();
        Assert.Equal(2, Count(game, "Banner Ad refreshed"));
        Assert.Same(ads, AdManager.Instance);
    }
}
