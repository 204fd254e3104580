/*
 * Runs WebClient against FakeHttpHandler, so replies, failures and delays are scripted instead of
 * coming from a network. A test sets up the handler for a URL with Respond, Hold or Fail, starts a
 * request with Get, then awaits it through Finished or polls isDone before reading the outcome.
 * The captured log is checked too: a failed transfer leaves no line until the request is polled.
 * xUnit builds a new instance for each test case, so scripted replies and log lines do not carry
 * over.
 */
using System.Net;
using System.Text;

namespace Engine2D.Tests.Services;

public sealed class WebClientTests : IDisposable
{
    private const string AdUrl = "http://ads.example/ad.php?platform=IOS&lang=ru&fromapp=123";

    private readonly Log _log = new() { ToStderr = false, Capture = true };
    private readonly FakeHttpHandler _handler = new();
    private readonly WebClient _web;

    public WebClientTests() => _web = new WebClient(_log, _handler);

    /// <summary>
    /// The client goes first because it may still have transfers running on the handler. One test
    /// has already disposed the client by the time this runs, so WebClient.Dispose must accept a
    /// second call.
    /// </summary>
    public void Dispose()
    {
        _web.Dispose();
        _handler.Dispose();
    }

    /// <summary>
    /// The limit turns a request that never completes into a TimeoutException rather than a hung
    /// run. Failure tests come through here and then read error, so Completion has to end normally
    /// for failed and aborted requests too; a faulted task would throw at the await.
    /// </summary>
    private static async Task<WebRequest> Finished(WebRequest request)
    {
        await request.Completion.WaitAsync(TimeSpan.FromSeconds(10));
        return request;
    }

    [Fact]
    public async Task SuccessfulGetGivesTextBytesAndNoError()
    {
        _handler.Respond(AdUrl, """{"url":"https://x","data":"TWFu"}""");

        WebRequest request = await Finished(_web.Get(AdUrl));

        Assert.True(request.isDone);
        Assert.Null(request.error);
        Assert.Equal("""{"url":"https://x","data":"TWFu"}""", request.text);
        Assert.Equal(Encoding.UTF8.GetBytes(request.text), request.bytes);
        Assert.Equal(200, request.responseCode);
        Assert.Equal([AdUrl], _handler.Requests);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void FakeRepliesFinishInsideTheCallThatReleasesThem()
    {
        // Headless runs rely on this to stay the same from run to run: no reply lands on a thread-pool whim.
        _handler.Respond(AdUrl, "now");
        _handler.Hold(AdUrl + "&held");

        // No await stands between Get and the checks, so a completion posted to another thread
        // would fail them or pass only by luck.
        WebRequest now = _web.Get(AdUrl);
        WebRequest later = _web.Get(AdUrl + "&held");
        Assert.True(now.isDone);
        Assert.False(later.isDone);

        _handler.Respond(AdUrl + "&held", "later"); // a held reply may still be chosen
        _handler.Release(AdUrl + "&held");
        Assert.True(later.isDone);
        Assert.Equal("later", later.text);
    }

    [Fact]
    public async Task TextIsUtf8WithoutByteOrderMarkAndBytesAreExact()
    {
        // Three mark bytes, twelve for the six Cyrillic letters, a zero and 0xFF make 17 bytes.
        // bytes must keep all 17, while text drops the mark. A lone 0xFF is not valid UTF-8, so
        // the text check stops before it.
        byte[] body = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("Привет"), 0x00, 0xFF];
        _handler.Respond(AdUrl, body);

        WebRequest request = await Finished(_web.Get(AdUrl));

        Assert.Equal(body, request.bytes);
        Assert.StartsWith("Привет\0", request.text);
    }

    [Fact]
    public async Task RunningRequestShowsNothingUntilItIsDone()
    {
        _handler.Respond(AdUrl, "reply");
        _handler.Hold(AdUrl);

        WebRequest request = _web.Get(AdUrl);
        await Task.Delay(20);

        Assert.False(request.isDone);
        // A null error means success only once isDone is true; a running request reports null as
        // well.
        Assert.Null(request.error);
        Assert.Equal("", request.text);
        Assert.Empty(request.bytes);
        Assert.Equal(0, request.responseCode);

        _handler.Release(AdUrl);
        Assert.True(request.isDone);
        Assert.Equal("reply", request.text);
    }

