namespace Engine2D;

/// <summary>Plays clips on a scene object. Its playing state follows the clip's length on the engine's clock.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    internal double PlayStartedReal;
    internal double PausedAtOffset = -1;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (gameObject is not null) Engine.Audio.VolumeChanged(this);
        }
    }

    public bool isPlaying { get; internal set; }
    public bool isPaused => PausedAtOffset >= 0;

    protected override void Awake()
    {
        if (playOnAwake && clip is not null) Play();
    }

    /// <summary>Plays <see cref="clip"/> from its start (the streamed music path).</summary>
    public void Play()
    {
        if (clip is null) return;
        Engine.Audio.Play(this);
    }

    /// <summary>One more overlapping play of the clip at this source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip c, float volumeScale = 1f) => Engine.Audio.PlayOneShot(this, c, volumeScale);

    public void Pause() => Engine.Audio.Pause(this);
    public void UnPause() => Engine.Audio.UnPause(this);
    public void Stop() => Engine.Audio.Stop(this);

    protected override void OnDestroy() => Engine.Audio.SourceGone(this);
}
