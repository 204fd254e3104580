/*
 * Times frames of two engines made by MakeEngine and stepped by HeadlessHost, and prints medians
 * and 95th percentiles in microseconds. With "menu" as the first argument it hands over to
 * MenuFrame and stops. Otherwise Measure runs the empty scene, then the scene of sprites, whose
 * tweens must be started first. The last figure is an average over repeated draw list builds of
 * that same scene.
 */
using System.Diagnostics;
using System.Numerics;
using Engine2D;

// Frame cost of the headless host: an empty scene, 200 sprites with running tweens, and the game's main menu
// (logic, draw list and redraw check of one window frame, with the bytes it allocates).
// Run: dotnet run -c Release --project benchmarks/Engine.Benchmarks [-- menu]
if (args is ["menu", ..])
{
    MenuFrame.Run();
    return;
}

// Each call gets a new temporary folder, so the two engines share no preferences or log, and the
// fixed seed keeps runs comparable.
static Engine MakeEngine()
{
    var dir = Directory.CreateTempSubdirectory("bench-").FullName;
    return new Engine(new EngineOptions
    {
        ContentRoot = dir, PreferencesPath = Path.Combine(dir, "p.json"), AnalyticsPath = Path.Combine(dir, "a.log"), Seed = 1, LogToStderr = false,
    });
}

// Runs 200 untimed frames first, so start-up cost stays out of the figures. Needs frames above 0;
// for 5000 frames the sorted times are read at 2500 and 4750.
static (double Median, double P95) Measure(HeadlessHost host, int frames, Action? perFrame = null)
{
    for (int i = 0; i < 200; i++) { host.Frame(); perFrame?.Invoke(); }
    var times = new double[frames];
    var sw = new Stopwatch();
    for (int i = 0; i < frames; i++)
    {
        sw.Restart();
        host.Frame();
        perFrame?.Invoke();
        times[i] = sw.Elapsed.TotalMilliseconds;
    }
    Array.Sort(times);
    return (times[frames / 2], times[(int)(frames * 0.95)]);
}

var empty = MakeEngine();
new GameObject(empty, "Main Camera").AddComponent<Camera>();
var e = Measure(new HeadlessHost(empty), 20000);
Console.WriteLine($"empty scene:           median {e.Median * 1000:0.0} µs, p95 {e.P95 * 1000:0.0} µs per frame");

var busy = MakeEngine();
new GameObject(busy, "Main Camera").AddComponent<Camera>();
var tex = busy.Textures.Create(64, 64, "atlas");
var atlas = new Atlas("bench", tex, new[] { new SpriteDef("a", 0, 0, 32, 32), new SpriteDef("b", 32, 0, 32, 32) },
    new[] { new SpriteAnimationClip("blink", new[] { "a", "b" }, 8, true) });
var objects = new List<GameObject>();
for (int i = 0; i < 200; i++)
{
    var go = new GameObject(busy, $"tile{i}");
    // Integer division gives rows of 20: tile 45 lands at x 200, y 80, z 0.45.
    go.transform.position = new Vector3(i % 20 * 40, i / 20 * 40, i * 0.01f);
    var sr = go.AddComponent<SpriteRenderer>();
    sr.atlas = atlas;
    sr.spriteName = "a";
    var anim = go.AddComponent<SpriteAnimator>();
    anim.defaultClip = "blink";
    anim.playAutomatically = true;
    go.AddComponent<BoxCollider2D>();
    objects.Add(go);
}
var host = new HeadlessHost(busy);
host.Frame();
void Retween()
{
    // Only objects without a tween get one, so a repeated call doesn't stack them.
    foreach (var go in objects)
        if (busy.Tweens.Count(go) == 0)
            Tween.MoveTo(go, go.transform.position + new Vector3(0, 10, 0), 0.5f).Loop(LoopType.pingPong).Ease(EaseType.easeInOutSine);
}
Retween();
var b = Measure(host, 5000);
Console.WriteLine($"200 sprites + tweens:  median {b.Median * 1000:0.0} µs, p95 {b.P95 * 1000:0.0} µs per frame");

var sw = Stopwatch.StartNew();
int n = 0;
for (; n < 2000; n++) DrawList.Build(busy);
Console.WriteLine($"draw list of 200:      {sw.Elapsed.TotalMilliseconds * 1000 / n:0.0} µs per build");
