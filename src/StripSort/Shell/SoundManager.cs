using System.Collections;
using StripSort.Engine.Audio;
using StripSort.Engine.Routines;
using StripSort.Engine.Scene;
using StripSort.Progress;

namespace StripSort.Shell;

/// <summary>Owns the music, effects and vibration settings, the background music and the effect clips.</summary>
public sealed class SoundManager : Component
{
    public static SoundManager? Instance => Singleton<SoundManager>.Instance;

    /// <summary>Whether a haptic may be given: the player's vibration setting, as the live sound manager holds it.
    /// Every caller of <see cref="Util.Vibrate"/> asks this first; with no sound manager nothing vibrates.</summary>
    public static bool VibrationOn => Instance is { _Vibration: true };

    public Node? _MusicMuteObj;
    public Node? _SFXMuteObj;
    public Node? _VibratibeMuteObj;
    public AudioSource? _AudioSource;
    public AudioSource? _AudioEffectsSource;
    public AudioClip? _Snap;
    public AudioClip? _LevelCompletion;
    public AudioClip? _Applause;
    public AudioClip? _StarCollect;
    public AudioClip? _CoinCollect;
    /// <summary>Rising clicks: the n-th join of one drop, the n-th seam closing in the finish.</summary>
    public List<AudioClip> _RisingTicks = new();
    public int _MusicVolume = 1;
    public int _SFXVolume = 1;
    public bool _Vibration = true;
    public Routine? fadeOut;
    public bool isFirstRun = true;
    public float timeAtStartOfFade;

    protected override void Awake() => Singleton<SoundManager>.Claim(this);

    protected override void Start()
    {
        try
        {
            bool music = Stored(DataStrings._MusicVolume);
            _MusicMuteObj?.SetActive(!music);
            _MusicVolume = music ? 1 : 0;
            if (music) { if (_AudioSource is { isPlaying: false }) _AudioSource.Play(); }
            else if (_AudioSource is { isPlaying: true }) _AudioSource.Stop();

            bool sfx = Stored(DataStrings._SFXVolume);
            _SFXMuteObj?.SetActive(!sfx);
            _SFXVolume = sfx ? 1 : 0;
        }
        catch (Exception e)
        {
            runtime.log.Exception(e, "applying the sound settings");
        }
        bool vibration = Stored(DataStrings._Vibrations);
        _VibratibeMuteObj?.SetActive(!vibration);
        _Vibration = vibration;
    }

    private bool Stored(string key) => runtime.prefs.GetInt(key, 1) != 0;

    /// <summary>Plays an effect once at the effects volume, on the effects source (the music source when there is none).</summary>
    /// <remarks>Effects follow the Effects switch alone: on the music source at the music volume, Music off would
    /// mute them too, the Effects switch would do nothing, and the music's fade at a level end would cut them.</remarks>
    public void PlayEffect(AudioClip? clip)
    {
        var source = _AudioEffectsSource ?? _AudioSource;
        if (clip != null && source != null && _SFXVolume != 0) source.PlayOneShot(clip, _SFXVolume);
    }

    /// <summary>The <paramref name="step"/>-th of a run of rising clicks (the last repeats).</summary>
    public void PlayTick(int step)
    {
        if (_RisingTicks.Count == 0) return;
        PlayEffect(_RisingTicks[Math.Clamp(step, 0, _RisingTicks.Count - 1)]);
    }

    public void SwitchMusicVolume()
    {
        if (Stored(DataStrings._MusicVolume))
        {
            runtime.prefs.SetInt(DataStrings._MusicVolume, 0);
            _MusicMuteObj?.SetActive(true);
            _MusicVolume = 0;
            if (_AudioSource is { isPlaying: true }) _AudioSource.Stop();
        }
        else
        {
            runtime.prefs.SetInt(DataStrings._MusicVolume, 1);
            _MusicMuteObj?.SetActive(false);
            _MusicVolume = 1;
            if (_AudioSource is { isPlaying: false }) _AudioSource.Play();
        }
    }

    public void SwitchSFXVolume()
    {
        bool on = Stored(DataStrings._SFXVolume);
        runtime.prefs.SetInt(DataStrings._SFXVolume, on ? 0 : 1);
        _SFXMuteObj?.SetActive(on);
        _SFXVolume = on ? 0 : 1;
    }

    public void SwitchVibration()
    {
        bool on = Stored(DataStrings._Vibrations);
        runtime.prefs.SetInt(DataStrings._Vibrations, on ? 0 : 1);
        _VibratibeMuteObj?.SetActive(on);
        _Vibration = !on;
    }

    public void VibrateOnUIClick()
    {
        if (isFirstRun) { isFirstRun = false; return; }
        if (_Vibration) Util.Vibrate(HapticKind.Selection);
    }

    /// <summary>A flying star of the level list has reached the star total: the star sound and a light haptic.</summary>
    public void OnStarCollected()
    {
        PlayEffect(_StarCollect);
        if (_Vibration) Util.Vibrate(HapticKind.LightImpact);
    }

    /// <summary>The panel telling the stars a chapter still needs has opened.</summary>
    public void VibrateOnStarRequirement()
    {
        if (_Vibration) Util.Vibrate(HapticKind.MediumImpact);
    }

    /// <summary>The extra stars of the star-requirement panel were asked for.</summary>
    public void VibrateOnExtraStars()
    {
        if (_Vibration) Util.Vibrate(HapticKind.LightImpact);
    }

    public void PlayMainMusic()
    {
        if (_AudioSource == null) return;
        if (!_AudioSource.enabled)
        {
            _AudioSource.enabled = true;
            _AudioSource.volume = 1;
        }
        if (_MusicVolume == 1) _AudioSource.Play();
    }

    public void FadeOutMainMusic(float time)
    {
        StopRoutine(fadeOut);
        fadeOut = StartRoutine(FadeOut(time));
    }

    public void ResetMusicVolume()
    {
        StopRoutine(fadeOut);
        fadeOut = null;
        if (_AudioSource != null) _AudioSource.volume = 1;
    }

    private IEnumerator FadeOut(float time)
    {
        timeAtStartOfFade = Time.time;
        if (_AudioSource == null) yield break;
        float volume = _AudioSource.volume;
        while (true)
        {
            if (volume <= 0)
            {
                _AudioSource.enabled = false;
                yield break;
            }
            volume = 1 - (Time.time - timeAtStartOfFade) / time;
            _AudioSource.volume = volume;
            yield return null;
        }
    }
}
