using StripSort.Content;
using StripSort.Engine.Audio;

namespace StripSort.Tests.Shell;

public class SoundSynthesizerTests
{
    public static TheoryData<string> Effects => new() { "snap", "completion", "applause", "star", "coin" };

    private static AudioClip Make(string name) => name switch
    {
        "snap" => SoundSynthesizer.Snap(),
        "completion" => SoundSynthesizer.Completion(),
        "applause" => SoundSynthesizer.Applause(),
        "star" => SoundSynthesizer.Star(),
        "coin" => SoundSynthesizer.Coin(),
        _ => SoundSynthesizer.Music(),
    };

    private static float Rms(float[] s) => MathF.Sqrt(s.Sum(v => v * v) / s.Length);

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_is_audible_below_clipping_and_starts_and_ends_in_silence(string name)
    {
        var clip = Make(name);
        Assert.Equal(name, clip.name);
        Assert.All(clip.samples, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(clip.samples.Max(MathF.Abs), 0.3f, 0.7f);
        Assert.True(Rms(clip.samples) > 0.03f, $"{name} is nearly silent");
        Assert.InRange(clip.samples[0], -1e-3f, 1e-3f);
        // No note is cut off: the last 5 ms fade to nothing, so the end does not click.
        Assert.All(clip.samples[^220..], v => Assert.InRange(v, -0.01f, 0.01f));
    }

    [Fact]
    public void The_music_loops_without_a_seam_and_stays_under_the_effects()
    {
        var music = SoundSynthesizer.Music();
        Assert.True(music.length >= 8);
        Assert.InRange(music.samples.Max(MathF.Abs), 0.2f, 0.4f);
        // Across the loop point the wave moves no more than it does from one sample to the next anywhere else.
        float largestStep = 0;
        for (int i = 1; i < music.samples.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(music.samples[i] - music.samples[i - 1]));
        Assert.True(MathF.Abs(music.samples[0] - music.samples[^1]) <= largestStep);
    }

    /// <summary>A count-up plays a coin every 0.05 s and the coin flight a star every 0.1 s, over the music.</summary>
    [Theory]
    [InlineData("coin", 0.05f, 20)]
    [InlineData("star", 0.1f, 10)]
    [InlineData("snap", 0.08f, 6)]
    public void Rapid_repeats_over_the_music_do_not_clip(string name, float every, int times)
    {
        var clip = Make(name);
        var music = SoundSynthesizer.Music().samples;
        int rate = clip.sampleRate;
        var mix = new float[(int)((every * times + clip.length) * rate) + 1];
        for (int k = 0; k < times; k++)
        {
            int at = (int)(k * every * rate);
            for (int i = 0; i < clip.samples.Length; i++) mix[at + i] += clip.samples[i];
        }
        // Worst case: the music's loudest stretch under the burst.
        float worst = 0;
        for (int offset = 0; offset < music.Length; offset += rate / 4)
            for (int i = 0; i < mix.Length; i++)
                worst = MathF.Max(worst, MathF.Abs(mix[i] + music[(i + offset) % music.Length]));
        Assert.True(worst < 1f, $"{name} repeats peak at {worst}");
    }
}
