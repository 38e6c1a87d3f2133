/*
 * Checks SoundManager inside the running game: how stored settings shape it at start, what its
 * switches change, which sounds reach the output, and how the music fade moves over time.
 * StartWithAudio puts a RecordingAudioOutput in place, so tests read what was started from its
 * list, and the current volume and enabled flag from the AudioSource. The fade tests step frame by
 * frame and measure against the game clock, allowing one frame of 1/60 s as tolerance.
 */
using StripSort.Engine.Audio;
using StripSort.Progress;
using StripSort.Shell;
using StripSort.Testing;
using StripSort.Tests.Shell.Support;

namespace StripSort.Tests.Shell;

public class SoundManagerTests
{
    /// <summary>
    /// The output is swapped in the services callback, which runs before the scene is built, so
    /// that even the first start of the music is recorded. Null prefs stand for a fresh install.
    /// The caller owns the returned game and has to dispose it.
    /// </summary>
    private static (GameHarness game, RecordingAudioOutput audio) StartWithAudio(IReadOnlyDictionary<string, int>? prefs = null)
    {
        var audio = new RecordingAudioOutput();
        var game = ShellGame.Start(prefs, runtime => runtime.audio.output = audio);
        game.Frame();
        return (game, audio);
    }

    [Fact]
    public void Fresh_install_has_every_setting_on_no_off_mark_and_the_music_playing()
    {
        var (game, audio) = StartWithAudio();
        // A deconstruction cannot carry a using declaration, so a second variable holds the same
        // game and disposes it when the test ends.
        using var _ = game;
        var sound = SoundManager.Instance!;
        Assert.Equal(1, sound._MusicVolume);
        Assert.Equal(1, sound._SFXVolume);
        Assert.True(sound._Vibration);
        Assert.False(sound._MusicMuteObj!.activeSelf);
        Assert.False(sound._SFXMuteObj!.activeSelf);
        Assert.False(sound._VibratibeMuteObj!.activeSelf);
        Assert.True(sound._AudioSource!.isPlaying);
        Assert.Contains(("music", 1f, true), audio.plays);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(7, 0, 2)] // any non-zero value is on
    public void Stored_settings_decide_the_fields_and_the_off_marks_at_start(int music, int sfx, int vibration)
    {
        var (game, audio) = StartWithAudio(ShellGame.Done((DataStrings._MusicVolume, music), (DataStrings._SFXVolume, sfx), (DataStrings._Vibrations, vibration)));
        using var _ = game;
        var sound = SoundManager.Instance!;
        // The field is reduced to 0 or 1: a stored 7 has to appear as 1, not as 7.
        Assert.Equal(music != 0 ? 1 : 0, sound._MusicVolume);
        Assert.Equal(sfx != 0 ? 1 : 0, sound._SFXVolume);
        Assert.Equal(vibration != 0, sound._Vibration);
        Assert.Equal(music == 0, sound._MusicMuteObj!.activeSelf);
        Assert.Equal(sfx == 0, sound._SFXMuteObj!.activeSelf);
        Assert.Equal(vibration == 0, sound._VibratibeMuteObj!.activeSelf);
        Assert.Equal(music != 0, sound._AudioSource!.isPlaying);
        // Music that is off is not started at all. A start at volume 0 would be recorded too and
        // would fail this check.
        Assert.Equal(music != 0, audio.plays.Any(p => p.clip == "music"));
    }

    /// <summary>Effects follow the Effects switch and the music the Music switch, each on its own.</summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(0, 0)]
    public void Effects_follow_the_effects_switch_and_the_music_the_music_switch(int music, int sfx)
    {
        var (game, audio) = StartWithAudio(ShellGame.Done((DataStrings._MusicVolume, music), (DataStrings._SFXVolume, sfx)));
        using var _ = game;
        game.OpenLevel(2);
        game.SolveBoard();
        game.RunUntil(() => game.controller._TransitionPanel!.activeSelf, 10, "end screen");
        // Further time after the end screen appears lets its later sounds reach the recording
        // before the list is examined.
        game.RunFor(6);

        Assert.Equal(music != 0, audio.plays.Any(p => p.clip == "music"));
        // Applause is kept out of this list because with effects off it may still be started, at
        // volume 0, so it gets its own checks below.
        var effects = audio.plays.Where(p => p.clip != "music" && p.clip != "applause" && p.volume > 0).ToList();
        if (sfx == 0)
        {
            Assert.Empty(effects);
            // All passes on an empty sequence: an applause is not required here, but any that was
            // started must be silent.
            Assert.All(audio.plays.Where(p => p.clip == "applause"), p => Assert.Equal(0f, p.volume));
            return;
        }
        Assert.Contains(effects, p => p.clip == "snap");
        Assert.Contains(effects, p => p.clip == "completion");
        // With effects on, each audible one plays at full volume and without looping; only the
        // music loops.
        Assert.All(effects, p => Assert.Equal((1f, false), (p.volume, p.loop)));
        Assert.Contains(audio.plays, p => p.clip == "applause" && p.volume == 1f);
    }

