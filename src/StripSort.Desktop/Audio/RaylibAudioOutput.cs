/*
 * Keeps a table of playing voices under integer ids, which callers use to stop, pause or adjust a
 * sound after `Play`. One-shots borrow an alias slot of their clip's loaded sound, while loops own
 * a stream that is fed by hand. `Update` has to run regularly: it refills the loops, frees the
 * slots of one-shots that have ended and triggers the eviction of idle clips. The id 0 stands both
 * for "no voice" and for a free slot, so it is never handed out.
 */
using Raylib_cs;
using StripSort.Engine.Audio;

namespace StripSort.Desktop.Audio;

/// <summary>Plays the game's clips on the sound device through Raylib.</summary>
/// <remarks>
/// Each clip becomes one Raylib sound the first time it plays; one-shots play on aliases of it (several may
/// overlap, the oldest is cut when too many do). A looping voice streams the clip's samples round and round,
/// so the loop has no gap. Every call checks the device first; clips unused for a minute are unloaded.
/// </remarks>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Frames in one half of a stream's double buffer, and so the size of one refill. At 44,100 Hz
    /// a half lasts about 93 ms, which bounds how long `Update` may stay away before a loop runs
    /// dry.
    /// </summary>
    private const int StreamFrames = 4096;
    private const int MaxOverlapPerClip = 8;
    private const long UnloadAfterMs = 60_000;

    private sealed class ClipSound
    {
        public Sound sound;
        public readonly List<Sound> aliases = new();
        /// <summary>
        /// Runs parallel to `aliases`: the voice id holding each slot, or 0 when it is free. Slots
        /// are never removed singly, so an index kept in a voice stays valid while the clip is
        /// loaded.
        /// </summary>
        public readonly List<int> owners = new();
        public long lastUsedMs;
    }

    private sealed class Voice
    {
        public ClipSound? clip;
        public int alias;
        public bool loop;
        public AudioStream stream;
        public float[] samples = [];
        public float[] chunk = [];
        public int position;
        public bool paused;
    }

    private readonly Dictionary<int, ClipSound> sounds = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private readonly List<int> unused = new();
    // One-shot voices are reused: a snap on every drag past a neighbour must not allocate.
    private readonly Stack<Voice> spareShots = new();
    private int nextVoice;
    private long lastEvictCheck;

    /// <summary>
    /// Raylib applies this size to streams loaded afterwards, so it is set before any loop can
    /// start.
    /// </summary>
    public RaylibAudioOutput() => Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);

    public bool isReady => Raylib.IsAudioDeviceReady();

    public int Play(AudioClip clip, float volume, bool looping)
    {
        if (!isReady || clip.samples.Length == 0) return 0;
        // Past the largest int the counter turns negative and restarts at 1, keeping ids positive.
        if (++nextVoice <= 0) nextVoice = 1;
        int id = nextVoice;
        var v = looping ? StartStream(clip, volume) : StartOneShot(clip, volume, id);
        if (v == null) return 0;
        voices[id] = v;
        return id;
    }

    private Voice? StartOneShot(AudioClip clip, float volume, int id)
    {
        var cs = SoundOf(clip);
        if (cs == null) return null;
        int slot = -1;
        for (int i = 0; i < cs.aliases.Count && slot < 0; i++)
            if (cs.owners[i] == 0) slot = i;
        if (slot < 0 && cs.aliases.Count < MaxOverlapPerClip)
        {
            cs.aliases.Add(Raylib.LoadSoundAlias(cs.sound));
            cs.owners.Add(0);
            slot = cs.aliases.Count - 1;
        }
        if (slot < 0)
        {
            // Too many overlapping copies of one sound: the oldest gives way.
            slot = 0;
            // Ids count upwards, so the smallest owner started earliest: with owners 12, 9 and 15,
            // slot 1 is cut.
            for (int i = 1; i < cs.owners.Count; i++) if (cs.owners[i] < cs.owners[slot]) slot = i;
            Raylib.StopSound(cs.aliases[slot]);
            // Dropping the cut voice's id makes later calls with it do nothing, instead of
            // reaching the sound that takes over the slot.
            if (voices.Remove(cs.owners[slot], out var cut)) spareShots.Push(cut);
        }
        cs.owners[slot] = id;
        var alias = cs.aliases[slot];
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        var v = spareShots.Count > 0 ? spareShots.Pop() : new Voice();
        v.clip = cs;
        v.alias = slot;
        v.paused = false;
        return v;
    }

    private static Voice? StartStream(AudioClip clip, float volume)
    {
        var stream = Raylib.LoadAudioStream((uint)clip.sampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream)) return null;
        var v = new Voice { loop = true, stream = stream, samples = clip.samples, chunk = new float[StreamFrames] };
        // Filled before playback starts, so the loop doesn't open with silence.
        Refill(v);
        Raylib.SetAudioStreamVolume(stream, volume);
        Raylib.PlayAudioStream(stream);
        return v;
    }

    private ClipSound? SoundOf(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip.id, out var cs))
        {
            Sound sound;
            // The array is pinned just for the call, as Raylib converts the samples into a buffer
            // of its own.
            fixed (float* p = clip.samples)
            {
                var wave = new Wave { SampleCount = (uint)clip.samples.Length, SampleRate = (uint)clip.sampleRate, SampleSize = 32, Channels = 1, Data = p };
                sound = Raylib.LoadSoundFromWave(wave);
            }
            // A failed load is not remembered, so the next play of the clip tries again.
            if (!Raylib.IsSoundValid(sound)) return null;
            cs = new ClipSound { sound = sound };
            sounds[clip.id] = cs;
        }
        cs.lastUsedMs = Environment.TickCount64;
        return cs;
    }

    private static void Refill(Voice v)
    {
        // Both halves of the stream's buffer may be waiting.
        for (int n = 0; n < 2 && Raylib.IsAudioStreamProcessed(v.stream); n++)
        {
            var src = v.samples;
            for (int i = 0; i < v.chunk.Length; i++)
            {
                v.chunk[i] = src[v.position];
                // Wrapping inside the chunk lets a clip be shorter than a refill: 1,000 samples go
                // in four times plus 96, and the next refill starts at 96. An empty clip would
                // fail here, but `Play` turns it away.
                if (++v.position == src.Length) v.position = 0;
            }
            fixed (float* p = v.chunk) Raylib.UpdateAudioStream(v.stream, p, v.chunk.Length);
        }
    }

    public void StopVoice(int voice)
    {
        if (!isReady || !voices.Remove(voice, out var v)) return;
        Release(voice, v);
    }

    private void Release(int id, Voice v)
    {
        if (v.loop)
        {
            Raylib.StopAudioStream(v.stream);
            Raylib.UnloadAudioStream(v.stream);
            return;
        }
        var cs = v.clip!;
        spareShots.Push(v);
        // The slot is stopped and freed only while this voice still owns it.
        if (cs.owners[v.alias] != id) return;
        Raylib.StopSound(cs.aliases[v.alias]);
        cs.owners[v.alias] = 0;
        // Stamped again on release, so the idle minute counts from the end of the sound rather
        // than its start.
        cs.lastUsedMs = Environment.TickCount64;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!isReady || !voices.TryGetValue(voice, out var v)) return;
        if (v.loop) Raylib.SetAudioStreamVolume(v.stream, volume);
        else Raylib.SetSoundVolume(v.clip!.aliases[v.alias], volume);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!isReady || !voices.TryGetValue(voice, out var v) || v.paused == paused) return;
        v.paused = paused;
        if (v.loop)
        {
            if (paused) Raylib.PauseAudioStream(v.stream); else Raylib.ResumeAudioStream(v.stream);
        }
        else
        {
            var alias = v.clip!.aliases[v.alias];
            if (paused) Raylib.PauseSound(alias); else Raylib.ResumeSound(alias);
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!isReady || !voices.TryGetValue(voice, out var v)) return false;
        // Raylib reports a paused sound as not playing, so the flag is asked first; `Update` does
        // likewise, or a paused one-shot would be released.
        return v.loop || v.paused || Raylib.IsSoundPlaying(v.clip!.aliases[v.alias]);
    }

    public void Update()
    {
        if (!isReady) return;
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.loop) Refill(v);
            else if (!v.paused && !Raylib.IsSoundPlaying(v.clip!.aliases[v.alias])) finished.Add(id);
        }
        // Ended ids are gathered first, so `voices` isn't changed while it is being walked.
        foreach (var id in finished)
            if (voices.Remove(id, out var v)) Release(id, v);
        EvictUnused();
    }

    private void EvictUnused()
    {
        long now = Environment.TickCount64;
        // Looks at most every five seconds, so an idle clip goes somewhat after its minute. A slot
        // still owned, even by a paused voice, keeps its clip loaded.
        if (now - lastEvictCheck < 5_000) return;
        lastEvictCheck = now;
        unused.Clear();
        foreach (var (clipId, cs) in sounds)
            if (now - cs.lastUsedMs > UnloadAfterMs && !cs.owners.Exists(o => o != 0)) unused.Add(clipId);
        foreach (var clipId in unused)
        {
            Unload(sounds[clipId]);
            sounds.Remove(clipId);
        }
    }

    private static void Unload(ClipSound cs)
    {
        // Aliases share the sound's sample data, so they go before it.
        foreach (var a in cs.aliases) Raylib.UnloadSoundAlias(a);
        Raylib.UnloadSound(cs.sound);
    }

    public void Dispose()
    {
        // With the device already closed, the Raylib calls are skipped and just the tables are
        // emptied.
        if (isReady)
        {
            foreach (var (id, v) in voices) Release(id, v);
            foreach (var cs in sounds.Values) Unload(cs);
        }
        voices.Clear();
        sounds.Clear();
    }
}
