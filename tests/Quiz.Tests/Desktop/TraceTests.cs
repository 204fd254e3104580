/*
 * Pins the text form of the trace: `Trace.Line` joins time, kind and detail with spaces, while
 * `Trace.SoundDetail` and `Trace.Number` format the numbers inside a detail. The tests compare
 * exact strings, since an entry has to stay on one line and read the same under each culture
 * tried.
 */
using System.Globalization;
using Engine2D;
using Quiz.Desktop;

namespace Quiz.Tests.Desktop;

public class TraceTests
{
    /// <summary>
    /// Times are rounded to three decimals, so 0.0005 gives 0.001. Both \n and \r\n turn into a
    /// backslash and an n; a \r left over would fail the last row.
    /// </summary>
    [Theory]
    [InlineData(12.4174, "sound", "Sound/ru/5_2_3-ru len=1.250 vol=1.000", "12.417 sound Sound/ru/5_2_3-ru len=1.250 vol=1.000")]
    [InlineData(0, "scene", "Game", "0.000 scene Game")]
    [InlineData(0.0005, "event", "MainMenu_FB", "0.001 event MainMenu_FB")]
    [InlineData(3600.25, "url", "https://example.org/?a=1&b=2", "3600.250 url https://example.org/?a=1&b=2")]
    [InlineData(1, "error", "Boom\n   at A.B()\r\n   at C.D()", "1.000 error Boom\\n   at A.B()\\n   at C.D()")]
    public void Lines_are_time_kind_detail_on_one_line(double time, string kind, string detail, string expected)
    {
        Assert.Equal(expected, Trace.Line(time, kind, detail));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("ru-RU")]
    [InlineData("ar-SA")]
    public void Numbers_do_not_follow_the_user_culture(string culture)
    {
        // The culture outlives the test on its thread, so the finally block puts it back even when
        // an assertion throws.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            Assert.Equal("1234.500 sound S len=0.125 vol=0.800", Trace.Line(1234.5, "sound", Trace.SoundDetail("S", 0.125, 0.8)));
            Assert.Equal("0.5", Trace.Number(0.5f));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(1f, "1")]
    [InlineData(0.25f, "0.25")]
    [InlineData(1.0f / 3, "0.333")]
    public void Time_scale_values_are_written_plainly(float value, string expected)
    {
        Assert.Equal(expected, Trace.Number(value));
    }

    [Fact]
    public void Log_levels_map_to_the_three_kinds()
    {
        Assert.Equal(["info", "warn", "error"], new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }.Select(Trace.LogKind));
    }
}
