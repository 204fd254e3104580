using System.Numerics;
using Engine2D.Raylib;

namespace Quiz.Tests.Desktop;

/// <summary>What the window hands the game, checked without a window: button reports, raylib's messages, GLFW's place.</summary>
public class WindowInputTests
{
    private static readonly Vector2 Cursor = new(5, 5);

    /// <summary>
    /// Reports "+x,y" (press) and "-x,y" (release) arriving before each frame, frames separated by "|";
    /// the game's view of each frame as "D", "U", "H" or "." with its position.
    /// </summary>
    [Theory]
    // A quick tap: press and release in one frame reach the game in two.
    [InlineData("+10,20 -11,21||", "D10,20 U11,21 .5,5")]
    // A press held across frames, released later.
    [InlineData("+10,20||-30,40|", "D10,20 H5,5 U30,40 .5,5")]
    // Two taps inside one frame (a double click) keep their order.
    [InlineData("+1,1 -2,2 +3,3 -4,4||||", "D1,1 U2,2 D3,3 U4,4 .5,5")]
    // A second press without a release between (a report repeated) is no new press.
    [InlineData("+1,1 +2,2 -3,3||", "D1,1 U3,3 .5,5")]
    // A release with nothing held (the press went to another window) changes nothing.
    [InlineData("-1,1|+2,2|", ".5,5 D2,2 H5,5")]
    public void Every_report_reaches_the_game_in_order_one_change_a_frame(string reports, string expected)
    {
        var events = new PointerEvents();
        var seen = new List<string>();
        foreach (var frame in reports.Split('|'))
        {
            foreach (var r in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var xy = r[1..].Split(',').Select(float.Parse).ToArray();
                events.Add(r[0] == '+', new Vector2(xy[0], xy[1]));
            }
            var (down, up, held, at) = events.NextFrame(Cursor);
            Assert.False(down && up);
            seen.Add((down ? "D" : up ? "U" : held ? "H" : ".") + $"{at.X},{at.Y}");
        }
        Assert.Equal(expected, string.Join(' ', seen));
        Assert.Equal(0, events.Pending);
    }

    private static string RaylibLibrary()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(path), $"raylib's Linux library is expected next to the tests: {path}");
        return path;
    }

    [Fact]
    public void Glfw_s_button_callback_setter_is_found_in_raylib_s_library_beside_its_exports()
    {
        var symbols = ElfSymbols.Find(RaylibLibrary(), ["glfwSetMouseButtonCallback", "InitWindow", "GetMousePosition", "noSuchSymbol"]);
        Assert.Equal(["GetMousePosition", "InitWindow", "glfwSetMouseButtonCallback"], symbols.Keys.Order(StringComparer.Ordinal));
        Assert.All(symbols.Values, v => Assert.True(v > 0));
        Assert.Equal(3, symbols.Values.Distinct().Count());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an ELF file at all, just some text that is long enough to hold a header of sixty-four bytes")]
    [InlineData("\u007fELF\u0002\u0001")]
    public void A_file_that_is_not_such_a_library_yields_no_symbols(string content)
    {
        string path = Path.Combine(Path.GetTempPath(), "elf-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(path, content);
        try { Assert.Empty(ElfSymbols.Find(path, ["InitWindow"])); }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_truncated_library_yields_no_symbols_and_no_exception()
    {
        var bytes = File.ReadAllBytes(RaylibLibrary());
        string path = Path.Combine(Path.GetTempPath(), "elf-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, bytes[..4096]);
        try { Assert.Empty(ElfSymbols.Find(path, ["glfwSetMouseButtonCallback"])); }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData(Raylib_cs.TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device", "raylib warning: AUDIO: Failed to initialize playback device")]
    [InlineData(Raylib_cs.TraceLogLevel.Error, "GL: shader failed\n  0:12: syntax error\r\n", "raylib error: GL: shader failed 0:12: syntax error")]
    [InlineData(Raylib_cs.TraceLogLevel.Info, "", "raylib info: ")]
    public void A_raylib_message_becomes_one_line(Raylib_cs.TraceLogLevel level, string text, string line)
    {
        Assert.Equal(line, NativeLog.Line(level, text));
    }

    [Theory]
    [InlineData(800, 600, 800, 600, 720, 540)]
    [InlineData(768, 1024, 768, 1024, 691, 518)]
    // A panel takes part of the height: the work area decides, not the monitor.
    [InlineData(1920, 1040, 1920, 1080, 1248, 936)]
    [InlineData(3840, 2160, 3840, 2160, 2592, 1944)]
    // A tiny screen: the minimum gives way to the monitor, the window is never larger than it.
    [InlineData(400, 300, 400, 300, 400, 300)]
    [InlineData(500, 380, 500, 380, 480, 360)]
    // No work area known: the monitor's size; nothing known: the design size.
    [InlineData(0, 0, 1280, 1024, 1152, 864)]
    [InlineData(0, 0, 0, 0, 1024, 768)]
    public void The_window_is_the_largest_4_by_3_in_nine_tenths_of_the_work_area(int areaW, int areaH, int monW, int monH, int w, int h)
    {
        Assert.Equal((w, h), WindowSize.Choose(areaW, areaH, monW, monH));
    }
}
