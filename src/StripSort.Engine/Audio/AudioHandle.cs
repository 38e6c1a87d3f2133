namespace StripSort.Engine.Audio;

/// <summary>One playback started by <see cref="AudioSystem.Play"/>.</summary>
/// <remarks>Playbacks are pooled so that a one-shot costs no allocation; a handle kept past the end of its playback
/// goes stale (its generation no longer matches) and then reads as stopped.</remarks>
public readonly struct AudioHandle
{
    internal readonly AudioSystem.Playback? playback;
    internal readonly int generation;

    internal AudioHandle(AudioSystem.Playback playback)
    {
        this.playback = playback;
        generation = playback.generation;
    }

    /// <summary>False for the default handle, which stands for no playback.</summary>
    public bool isValid => playback != null;

    internal AudioSystem.Playback? live => playback != null && playback.generation == generation ? playback : null;
}
