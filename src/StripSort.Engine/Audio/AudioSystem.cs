namespace StripSort.Engine.Audio;

/// <summary>Plays the game's sources through the host's output, and keeps time for them when there is none.</summary>
/// <remarks>
/// Without a device each playback is still tracked on the unscaled clock, so a source reports
/// <c>isPlaying</c> for as long as its clip lasts (a looping one until stopped).
/// </remarks>
public sealed class AudioSystem
{
    internal sealed class Playback
    {
        public int generation = 1;
        public int voice;
        public float remaining;
        public bool loop;
        public bool done;
    }

    private readonly List<Playback> playing = new();
    private readonly Stack<Playback> spare = new();

    public IAudioOutput output { get; set; } = new SilentAudioOutput();

    /// <summary>Master volume 0..1 applied on top of every source.</summary>
    public float masterVolume { get; set; } = 1f;

    /// <summary>Starts a clip; the handle tells whether it is still playing.</summary>
    public AudioHandle Play(AudioClip clip, float volume, bool loop)
    {
        var p = spare.Count > 0 ? spare.Pop() : new Playback();
        p.remaining = clip.length;
        p.loop = loop;
        p.done = false;
        p.voice = output.isReady ? output.Play(clip, Math.Clamp(volume * masterVolume, 0f, 1f), loop) : 0;
        playing.Add(p);
        return new AudioHandle(p);
    }

    public void Stop(AudioHandle handle)
    {
        var p = handle.live;
        if (p == null || p.done) return;
        p.done = true;
        if (p.voice != 0) output.StopVoice(p.voice);
    }

    public void SetVolume(AudioHandle handle, float volume)
    {
        var p = handle.live;
        if (p != null && !p.done && p.voice != 0) output.SetVolume(p.voice, Math.Clamp(volume * masterVolume, 0f, 1f));
    }

    public bool IsPlaying(AudioHandle handle)
    {
        var p = handle.live;
        if (p == null || p.done) return false;
        return p.voice != 0 ? output.IsPlaying(p.voice) : p.loop || p.remaining > 0;
    }

    internal void Update(float unscaledDelta)
    {
        output.Update();
        int w = 0;
        for (int i = 0; i < playing.Count; i++)
        {
            var p = playing[i];
            if (!p.loop) p.remaining -= unscaledDelta;
            if (!p.done && p.voice == 0 && !p.loop && p.remaining <= 0) p.done = true;
            if (!p.done && p.voice != 0 && !output.IsPlaying(p.voice)) p.done = true;
            if (!p.done) playing[w++] = p;
            else Recycle(p);
        }
        playing.RemoveRange(w, playing.Count - w);
    }

    private void Recycle(Playback p)
    {
        p.generation++;
        spare.Push(p);
    }
}
