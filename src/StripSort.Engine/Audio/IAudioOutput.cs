namespace StripSort.Engine.Audio;

/// <summary>A host's sound device. Voices are numbered by the output; a silent output plays nothing.</summary>
public interface IAudioOutput
{
    /// <summary>False when there is no device: the game runs on, silently.</summary>
    bool isReady { get; }

    /// <summary>Starts a clip; returns a voice number, or 0 when it could not play.</summary>
    int Play(AudioClip clip, float volume, bool looping);

    void StopVoice(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Pauses or resumes every voice (the time scale, the window losing focus).</summary>
    void SetPaused(int voice, bool paused);

    bool IsPlaying(int voice);

    /// <summary>Called once a frame so streaming outputs can refill their buffers.</summary>
    void Update();
}
