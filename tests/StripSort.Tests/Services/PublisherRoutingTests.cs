/*
 * Checks which analytics back-ends receive an event under each publisher, and which of them are
 * switched on at all. PublishingFixture builds the dispatcher over recording SDKs and runs one
 * frame, after which tests raise events on the dispatcher and read the recorder's events and setup
 * lists. Routing and activation are separate: routing follows the publisher field at the moment of
 * the event, while nodes are switched when the scene is wired. Several tests depend on that
 * difference.
 */
using StripSort.Services;
using StripSort.Tests.Services.Support;


namespace StripSort.Tests.Services;

public class PublisherRoutingTests
{
    /// <summary>
    /// Route writes its result in this order and the expected strings are compared whole, so
    /// adding, renaming or moving an entry means changing every expected string below.
    /// </summary>
    private static readonly (string name, Action<PublishingSDKManager> raise)[] Events =
    {
        ("tutorial", d => d.TutorialCompleteEvent()),
        ("start", d => d.LevelStartedEvent(4)),
        ("complete", d => d.LevelCompleteEvent(4, "Mug")),
        ("star", d => d.StarAchievedEvent(4, 2)),
        ("skip", d => d.LevelSkipEvent(4, "Mug")),
        ("reset", d => d.LevelResetEvent(4)),
        ("retry", d => d.LevelRetryEvent(4)),
        ("gamereset", d => d.GameResetEvent(4)),
        ("fail", d => d.LevelFailEvent(4)),
        ("vehicle", d => d.VehiclePurchaseEvent(250)),
    };

    /// <summary>
    /// Joins one "name:sdks" part per event into a single string. Under Kestane a star reaches only
    /// the social SDK and gives "star:fb"; an event that reaches nobody leaves the part after the
    /// colon empty, as in "star:".
    /// </summary>
    private static string Route(PublishingFixture f)
    {
        var parts = new List<string>();
        foreach (var (name, raise) in Events)
        {
            // Clearing before each event keeps the game-start event and the previous entry's calls
            // out of this part.
            f.sdks.events.Clear();
            raise(f.dispatcher);
            parts.Add($"{name}:{string.Join(",", f.sdks.events.Select(e => e.sdk))}");
        }
        return string.Join(" ", parts);
    }

    /// <summary>The back-ends each event reaches, in call order, as seen at the SDKs (the game-analytics back-end sends nothing for stars).</summary>
    [Theory]
    [InlineData(Publisher.Kestane, "tutorial:ga,fb start:ga,fb complete:ga,fb star:fb skip:ga,fb reset:ga,fb retry:ga,fb gamereset:ga,fb fail:ga,fb vehicle:ga")]
    [InlineData(Publisher.Brummel, "tutorial:af,fb start:af,fb complete:af,fb star:af,fb skip:af,fb reset:af,fb retry:af,fb gamereset:af,fb fail:af,fb vehicle:af")]
    [InlineData(Publisher.Pandrel, "tutorial:af start:af complete:af star:af skip:af reset:af retry:af gamereset:af fail:af vehicle:af")]
    [InlineData(Publisher.FB_Only, "tutorial:fb start:fb complete:fb star:fb skip:fb reset:fb retry:fb gamereset:fb fail:fb vehicle:ga")]
    [InlineData((Publisher)4, "tutorial: start: complete: star: skip: reset: retry: gamereset: fail: vehicle:")]
    [InlineData((Publisher)(-1), "tutorial: start: complete: star: skip: reset: retry: gamereset: fail: vehicle:")]
    public void Each_publisher_routes_every_event_to_its_back_ends(Publisher publisher, string expected)
    {
        using var f = new PublishingFixture(publisher);
        Assert.Equal(expected, Route(f));
    }

