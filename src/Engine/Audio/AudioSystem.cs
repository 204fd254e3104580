namespace Engine2D;

/// <summary>The device side of sound. The headless engine has none; the desktop backend plays through raylib.</summary>
public interface IAudioBackend
{
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    void Play(AudioSource source, AudioClip clip, bool loop, float volume);
    void Pause(AudioSource source);
    void UnPause(AudioSource source);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    /// <summary>The source's object is gone: silence everything on it.</summary>
    void SourceGone(AudioSource source);
    void Update();
}

/// <summary>A clip that started sounding, as recorded for tests and the trace.</summary>
public sealed record PlayRecord(double Time, double UnscaledTime, AudioSource Source, AudioClip Clip, float Volume, bool OneShot);

public sealed class AudioSystem
{
    private readonly Engine _engine;
    private readonly List<PlayRecord> _history = new();
    private readonly List<(AudioSource Source, double EndsAt)> _oneShots = new();
    private readonly HashSet<AudioSource> _playing = new(ReferenceEqualityComparer.Instance);

    internal AudioSystem(Engine engine) { _engine = engine; }

    /// <summary>One-shots still sounding and sources playing (leak checks).</summary>
    public int OneShotCount => _oneShots.Count;
    public int PlayingCount => _playing.Count;

    /// <summary>Null on the headless engine: nothing sounds, everything is still recorded.</summary>
    public IAudioBackend? Backend { get; set; }

    /// <summary>Keep every start of a clip in <see cref="History"/> (tests). Off in a real run: each record holds its
    /// source, so a long game would keep every finished sound's container.</summary>
    public bool KeepHistory { get; set; }

    /// <summary>Every start of a clip, in order, while <see cref="KeepHistory"/> is on.</summary>
    public IReadOnlyList<PlayRecord> History => _history;

    public event Action<PlayRecord>? ClipStarted;

    /// <summary>Raised when the game cuts its pending and playing sounds, with how many entries it cut (the trace).</summary>
    public event Action<int>? SoundsCut;

    /// <summary>The game's sound player calls this after cutting <paramref name="count"/> entries at once.</summary>
    public void ReportSoundsCut(int count) => SoundsCut?.Invoke(count);

    internal void PlayOneShot(AudioSource s, AudioClip clip, float scale)
    {
        if (!s.Exists()) return;
        float vol = s.volume * scale;
        Backend?.PlayOneShot(s, clip, vol);
        _oneShots.Add((s, _engine.Time.UnscaledTimeExact + clip.LengthExact));
        s.isPlaying = true;
        _playing.Add(s);
        Record(s, clip, vol, true);
    }

    internal void Play(AudioSource s)
    {
        if (!s.Exists() || s.clip is null) return;
        s.PlayStartedReal = _engine.Time.UnscaledTimeExact;
        s.PausedAtOffset = -1;
        s.isPlaying = true;
        _playing.Add(s);
        Backend?.Play(s, s.clip, s.loop, s.volume);
        Record(s, s.clip, s.volume, false);
    }

    internal void Pause(AudioSource s)
    {
        if (!s.isPlaying) return;
        s.PausedAtOffset = _engine.Time.UnscaledTimeExact - s.PlayStartedReal;
        s.isPlaying = false;
        Backend?.Pause(s);
    }

    internal void UnPause(AudioSource s)
    {
        if (s.PausedAtOffset < 0) return;
        s.PlayStartedReal = _engine.Time.UnscaledTimeExact - s.PausedAtOffset;
        s.PausedAtOffset = -1;
        s.isPlaying = true;
        _playing.Add(s);
        Backend?.UnPause(s);
    }

    internal void Stop(AudioSource s)
    {
        s.isPlaying = false;
        s.PausedAtOffset = -1;
        _oneShots.RemoveAll(o => o.Source == s);
        Backend?.Stop(s);
    }

    internal void VolumeChanged(AudioSource s) => Backend?.SetVolume(s, s.volume);

    internal void SourceGone(AudioSource s)
    {
        s.isPlaying = false;
        _oneShots.RemoveAll(o => o.Source == s);
        Backend?.SourceGone(s);
    }

    private void Record(AudioSource s, AudioClip clip, float vol, bool oneShot)
    {
        var r = new PlayRecord(_engine.Time.ScaledTimeExact, _engine.Time.UnscaledTimeExact, s, clip, vol, oneShot);
        if (KeepHistory) _history.Add(r);
        ClipStarted?.Invoke(r);
    }

    /// <summary>Ends the playing state of sounds whose length has passed (sound plays in real time).</summary>
    internal void Update()
    {
        double now = _engine.Time.UnscaledTimeExact;
        if (_oneShots.Count > 0) _oneShots.RemoveAll(o => o.EndsAt <= now + Time.Epsilon);
        if (_playing.Count == 0) { Backend?.Update(); return; }
        foreach (var s in _playing.ToArray())
        {
            if (!s.isPlaying || !s.Exists()) { _playing.Remove(s); continue; }
            bool oneShotLeft = _oneShots.Any(o => o.Source == s);
            bool streamLeft = s.clip is not null && s.PausedAtOffset < 0 && (s.loop || now - s.PlayStartedReal < s.clip.LengthExact);
            if (!oneShotLeft && !streamLeft) { s.isPlaying = false; _playing.Remove(s); }
        }
        Backend?.Update();
    }
}