    /// <summary>
    /// Columns are URL, handler setup, start of the expected error, and expected text. A URL with
    /// no scripted reply gets 404 from the handler. The 503 row shows that an error status keeps
    /// its body readable, and the ftp row is a well-formed URL refused for its scheme.
    /// </summary>
    public static TheoryData<string, Action<FakeHttpHandler>, string, string> Failures() => new()
    {
        { AdUrl, _ => { }, "HTTP 404 Not Found", "" },
        { AdUrl, h => h.Respond(AdUrl, "overloaded", HttpStatusCode.ServiceUnavailable), "HTTP 503 Service Unavailable", "overloaded" },
        { AdUrl, h => h.Fail(AdUrl, "Name or service not known"), "Name or service not known", "" },
        { "ftp://ads.example/ad", _ => { }, "invalid URL", "" },
        { "ads.example/ad.php", _ => { }, "invalid URL", "" },
        { "", _ => { }, "invalid URL", "" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task FailureEndsWithAnErrorLoggedOnceWhenFirstSeen(string url, Action<FakeHttpHandler> setup, string error, string text)
    {
        setup(_handler);

        WebRequest request = await Finished(_web.Get(url));
        // Nothing is logged from the transfer's own thread; the poll makes the outcome visible.
        Assert.Empty(_log.Lines);

        Assert.True(request.isDone);
        Assert.StartsWith(error, request.error);
        Assert.Equal(text, request.text);
        // Read again so that Single below proves repeated polling adds no second warning.
        _ = request.error;
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(error, line.Text);
    }

    [Fact]
    public async Task AbortEndsARunningRequestForGood()
    {
        _handler.Respond(AdUrl, "late reply");
        _handler.Hold(AdUrl);
        WebRequest request = _web.Get(AdUrl);

        request.Abort();
        await Finished(request);
        // The handler now lets the held reply go; it must not replace the aborted outcome.
        _handler.Release(AdUrl);

        Assert.True(request.isDone);
        Assert.Equal("aborted", request.error);
        Assert.Equal("", request.text);
        Assert.Empty(_log.Lines); // ended on purpose, not a failure
    }

    [Fact]
    public async Task AbortAfterCompletionChangesNothing()
    {
        _handler.Respond(AdUrl, "ok");
        WebRequest request = await Finished(_web.Get(AdUrl));

        request.Abort();

        Assert.Null(request.error);
        Assert.Equal("ok", request.text);
    }

    [Fact]
    public async Task ClosingTheClientAbortsRunningRequestsAndRefusesNewOnes()
    {
        _handler.Hold(AdUrl);
        WebRequest running = _web.Get(AdUrl);

        _web.Dispose();
        await Finished(running);
        // Get on a closed client does not throw: it returns a request that is already done and
        // carries the error.
        WebRequest late = _web.Get(AdUrl);

        Assert.Equal("aborted", running.error);
        Assert.True(late.isDone);
        Assert.StartsWith("aborted", late.error);
    }

    [Fact]
    public async Task RequestThatNeverAnswersTimesOut()
    {
        using var web = new WebClient(_log, _handler, timeout: TimeSpan.FromMilliseconds(50));
        _handler.Hold(AdUrl);

        WebRequest request = await Finished(web.Get(AdUrl));

        Assert.StartsWith("timed out", request.error);
    }

    [Fact]
    public async Task PollingWhileTransfersFinishNeverSeesAHalfFinishedRequest()
    {
        var requests = new List<(WebRequest Request, string Body)>();
        for (int i = 0; i < 200; i++)
        {
            string url = $"http://ads.example/{i}";
            // Request 27 gets 1027 times 'b'. Lengths run from 1000 to 1199 without repeats, so a
            // reply delivered to the wrong request cannot match.
            string body = new string((char)('a' + i % 26), 1000 + i);
            _handler.Respond(url, body);
            requests.Add((_web.Get(url), body));
        }

        // The polling side reads as a routine would, while the transfers complete on other threads.
        var pending = requests.ToList();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (pending.Count > 0 && DateTime.UtcNow < deadline)
        {
            // Iterates over a copy because finished pairs are removed from pending inside the
            // loop.
            foreach (var (request, body) in pending.ToArray())
            {
                if (!request.isDone)
                {
                    Assert.Equal("", request.text);
                    continue;
                }
                Assert.Null(request.error);
                Assert.Equal(body, request.text);
                Assert.Equal(body.Length, request.bytes.Length);
                pending.Remove((request, body));
            }
            await Task.Yield();
        }
        Assert.Empty(pending);
    }
}
