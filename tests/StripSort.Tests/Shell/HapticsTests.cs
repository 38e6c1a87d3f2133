/*
 * Checks when the game asks the device to vibrate, and the Util helpers for vibration, colours and
 * random numbers. Start puts a RecordingHaptics and a phone-like FakeDevice into the runtime while
 * the game is being set up, and the tests then read the recorded (kind, name) pairs. PlayALevel is
 * one fixed script run with vibration off and on, so the preference is the difference between
 * those two tests. GetColor is tested without a game.
 */
using StripSort.Engine.Device;
using StripSort.Engine.Hosting;
using StripSort.Engine.Mathematics;
using StripSort.Progress;
using StripSort.Shell;
using StripSort.Testing;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Shell;

public class HapticsTests
{
    /// <summary>
    /// Starts a game with the given preferences and steps one frame. The caller owns the returned
    /// game and must dispose it, which the tests do with a using declaration right after the call.
    /// </summary>
    private static (GameHarness game, RecordingHaptics haptics) Start(IReadOnlyDictionary<string, int> prefs)
    {
        var haptics = new RecordingHaptics();
        var game = ShellGame.Start(prefs, runtime =>
        {
            if (runtime.GetService<IHaptics>() == null) runtime.AddService<IHaptics>(haptics);
            // A phone: the desktop offers no vibration switch.
            if (runtime.GetService<IDevice>() == null) runtime.AddService<IDevice>(new FakeDevice(PlatformKind.Android));
        });
        game.Frame();
        return (game, haptics);
    }

    /// <summary>A level played as a player would: hint, solve, end screen, retry, reset, skip, and the shell's buttons.</summary>
    private static void PlayALevel(GameHarness game)
    {
        var shell = game.Shell();
        game.OpenLevel(2);
        game.Click("Canvas/GameView/BottomBar/HintButton");
        game.RunFor(4);
        game.SolveBoard();
        // The end screen takes time to appear, so the script waits up to 15 seconds for the retry
        // button to be active before pressing it.
        game.RunUntil(() => game.controller._PerformanceRater!._RetryBtn!.activeInHierarchy, 15, "retry button");
        game.Click(game.controller._PerformanceRater!._RetryBtn!);
        game.RunFor(1);
        game.Drag(game.controller._SetCorrectPieces[0]._List[1], toSlot: 1);
        game.RunFor(0.5f);
        game.Click("Canvas/GameView/BottomBar/ResetButton");
        game.RunFor(1);
        game.Click("Canvas/GameView/TopBar/PauseButton");
        game.RunFor(0.5f);
        game.Click("Canvas/PauseScreen/Card/SettingsButton");
        game.RunFor(0.5f);
        // Pressed twice, so two switch clicks are exercised and the music setting ends where it
        // began.
        game.Click("Canvas/SettingsScreen/Card/MusicSwitch");
        game.Click("Canvas/SettingsScreen/Card/MusicSwitch");
        game.Click("Canvas/SettingsScreen/Card/CloseButton");
        game.RunFor(0.5f);
        game.Click("Canvas/PauseScreen/Card/ResumeButton");
        game.RunFor(0.5f);
        // Proves that the pause has really closed before the script goes back to the game view's
        // own buttons.
        Assert.False(shell._PausePanel!.isOpen);
        game.Click("Canvas/GameView/BottomBar/SkipButton");
        game.RunUntil(() => game.controller._PerformanceRater!._RetryBtn!.activeInHierarchy, 15, "end screen after the skip");
        game.RunFor(2);
    }

    [Fact]
    public void With_vibration_off_a_whole_level_makes_no_haptic_call_of_any_kind()
    {
        // Vibration is off from the start, not switched off midway, so even the first call of the
        // session would be caught.
        var (game, haptics) = Start(ShellGame.Done((DataStrings._Vibrations, 0)));
        using var _ = game;
        PlayALevel(game);
        Assert.Empty(haptics.calls);
    }

    [Fact]
    public void With_vibration_on_the_same_level_gives_light_impacts_and_a_selection()
    {
        var (game, haptics) = Start(ShellGame.TutorialDone);
        using var _ = game;
        PlayALevel(game);
        Assert.Contains(haptics.calls, c => c == ((int)HapticKind.LightImpact, "LightImpact"));
        Assert.Contains(haptics.calls, c => c == ((int)HapticKind.Selection, "Selection"));
        // Checks the range of all recorded kinds, while the two lines above merely need one
        // matching call each.
        Assert.All(haptics.calls, c => Assert.InRange(c.kind, 0, 6));
    }

    [Fact]
    public void The_first_ui_click_after_start_is_silent_and_later_ones_give_a_selection()
    {
        var (game, haptics) = Start(ShellGame.TutorialDone);
        using var _ = game;
        var sound = SoundManager.Instance!;
        // Start clicks nothing, so the flag is still set here. The first call uses it up without
        // vibrating, and the second is the first to reach the device.
        Assert.True(sound.isFirstRun);
        sound.VibrateOnUIClick();
        Assert.False(sound.isFirstRun);
        Assert.Empty(haptics.calls);
        sound.VibrateOnUIClick();
        Assert.Equal(new[] { ((int)HapticKind.Selection, "Selection") }, haptics.calls);

        // Vibration switched off from the settings screen: a click toggles it, then the feedback stays away.
        haptics.calls.Clear();
        game.Shell().OpenSettings();
        game.RunFor(0.5f);
        // The list was cleared before this click, so the click that turns vibration off must be
        // silent itself, as must the one on the music switch after it.
        game.Click("Canvas/SettingsScreen/Card/VibrationSwitch");
        game.Click("Canvas/SettingsScreen/Card/MusicSwitch");
        Assert.False(sound._Vibration);
        Assert.Empty(haptics.calls);
    }

