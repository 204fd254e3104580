using System.Numerics;
using Engine2D;
using Engine2D.Raylib;
using Quiz.Tests.Support;

namespace Quiz.Tests.Desktop;

/// <summary>The parts of the desktop backend that need no window: layout, projection, links, fonts.</summary>
public class BackendTests
{
    // A monospaced measure: ten pixels a character.
    private static float Mono(string s) => s.Length * 10f;

    [Theory]
    [InlineData("aaa bbb ccc", 75f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 0f, new[] { "aaa bbb ccc" })]
    [InlineData("aaa bbb ccc", 200f, new[] { "aaa bbb ccc" })]
    [InlineData("aaa\nbbb ccc", 75f, new[] { "aaa", "bbb ccc" })]
    [InlineData("aaa\r\n\nb", 0f, new[] { "aaa", "", "b" })]
    [InlineData("verylongword aa", 50f, new[] { "verylongword", "aa" })]
    [InlineData("aa   bb   cc", 55f, new[] { "aa bb", "cc" })]
    public void Text_wraps_at_spaces_within_the_width(string text, float maxWidth, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Wrap(text, maxWidth, Mono));
    }

    // Every character as wide as the line is high.
    private static float Square(string s, float size) => s.Length * size;

    [Theory]
    // Fits as it is (exactly at the width): drawn at its own size.
    [InlineData("ab cd", 10f, 50f, 10f, 10f, new[] { "ab cd" })]
    // Wrapped in two it is too high, on one line at 10 too wide: one line at 8.
    [InlineData("ab cd", 10f, 40f, 15f, 8f, new[] { "ab cd" })]
    // Two lines fit once smaller, and wrap differently than at 10 (where it takes four).
    [InlineData("aaa bbb ccc ddd", 10f, 60f, 15f, 7.5f, new[] { "aaa bbb", "ccc ddd" })]
    // Too many lines of its own: they only get lower.
    [InlineData("a\nb\nc\nd", 10f, 100f, 30f, 7.5f, new[] { "a", "b", "c", "d" })]
    // One word wider than the box, well within its height: shrinks to the width.
    [InlineData("abcdefghij", 10f, 50f, 100f, 5f, new[] { "abcdefghij" })]
    // No height limit: wrapped as ever, the long word left whole at its size.
    [InlineData("abcdefghij ab", 10f, 50f, 0f, 10f, new[] { "abcdefghij", "ab" })]
    public void A_text_too_large_for_its_box_gets_the_largest_line_height_that_fits(string text, float size, float maxWidth, float maxHeight, float expected, string[] lines)
    {
        var (fitted, wrapped) = TextLayout.Fit(text, size, maxWidth, maxHeight, Square);

        Assert.Equal(lines, wrapped);
        // Never larger than what fits, and no more than a thousandth of the size below it.
        Assert.InRange(fitted, expected - size / 1000, expected);
        if (expected == size) Assert.Equal(size, fitted);
        if (maxHeight > 0) Assert.True(wrapped.Count * fitted <= maxHeight && wrapped.All(l => Square(l, fitted) <= maxWidth));
    }

    [Theory]
    // Lines "ab" (20 px) and "abcd" (40 px), 10 px high, anchored at (100, 100) with y pointing down.
    [InlineData(TextAnchor.UpperLeft, 100f, 100f, 100f)]
    [InlineData(TextAnchor.UpperCenter, 100f, 90f, 80f)]
    [InlineData(TextAnchor.MiddleCenter, 90f, 90f, 80f)]
    [InlineData(TextAnchor.MiddleRight, 90f, 80f, 60f)]
    [InlineData(TextAnchor.LowerLeft, 80f, 100f, 100f)]
    [InlineData(TextAnchor.LowerRight, 80f, 80f, 60f)]
    public void Anchors_place_the_block_and_align_its_lines(TextAnchor anchor, float top, float x0, float x1)
    {
        var placed = TextLayout.Place(["ab", "abcd"], new Vector2(100, 100), 10, anchor, Mono);
        Assert.Equal([new Vector2(x0, top), new Vector2(x1, top + 10)], placed.Select(l => l.TopLeft));
        Assert.Equal([20f, 40f], placed.Select(l => l.Width));
    }

    [Fact]
    public void Glyph_metrics_scale_with_the_size_and_fall_back_for_missing_letters()
    {
        var glyphs = new GlyphSet(20, new Dictionary<int, Glyph>
        {
            ['a'] = new(0, 0, 8, 10, 0, 0, 10),
            ['?'] = new(0, 0, 6, 10, 0, 0, 0), // no advance: its width counts
            ['Ж'] = new(0, 0, 14, 10, 0, 0, 16),
        }, spacingPerPixel: 0.1f);

        // At 40 px (twice the atlas size): a = 20 + 4 spacing, Ж = 32 + 4, the missing 'z' is '?' = 12 + 4; no spacing after the last.
        Assert.Equal(20 + 4 + 32 + 4 + 12, glyphs.Measure("aЖz", 40), 3);
        Assert.Equal(0, glyphs.Measure("", 40));
        Assert.True(glyphs.Has('Ж'));
        Assert.False(glyphs.Has('z'));
    }

    [Theory]
    [InlineData(1024, 768, 0f, 0f)]
    [InlineData(1024, 768, 100f, 50f)]
    [InlineData(1920, 1080, -500f, 300f)]
    [InlineData(800, 800, 384f, -384f)]
    public void Window_pixels_and_the_engine_screen_agree_so_clicks_land_on_what_is_drawn(int w, int h, float x, float y)
    {
        using var world = new TestWorld(screenWidth: w, screenHeight: h);
        var cam = world.AddCamera(position: new Vector3(20, -10, -100));
        var p = new Vector3(x, y, 5);
        var proj = new ScreenProjection(cam, h);

        var window = proj.ToWindow(p);
        var engineScreen = cam.WorldToScreenPoint(p);
        var back = ScreenProjection.ToEngineScreen(window, h);
        Assert.Equal(engineScreen.X, back.X, 3);
        Assert.Equal(engineScreen.Y, back.Y, 3);
        // The view is always 768 world units high; its width follows the aspect.
        Assert.Equal(h / 768f, proj.PixelsPerUnit, 5);
        var centre = proj.ToWindow(new Vector3(20, -10, 0));
        Assert.Equal(new Vector2(w / 2f, h / 2f), centre);
    }

    [Theory]
    [InlineData("https://vk.com/club1", true)]
    [InlineData("http://example.org/a?b=c&d=e", true)]
    [InlineData("mailto:help@example.org?subject=Quiz%20D", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    // No desktop has a handler for market links: they go to the store's web pages.
    [InlineData("market://details?id=com.example", true, "https://play.google.com/store/apps/details?id=com.example")]
    [InlineData("market://search?q=pub:Kids+Apps", true, "https://play.google.com/store/search?q=pub:Kids+Apps")]
    [InlineData("MARKET://details?id=com.example&hl=ru", true, "https://play.google.com/store/apps/details?id=com.example&hl=ru")]
    [InlineData("market://apps/collection", true, "market://apps/collection")]
    [InlineData("itms-apps://itunes.apple.com/app/id1", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://a.org/\nrm -rf ~", false)]
    [InlineData("https://a.org/\u202Egpj.exe", false)]
    [InlineData("https://a.org/a\u2028b", false)]
    [InlineData("mailto:help@example.org?attach=/etc/passwd", false)]
    [InlineData("", false)]
    public void Only_web_mail_and_store_links_are_handed_to_the_opener(string url, bool openable, string? handedOn = null)
    {
        Assert.Equal(openable, DesktopUrlHandler.IsOpenable(url));
        var psi = DesktopUrlHandler.StartInfoFor(url);
        if (!openable)
        {
            Assert.Null(psi);
            return;
        }
        Assert.NotNull(psi);
        Assert.False(psi.UseShellExecute);
        Assert.Equal([handedOn ?? url], psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    [Fact]
    public void A_link_the_desktop_does_not_open_is_neither_reported_as_opened_nor_traced()
    {
        var engine = new Engine2D.Engine(new EngineOptions { LogToStderr = false, PreferencesPath = Path.Combine(Path.GetTempPath(), "never-written-" + Guid.NewGuid().ToString("N")) });
        var output = new StringWriter();
        new Quiz.Desktop.Trace(output, () => 1).Attach(engine);
        var opened = new List<string>();
        engine.Urls.Handler = opened.Add;
        engine.Urls.HandlerRefusal = DesktopUrlHandler.RefusalOf;

        Assert.False(engine.Urls.Open("itms-apps://itunes.apple.com/app/id1"));
        Assert.True(engine.Urls.Open("market://details?id=com.example.quiz"));
        Assert.True(engine.Urls.Open("https://example.org/group"));

        Assert.Equal(["market://details?id=com.example.quiz", "https://example.org/group"], opened);
        Assert.Equal(["market://details?id=com.example.quiz", "https://example.org/group"], engine.Urls.OpenedUrls);
        var urlLines = output.ToString().Split('\n').Where(l => l.Contains(" url ")).ToList();
        Assert.Equal(["1.000 url market://details?id=com.example.quiz", "1.000 url https://example.org/group"], urlLines);
    }

    [Fact]
    public void A_missing_opener_is_one_error_naming_it_and_the_link()
    {
        var engine = new Engine2D.Engine(new EngineOptions { LogToStderr = false, PreferencesPath = Path.Combine(Path.GetTempPath(), "never-written-" + Guid.NewGuid().ToString("N")) });
        engine.Log.Capture = true;
        engine.Urls.Handler = DesktopUrlHandler.Create(engine.Log, "no-such-opener-" + Guid.NewGuid().ToString("N"));

        Assert.False(engine.Urls.Open("https://example.org/group"));

        string error = Assert.Single(engine.Log.Lines, l => l.Level == LogLevel.Error).Text;
        Assert.StartsWith("UrlOpener: opening \"https://example.org/group\" failed: 'no-such-opener-", error);
        Assert.EndsWith("' was not found, so nothing opens links on this system", error);
    }

    [Fact]
    public void A_shell_looking_link_stays_one_argument()
    {
        const string url = "https://example.org/?q=$(touch /tmp/x);echo `id`|cat";
        var psi = DesktopUrlHandler.StartInfoFor(url)!;
        Assert.Equal([url], psi.ArgumentList);
        Assert.DoesNotContain("sh", psi.FileName);
    }

    [Fact]
    public void Fontconfig_answers_are_accepted_only_for_font_files_that_exist()
    {
        string dir = Directory.CreateTempSubdirectory("fonts-").FullName;
        try
        {
            string ttf = Path.Combine(dir, "Sans.ttf"), ttc = Path.Combine(dir, "Cjk.ttc");
            File.WriteAllBytes(ttf, [0]);
            File.WriteAllBytes(ttc, [0]);
            Assert.Equal(ttf, FontLocator.ParseFcMatch(ttf + "\n"));
            Assert.Null(FontLocator.ParseFcMatch(ttc));
            Assert.Null(FontLocator.ParseFcMatch(Path.Combine(dir, "Gone.ttf")));
            Assert.Null(FontLocator.ParseFcMatch("  "));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_font_atlas_covers_the_letters_and_punctuation_of_the_texts()
    {
        var cps = FontLocator.Codepoints();
        Assert.Equal(cps.Length, cps.Distinct().Count());
        foreach (char c in "AZaz09?!.,:;\"'()-АЯаяЁёЙй«»—…–")
            Assert.Contains((int)c, cps);
    }

    [Theory]
    [InlineData(Raylib_cs.KeyboardKey.Tab, false, KeyCode.Tab)]
    [InlineData(Raylib_cs.KeyboardKey.Tab, true, KeyCode.ShiftTab)]
    [InlineData(Raylib_cs.KeyboardKey.KpEnter, false, KeyCode.Enter)]
    [InlineData(Raylib_cs.KeyboardKey.Zero, false, KeyCode.Digit0)]
    [InlineData(Raylib_cs.KeyboardKey.Nine, true, KeyCode.Digit9)]
    [InlineData(Raylib_cs.KeyboardKey.Kp4, false, KeyCode.Digit4)]
    [InlineData(Raylib_cs.KeyboardKey.Backspace, false, KeyCode.Backspace)]
    [InlineData(Raylib_cs.KeyboardKey.Escape, false, KeyCode.Escape)]
    [InlineData(Raylib_cs.KeyboardKey.A, false, null)]
    [InlineData(Raylib_cs.KeyboardKey.LeftShift, false, null)]
    public void Window_keys_map_to_the_engine_keys(Raylib_cs.KeyboardKey key, bool shift, KeyCode? expected) =>
        Assert.Equal(expected, KeyMapping.Map(key, shift));

    // Corners bottom-left, bottom-right, top-right, top-left of a 100 × 50 quad at (10.4, 20) in window pixels (y down).
    private static readonly Vector2[] Upright = [new(10.4f, 70), new(110.4f, 70), new(110.4f, 20), new(10.4f, 20)];
    private static readonly Vector2[] WholeUvs = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];

    public static TheoryData<string, Vector2[], Vector2[], bool> Quads => new()
    {
        { "upright, whole texture", Upright, WholeUvs, true },
        { "mirrored left to right", Upright, [new(1, 1), new(0, 1), new(0, 0), new(1, 0)], true },
        { "part of an atlas", Upright, [new(0, 0.5f), new(0.5f, 0.5f), new(0.5f, 0), new(0, 0)], false },
        { "turned a quarter", [new(10.4f, 20), new(10.4f, 120), new(60.4f, 120), new(60.4f, 20)], WholeUvs, false },
        { "sheared", [new(10.4f, 70), new(110.4f, 70), new(115, 20), new(15, 20)], WholeUvs, false },
        { "a corner twice", Upright, [new(0, 1), new(1, 1), new(1, 0), new(1, 0)], false },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void Only_an_upright_quad_of_a_whole_texture_is_drawn_from_a_copy_at_its_shown_size(string what, Vector2[] pos, Vector2[] uv, bool whole)
    {
        Assert.True(whole == QuadShape.WholeRectangle(pos, uv, out float left, out float top, out int w, out int h), what);
        if (whole) Assert.Equal((10.4f, 20f, 100, 50), (left, top, w, h));
    }
}
