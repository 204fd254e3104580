using System.Diagnostics;
using Engine2D;
using Quiz;

/// <summary>
/// The managed part of a window frame in the main menu on the committed content: the engine's frame, the draw list
/// and the redraw check, as the window runs them, without the window (its draw calls are measured in the window).
/// </summary>
internal static class MenuFrame
{
    public static void Run()
    {
        string root = Quiz.Testing.Repository.Root();
        var dir = Directory.CreateTempSubdirectory("menu-bench-").FullName;
        var engine = new Engine(new EngineOptions
        {
            ContentRoot = Path.Combine(root, "assets"), PreferencesPath = Path.Combine(dir, "p.json"),
            AnalyticsPath = Path.Combine(dir, "a.log"), Seed = 1, LogToStderr = false, ScreenWidth = 1024, ScreenHeight = 768,
        });
        Platform.Bind(engine);
        AdsController.SetServerUrl("http://127.0.0.1:9");
        engine.Preferences.SetInt("RateNotShow", 1);
        QuizScenes.Register(engine);
        engine.Scenes.LoadScene("MainMenu");
        var host = new HeadlessHost(engine);
        var gate = new RedrawGate();
        host.RunFor(3);
        void One() { host.Frame(); gate.ShouldDraw(DrawList.Build(engine), engine.Busy.IsRunning, host.Now, forced: true); }
        for (int i = 0; i < 2000; i++) One();

        const int frames = 5000;
        var times = new double[frames];
        var sw = new Stopwatch();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            One();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(times);
        double Part(Action a)
        {
            var t = new double[frames];
            for (int i = 0; i < frames; i++) { sw.Restart(); a(); t[i] = sw.Elapsed.TotalMilliseconds; }
            Array.Sort(t);
            return t[frames / 2] * 1000;
        }
        double logic = Part(host.Frame), build = Part(() => DrawList.Build(engine));
        var list = DrawList.Build(engine);
        Console.WriteLine($"main menu ({engine.SceneObjects().Count} objects, {list.Items.Count} draw items): " +
                          $"median {times[frames / 2] * 1000:0.0} µs, p95 {times[(int)(frames * 0.95)] * 1000:0.0} µs, {bytes / frames} bytes allocated per frame; " +
                          $"of which the logic {logic:0.0} µs, the draw list {build:0.0} µs");

        // In the window the frame's pixels (and the software rasterizer) go through the caches between two frames,
        // so the engine finds its objects in memory, not in cache: the same frame after 16 MB were written.
        var flush = new byte[16 << 20];
        const int coldFrames = 500;
        var cold = new double[coldFrames];
        for (int i = 0; i < coldFrames; i++)
        {
            Array.Fill(flush, (byte)i);
            sw.Restart();
            One();
            cold[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(cold);
        Console.WriteLine($"  with cold caches:     median {cold[coldFrames / 2] * 1000:0.0} µs, p95 {cold[(int)(coldFrames * 0.95)] * 1000:0.0} µs");
    }
}
