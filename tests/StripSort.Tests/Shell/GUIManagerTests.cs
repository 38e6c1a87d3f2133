/*
 * Drives GUIManager's commands in a running game: the full reset, store and page links, pause and
 * resume, and the analytics a reset writes. Each test starts its own game through ShellGame, lets
 * it run a moment so the scene is up, calls GUIManager, and then judges the outcome from outside:
 * the preference store, the save file's bytes, the clock, a FakeDevice or analytics.jsonl. The
 * reset tests step a frame after ResetEverything before they look at the result.
 */
using StripSort.Board;
using StripSort.Engine.Device;
using StripSort.Progress;
using StripSort.Shell;
using StripSort.Testing;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Shell;

public class GUIManagerTests
{
    /// <summary>
    /// The eight keys that must be gone after a reset. The test with a save file skips _Tutorial,
    /// because loading that save writes it back; the test without one checks them all.
    /// </summary>
    private static readonly string[] Keys =
    {
        DataStrings._Tutorial, DataStrings._Level, DataStrings._LastScrollPos, DataStrings._MusicVolume,
        DataStrings._SFXVolume, DataStrings._Vibrations, DataStrings._OpenShopNextTime, DataStrings._OpenStarRerquirementPanel,
    };

    [Fact]
    public void Reset_everything_clears_every_preference_reloads_at_time_scale_one_and_keeps_the_save_file()
    {
        // Sound, effects and vibration start at 0, so the values 1, 1 and true read at the end
        // cannot be leftovers of the old preferences.
        using var game = ShellGame.Start(ShellGame.Done((DataStrings._MusicVolume, 0), (DataStrings._SFXVolume, 0), (DataStrings._Vibrations, 0),
            (DataStrings._Level, 6), (DataStrings._OpenShopNextTime, 0), (DataStrings._OpenStarRerquirementPanel, 0)));
        game.Frame();
        // The start-up preferences are whole numbers, so the fractional scroll position is stored
        // directly.
        game.runtime.prefs.SetFloat(DataStrings._LastScrollPos, 120.5f);
        // A finished level writes the save file.
        game.OpenLevel(2);
        game.SolveBoard();
        game.RunUntil(() => game.controller._PerformanceRater!._RetryBtn!.activeInHierarchy, 15, "end screen");
        var savePath = Path.Combine(game.dataFolder, "PlayerData.save");
        var saved = File.ReadAllBytes(savePath);

        // The clock is stopped first; otherwise a time scale of 1 after the reset would prove
        // nothing.
        game.runtime.clock.timeScale = 0;
        var oldScene = game.scene;
        game.Find<GUIManager>().ResetEverything();
        game.Frame();

        Assert.NotSame(oldScene, game.scene);
        Assert.Equal(1f, game.runtime.clock.timeScale);
        foreach (var key in Keys.Where(k => k != DataStrings._Tutorial)) Assert.False(game.runtime.prefs.HasKey(key), key);
        // The reloaded scene reads the kept save file, whose completed level marks the tutorial as done again.
        Assert.Equal(1, game.runtime.prefs.GetInt(DataStrings._Tutorial, 0));
        Assert.Equal(saved, File.ReadAllBytes(savePath));

        game.Frame();
        var sound = SoundManager.Instance!;
        Assert.Equal((1, 1, true), (sound._MusicVolume, sound._SFXVolume, sound._Vibration));
        Assert.False(sound._MusicMuteObj!.activeSelf || sound._SFXMuteObj!.activeSelf || sound._VibratibeMuteObj!.activeSelf);
        // Compared again after another frame, so a write made while the new scene starts up would
        // show as well.
        Assert.Equal(saved, File.ReadAllBytes(savePath));
    }

    [Fact]
    public void Reset_everything_without_a_save_file_leaves_no_key_and_sends_the_player_through_the_tutorial()
    {
        // No level is finished here, so there is no save from which the tutorial mark could
        // return.
        using var game = ShellGame.Start(ShellGame.Done((DataStrings._MusicVolume, 0), (DataStrings._Vibrations, 0), (DataStrings._Level, 4)));
        game.Frame();
        game.Find<GUIManager>().ResetEverything();
        game.Frame();
        foreach (var key in Keys) Assert.False(game.runtime.prefs.HasKey(key), key);
        Assert.False(File.Exists(Path.Combine(game.dataFolder, "PlayerData.save")));

        game.RunUntil(() => game.controller._SetPieces.Count > 0, 5, "level 1 started");
        Assert.True(game.Find<TutorialDragScript>().enabled);
        Assert.Equal(1, SoundManager.Instance!._MusicVolume);
    }

    [Theory]
    [InlineData(PlatformKind.Android, "market://details?id=com.lanternleaf.stripsort")]
    [InlineData(PlatformKind.IPhonePlayer, "itms-apps://itunes.apple.com/app/id6471203958")]
    [InlineData(PlatformKind.Other, null)]
    public void Rate_us_opens_the_store_of_the_platform_and_nothing_elsewhere(PlatformKind platform, string? expected)
    {
        var device = new FakeDevice(platform);
        using var game = ShellGame.Start(ShellGame.TutorialDone, runtime =>
        {
            // The test keeps its own reference to the fake, so it can read the opened addresses
            // afterwards.
            if (runtime.GetService<IDevice>() == null) runtime.AddService<IDevice>(device);
        });
        game.Frame();
        var gui = game.Find<GUIManager>();
        gui.RateUs();
        // A null expectation means an empty list: on PlatformKind.Other the call must open
        // nothing.
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, device.opened);

        // Emptied so the next comparison sees just the two page links, in call order. Unlike the
        // store link, they are expected on all three platforms.
        device.opened.Clear();
        gui.OpenPrivacyPolicy();
        gui.OpenInstagramPage();
        Assert.Equal(new[] { "https://lanternleaf.games/stripsort/privacy-policy", "instagram://user?username=lanternleafgames" }, device.opened);
    }

    [Fact]
    public void Pause_stops_the_game_clock_and_resume_starts_it_again()
    {
        using var game = ShellGame.Start(ShellGame.TutorialDone);
        game.Frame();
        var gui = game.Find<GUIManager>();
        gui.PauseGame();
        // Read after pausing and used for both checks: a paused second must leave exactly t, and a
        // resumed second must add about 1, within 0.05.
        float t = game.runtime.clock.time;
        game.RunFor(1);
        Assert.Equal(t, game.runtime.clock.time);
        gui.ResumeGame();
        game.RunFor(1);
        Assert.InRange(game.runtime.clock.time - t, 0.95f, 1.05f);
    }

    [Fact]
    public void The_game_reset_event_carries_the_external_level_in_use()
    {
        // With just the tutorial done, level 23 is reached by starting with every level open.
        using var game = ShellGame.Start(ShellGame.TutorialDone, everyLevelOpen: true);
        game.RunFor(0.2f);
        game.OpenLevel(23);
        game.Find<GUIManager>().ResetEverything();
        game.Frame();
        // Contains on an array compares whole elements, so property order and spacing in the two
        // JSON lines matter too.
        var lines = File.ReadAllLines(Path.Combine(game.dataFolder, "analytics.jsonl"));
        Assert.Contains("""{"sdk":"gameanalytics","call":"AddProgressionEvent","status":3,"progression01":"GameReset","progression02":"Game_Reset","score":23}""", lines);
        Assert.Contains("""{"sdk":"facebook","call":"LogAppEvent","event":"fb_mobile_game_reset","parameters":{"fb_level":23}}""", lines);
    }
}
