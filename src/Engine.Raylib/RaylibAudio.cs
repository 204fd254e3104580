using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine2D.Raylib;

/// <summary>
/// Sound through raylib's audio device. One-shots play on aliases of one decoded sound per clip (one
/// alias per overlapping play); a source's own clip is streamed and updated every frame.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class ClipSound
    {
        public Sound Source;
        public readonly List<Sound> Aliases = new();
        public long LastUsed;
    }

    /// <summary>
    /// Decoded clips kept for reuse. A decoded voice line takes about half a megabyte on the device;
    /// a long session goes through a thousand and more of them.
    /// </summary>
    public const int CachedClips = 48;

    private sealed class Voice
    {
        public required AudioSource Owner;
        public required Sound Alias;
        public float Scale;
        public bool Paused;
    }

    private sealed class Stream
    {
        public required AudioClip Clip;
        public Music Music;
        // raylib decodes the stream from this memory while it plays; it must not move or go away before the unload.
        public unsafe byte* Data;
        public bool Paused;
    }

    private readonly Log _log;
    private readonly Dictionary<AudioClip, ClipSound?> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = new();
    private readonly Dictionary<AudioSource, Stream> _streams = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;
    private long _uses;

    private RaylibAudio(Log log) { _log = log; }

    /// <summary>The longest the start waits for the device to begin taking samples.</summary>
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(1.5);

    private static int _mixes;

    /// <summary>
    /// Opens the audio device and waits until it is taking samples; null, with one warning in the log, when
    /// there is none. A device that is opened but not yet running swallows whatever is played meanwhile, which
    /// cut the first voice line; waiting here, before the first frame, costs nothing the player hears.
    /// </summary>
    public static unsafe RaylibAudio? TryOpen(Log log)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            log.Warning("No audio device: the game runs silent");
            return null;
        }
        Volatile.Write(ref _mixes, 0);
        AttachAudioMixedProcessor(&OnMixed);
        // Two mixes: the first may be the device filling its buffer before it starts playing.
        while (Volatile.Read(ref _mixes) < 2 && clock.Elapsed < StartTimeout) Thread.Sleep(1);
        DetachAudioMixedProcessor(&OnMixed);
        if (Volatile.Read(ref _mixes) < 2)
            log.Warning($"Audio device opened but not playing after {StartTimeout.TotalSeconds:0.0} s; the first sounds may be cut");
        else
            log.Info($"Audio device playing after {clock.Elapsed.TotalMilliseconds:0} ms");
        return new RaylibAudio(log);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe void OnMixed(void* buffer, uint frames) => Interlocked.Increment(ref _mixes);

    /// <summary>Overlapping one-shots now sounding (tests of the alias reuse, diagnostics).</summary>
    public int ActiveVoices => _voices.Count;
    public int AliasCount => _clips.Values.Sum(c => c?.Aliases.Count ?? 0);
    public int LoadedClips => _clips.Values.Count(c => c is not null);

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        var cs = SoundOf(clip);
        if (cs is null) return;
        cs.LastUsed = ++_uses;
        Sound alias = default;
        bool found = false;
        foreach (var a in cs.Aliases)
        {
            if (IsFree(a)) { alias = a; found = true; break; }
        }
        if (!found)
        {
            alias = LoadSoundAlias(cs.Source);
            cs.Aliases.Add(alias);
        }
        SetSoundVolume(alias, volume);
        PlaySound(alias);
        float scale = source.volume > 0 ? volume / source.volume : 1f;
        _voices.Add(new Voice { Owner = source, Alias = alias, Scale = scale });
    }

    private bool IsFree(Sound alias)
    {
        foreach (var v in _voices)
            if (SameSound(v.Alias, alias)) return false;
        return !IsSoundPlaying(alias);
    }

    private static unsafe bool SameSound(Sound a, Sound b) => a.Stream.Buffer == b.Stream.Buffer;

    private ClipSound? SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cached)) return cached;
        ClipSound? cs = null;
        var wave = LoadWaveFromMemory(Extension(clip), clip.Data);
        if (IsWaveValid(wave))
        {
            var sound = LoadSoundFromWave(wave);
            UnloadWave(wave);
            if (IsSoundValid(sound)) cs = new ClipSound { Source = sound, LastUsed = ++_uses };
        }
        if (cs is null) _log.Warning($"Audio: clip '{clip.name}' could not be decoded for the device");
        _clips[clip] = cs;
        if (cs is not null) EvictIdle();
        return cs;
    }

    /// <summary>Unloads the least recently played clips beyond <see cref="CachedClips"/> that nothing is playing.</summary>
    private void EvictIdle()
    {
        int loaded = _clips.Values.Count(c => c is not null);
        if (loaded <= CachedClips) return;
        var idle = _clips.Where(kv => kv.Value is not null && !_voices.Any(v => kv.Value.Aliases.Any(a => SameSound(a, v.Alias))))
            .OrderBy(kv => kv.Value!.LastUsed)
            .Take(loaded - CachedClips)
            .ToList();
        foreach (var (clip, cs) in idle)
        {
            Unload(cs!);
            _clips.Remove(clip);
        }
    }

    private static void Unload(ClipSound cs)
    {
        // Aliases share their source's samples: they go first.
        foreach (var a in cs.Aliases)
        {
            StopSound(a);
            UnloadSoundAlias(a);
        }
        cs.Aliases.Clear();
        UnloadSound(cs.Source);
    }

    private static string Extension(AudioClip clip) => clip.Format == AudioFormat.Ogg ? ".ogg" : ".wav";

    public unsafe void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        if (_streams.TryGetValue(source, out var s) && !ReferenceEquals(s.Clip, clip))
        {
            Unload(s);
            _streams.Remove(source);
            s = null;
        }
        if (s is null)
        {
            byte* data = (byte*)NativeMemory.Alloc((nuint)clip.Data.Length);
            clip.Data.AsSpan().CopyTo(new Span<byte>(data, clip.Data.Length));
            Music music;
            using (var ext = Extension(clip).ToUtf8Buffer())
                music = LoadMusicStreamFromMemory(ext.AsPointer(), data, clip.Data.Length);
            if (!IsMusicValid(music))
            {
                NativeMemory.Free(data);
                _log.Warning($"Audio: clip '{clip.name}' could not be streamed");
                return;
            }
            s = new Stream { Clip = clip, Music = music, Data = data };
            _streams[source] = s;
        }
        else
        {
            StopMusicStream(s.Music);
        }
        s.Music.Looping = loop;
        s.Paused = false;
        SetMusicVolume(s.Music, volume);
        PlayMusicStream(s.Music);
    }

    public void Pause(AudioSource source)
    {
        if (_streams.TryGetValue(source, out var s) && !s.Paused)
        {
            PauseMusicStream(s.Music);
            s.Paused = true;
        }
        foreach (var v in _voices)
        {
            if (v.Owner != source || v.Paused) continue;
            PauseSound(v.Alias);
            v.Paused = true;
        }
    }

    public void UnPause(AudioSource source)
    {
        if (_streams.TryGetValue(source, out var s) && s.Paused)
        {
            ResumeMusicStream(s.Music);
            s.Paused = false;
        }
        foreach (var v in _voices)
        {
            if (v.Owner != source || !v.Paused) continue;
            ResumeSound(v.Alias);
            v.Paused = false;
        }
    }

    public void Stop(AudioSource source)
    {
        if (_streams.TryGetValue(source, out var s))
        {
            StopMusicStream(s.Music);
            s.Paused = false;
        }
        StopVoices(source);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (_streams.TryGetValue(source, out var s)) SetMusicVolume(s.Music, volume);
        foreach (var v in _voices)
            if (v.Owner == source) SetSoundVolume(v.Alias, volume * v.Scale);
    }

    public void SourceGone(AudioSource source)
    {
        StopVoices(source);
        if (_streams.Remove(source, out var s)) Unload(s);
    }

    private void StopVoices(AudioSource source)
    {
        foreach (var v in _voices)
            if (v.Owner == source) StopSound(v.Alias);
        _voices.RemoveAll(v => v.Owner == source);
    }

    public void Update()
    {
        foreach (var s in _streams.Values)
            if (!s.Paused) UpdateMusicStream(s.Music);
        _voices.RemoveAll(v => !v.Paused && !IsSoundPlaying(v.Alias));
    }

    private static unsafe void Unload(Stream s)
    {
        StopMusicStream(s.Music);
        UnloadMusicStream(s.Music);
        NativeMemory.Free(s.Data);
        s.Data = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices) StopSound(v.Alias);
        _voices.Clear();
        foreach (var s in _streams.Values) Unload(s);
        _streams.Clear();
        foreach (var cs in _clips.Values)
            if (cs is not null) Unload(cs);
        _clips.Clear();
        CloseAudioDevice();
    }
}
