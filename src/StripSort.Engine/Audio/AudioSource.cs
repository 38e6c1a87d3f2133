using StripSort.Engine.Scene;

namespace StripSort.Engine.Audio;

/// <summary>Plays clips from a node: one main clip (optionally looping) and any number of one-shots.</summary>
public sealed class AudioSource : Component
{
    private AudioHandle main;
    private readonly List<AudioHandle> oneShots = new();
    private float vol = 1f;

    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    public bool playOnAwake { get; set; }

    /// <summary>0..1; applies to the main clip at once and to one-shots as they start.</summary>
    public float volume
    {
        get => vol;
        set
        {
            vol = Math.Clamp(value, 0f, 1f);
            if (main.isValid) runtime.audio.SetVolume(main, vol);
        }
    }

    public bool isPlaying => main.isValid && runtime.audio.IsPlaying(main);

    protected override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (!isActiveAndEnabled && !(playOnAwake && !started)) return;
        Stop();
        if (clip == null) return;
        main = runtime.audio.Play(clip, vol, loop);
    }

    public void Stop()
    {
        if (main.isValid) runtime.audio.Stop(main);
        main = default;
    }

    /// <summary>Plays a clip once over whatever is playing, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (!isActiveAndEnabled) return;
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (!runtime.audio.IsPlaying(oneShots[i])) oneShots.RemoveAt(i);
        oneShots.Add(runtime.audio.Play(oneShot, vol * volumeScale, loop: false));
    }

    protected override void OnDisable()
    {
        Stop();
        foreach (var h in oneShots) runtime.audio.Stop(h);
        oneShots.Clear();
    }
}
