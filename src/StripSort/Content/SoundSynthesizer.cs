using StripSort.Engine.Audio;

namespace StripSort.Content;

/// <summary>Makes the game's sounds in code: a soft snap, a jingle, applause, a star chime, a coin ping and a music loop.</summary>
/// <remarks>
/// Deterministic (seeded noise), so every run sounds the same and the game ships no audio files. Every note ends
/// on a short fade, so nothing clicks when a note is cut; effects peak at 0.7 at most and the music at 0.4, so an
/// effect over the music stays clear of clipping. The music loop wraps its tails round to its start, so the seam
/// cannot be heard.
/// </remarks>
public static class SoundSynthesizer
{
    public const int Rate = 44100;

    /// <summary>Length of the fade that ends every note.</summary>
    private const float Release = 0.015f;

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    private static float Env(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>1 until the last <see cref="Release"/> seconds of a note of <paramref name="length"/>, then down to 0.</summary>
    private static float Tail(float t, float length) => MathF.Min(1, MathF.Max(0, (length - t) / Release));

    private static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>Adds a sample, wrapping past the end to the start when <paramref name="wrap"/> (for loops).</summary>
    private static void Add(float[] s, int i, float v, bool wrap)
    {
        if (i >= s.Length)
        {
            if (!wrap) return;
            i %= s.Length;
        }
        s[i] += v;
    }

    /// <summary>A short wooden knock: a falling low tone with a soft, filtered tick on top.</summary>
    public static AudioClip Snap()
    {
        var s = Buffer(0.12f);
        var rng = new Random(11);
        float lp1 = 0, lp2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float body = MathF.Sin(2 * MathF.PI * (520 - 1800 * t) * t) * Env(t, 0.002f, 0.025f);
            // Noise through two low-pass poles: a woody tick, not a hiss across the whole spectrum.
            lp1 += 0.25f * (((float)rng.NextDouble() * 2 - 1) - lp1);
            lp2 += 0.25f * (lp1 - lp2);
            float tick = 2 * lp2 * Env(t, 0.0005f, 0.005f);
            s[i] = (0.6f * body + 0.5f * tick) * Tail(t, 0.12f);
        }
        return new AudioClip("snap", Normalise(s, 0.6f), Rate);
    }

    /// <summary>A bell-like note: a sine with two soft overtones, decaying over a quarter of its length.</summary>
    private static void Bell(float[] s, float start, float freq, float length, float gain, bool wrap = false)
    {
        int from = (int)(start * Rate);
        int count = (int)(length * Rate);
        for (int k = 0; k < count; k++)
        {
            float t = k / (float)Rate;
            float e = Env(t, 0.004f, length / 4) * Tail(t, length);
            float v = MathF.Sin(2 * MathF.PI * freq * t) + 0.35f * MathF.Sin(2 * MathF.PI * freq * 2.01f * t) + 0.12f * MathF.Sin(2 * MathF.PI * freq * 3.02f * t);
            Add(s, from + k, gain * e * v, wrap);
        }
    }