    /// <summary>
    /// The valid kinds run from 0 to 6; 7 and -1 lie just outside either end and must be dropped
    /// without an exception.
    /// </summary>
    [Theory]
    [InlineData(HapticKind.Selection)]
    [InlineData(HapticKind.Success)]
    [InlineData(HapticKind.Warning)]
    [InlineData(HapticKind.Failure)]
    [InlineData(HapticKind.LightImpact)]
    [InlineData(HapticKind.MediumImpact)]
    [InlineData(HapticKind.HeavyImpact)]
    [InlineData((HapticKind)7)]
    [InlineData((HapticKind)(-1))]
    public void Vibrate_hands_each_of_the_seven_kinds_on_and_nothing_else(HapticKind kind)
    {
        var (game, haptics) = Start(ShellGame.TutorialDone);
        using var _ = game;
        Util.Vibrate(kind);
        if ((int)kind is >= 0 and <= 6) Assert.Equal(new[] { ((int)kind, kind.ToString()) }, haptics.calls);
        else Assert.Empty(haptics.calls);
    }

    [Fact]
    public void Vibrate_does_not_fail_when_the_device_throws()
    {
        // Start would install the recording fake, so this test sets up its own game with the
        // throwing one.
        var game = ShellGame.Start(ShellGame.TutorialDone, runtime =>
        {
            if (runtime.GetService<IHaptics>() == null) runtime.AddService<IHaptics>(new ThrowingHaptics());
        });
        using var _ = game;
        game.Frame();
        Util.Vibrate(HapticKind.LightImpact);
        // The exception must not reach the caller, yet it has to leave a trace in the log.
        Assert.True(game.runtime.log.Contains("haptics"));
    }

    private sealed class ThrowingHaptics : IHaptics
    {
        public void Vibrate(int kind, string kindName) => throw new InvalidOperationException("no vibrator");
    }

    /// <summary>
    /// Short codes double each digit: F80 gives FF, 88, 00, and hex 88 is 136, hence 136 / 255. In
    /// FF80 the fourth digit is an alpha, which the given 0.3 replaces. Five digits, spaces, a sign
    /// or letters beyond F do not parse and give black, still with the given alpha.
    /// </summary>
    [Theory]
    [InlineData("FF8000", 0.5, 1f, 128 / 255f, 0f, 0.5f)]
    [InlineData("ff8000", 1.0, 1f, 128 / 255f, 0f, 1f)]
    [InlineData("F80", 1.0, 1f, 136 / 255f, 0f, 1f)]
    [InlineData("F80C", 0.25, 1f, 136 / 255f, 0f, 0.25f)]
    [InlineData("00FF0080", 0.75, 0f, 1f, 0f, 0.75f)] // the code's own alpha is replaced
    [InlineData("GGGGGG", 1.0, 0f, 0f, 0f, 1f)]
    [InlineData("FF80", 0.3, 1f, 1f, 136 / 255f, 0.3f)]
    [InlineData("FF800", 1.0, 0f, 0f, 0f, 1f)]
    [InlineData(" FF800", 1.0, 0f, 0f, 0f, 1f)]
    [InlineData("FF800 ", 1.0, 0f, 0f, 0f, 1f)]
    [InlineData("#FF8000", 1.0, 0f, 0f, 0f, 1f)] // "#" is put in front: a second one does not parse
    [InlineData("", 0.0, 0f, 0f, 0f, 0f)]
    [InlineData("+FF800", 1.0, 0f, 0f, 0f, 1f)]
    public void GetColor_parses_html_codes_and_keeps_the_given_alpha(string hex, double alpha, float r, float g, float b, float a)
    {
        var c = Util.GetColor(hex, alpha);
        Assert.Equal(r, c.r, 5);
        Assert.Equal(g, c.g, 5);
        Assert.Equal(b, c.b, 5);
        Assert.Equal(a, c.a, 5);
    }

    /// <summary>
    /// The same checks run before this test starts a game and again with one running, since Rand
    /// has to work in both situations.
    /// </summary>
    [Fact]
    public void Rand_stays_in_range_and_reaches_every_value_with_or_without_a_game()
    {
        AssertRand();
        var (game, _) = Start(ShellGame.TutorialDone);
        using var _ = game;
        AssertRand();

        static void AssertRand()
        {
            // The upper bound is excluded, so Rand(1) can give nothing but 0.
            for (int i = 0; i < 200; i++) Assert.Equal(0, Util.Rand(1));
            var counts = new int[4];
            for (int i = 0; i < 4000; i++) counts[Util.Rand(4)]++;
            // 4000 draws over four values average 1000 each with a standard deviation of about 27,
            // so a band of 150 either way rarely fails by chance but still exposes a clear bias.
            Assert.All(counts, n => Assert.InRange(n, 850, 1150));
        }
    }
}
