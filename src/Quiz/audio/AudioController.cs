using System.Collections;
using Engine2D;

namespace Quiz;

/// <summary>One requested sound: its own container object and source, the clip and the volume to play it at.</summary>
public class PlaySoundClass
{
    public GameObject container = null!;
    /// <summary>Exclusive: refused while another exclusive entry is listed, replayed after each completion.</summary>
    public bool isAsinc;
    public AudioClip? clip;
    public float volume = 1f;

    internal AudioSource? Source => container.Exists() ? container.GetComponent<AudioSource>() : null;
}

/// <summary>
/// Plays voice lines and effects as one-shots, each on a short-lived source, and tells the caller the clip's length
/// at once so that callers can chain clips by delays. A sound's end is a timer of its length, not the audio device.
/// Also drives the background music's fades and changes of piece.
/// </summary>
public class AudioController : Component
{
    public delegate void AudioCallback(AudioSource source);

    private const string ChangeStep = nameof(OnChangeBgMusic);

    public List<PlaySoundClass> listPlaySound = new();
    public backgroundMusic? script_BgMusic;
    public AudioClip? changeClip;
    public float changeTime;

    public string GetStringSoundByType(VOICE_TYPE voiceType) => SoundCatalogue.PathOf(voiceType);

    public float PlaySoundEffect(VOICE_TYPE voiceType, float delay) => PlaySoundEffect(voiceType, false, 1.0f, delay);

    /// <summary>Starts the kind's clip after <paramref name="delay"/>; its length, or 0 for a kind without sound.</summary>
    public float PlaySoundEffect(VOICE_TYPE voiceType, bool isAsinc = false, float volume = 1.0f, float delay = 0.0f)
    {
        string path = GetStringSoundByType(voiceType);
        return path == "" ? 0f : PlaySoundEffect(path, isAsinc, volume, delay);
    }

    /// <summary>Starts the clip at <paramref name="resourceStr"/> after <paramref name="delay"/> and returns its length
    /// (without the delay) at once; 0 when refused or when no clip is found.</summary>
    public float PlaySoundEffect(string resourceStr, bool isAsinc = false, float volume = 1.0f, float delay = 0.0f)
    {
        if (isAsinc && IsPlay()) return 0f;
        var clip = Engine.Resources.LoadAudioClip(resourceStr);
        if (clip is null)
        {
            // Such a request could never complete, so it is not listed at all.
            Log.Warning(resourceStr);
            return 0f;
        }
        var entry = new PlaySoundClass { container = new GameObject(Engine, "Sound " + resourceStr), isAsinc = isAsinc, clip = clip, volume = volume };
        var source = entry.container.AddComponent<AudioSource>();
        source.volume = volume;
        listPlaySound.Add(entry);
        if (delay != 0f) StartCoroutine(PlaySoundWithDelay(delay, source, clip, PlayFinish));
        else PlaySoundWithCallback(source, clip, PlayFinish);
        return clip.length;
    }

    /// <summary>Some exclusive entry is listed.</summary>
    public bool IsPlay() => listPlaySound.Any(e => e.isAsinc);

    /// <summary>Plays the first listed exclusive entry once more.</summary>
    public void PlayNext()
    {
        var next = listPlaySound.FirstOrDefault(e => e.isAsinc);
        var source = next?.Source;
        if (next is null || source is null) return;
        source.volume = next.volume;
        PlaySoundWithCallback(source, next.clip!, PlayFinish);
    }

    /// <summary>The end of a sound: its entry and container go, then an exclusive entry may play again.</summary>
    public void PlayFinish(AudioSource audioSource)
    {
        if (Gone(audioSource)) return;
        var container = audioSource.gameObject;
        for (int i = 0; i < listPlaySound.Count; i++)
        {
            var e = listPlaySound[i];
            if (e.container == container) { listPlaySound.RemoveAt(i); break; }
            if (Gone(e.container)) listPlaySound.RemoveAt(i--);
        }
        Engine.Destroy(container);
        PlayNext();
    }

    /// <summary>Cuts every waiting and playing sound; their pending starts and completions then find nothing.</summary>
    public void StopPlayAll()
    {
        int cut = 0;
        foreach (var e in listPlaySound)
        {
            if (Gone(e.container)) continue;
            Engine.Destroy(e.container);
            cut++;
        }
        listPlaySound.Clear();
        Engine.Audio.ReportSoundsCut(cut);
    }

    /// <summary>The length of the clip at the path; 0 for "" or a missing clip. Nothing is played.</summary>
    public float GetClipLength(string resourceStr)
    {
        if (resourceStr == "") return 0f;
        return Engine.Resources.LoadAudioClip(resourceStr)?.length ?? 0f;
    }

    public void PlaySoundWithCallback(AudioSource source, AudioClip clip, AudioCallback callback)
    {
        if (Gone(source)) return;
        source.PlayOneShot(clip);
        StartCoroutine(DelayedCallback(source, clip.length, callback));
    }

    public IEnumerator PlaySoundWithDelay(float delay, AudioSource source, AudioClip clip, AudioCallback callback)
    {
        yield return new WaitForSeconds(delay);
        PlaySoundWithCallback(source, clip, callback);
    }

    public IEnumerator DelayedCallback(AudioSource source, float time, AudioCallback callback)
    {
        yield return new WaitForSeconds(time);
        callback(source);
    }

    /// <summary>Fades the music out over <paramref name="time"/>, then fades <paramref name="_clipChangeTo"/> in over the
    /// same time. A later change or fade cancels this change's fade-in, so only the last requested piece comes in.</summary>
    public void ChangeBgMusic(float time, AudioClip? _clipChangeTo)
    {
        changeTime = time;
        changeClip = _clipChangeTo;
        bgMusicFadeOut(time, 0.0f);
        Invoke(ChangeStep, time);
    }

    public void OnChangeBgMusic() => bgMusicFadeIn(changeTime, changeClip);

    public void bgMusicFadeIn(float time, AudioClip? clip = null)
    {
        CancelInvoke(ChangeStep);
        Music()?.SoundFadeIn(time, clip);
    }

    public void bgMusicFadeOut(float time, float delay = 0.0f)
    {
        CancelInvoke(ChangeStep);
        Music()?.SoundFadeOut(time, delay);
    }

    /// <summary>The music component, found among the loaded objects on first use and remembered.</summary>
    private backgroundMusic? Music()
    {
        if (!script_BgMusic.Exists()) script_BgMusic = Engine.FindObjectOfType<backgroundMusic>();
        return script_BgMusic;
    }

    // A container asked to be destroyed counts as gone at once: a cut sound must not start in the frame it was cut.
    private static bool Gone(EngineObject? o) => !o.Exists() || o!.IsDestroyPending;

    private static bool Gone(AudioSource source) => Gone((EngineObject)source) || Gone(source.gameObject);
}
