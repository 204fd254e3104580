using System.Numerics;
using System.Text;
using Engine2D;

namespace Quiz.Tests.Support;

/// <summary>
/// A fresh headless engine bound as the system's engine, with its content folder, preferences and analytics files
/// in a temporary folder that goes with the world. Content is written by the test itself (clips of known lengths,
/// texts, bytes); the loader looks files up on each request, so they may be written after the engine is made.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const double Step = 1.0 / 60.0;

    public TestWorld(int seed = 1, int screenWidth = 1024, int screenHeight = 768, double step = Step, Action<EngineOptions>? configure = null)
    {
        Folder = Directory.CreateTempSubdirectory("quiz-world-").FullName;
        ContentRoot = Path.Combine(Folder, "content");
        Directory.CreateDirectory(ContentRoot);
        var options = new EngineOptions
        {
            ContentRoot = ContentRoot,
            PreferencesPath = Path.Combine(Folder, "prefs.json"),
            AnalyticsPath = Path.Combine(Folder, "analytics.log"),
            Seed = seed,
            LogToStderr = false,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        };
        configure?.Invoke(options);
        Engine = new Engine2D.Engine(options);
        Engine.Log.Capture = true;
        Engine.Audio.KeepHistory = true;
        Host = new HeadlessHost(Engine, step);
        Platform.Bind(Engine);
        // No test may reach past this machine: a menu started twice asks the ad server, so it is a closed loopback port
        // unless a test points it at a server of its own.
        AdsController.SetServerUrl(NoAdServer);
    }

    /// <summary>The discard port on loopback: nothing listens, a request is refused at once.</summary>
    public const string NoAdServer = "http://127.0.0.1:9";

    public string Folder { get; }
    public string ContentRoot { get; }
    public Engine2D.Engine Engine { get; }
    public HeadlessHost Host { get; }

    /// <summary>Scaled game time now.</summary>
    public float Now => Engine.Time.time;

    public void Frame() => Host.Frame();
    public void RunFor(double seconds) => Host.RunFor(seconds);
    public bool RunUntil(Func<bool> condition, double maxSeconds) => Host.RunUntil(condition, maxSeconds);

    /// <summary>Writes a mono 16-bit PCM clip of exactly <paramref name="samples"/> frames at <paramref name="rate"/> Hz
    /// as content "<paramref name="resourcePath"/>.wav"; its length is samples / rate.</summary>
    public string WriteWavSamples(string resourcePath, int samples, int rate = 8000, bool sine = false) =>
        WriteBytes(resourcePath + ".wav", Wav(samples, rate, sine));

    /// <summary>A clip of <paramref name="seconds"/> at 8 kHz (whole samples, so pick lengths that are multiples of 1/8000).</summary>
    public string WriteWav(string resourcePath, double seconds, bool sine = false) =>
        WriteWavSamples(resourcePath, (int)Math.Round(seconds * 8000), 8000, sine);

    public string WriteText(string relativeFile, string text) => WriteBytes(relativeFile, new UTF8Encoding(false).GetBytes(text));

    public string WriteBytes(string relativeFile, byte[] bytes)
    {
        string file = Path.Combine(ContentRoot, relativeFile.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    /// <summary>A mono 16-bit PCM WAV of silence or a 440 Hz sine.</summary>
    public static byte[] Wav(int samples, int rate = 8000, bool sine = false)
    {
        const short channels = 1, bits = 16;
        int dataLength = samples * channels * bits / 8;
        using var ms = new MemoryStream(44 + dataLength);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + dataLength);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8.ToArray());
        w.Write(dataLength);
        for (int i = 0; i < samples; i++)
            w.Write(sine ? (short)(Math.Sin(2 * Math.PI * 440 * i / rate) * 8000) : (short)0);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>An opaque RGBA PNG of the given size with a varied pattern, so that it never reads as one colour.</summary>
    public static byte[] Png(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = (byte)(i % 251); px[i + 1] = 120; px[i + 2] = 200; px[i + 3] = 255; }
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(px, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>An orthographic camera at <paramref name="position"/> (the origin by default).</summary>
    public Camera AddCamera(float orthographicSize = 384f, Vector3? position = null, string name = "Main Camera")
    {
        var go = new GameObject(Engine, name);
        go.transform.position = position ?? Vector3.Zero;
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = orthographicSize;
        return cam;
    }

    /// <summary>A new scene object carrying a component of kind <typeparamref name="T"/>.</summary>
    public T Add<T>(string name) where T : Component, new() => new GameObject(Engine, name).AddComponent<T>();

    public bool Logged(LogLevel level, string text) => Engine.Log.Contains(level, text);

    public IEnumerable<string> Lines(LogLevel level) => Engine.Log.Lines.Where(l => l.Level == level).Select(l => l.Text);

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
