/*
 * Each public method builds a clip from scratch: it allocates a zeroed mono buffer, adds sine
 * tones or seeded noise to it sample by sample, and wraps it in an AudioClip at the shared Rate.
 * Bell and Pad add to what the buffer already holds, so overlapping notes mix. Every clip but the
 * snap then passes through Normalise, which must come last because it measures the finished mix.
 */
using StripSort.Engine.Audio;

namespace StripSort.content;

/// <summary>Makes the game's sounds in code: a soft snap, a jingle, applause, a star chime, a coin ping and a music loop.</summary>
/// <remarks>Deterministic (seeded noise), so every run sounds the same and the game ships no audio files.</remarks>
public static class SoundSynthesizer
{
    public const int Rate = 44100;

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// Rises linearly from 0 to 1 over attack seconds, then decays exponentially; decay is the time
    /// for the level to fall to about 37%, not the time to silence.
    /// </summary>
    private static float Env(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>
    /// Equal temperament: 12 semitones double the frequency, so 0 gives 440 Hz, 12 gives 880 Hz and
    /// 3 about 523 Hz.
    /// </summary>
    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>A short wooden click with a soft low body.</summary>
    public static AudioClip Snap()
    {
        var s = Buffer(0.12f);
        var rng = new Random(11);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The phase is (520 - 1800t)·t, so the pitch heard is its derivative, 520 - 3600t: it
            // drops from 520 Hz to about 88 Hz at 0.12 s. A much longer buffer would take it
            // through zero.
            float body = MathF.Sin(2 * MathF.PI * (520 - 1800 * t) * t) * Env(t, 0.002f, 0.025f);
            float click = ((float)rng.NextDouble() * 2 - 1) * Env(t, 0.0005f, 0.004f);
            // The weights sum to 0.8, which keeps samples within ±0.8 without normalising.
            s[i] = 0.55f * body + 0.25f * click;
        }
        return new AudioClip("snap", s, Rate);
    }

    /// <summary>
    /// Adds one struck note at start seconds, cut short at the buffer's end. The decay of length /
    /// 4 leaves under 2% of the level after the full length, so the stop is not heard as a click.
    /// The upper partials sit slightly off whole multiples, giving a metallic colour.
    /// </summary>
    private static void Bell(float[] s, float start, float freq, float length, float gain)
    {
        int from = (int)(start * Rate);
        int to = Math.Min(s.Length, from + (int)(length * Rate));
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)Rate;
            float e = Env(t, 0.004f, length / 4);
            s[i] += gain * e * (MathF.Sin(2 * MathF.PI * freq * t) + 0.35f * MathF.Sin(2 * MathF.PI * freq * 2.01f * t) + 0.12f * MathF.Sin(2 * MathF.PI * freq * 3.02f * t));
        }
    }

    /// <summary>A bright rising arpeggio that resolves on a chord.</summary>
    public static AudioClip Completion()
    {
        var s = Buffer(1.6f);
        int[] steps = { 3, 7, 10, 15 };
        for (int k = 0; k < steps.Length; k++) Bell(s, k * 0.11f, Note(steps[k]), 0.9f, 0.22f);
        // The chord repeats the first three steps an octave up; 0.5 s + 1.1 s ends exactly with
        // the 1.6 s buffer.
        foreach (int n in new[] { 3, 7, 10 }) Bell(s, 0.5f, Note(n + 12), 1.1f, 0.12f);
        return new AudioClip("completion", Normalise(s, 0.8f), Rate);
    }

    /// <summary>A crowd of claps: filtered noise bursts at random times, swelling and fading.</summary>
    public static AudioClip Applause()
    {
        var s = Buffer(2.4f);
        var rng = new Random(29);
        for (int c = 0; c < 260; c++)
        {
            float at = (float)rng.NextDouble() * 2.1f;
            float gain = 0.3f + 0.7f * (float)rng.NextDouble();
            int from = (int)(at * Rate);
            float lp = 0;
            for (int i = 0; i < 0.03f * Rate && from + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                float noise = (float)rng.NextDouble() * 2 - 1;
                // One-pole low-pass that dulls the noise; its state restarts at zero for each
                // clap.
                lp += 0.35f * (noise - lp);
                s[from + i] += gain * lp * Env(t, 0.001f, 0.006f);
            }
        }
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Swells over the first 0.25 s and fades over the last 0.8 s, from 1.6 s on.
            s[i] *= MathF.Min(1, t / 0.25f) * MathF.Min(1, (2.4f - t) / 0.8f);
        }
        return new AudioClip("applause", Normalise(s, 0.7f), Rate);
    }

    /// <summary>A sparkling two-note chime.</summary>
    public static AudioClip Star()
    {
        var s = Buffer(0.7f);
        Bell(s, 0, Note(19), 0.6f, 0.3f);
        Bell(s, 0.07f, Note(26), 0.6f, 0.22f);
        return new AudioClip("star", Normalise(s, 0.7f), Rate);
    }

    /// <summary>A short metallic ping.</summary>
    public static AudioClip Coin()
    {
        var s = Buffer(0.35f);
        Bell(s, 0, Note(23), 0.12f, 0.3f);
        Bell(s, 0.06f, Note(28), 0.28f, 0.3f);
        return new AudioClip("coin", Normalise(s, 0.6f), Rate);
    }

    /// <summary>A gentle eight-bar loop: soft pad chords, a plucked bass and a light melody.</summary>
    public static AudioClip Music()
    {
        const float beat = 0.5f;
        int[][] chords = { new[] { 0, 4, 7 }, new[] { -3, 0, 4 }, new[] { -7, -3, 0 }, new[] { -5, -1, 2 } };
        int[] melody = { 12, 11, 7, 9, 12, 14, 12, 7, 9, 7, 4, 5, 7, 9, 11, 7 };
        // 32 beats of 0.5 s make 16 s: eight bars of four beats, with the four chords played
        // twice.
        var s = Buffer(beat * 32);
        for (int bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar % 4];
            float at = bar * 4 * beat;
            foreach (int n in chord) Pad(s, at, Note(n - 12), 4 * beat, 0.05f);
            Bell(s, at, Note(chord[0] - 24), 1.2f, 0.12f);
            Bell(s, at + 2 * beat, Note(chord[0] - 24), 1.0f, 0.09f);
            // Melody notes fall on the second and fourth beats, between the bass notes; two per
            // bar use the 16 entries once.
            for (int k = 0; k < 2; k++) Bell(s, at + k * 2 * beat + beat, Note(melody[(bar * 2 + k) % melody.Length]), 0.8f, 0.06f);
        }
        return new AudioClip("music", Normalise(s, 0.45f), Rate);
    }

    /// <summary>
    /// Linear 0.3 s ramps bring each chord to zero at both ends, so bars and the loop point join
    /// without a click. The second sine, 0.3% sharp, beats slowly against the first.
    /// </summary>
    private static void Pad(float[] s, float start, float freq, float length, float gain)
    {
        int from = (int)(start * Rate);
        int to = Math.Min(s.Length, from + (int)(length * Rate));
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)Rate;
            float e = MathF.Min(1, t / 0.3f) * MathF.Min(1, (length - t) / 0.3f);
            s[i] += gain * e * (MathF.Sin(2 * MathF.PI * freq * t) + 0.5f * MathF.Sin(2 * MathF.PI * freq * 1.003f * t + 1));
        }
    }

    /// <summary>
    /// Scales the array in place so its loudest sample reaches peak; a silent buffer returns
    /// unchanged, avoiding division by zero. Gains within a clip therefore set only relative
    /// loudness.
    /// </summary>
    private static float[] Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return s;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }
}
