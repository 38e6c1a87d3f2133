/*
 * Pairs samples with their rate to give the length that AudioSystem counts down for playbacks
 * without a voice.
 */
namespace StripSort.Engine.Audio;

/// <summary>A sound as mono PCM samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    private static int nextId;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
        // Atomic, so clips made on several threads get distinct ids.
        id = Interlocked.Increment(ref nextId);
    }

    public int id { get; }

    public string name { get; }

    public float[] samples { get; }

    public int sampleRate { get; }

    /// <summary>
    /// In seconds; the cast avoids integer division: 22050 samples at 44100 give 0.5, not 0.
    /// </summary>
    public float length => samples.Length / (float)sampleRate;
}
