using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

// The reference the game is measured against: a bare raylib-cs program with no engine.
//   first               opens a 1024 × 768 window, draws one cleared frame, prints the ms since process start
//   loop SECONDS FPS    draws the quads of the game's picture screen (a 1600 × 768 backdrop 1:1, a 960 × 720
//                       picture scaled to 867 × 650, twelve 100 × 100 sprites from a 2024 × 752 sheet) every
//                       frame; FPS 0 is uncapped. Prints the median frame interval in ms.
//   replay FILE SECONDS [WARMUP]
//                       the quads of one frame of the game (QUIZ_QUAD_LOG=FILE), every frame, uncapped; prints the
//                       median frame interval in ms of the frames after WARMUP seconds (default 1)
SetTraceLogLevel(TraceLogLevel.None);
string mode = args.Length > 0 ? args[0] : "first";
if (mode == "first")
{
    InitWindow(1024, 768, "bare");
    BeginDrawing();
    ClearBackground(Color.Black);
    EndDrawing();
    Console.WriteLine(((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds).ToString("0.0", CultureInfo.InvariantCulture));
    CloseWindow();
    return 0;
}

if (mode == "replay")
{
    // replay FILE SECONDS [WARMUP]: the quads a game frame drew (QUIZ_QUAD_LOG), every frame, uncapped; one texture
    // per texture of the game, of its size and filter.
    var lines = File.ReadAllLines(args[1]);
    double runFor = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 5;
    double warmUp = args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 1;
    var first = lines[0].Split(' ');
    InitWindow(int.Parse(first[1], CultureInfo.InvariantCulture), int.Parse(first[2], CultureInfo.InvariantCulture), "bare replay");
    SetTargetFPS(0);
    var textures = new Dictionary<string, Texture2D>();
    var quads = new List<(Texture2D Tex, Rectangle Src, Rectangle Dst)>();
    var rects = new List<(int Before, byte Alpha)>();
    foreach (var line in lines.Skip(1))
    {
        var f = line.Split(' ');
        if (f[0] == "rect") { rects.Add((quads.Count, byte.Parse(f[1], CultureInfo.InvariantCulture))); continue; }
        float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
        int tw = int.Parse(f[1], CultureInfo.InvariantCulture), th = int.Parse(f[2], CultureInfo.InvariantCulture);
        if (!textures.TryGetValue(f[0], out var tex))
        {
            var img = GenImageGradientLinear(tw, th, 45, Color.SkyBlue, Color.Orange);
            tex = LoadTextureFromImage(img);
            UnloadImage(img);
            SetTextureFilter(tex, f[3] == "P" ? TextureFilter.Point : TextureFilter.Bilinear);
            textures[f[0]] = tex;
        }
        quads.Add((tex, new Rectangle(F(4) * tw, F(5) * th, (F(6) - F(4)) * tw, (F(7) - F(5)) * th), new Rectangle(F(8), F(9), F(10) - F(8), F(11) - F(9))));
    }
    var times = new List<double>();
    var watch = Stopwatch.StartNew();
    double previous = 0;
    while (!WindowShouldClose() && watch.Elapsed.TotalSeconds < runFor)
    {
        BeginDrawing();
        ClearBackground(Color.Black);
        int r = 0;
        for (int i = 0; i <= quads.Count; i++)
        {
            while (r < rects.Count && rects[r].Before == i) { DrawRectangle(0, 0, GetScreenWidth(), GetScreenHeight(), new Color((byte)0, (byte)0, (byte)0, rects[r].Alpha)); r++; }
            if (i < quads.Count) DrawTexturePro(quads[i].Tex, quads[i].Src, quads[i].Dst, Vector2.Zero, 0, Color.White);
        }
        EndDrawing();
        double t = watch.Elapsed.TotalSeconds;
        if (t > warmUp) times.Add((t - previous) * 1000);
        previous = t;
    }
    CloseWindow();
    times.Sort();
    Console.WriteLine(times.Count == 0 ? "nan" : times[times.Count / 2].ToString("0.00", CultureInfo.InvariantCulture));
    return 0;
}

double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5;
int fps = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0;
InitWindow(1024, 768, "bare loop");
SetTargetFPS(fps);
Texture2D Make(int w, int h, Color a, Color b)
{
    var img = GenImageGradientLinear(w, h, 45, a, b);
    var t = LoadTextureFromImage(img);
    UnloadImage(img);
    SetTextureFilter(t, TextureFilter.Bilinear);
    return t;
}
var backdrop = Make(1600, 768, Color.SkyBlue, Color.Green);
var picture = Make(960, 720, Color.Yellow, Color.Red);
var sheet = Make(2024, 752, Color.Orange, Color.Blue);
var intervals = new List<double>();
var clock = Stopwatch.StartNew();
double last = 0;
while (!WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    BeginDrawing();
    ClearBackground(Color.Black);
    DrawTexturePro(backdrop, new Rectangle(0, 0, 1600, 768), new Rectangle(-288, 0, 1600, 768), Vector2.Zero, 0, Color.White);
    DrawTexturePro(picture, new Rectangle(0, 0, 960, 720), new Rectangle(78, 0, 867, 650), Vector2.Zero, 0, Color.White);
    for (int i = 0; i < 12; i++)
        DrawTexturePro(sheet, new Rectangle(i * 110, 0, 100, 100), new Rectangle(20 + i * 82, i % 2 == 0 ? 660 : 10, 100, 100), Vector2.Zero, 0, Color.White);
    EndDrawing();
    double now = clock.Elapsed.TotalSeconds;
    if (now > 1) intervals.Add((now - last) * 1000);
    last = now;
}
CloseWindow();
intervals.Sort();
Console.WriteLine(intervals.Count == 0 ? "nan" : intervals[intervals.Count / 2].ToString("0.00", CultureInfo.InvariantCulture));
return 0;
