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
