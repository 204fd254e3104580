/*
 * Provides the common ground of the engine tests: a throwaway engine with a headless host, a
 * component that logs what is called on it, and a generator of small WAV data. A test creates a
 * TestEngine, adds objects with Make, advances Host and then reads the objects, a Probe's log or
 * Errors. Disposing deletes the temporary folder holding the engine's files.
 */
using Engine2D;

namespace Quiz.Engine.Tests.Core;

/// <summary>A fresh engine with every path in a temporary folder, and a headless host.</summary>
internal sealed class TestEngine : IDisposable
{
    /// <summary>
    /// The seed is fixed by default so that runs repeat.
    /// </summary>
    public TestEngine(int seed = 1)
    {
        // Each instance gets a uniquely named folder, so tests running side by side don't share
        // preferences or content.
        Dir = Directory.CreateTempSubdirectory("engine-test-").FullName;
        Directory.CreateDirectory(Path.Combine(Dir, "content"));
        Engine = new Engine2D.Engine(new EngineOptions
        {
            ContentRoot = Path.Combine(Dir, "content"),
            PreferencesPath = Path.Combine(Dir, "prefs.json"),
            AnalyticsPath = Path.Combine(Dir, "analytics.log"),
            Seed = seed,
            LogToStderr = false,
        });
        Engine.Log.Capture = true;
        Engine.Audio.KeepHistory = true;
        Host = new HeadlessHost(Engine);
    }

    public string Dir { get; }
    public string Content => Path.Combine(Dir, "content");
    public Engine2D.Engine Engine { get; }
    public HeadlessHost Host { get; }

    public GameObject Make(string name, Transform? parent = null) => new(Engine, name, parent);

    /// <summary>
    /// Takes a path relative to the content folder, creates missing folders, overwrites an existing
    /// file and returns the full path.
    /// </summary>
    public string WriteFile(string relative, byte[] bytes)
    {
        var p = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllBytes(p, bytes);
        return p;
    }

    /// <summary>
    /// Evaluated anew on each enumeration, so errors logged later show up as well.
    /// </summary>
    public IEnumerable<string> Errors => Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose()
    {
        // A file still in use leaves the folder behind instead of failing the test; exceptions
        // other than IOException still surface.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>Records every hook and named call with the scaled time it arrived at.</summary>
internal class Probe : Component
{
    public readonly List<(string What, float Time)> Calls = new();
    /// <summary>
    /// Counted apart from Calls, which would otherwise gain an entry every frame.
    /// </summary>
    public int Updates;

    protected override void Awake() => Calls.Add(("Awake", Time.time));
    protected override void Start() => Calls.Add(("Start", Time.time));
    protected override void Update() => Updates++;
    protected override void OnDestroy() => Calls.Add(("OnDestroy", Time.time));

    public void Ping() => Calls.Add(("Ping", Time.time));
    public void Pong() => Calls.Add(("Pong", Time.time));
    /// <summary>
    /// Private on purpose: a scheduling test reaches it by name.
    /// </summary>
    private void Hidden() => Calls.Add(("Hidden", Time.time));
    public void Value(float v) => Calls.Add(($"Value {v:0.00}", Time.time));

    public IEnumerable<string> Names => Calls.Select(c => c.What);
    /// <summary>
    /// Gives the first match and throws if the call never came.
    /// </summary>
    public float TimeOf(string what) => Calls.First(c => c.What == what).Time;
}

internal static class Wav
{
    /// <summary>A 16-bit mono PCM WAV of the given length, a quiet sine.</summary>
    public static byte[] Make(double seconds, int rate = 8000)
    {
        int frames = (int)Math.Round(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own first 8 bytes: 4 for "WAVE", 24 for the format chunk
        // and 8 for the data header make 36. Half a second at 8000 Hz is 4000 frames, so 8000 data
        // bytes and a size of 8036.
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)(Math.Sin(i * 0.1) * 3000));
        w.Flush();
        return ms.ToArray();
    }
}