    /// <summary>A hollow, retro note: the first odd harmonics of a square wave, quick to fade.</summary>
    private static void Chip(float[] s, float start, float freq, float length, float gain, float decay)
    {
        int from = (int)(start * Rate);
        int to = Math.Min(s.Length, from + (int)(length * Rate));
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)Rate;
            float w = 2 * MathF.PI * freq * t;
            float v = MathF.Sin(w) + MathF.Sin(3 * w) / 3 + MathF.Sin(5 * w) / 5;
            s[i] += gain * v * Env(t, 0.002f, decay) * Tail(t, length);
        }
    }

    /// <summary>A bright rising arpeggio that resolves on a chord.</summary>
    public static AudioClip Completion()
    {
        var s = Buffer(1.6f);
        int[] steps = { 3, 7, 10, 15 };
        for (int k = 0; k < steps.Length; k++) Bell(s, k * 0.11f, Note(steps[k]), 0.9f, 0.22f);
        foreach (int n in new[] { 3, 7, 10 }) Bell(s, 0.5f, Note(n + 12), 1.1f, 0.12f);
        return new AudioClip("completion", Normalise(s, 0.7f), Rate);
    }

    /// <summary>A crowd of claps: filtered noise bursts at random times, swelling and fading to nothing.</summary>
    public static AudioClip Applause()
    {
        const float length = 2.4f;
        var s = Buffer(length);
        var rng = new Random(29);
        for (int c = 0; c < 300; c++)
        {
            float at = (float)rng.NextDouble() * (length - 0.05f);
            float gain = 0.3f + 0.7f * (float)rng.NextDouble();
            int from = (int)(at * Rate);
            float lp = 0;
            for (int i = 0; i < 0.03f * Rate && from + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                float noise = (float)rng.NextDouble() * 2 - 1;
                lp += 0.35f * (noise - lp);
                s[from + i] += gain * lp * Env(t, 0.001f, 0.006f) * Tail(t, 0.03f);
            }
        }
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] *= MathF.Min(1, t / 0.25f) * MathF.Max(0, MathF.Min(1, (length - t) / 0.9f));
        }
        return new AudioClip("applause", Normalise(s, 0.7f), Rate);
    }

    /// <summary>A sparkle: a quick rising run of high bells with a shimmer on the last.</summary>
    public static AudioClip Star()
    {
        var s = Buffer(0.75f);
        int[] run = { 19, 23, 26, 31 };
        for (int k = 0; k < run.Length; k++) Bell(s, k * 0.045f, Note(run[k]), k == run.Length - 1 ? 0.6f : 0.3f, 0.2f);
        // A slightly detuned copy of the top note beats against it: the shimmer.
        Bell(s, 3 * 0.045f, Note(31) * 1.006f, 0.6f, 0.12f);
        return new AudioClip("star", Normalise(s, 0.6f), Rate);
    }

    /// <summary>How many steps the rising ticks have: successive joins of one drop, seams closing in the finish.</summary>
    public const int TickSteps = 8;

    /// <summary>A short bright click on a rising major scale: step 0 low, each later step higher.</summary>
    public static AudioClip Tick(int step)
    {
        int[] scale = { 0, 2, 4, 5, 7, 9, 11, 12 };
        int n = scale[Math.Clamp(step, 0, scale.Length - 1)] + 12 * (step / scale.Length);
        var s = Buffer(0.14f);
        Bell(s, 0, Note(7 + n), 0.14f, 0.28f);
        // A faint click on the attack, so a quick run of them still reads as separate joins.
        for (int i = 0; i < (int)(0.004f * Rate) && i < s.Length; i++) s[i] += 0.2f * MathF.Sin(i * 1.7f) * (1 - i / (0.004f * Rate));
        return new AudioClip($"tick {step}", Normalise(s, 0.45f), Rate);
    }

    /// <summary>The classic coin: two quick hollow notes.</summary>
    /// <remarks>Short and soft: a count-up plays one every 0.05 s, and the overlaps must not add up to clipping.</remarks>
    public static AudioClip Coin()
    {
        var s = Buffer(0.16f);
        Chip(s, 0, Note(14), 0.045f, 0.3f, 0.1f);
        Chip(s, 0.045f, Note(19), 0.115f, 0.3f, 0.035f);
        return new AudioClip("coin", Normalise(s, 0.35f), Rate);
    }

    /// <summary>A gentle eight-bar loop: soft pad chords, a plucked bass and a light melody.</summary>
    public static AudioClip Music()
    {
        const float beat = 0.5f;
        int[][] chords = { new[] { 0, 4, 7 }, new[] { -3, 0, 4 }, new[] { -7, -3, 0 }, new[] { -5, -1, 2 } };
        int[] melody = { 12, 11, 7, 9, 12, 14, 12, 7, 9, 7, 4, 5, 7, 9, 11, 7 };
        var s = Buffer(beat * 32);
        for (int bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar % 4];
            float at = bar * 4 * beat;
            // Each pad swells in before its bar and fades out over the next one's start: the chords cross-fade.
            foreach (int n in chord) Pad(s, at - 0.2f, Note(n - 12), 4 * beat + 0.4f, 0.05f);
            Bell(s, at, Note(chord[0] - 24), 1.2f, 0.12f, wrap: true);
            Bell(s, at + 2 * beat, Note(chord[0] - 24), 1.0f, 0.09f, wrap: true);
            for (int k = 0; k < 2; k++) Bell(s, at + k * 2 * beat + beat, Note(melody[(bar * 2 + k) % melody.Length]), 0.8f, 0.06f, wrap: true);
        }
        return new AudioClip("music", Normalise(s, 0.4f), Rate);
    }

    /// <summary>A soft pad: two slightly detuned sines with slow ends; wraps round the loop.</summary>
    private static void Pad(float[] s, float start, float freq, float length, float gain)
    {
        int from = (int)MathF.Round(start * Rate);
        int count = (int)(length * Rate);
        for (int k = 0; k < count; k++)
        {
            float t = k / (float)Rate;
            float e = MathF.Min(1, t / 0.4f) * MathF.Min(1, (length - t) / 0.4f);
            float v = gain * e * (MathF.Sin(2 * MathF.PI * freq * t) + 0.5f * MathF.Sin(2 * MathF.PI * freq * 1.003f * t + 1));
            int i = ((from + k) % s.Length + s.Length) % s.Length;
            s[i] += v;
        }
    }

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
