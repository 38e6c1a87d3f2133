/*
 * Covers clip playback on a test host without an audio device, where advancing host time alone
 * moves playback along. Each test plays clips through the runtime's audio, runs the host forward,
 * then asks about the returned handles, so the order of Play, RunFor and IsPlaying is what gets
 * tested.
 */
using StripSort.Engine.Audio;
using StripSort.Testing;

namespace StripSort.Tests.Engine.Audio;

public class AudioPlaybackTests
{
    /// <summary>
    /// At 1000 samples a second the array length is the duration in milliseconds: 0.5 gives 500
    /// silent samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("tone", new float[(int)(seconds * 1000)], sampleRate: 1000);

    [Fact]
    public void Without_a_device_a_clip_plays_for_its_length_and_a_loop_until_stopped()
    {
        using var host = new TestHost(_ => { });
        var audio = host.runtime.audio;
        var shot = audio.Play(Clip(0.5f), 1f, loop: false);
        var loop = audio.Play(Clip(0.5f), 1f, loop: true);
        host.RunFor(0.3f);
        Assert.True(audio.IsPlaying(shot));
        // Brings the total to 0.7 seconds, past the 0.5 second length, so only the looping
        // playback may remain.
        host.RunFor(0.4f);
        Assert.False(audio.IsPlaying(shot));
        Assert.True(audio.IsPlaying(loop));
        audio.Stop(loop);
        Assert.False(audio.IsPlaying(loop));
    }

    [Fact]
    public void A_handle_kept_past_its_playback_stays_stopped_when_the_playback_is_reused()
    {
        using var host = new TestHost(_ => { });
        var audio = host.runtime.audio;
        var old = audio.Play(Clip(0.1f), 1f, loop: false);
        host.RunFor(0.3f);

        // The next playback may take the finished one's place; the old handle must not see it, nor stop it.
        var fresh = audio.Play(Clip(1f), 1f, loop: false);
        Assert.False(audio.IsPlaying(old));
        audio.Stop(old);
        Assert.True(audio.IsPlaying(fresh));
        Assert.False(audio.IsPlaying(default));
    }
}
