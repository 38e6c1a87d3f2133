namespace StripSort.Engine.Audio;

/// <summary>The output of the headless host, or of a machine without a sound card.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool isReady => false;
    public int Play(AudioClip clip, float volume, bool looping) => 0;
    public void StopVoice(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPaused(int voice, bool paused) { }
    public bool IsPlaying(int voice) => false;
    public void Update() { }
}