    [Fact]
    public void Switches_decide_from_the_store_not_from_memory_and_write_zero_or_one()
    {
        // A stored 5 counts as on, so the first press has to write 0.
        var (game, _) = StartWithAudio(ShellGame.Done((DataStrings._MusicVolume, 5)));
        using var __ = game;
        var sound = SoundManager.Instance!;
        var prefs = game.runtime.prefs;

        sound.SwitchMusicVolume();
        Assert.Equal(0, prefs.GetInt(DataStrings._MusicVolume, 1));
        Assert.Equal(0, sound._MusicVolume);
        Assert.True(sound._MusicMuteObj!.activeSelf);
        Assert.False(sound._AudioSource!.isPlaying);

        // Memory says off; the store is put back to on behind the manager's back: the switch turns it off.
        prefs.SetInt(DataStrings._MusicVolume, 1);
        // The store says 1 and the field says 0. Deciding from the store gives 0, whereas flipping
        // the field would give 1.
        sound.SwitchMusicVolume();
        Assert.Equal(0, prefs.GetInt(DataStrings._MusicVolume, 1));

        sound.SwitchMusicVolume();
        Assert.Equal(1, prefs.GetInt(DataStrings._MusicVolume, 0));
        Assert.Equal(1, sound._MusicVolume);
        Assert.False(sound._MusicMuteObj.activeSelf);
        Assert.True(sound._AudioSource.isPlaying);

        // No value was passed for effects or vibration, and a setting without one starts on, so
        // the first press of each writes 0 and the second 1.
        sound.SwitchSFXVolume();
        Assert.Equal((0, 0, true), (prefs.GetInt(DataStrings._SFXVolume, 1), sound._SFXVolume, sound._SFXMuteObj!.activeSelf));
        sound.SwitchSFXVolume();
        Assert.Equal((1, 1, false), (prefs.GetInt(DataStrings._SFXVolume, 0), sound._SFXVolume, sound._SFXMuteObj.activeSelf));
        sound.SwitchVibration();
        Assert.Equal((0, false, true), (prefs.GetInt(DataStrings._Vibrations, 1), sound._Vibration, sound._VibratibeMuteObj!.activeSelf));
        sound.SwitchVibration();
        Assert.Equal((1, true, false), (prefs.GetInt(DataStrings._Vibrations, 0), sound._Vibration, sound._VibratibeMuteObj.activeSelf));
    }

    // ---- the music fade ---------------------------------------------------------

    private sealed record FadeFrame(float elapsed, float volume, bool enabled);

    /// <summary>
    /// Samples the source after each frame, so the first entry is already one frame past the start.
    /// Elapsed time is taken from the game clock, and start has to be read in the same frame in
    /// which the fade begins.
    /// </summary>
    private static List<FadeFrame> Record(GameHarness game, float start, int frames)
    {
        var source = SoundManager.Instance!._AudioSource!;
        var list = new List<FadeFrame>();
        for (int i = 0; i < frames; i++)
        {
            game.Frame();
            list.Add(new FadeFrame(game.runtime.clock.time - start, source.volume, source.enabled));
        }
        return list;
    }

