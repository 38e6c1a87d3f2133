/*
 * Counts snap sounds and light haptics while a level opens and while pieces are dragged. Feedback
 * replaces the runtime's audio output with a counting one and listens to the log for haptic lines,
 * so it must be created before the action being measured. Its counts are never reset, so later
 * assertions in a test include the earlier ones.
 */
using System.Numerics;
using StripSort.Engine.Audio;
using StripSort.Shell;
using StripSort.Testing;
using StripSort.Tests.Board.Scene.Support;

namespace StripSort.Tests.Board.Scene;

public class SnapFeedbackTests
{
    /// <summary>An audio device that only counts what it is asked to play.</summary>
    private sealed class CountingOutput : IAudioOutput
    {
        public readonly List<AudioClip> played = new();
        private int next;
        public bool isReady => true;
        /// <summary>
        /// Hands out voice numbers from 1 upwards, a new one per call.
        /// </summary>
        public int Play(AudioClip clip, float volume, bool looping) { played.Add(clip); return ++next; }
        public void StopVoice(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetPaused(int voice, bool paused) { }
        public bool IsPlaying(int voice) => false;
        public void Update() { }
    }

    private sealed class Feedback
    {
        private readonly CountingOutput audio = new();
        private int haptics;
        private readonly GameHarness game;

        public Feedback(GameHarness game)
        {
            this.game = game;
            game.runtime.audio.output = audio;
            // Haptics are recognised by their log text, so this string must match what the game
            // writes.
            game.runtime.log.LineWritten += line => { if (line.Contains("Haptic LightImpact", StringComparison.Ordinal)) haptics++; };
        }

        public int snaps => audio.played.Count(c => c == SoundManager.Instance!._Snap);
        public int lightImpacts => haptics;
    }

    [Theory]
    [InlineData(5)]
    [InlineData(4)]
    public void A_level_starts_without_a_snap_or_a_haptic(int level)
    {
        using var game = GameHarness.TutorialDone();
        game.RunFrames(2);
        // Created before the level opens, so that sounds made during opening are counted.
        var feedback = new Feedback(game);
        game.OpenLevel(level);
        game.RunFor(0.5f);
        // With vibration off, a haptic count of zero would prove nothing.
        Assert.True(SoundManager.Instance!._Vibration);
        Assert.Equal(0, feedback.snaps);
        Assert.Equal(0, feedback.lightImpacts);
    }

    [Fact]
    public void The_snap_plays_each_time_the_order_changes_during_the_drag_and_not_at_the_drop()
    {
        // Level 5 starts as 4 2 5 1 3 6.
        using var game = LevelPlay.Open(5);
        var feedback = new Feedback(game);
        var pieces = game.controller._SetPieces[0]._List;
        var one = game.Piece(5, 0, 1);
        var start = one.position;
        var h = game.headless;
        // Up past 5 and 2 in one drag: two snaps while dragging.
        h.PointerDown(game.ScreenOf(start));
        h.Frame();
        // Index 1 is piece 2, so the target lies just above its centre; it is read before the drag
        // starts shifting pieces.
        var target = new Vector3(start.X, pieces[1].position.Y + 0.1f, 0);
        // Ten small moves with a frame after each, so the board can meet the two neighbours one
        // after the other.
        for (int i = 1; i <= 10; i++) { h.PointerMove(game.ScreenOf(Vector3.Lerp(start, target, i / 10f))); h.Frame(); }
        Assert.Equal(2, feedback.snaps);
        Assert.Equal(2, feedback.lightImpacts);
        h.PointerUp();
        h.Frame();
        game.Settle();
        // The drop: a move, so one more light haptic, but no snap.
        Assert.Equal(2, feedback.snaps);
        Assert.Equal(3, feedback.lightImpacts);
        Assert.Equal(new[] { 4, 1, 2, 5, 3, 6 }, game.Numbers(0));

        // Past a neighbour and back: two snaps, no move.
        var three = game.Piece(5, 0, 3);
        var from = three.position;
        // Piece 3 goes up past 5, then to slightly below where it began, which restores the order.
        game.DragThrough(from, game.Piece(5, 0, 5).position + new Vector3(0, 0.1f, 0), from - new Vector3(0, 0.1f, 0));
        game.Settle();
        Assert.Equal(4, feedback.snaps);
        // 3 so far plus one per crossing makes 5; an unchanged order adds none at the drop, and
        // the step count stays at the first drag's 1.
        Assert.Equal(5, feedback.lightImpacts);
        Assert.Equal(1, game.controller._StepsTaken);
    }
}
