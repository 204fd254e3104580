/*
 * Tests Analytics, which appends one JSON line per start or event to a file and raises Logged for
 * events. Start has to come before LogEvent; out of order calls and failed writes end in the log
 * and not in exceptions. Each test works in its own temporary folder with a clock that moves only
 * when told to, so whole lines can be compared exactly.
 */
using System.Text.Json;

namespace Engine2D.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        /// <summary>
        /// Settable, so a test can move time forward between two events.
        /// </summary>
        public DateTimeOffset Now { get; set; } = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private readonly TempFolder _dir = new();
    private readonly Log _log = new() { ToStderr = false, Capture = true };
    /// <summary>
    /// The offset is +3 hours on purpose: 05:06:07.890 local must be written as 02:06:07.890Z,
    /// which shows the conversion to UTC.
    /// </summary>
    private readonly FixedTime _time = new(new DateTimeOffset(2025, 3, 4, 5, 6, 7, 890, TimeSpan.FromHours(3)));

    /// <summary>
    /// xUnit calls this after every test, which removes the files that test wrote.
    /// </summary>
    public void Dispose() => _dir.Dispose();

    private string[] Lines(string path) => File.ReadAllLines(path);

    [Fact]
    public void EachEventIsOneLineWithUtcTimeAndGameTime()
    {
        double gameTime = 0;
        string path = _dir.File("data", "analytics.log");
        // The lambda captures the variable, not its value, so later assignments to gameTime are
        // seen by the next event.
        var analytics = new Analytics(path, _log, _time, () => gameTime);
        var logged = new List<string>();
        analytics.Logged += logged.Add;

        analytics.Start("KEY-1");
        gameTime = 12.3456;
        analytics.LogEvent("MainMenu_FB");
        _time.Now = _time.Now.AddSeconds(1.5);
        gameTime = 14;
        analytics.LogEvent("Событие \"x\"\n");

        // Game time is rounded to three decimals: 12.3456 becomes 12.346. The clock step of 1.5 s
        // takes 07.890 to 09.390. The line break in the event name must stay escaped, or one event
        // would fill two lines of the file.
        Assert.Equal(
            [
                """{"time":"2025-03-04T02:06:07.890Z","start":"KEY-1","gameTime":0}""",
                """{"time":"2025-03-04T02:06:07.890Z","event":"MainMenu_FB","gameTime":12.346}""",
                """{"time":"2025-03-04T02:06:09.390Z","event":"Событие \"x\"\n","gameTime":14}""",
            ],
            Lines(path));
        // The start line is written but not reported through Logged.
        Assert.Equal(["MainMenu_FB", "Событие \"x\"\n"], logged);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void LinesAreAppendedAcrossSessions()
    {
        string path = _dir.File("analytics.log");
        var first = new Analytics(path, _log, _time);
        first.Start("");
        first.LogEvent("AdsOur_LoadStart");
        // A new instance on the same path stands for the next run of the game; it must add to the
        // file and not truncate it.
        var second = new Analytics(path, _log, _time);
        second.Start("");
        second.LogEvent("AdsOur_Show");

        string[] names = Lines(path)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => e.TryGetProperty("event", out var n) ? n.GetString()! : "start:" + e.GetProperty("start").GetString())
            .ToArray();
        Assert.Equal(["start:", "AdsOur_LoadStart", "start:", "AdsOur_Show"], names);
    }

    [Fact]
    public void EventBeforeStartIsDroppedWithAWarning()
    {
        string path = _dir.File("analytics.log");
        var analytics = new Analytics(path, _log, _time);
        var logged = new List<string>();
        analytics.Logged += logged.Add;

        analytics.LogEvent("MainMenu_BK");

        // A dropped event leaves no trace but the warning: the file is not even created, and
        // subscribers hear nothing.
        Assert.False(File.Exists(path));
        Assert.Empty(logged);
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("MainMenu_BK", line.Text);
    }

    [Fact]
    public void SecondStartIsIgnoredWithAWarning()
    {
        string path = _dir.File("analytics.log");
        var analytics = new Analytics(path, _log, _time);

        analytics.Start("first");
        analytics.Start("second");

        // The first key stays in force, and the single line in the file shows that the second call
        // wrote nothing.
        Assert.Equal("first", analytics.Key);
        Assert.Single(Lines(path));
        Assert.Equal(LogLevel.Warning, Assert.Single(_log.Lines).Level);
    }

    [Fact]
    public void WriteFailureIsLoggedNotThrownAndTheEventStillReported()
    {
        string path = _dir.File("taken");
        // Opening a folder as a file fails, whatever rights the test runs with.
        Directory.CreateDirectory(path); // the log file's place is a folder
        var analytics = new Analytics(path, _log, _time);
        var logged = new List<string>();
        analytics.Logged += logged.Add;

        analytics.Start("k");
        analytics.LogEvent("MainMenu_Email");

        Assert.Equal(["MainMenu_Email"], logged);
        // One error for the start line and one for the event: after an ordinary failure the next
        // write is tried again.
        Assert.Equal(2, _log.Lines.Count);
        Assert.All(_log.Lines, l => Assert.Equal(LogLevel.Error, l.Level));
        Assert.All(_log.Lines, l => Assert.Contains(path, l.Text));
    }

    [Fact]
    public void WithoutGameClockLinesHaveNoGameTime()
    {
        string path = _dir.File("analytics.log");
        var analytics = new Analytics(path, _log, _time);
        analytics.Start("k");
        analytics.LogEvent("e");

        // The property is left out altogether when no game clock is passed, not written as zero or
        // null.
        Assert.All(Lines(path), l => Assert.DoesNotContain("gameTime", l));
    }

    [Fact]
    public async Task AFifoOrADeviceAtTheLogPathIsNotWrittenAndDoesNotBlockTheGame()
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        string fifo = _dir.File("analytics.log");
        TempFolder.MakeFifo(fifo);
        string zero = _dir.File("zero.log");
        // The link leads to a character device, so the kind of file has to be judged by the link's
        // target.
        File.CreateSymbolicLink(zero, "/dev/null");

        foreach (var path in new[] { fifo, zero })
        {
            var analytics = new Analytics(path, _log, _time, () => 0);
            var logged = new List<string>();
            analytics.Logged += logged.Add;
            // Opening a FIFO for writing waits until someone reads it, and nobody does here. The
            // work runs on another thread so that WaitAsync can fail the test after 10 seconds
            // instead of hanging the run.
            await Task.Run(() =>
            {
                analytics.Start("KEY");
                analytics.LogEvent("MainMenu_FB");
                analytics.LogEvent("MainMenu_BK");
            }).WaitAsync(TimeSpan.FromSeconds(10));
            // The events still happen for the game and its trace; they are only not written.
            Assert.Equal(["MainMenu_FB", "MainMenu_BK"], logged);
        }
        // One error per path, although each instance had three lines to write: a path that is no
        // regular file is reported once and not per event.
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Contains(_log.Lines, l => l.Text.Contains("a FIFO, not a regular file"));
        Assert.Contains(_log.Lines, l => l.Text.Contains("a character device, not a regular file"));
    }
}