    [Fact]
    public void Fade_jumps_to_full_volume_falls_linearly_over_its_time_then_disables_the_source_a_frame_later()
    {
        var (game, _) = StartWithAudio(ShellGame.TutorialDone);
        using var __ = game;
        var sound = SoundManager.Instance!;
        var source = sound._AudioSource!;
        // Starting from half volume makes the jump to full volume visible.
        source.volume = 0.5f;
        float start = game.runtime.clock.time;

        sound.FadeOutMainMusic(2);
        Assert.Equal(1f, source.volume);
        Assert.Equal(start, sound.timeAtStartOfFade);

        // At 60 frames a second 140 frames last about 2.33 s, enough for the 2 s fade and the
        // frames after it.
        var frames = Record(game, start, 140);
        int silent = frames.FindIndex(f => f.volume <= 0);
        // The lower margin absorbs float rounding. The upper one is a single frame, because
        // silence can only fall on a frame boundary. If silence never came, the index would be -1
        // and the access would throw.
        Assert.InRange(frames[silent].elapsed, 2f - 1e-4f, 2f + 1f / 60);
        Assert.True(frames[silent].enabled);
        Assert.False(frames[silent + 1].enabled);
        Assert.All(frames.Take(silent), f =>
        {
            Assert.True(f.enabled);
            // Linear over 2 s: at 0.5 s the volume is 1 - 0.5 / 2 = 0.75, compared to four
            // decimals.
            Assert.Equal(1 - f.elapsed / 2, f.volume, 4);
        });
        Assert.All(frames.Skip(silent + 1), f => Assert.False(f.enabled));
    }

    [Fact]
    public void Fade_stands_still_while_the_time_scale_is_zero()
    {
        var (game, _) = StartWithAudio(ShellGame.TutorialDone);
        using var __ = game;
        var sound = SoundManager.Instance!;
        var source = sound._AudioSource!;
        sound.FadeOutMainMusic(2);
        game.RunFor(0.5f);
        float held = source.volume;
        // A quarter of the 2 s fade has passed, so the volume is near 0.75.
        Assert.InRange(held, 0.7f, 0.8f);

        game.runtime.clock.timeScale = 0;
        // Longer than the whole fade: if it ran on unscaled time, the source would be silent and
        // disabled by now.
        game.RunFor(5);
        Assert.Equal(held, source.volume);
        Assert.True(source.enabled);

        game.runtime.clock.timeScale = 1;
        game.RunFor(0.5f);
        // Only the two running halves count, 0.5 s + 0.5 s of 2 s, which gives about 0.5.
        Assert.InRange(source.volume, 0.45f, 0.55f);
    }

    [Fact]
    public void Reset_stops_the_fade_at_full_volume_and_a_second_fade_starts_over_from_full_volume()
    {
        var (game, _) = StartWithAudio(ShellGame.TutorialDone);
        using var __ = game;
        var sound = SoundManager.Instance!;
        var source = sound._AudioSource!;

        sound.FadeOutMainMusic(2);
        game.RunFor(1);
        sound.ResetMusicVolume();
        Assert.Equal(1f, source.volume);
        // The fade had 1 s left when it was reset, so 3 s would expose one that was still running.
        game.RunFor(3);
        Assert.Equal(1f, source.volume);
        Assert.True(source.enabled);

        sound.FadeOutMainMusic(2);
        game.RunFor(1);
        Assert.InRange(source.volume, 0.45f, 0.55f);
        float restart = game.runtime.clock.time;
        // Called while the earlier fade is halfway down. That one would reach silence 1 s from
        // now, so silence after a full 2 s proves that the start time was set anew.
        sound.FadeOutMainMusic(2);
        Assert.Equal(1f, source.volume);
        var frames = Record(game, restart, 140);
        int silent = frames.FindIndex(f => f.volume <= 0);
        Assert.InRange(frames[silent].elapsed, 2f - 1e-4f, 2f + 1f / 60);
        Assert.False(frames[silent + 1].enabled);
    }

    [Fact]
    public void Reset_after_a_finished_fade_leaves_the_source_disabled_and_play_main_music_brings_it_back()
    {
        var (game, _) = StartWithAudio(ShellGame.TutorialDone);
        using var __ = game;
        var sound = SoundManager.Instance!;
        var source = sound._AudioSource!;
        sound.FadeOutMainMusic(0.5f);
        // Covers the 0.5 s fade and the extra frame after which the source is disabled.
        game.RunFor(1);
        Assert.False(source.enabled);

        sound.ResetMusicVolume();
        // Resetting restores the volume but leaves the enabled flag alone; PlayMainMusic is what
        // turns the source on again.
        Assert.False(source.enabled);
        Assert.Equal(1f, source.volume);

        // The reset has already put the volume at 1, so it is lowered to show that PlayMainMusic
        // restores it by itself.
        source.volume = 0.3f;
        sound.PlayMainMusic();
        Assert.True(source.enabled);
        Assert.Equal(1f, source.volume);
        Assert.True(source.isPlaying);
    }
}
