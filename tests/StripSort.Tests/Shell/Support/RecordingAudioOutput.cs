using StripSort.Engine.Audio;

namespace StripSort.Tests.Shell.Support;

/// <summary>A sound device that plays nothing but remembers each start: clip, volume, loop; voices play until stopped.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly HashSet<int> live = new();

    public List<(string clip, float volume, bool loop)> plays { get; } = new();

    public bool isReady => true;

    public int Play(AudioClip clip, float volume, bool looping)
    {
        plays.Add((clip.name, volume, looping));
        live.Add(plays.Count);
        return plays.Count;
    }

    public void StopVoice(int voice) => live.Remove(voice);

    public void SetVolume(int voice, float volume) { }

    public void SetPaused(int voice, bool paused) { }

    public bool IsPlaying(int voice) => live.Contains(voice);

    public void Update() { }
}
