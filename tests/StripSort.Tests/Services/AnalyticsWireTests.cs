/*
 * Runs the real game, raises publishing events and compares the JSON lines they add to
 * analytics.jsonl, field order included. WithPublisher chooses the routing, Raise turns a case
 * name into a dispatcher call, and Sent makes that call and returns the lines added since. Two
 * tests work without these helpers: one raises events before the first frame to check that they
 * are held back, the other skips a level through its button. Expected lines stand in the order
 * they are written, so a swapped back-end order fails too.
 */
using StripSort.Services;
using StripSort.Shell;
using StripSort.Testing;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Services;

/// <summary>What the real game writes to analytics.jsonl in its data folder, the local SDKs' wire form.</summary>
public class AnalyticsWireTests
{
    /// <summary>
    /// Reads the log while the game is still running. Sharing is ReadWrite because opening the file
    /// would fail if the game holds it open for writing and the reader did not allow that.
    /// </summary>
    private static string[] Lines(GameHarness game)
    {
        using var stream = new FileStream(Path.Combine(game.dataFolder, "analytics.jsonl"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>The game with <paramref name="publisher"/> chosen and its back-ends switched on, past the social SDK's start.</summary>
    private static GameHarness WithPublisher(Publisher publisher)
    {
        // The field decides where events go, but setting it alone switches no back-end on or off,
        // so SetPublisher is called as well. The short run then lets the social SDK finish
        // starting; without it, social lines would be held back and missing from what Sent
        // returns.
        var game = ShellGame.Start(ShellGame.TutorialDone);
        var dispatcher = game.Find<PublishingSDKManager>();
        dispatcher._CurrentPublisher = publisher;
        dispatcher.SetPublisher(publisher);
        game.RunFor(0.2f);
        return game;
    }

    /// <summary>
    /// Counts the lines first, then returns what lies beyond that count, so start-up lines never
    /// reach the comparison. The frame after the event gives the game a chance to write before the
    /// log is read again.
    /// </summary>
    private static string[] Sent(GameHarness game, Action<PublishingSDKManager> raise)
    {
        int before = Lines(game).Length;
        raise(PublishingSDKManager.Instance!);
        game.Frame();
        return Lines(game).Skip(before).ToArray();
    }

    /// <summary>
    /// Brummel routes to attribution and then social, hence the two lines per case in that order.
    /// Nothing is filtered out, so a stray line from another SDK fails the case. Attribution values
    /// are strings ("7") where the social ones are numbers (7).
    /// </summary>
    [Theory]
    [InlineData("complete",
        """{"sdk":"appsflyer","call":"SendEvent","event":"af_level_achieved","values":{"af_level_achieved":"7","af_content_id":"P"}}""",
        """{"sdk":"facebook","call":"LogAppEvent","event":"fb_mobile_level_achieved","parameters":{"fb_level":7,"fb_content_id":"P"}}""")]
    [InlineData("skip",
        """{"sdk":"appsflyer","call":"SendEvent","event":"af_level_achieved","values":{"af_LevelSkip":"7","af_content_id":"P"}}""",
        """{"sdk":"facebook","call":"LogAppEvent","event":"fb_mobile_level_skip","parameters":{"fb_mobile_level_skip":7,"fb_content_id":"P"}}""")]
    [InlineData("stars",
        """{"sdk":"appsflyer","call":"SendEvent","event":"af_StarAchieved","values":{"af_level_achieved":"7","af_StarAchieved":"3"}}""",
        """{"sdk":"facebook","call":"LogAppEvent","event":"fb_stars_counts","parameters":{"fb_level":7,"fb_stars_count":3}}""")]
    [InlineData("retry",
        """{"sdk":"appsflyer","call":"SendEvent","event":"af_LevelRetry","values":{"af_LevelRetry":"7"}}""",
        """{"sdk":"facebook","call":"LogAppEvent","event":"fb_mobile_level_retry","parameters":{"fb_level":7}}""")]
    [InlineData("reset",
        """{"sdk":"appsflyer","call":"SendEvent","event":"af_LevelReset","values":{"af_LevelReset":"7"}}""",
        """{"sdk":"facebook","call":"LogAppEvent","event":"fb_mobile_level_reset","parameters":{"fb_level":7}}""")]
    [InlineData("tutorial",
        """{"sdk":"appsflyer","call":"SendEvent","event":"af_tutorial_completion","values":{"af_tutorial_completion":"Completed"}}""",
        """{"sdk":"facebook","call":"LogAppEvent","event":"fb_mobile_tutorial_completion"}""")]
    public void Attribution_and_social_wire_form_of_level_seven(string what, params string[] expected)
    {
        using var game = WithPublisher(Publisher.Brummel);
        Assert.Equal(expected, Sent(game, Raise(what)));
    }

    /// <summary>
    /// With "stars" no expected line is given, so the params array is empty and the test demands
    /// that game analytics sends nothing for that event.
    /// </summary>
    [Theory]
    [InlineData("complete", """{"sdk":"gameanalytics","call":"AddProgressionEvent","status":2,"progression01":"LevelComplete","progression02":"Level_7","score":7}""")]
    [InlineData("skip", """{"sdk":"gameanalytics","call":"AddProgressionEvent","status":2,"progression01":"LevelSkip","progression02":"Level_7","score":7}""")]
    [InlineData("retry", """{"sdk":"gameanalytics","call":"AddProgressionEvent","status":3,"progression01":"LevelReset","progression02":"RetryLevel_7","score":7}""")]
    [InlineData("reset", """{"sdk":"gameanalytics","call":"AddProgressionEvent","status":3,"progression01":"LevelReset","progression02":"ResetLevel_7","score":7}""")]
    [InlineData("tutorial", """{"sdk":"gameanalytics","call":"AddProgressionEvent","status":2,"progression01":"TutorialComplete"}""")]
    [InlineData("stars")]
    public void Game_analytics_wire_form_of_level_seven(string what, params string[] expected)
    {
        using var game = WithPublisher(Publisher.Kestane);
        // Kestane also routes to the social SDK, whose lines are dropped here because the test
        // above covers them.
        var lines = Sent(game, Raise(what)).Where(l => l.Contains("\"gameanalytics\"")).ToArray();
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void A_vehicle_purchase_is_a_sink_of_dollars_for_game_analytics_and_an_unlock_for_attribution()
    {
        // The first game is disposed before the second starts, since Sent raises its event through
        // the static Instance and must reach the game under test. The purchase under Kestane gives
        // a single line, so the social SDK gets nothing for it.
        using (var kestane = WithPublisher(Publisher.Kestane))
            Assert.Equal(new[] { """{"sdk":"gameanalytics","call":"AddResourceEvent","flowType":2,"currency":"USD","amount":120,"itemType":"VehicleCost","itemId":"1"}""" },
                Sent(kestane, d => d.VehiclePurchaseEvent(120)));
        using var pandrel = WithPublisher(Publisher.Pandrel);
        Assert.Equal(new[] { """{"sdk":"appsflyer","call":"SendEvent","event":"af_VehicleUnlock","values":{"af_VehicleUnlock":"Unlocked"}}""" },
            Sent(pandrel, d => d.VehiclePurchaseEvent(120)));
    }

    /// <summary>
    /// An unknown case name throws, so a typing error in the test data cannot pass as an event that
    /// sends nothing.
    /// </summary>
    private static Action<PublishingSDKManager> Raise(string what) => what switch
    {
        "complete" => d => d.LevelCompleteEvent(7, "P"),
        "skip" => d => d.LevelSkipEvent(7, "P"),
        "stars" => d => d.StarAchievedEvent(7, 3),
        "retry" => d => d.LevelRetryEvent(7),
        "reset" => d => d.LevelResetEvent(7),
        "tutorial" => d => d.TutorialCompleteEvent(),
        _ => throw new ArgumentException(what),
    };

    /// <summary>
    /// Levels 901 to 903 are used as markers: the text "fb_level":90 matches these three and leaves
    /// out social events the game raises for ordinary levels.
    /// </summary>
    [Fact]
    public void Events_raised_before_the_social_sdk_is_ready_are_all_sent_once_when_it_is()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        var dispatcher = PublishingSDKManager.Instance!;
        // The scene is built; no frame has run, so the social SDK is still starting.
        dispatcher.LevelRetryEvent(901);
        dispatcher.LevelResetEvent(902);
        dispatcher.LevelStartedEvent(903);
        game.Frame();
        // One frame is too early for the social SDK, so none of the three may be in the log yet.
        Assert.DoesNotContain(Lines(game), l => l.Contains("\"facebook\"") && l.Contains("\"fb_level\":90"));

        game.RunFor(0.5f);
        var lines = Lines(game);
        // Comparing the whole filtered array checks three things at once: nothing lost, nothing
        // sent twice, and the order in which the events were raised.
        var social = lines.Where(l => l.Contains("\"facebook\"") && l.Contains("\"fb_level\":90")).ToArray();
        Assert.Equal(new[]
        {
            """{"sdk":"facebook","call":"LogAppEvent","event":"fb_mobile_level_retry","parameters":{"fb_level":901}}""",
            """{"sdk":"facebook","call":"LogAppEvent","event":"fb_mobile_level_reset","parameters":{"fb_level":902}}""",
            """{"sdk":"facebook","call":"LogAppEvent","event":"fb_level_started","parameters":{"fb_level":903}}""",
        }, social);
        // Sent after the SDK told the game it was ready.
        int activated = Array.FindIndex(lines, l => l.Contains("\"ActivateApp\""));
        // FindIndex gives -1 when no ActivateApp line exists, which would pass the "less than"
        // test by itself, hence the check for zero or more.
        Assert.True(activated >= 0 && activated < Array.IndexOf(lines, social[0]));
        // The game-analytics back-end does not wait.
        Assert.Contains("""{"sdk":"gameanalytics","call":"AddProgressionEvent","status":3,"progression01":"LevelReset","progression02":"RetryLevel_901","score":901}""", lines);
    }

    [Fact]
    public void A_skipped_level_reports_skip_complete_and_stars_for_its_external_level_and_product()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.RunFor(0.2f);
        game.OpenLevel(7);
        // Product names are indexed from zero, so level 7 is entry 6. The name is read from the
        // game rather than written into the expected lines, which then survive a change of
        // product.
        var product = game.Find<StripSort.Shell.ProductLevelPerLevel>()._LevelProductNames[6];
        // Taken after the level is open, so that events from opening it are not counted as part of
        // the skip.
        int before = Lines(game).Length;
        game.Click("Canvas/GameView/BottomBar/SkipButton");
        game.RunFor(0.5f);

        // Keeps progression and social events and drops other lines, such as attribution or
        // resource calls. One click must yield five: skip for both SDKs, completion for both, then
        // stars for the social SDK alone.
        var sent = Lines(game).Skip(before).Where(l => l.Contains("\"LogAppEvent\"") || l.Contains("\"AddProgressionEvent\"")).ToArray();
        Assert.Equal(new[]
        {
            """{"sdk":"gameanalytics","call":"AddProgressionEvent","status":2,"progression01":"LevelSkip","progression02":"Level_7","score":7}""",
            $$$"""{"sdk":"facebook","call":"LogAppEvent","event":"fb_mobile_level_skip","parameters":{"fb_mobile_level_skip":7,"fb_content_id":"{{{product}}}"}}""",
            """{"sdk":"gameanalytics","call":"AddProgressionEvent","status":2,"progression01":"LevelComplete","progression02":"Level_7","score":7}""",
            $$$"""{"sdk":"facebook","call":"LogAppEvent","event":"fb_mobile_level_achieved","parameters":{"fb_level":7,"fb_content_id":"{{{product}}}"}}""",
            """{"sdk":"facebook","call":"LogAppEvent","event":"fb_stars_counts","parameters":{"fb_level":7,"fb_stars_count":3}}""",
        }, sent);
    }
}
