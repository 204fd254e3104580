using Engine2D;

namespace Quiz;

/// <summary>
/// The music's source on an object that survives scene loads, so one piece runs on from scene to scene.
/// Fades tween the source's volume; a fade in to the piece already playing only raises its volume again.
/// With the music switched off (<see cref="ConfigMain.IsPlayMusic"/>) no piece starts or fades in.
/// </summary>
public class backgroundMusic : Component
{
    public AudioSource? script_Audio;
    public float audioVolume = 0.15f;

    protected override void Awake()
    {
        gameObject.DontDestroyOnLoad = true;
        script_Audio ??= GetComponent<AudioSource>();
    }

    public void SoundFadeOut(float time, float delay)
    {
        if (!script_Audio.Exists()) return;
        Engine.Tweens.StopAll(script_Audio!.gameObject);
        Tween.VolumeTo(script_Audio, 0f, time).Delay(delay).Ease(EaseType.easeOutExpo);
    }

    /// <summary>With the music switched off nothing starts or rises, whoever asks.</summary>
    public void SoundFadeIn(float time, AudioClip? clip)
    {
        if (!script_Audio.Exists() || !ConfigMain.IsPlayMusic) return;
        var source = script_Audio!;
        Engine.Tweens.StopAll(source.gameObject);
        if (clip is not null && clip != source.clip)
        {
            source.clip = clip;
            source.Play();
            source.volume = 0f;
        }
        else if (!source.isPlaying && !source.isPaused && source.clip is not null)
        {
            // Never started (the music was off when the object was made): start it now, from silence.
            source.volume = 0f;
            source.Play();
        }
        Tween.VolumeTo(source, audioVolume, time).Ease(EaseType.easeOutExpo);
    }

    public void SetPlay(bool flag)
    {
        if (!script_Audio.Exists()) return;
        if (flag)
        {
            script_Audio!.volume = audioVolume;
            script_Audio.Play();
        }
        else script_Audio!.Pause();
    }
}
