/*
 * Builds a generated scene, runs it in a real window through RaylibHost and reports medians taken
 * from the frame log the host writes. The scene is registered first and then loaded by name; the
 * host runs it for the given seconds, and only after Run returns is the log read back. Interval
 * and work time come from separate columns of that log, so the cost of a frame can be told from
 * the time between frames.
 */
using System.Globalization;
using System.Numerics;
using Engine2D;
using Engine2D.Raylib;

// Frame cost of the desktop window on a scene shaped like the game's: a full-view picture, sprite
// buttons (turned and mirrored), gradient text in Cyrillic, a dimming plane, a fade cover and the
// busy spinner. Uncapped, so the median is the cost of one frame, not the wait for the next.
// Run: dotnet run -c Release --project benchmarks/Window.Benchmarks -- [SECONDS] [SCREENSHOT.png]
double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 5;
// Without a second argument this stays null and the host gets an empty screenshot list.
string? shot = args.Length > 1 ? args[1] : null;

var dir = Directory.CreateTempSubdirectory("window-bench-").FullName;
var engine = new Engine(new EngineOptions
{
    ContentRoot = dir, PreferencesPath = Path.Combine(dir, "p.json"), AnalyticsPath = Path.Combine(dir, "a.log"), Seed = 1,
});

// Calls f once per pixel and stores the result row by row, at y * w + x, in an array of exactly w
// * h colours. Apply follows SetPixels32, as the pixels have to be set before they are applied.
Texture2D Gradient(int w, int h, Func<int, int, Color32> f)
{
    var t = engine.Textures.Create(w, h, "generated");
    var px = new Color32[w * h];
    for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++) px[y * w + x] = f(x, y);
    t.SetPixels32(px);
    t.Apply();
    return t;
}

engine.Scenes.Register("Bench", e =>
{
    var cam = new GameObject(e, "Main Camera").AddComponent<Camera>();
    cam.backgroundColor = new Color(0.1f, 0.2f, 0.3f);

    var picture = new GameObject(e, "picture");
    picture.transform.localPosition = new Vector3(0, 40, 10);
    picture.transform.localScale = new Vector3(900, 600, 1);
    picture.AddComponent<MeshRenderer>().material.mainTexture =
        Gradient(512, 384, (x, y) => new Color32((byte)(x / 2), (byte)(y * 255 / 384), (byte)((x ^ y) & 0xFF), 255));

    // Two discs side by side in one texture, centred at (64, 64) and (192, 64). The alpha is 255
    // where the squared distance is below 3600, a radius of 60, and 0 elsewhere, so each 128-pixel
    // sprite has transparent corners. The colour sums stay within a byte: 160 + 63 is 223 and 127
    // * 2 is 254.
    var sheet = Gradient(256, 128, (x, y) => x < 128
        ? new Color32(40, (byte)(160 + y % 64), 60, (byte)(((x - 64) * (x - 64) + (y - 64) * (y - 64)) < 3600 ? 255 : 0))
        : new Color32(200, 50, (byte)(y * 2), (byte)(((x - 192) * (x - 192) + (y - 64) * (y - 64)) < 3600 ? 255 : 0)));
    var atlas = new Atlas("bench", sheet, [new SpriteDef("yes", 0, 0, 128, 128), new SpriteDef("no", 128, 0, 128, 128)]);
    // Six buttons from x -400 to 400, turned by 0 to 75 degrees; the odd ones are mirrored by a
    // negative x scale.
    for (int i = 0; i < 6; i++)
    {
        var b = new GameObject(e, $"button{i}");
        b.transform.localPosition = new Vector3(-400 + i * 160, -300, 5);
        b.transform.localEulerAngles = new Vector3(0, 0, i * 15);
        b.transform.localScale = new Vector3(i % 2 == 0 ? 1 : -1, 1, 1);
        var s = b.AddComponent<SpriteRenderer>();
        s.atlas = atlas;
        s.spriteName = i % 2 == 0 ? "yes" : "no";
        // The target keeps the sign of the starting scale; otherwise a mirrored button would
        // shrink through zero and flip over during the tween.
        Tween.ScaleTo(b, new Vector3(i % 2 == 0 ? 1.2f : -1.2f, 1.2f, 1), 1f).Loop(LoopType.pingPong);
    }

    var title = new GameObject(e, "textGameLeft");
    title.transform.localPosition = new Vector3(0, 330, 1);
    var text = title.AddComponent<TextMesh>();
    text.text = "Кто живёт в лесу? «Ёжик» — да…";
    text.characterSize = 48;
    text.topColor = new Color(1, 1, 0.6f);
    text.bottomColor = new Color(1, 0.5f, 0);

    var info = new GameObject(e, "textInformation");
    info.transform.localPosition = new Vector3(-480, 250, 1);
    var label = info.AddComponent<TextMesh>();
    label.text = "Длинная строка текста, которая переносится по ширине, чтобы проверить перенос слов.";
    label.characterSize = 28;
    label.maxWidth = 360;
    label.anchor = TextAnchor.UpperLeft;

    var dim = new GameObject(e, "dimming");
    dim.transform.localPosition = new Vector3(250, 0, 2);
    dim.transform.localEulerAngles = new Vector3(-90, 0, 0);
    dim.transform.localScale = new Vector3(30, 1, 30);
    dim.AddComponent<MeshFilter>().mesh = Mesh.Plane;
    var dr = dim.AddComponent<MeshRenderer>();
    dr.material.color = Color.black;
    dr.material.SetFloat("_Opacity", 0.5f);

    new GameObject(e, "fade").AddComponent<CameraFadeCover>().opacity = 0.15f;
    e.Busy.Start();
});
engine.Scenes.LoadScene("Bench");

string log = Path.Combine(dir, "frames.log");
var host = new RaylibHost(engine, new RaylibHostOptions
{
    Title = "Window benchmark", Seconds = seconds, TargetFps = 0, Audio = false, FrameLogPath = log,
    Screenshots = shot is null ? [] : [(Math.Min(1.0, seconds / 2), shot)],
});
int code = host.Run();
// A failed run passes on its exit code before the log is touched, as there may be nothing to read.
if (code != 0) return code;

var work = new List<double>();
var interval = new List<double>();
foreach (var line in File.ReadLines(log))
{
    // Lines starting with # hold no frame. Of the others, field 1 is the interval and field 2 the
    // work, parsed with a decimal point whatever the system's locale.
    if (line.StartsWith('#')) continue;
    var parts = line.Split(' ');
    interval.Add(double.Parse(parts[1], CultureInfo.InvariantCulture));
    work.Add(double.Parse(parts[2], CultureInfo.InvariantCulture));
}
// The first frames upload textures and build the font; measure the steady state.
int skip = Math.Min(30, work.Count / 4);
// Sorts a copy and takes the upper middle for an even count, index 2 of 4; an empty log gives NaN
// instead of an index error.
static double Median(IEnumerable<double> v) { var a = v.Order().ToArray(); return a.Length == 0 ? double.NaN : a[a.Length / 2]; }
// Both medians leave out the first frames, 10 of 40 or 30 from 120 frames on, while the printed
// frame count includes them.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"frames {work.Count}: frame interval median {Median(interval.Skip(skip)):0.00} ms, work before swap median {Median(work.Skip(skip)):0.00} ms; first frame {host.TimeToFirstFrame?.TotalMilliseconds:0} ms after process start"));
return 0;