    /// <summary>
    /// For a value outside the enum, such as 9, no node is switched, so the three stay active and
    /// run their start-up, though the test above shows that such values route nowhere.
    /// </summary>
    [Theory]
    [InlineData(Publisher.Kestane, true, false, true)]
    [InlineData(Publisher.Brummel, false, true, true)]
    [InlineData(Publisher.Pandrel, false, true, false)]
    [InlineData(Publisher.FB_Only, false, false, true)]
    [InlineData((Publisher)9, true, true, true)] // untouched
    public void The_publisher_activates_exactly_the_back_ends_it_routes_to(Publisher publisher, bool ga, bool af, bool fb)
    {
        using var f = new PublishingFixture(publisher);
        Assert.Equal((ga, af, fb), (f.Node("GameAnalytics").activeSelf, f.Node("AppsFlyer").activeSelf, f.Node("Facebook").activeSelf));
        // An inactive back-end runs none of its start-up.
        Assert.Equal(ga, f.sdks.setup.Contains("ga.Initialize"));
        Assert.Equal(af, f.sdks.setup.Contains("af.StartSDK"));
        Assert.Equal(fb, f.sdks.setup.Contains("fb.ActivateApp"));
    }

    /// <summary>
    /// Deactivating the node stops the back-end's start-up but not direct calls from the
    /// dispatcher, so the purchase still arrives. A guard on activeSelf in the dispatcher would
    /// break this route.
    /// </summary>
    [Fact]
    public void With_fb_only_a_vehicle_purchase_reaches_the_inactive_game_analytics_back_end_with_the_amount()
    {
        using var f = new PublishingFixture(Publisher.FB_Only);
        Assert.False(f.Node("GameAnalytics").activeSelf);
        f.dispatcher.VehiclePurchaseEvent(250);
        var call = Assert.Single(f.sdks.events);
        Assert.Equal("ga:resource(flowType=Sink, currency=USD, amount=250, itemType=VehicleCost, itemId=1)", call.ToString());
    }

    [Fact]
    public void Changing_the_publisher_in_play_reroutes_the_next_event_and_switches_no_node()
    {
        using var f = new PublishingFixture(Publisher.Kestane);
        // Only the field changes here. The retry therefore goes to attribution, although the final
        // check finds its node still inactive and the two Kestane nodes still active.
        f.dispatcher._CurrentPublisher = Publisher.Pandrel;
        f.test.RunFrames(3);
        // Removes the game-start event, which would otherwise make Assert.Single fail.
        f.sdks.events.Clear();
        f.dispatcher.LevelRetryEvent(5);
        Assert.Equal("af", Assert.Single(f.sdks.events).sdk);
        Assert.Equal((true, false, true), (f.Node("GameAnalytics").activeSelf, f.Node("AppsFlyer").activeSelf, f.Node("Facebook").activeSelf));
    }

    [Fact]
    public void The_back_ends_start_their_sdks_in_order()
    {
        // With the social SDK not ready, its back-end calls Init and gets no further, so
        // ActivateApp is missing from the list. In the Kestane case below it is ready from the
        // start, and ActivateApp is recorded without Init.
        using var brummel = new PublishingFixture(Publisher.Brummel, socialReady: false);
        Assert.Equal(new[] { "fb.Init", "af.SetDevKey", "af.SetIsDebug True", "af.SetAppID com.example.game", "af.InitSDK AppsFlyerObject", "af.StartSDK" },
            brummel.sdks.setup);

        using var kestane = new PublishingFixture(Publisher.Kestane);
        Assert.Equal(new[] { "ga.Initialize", "fb.ActivateApp" }, kestane.sdks.setup);
        // The game-start event is the one event that does not come from the dispatcher, sent on the first frame.
        var start = Assert.Single(kestane.sdks.events);
        // The missing progression02 and score are null and print as nothing after the equals sign.
        Assert.Equal("ga:GameStarted(status=Start, progression02=, score=)", start.ToString());
    }

    [Fact]
    public void The_social_sdk_hiding_the_game_stops_the_clock_and_showing_it_starts_it()
    {
        // The recorder gets its hide handler through Init, which is called when the social SDK is
        // not yet ready. With socialReady true, hideHandler would be null here.
        using var f = new PublishingFixture(Publisher.FB_Only, socialReady: false);
        // The argument says whether the game is shown: false hides it and sets the time scale to
        // 0, true brings it back to 1.
        f.sdks.hideHandler!(false);
        Assert.Equal(0f, f.test.runtime.clock.timeScale);
        f.sdks.hideHandler(true);
        Assert.Equal(1f, f.test.runtime.clock.timeScale);
    }
}
