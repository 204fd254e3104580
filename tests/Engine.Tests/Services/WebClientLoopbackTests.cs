/*
 * Drives the web client over real sockets to pin down what it sends, when it gives up and how it
 * reports failure. Each test starts a server with a scripted reply, or picks a port without one,
 * calls Get, and waits for the request to complete. A failed request does not throw: its error
 * text is set, and the tests that look at its bytes find them empty. Timeouts, redirects and reply
 * size each have a limit, and the tests approach these from the server's side.
 */
using System.Diagnostics;
using System.Text;
using Quiz.Testing;

namespace Engine2D.Tests.Services;

/// <summary>The real HTTP stack against a server on 127.0.0.1 that the test starts and that answers as told.</summary>
public sealed class WebClientLoopbackTests
{
    private readonly Log _log = new() { ToStderr = false, Capture = true };

    /// <summary>
    /// Waits for the end of a request, failed or not, and hands the same object back for
    /// inspection. The wait has its own limit, longer than the client timeouts set in these tests,
    /// so a client that hangs fails the test with a TimeoutException.
    /// </summary>
    private static async Task<WebRequest> Finished(WebRequest request, int seconds = 20)
    {
        await request.Completion.WaitAsync(TimeSpan.FromSeconds(seconds));
        return request;
    }

    [Fact]
    public async Task RequestCarriesTheHostHeaderAndNothingElse()
    {
        // The reply sets a cookie so that the second request would show a Cookie header if the
        // client stored it.
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Reply(200, "OK", "ok"u8.ToArray(), ("Set-Cookie", "id=123; Path=/")));
        using var web = new WebClient(_log);
        // An ambient trace would otherwise travel as a traceparent header.
        using var activity = new Activity("test").Start();

        await Finished(web.Get(server.BaseUrl + "/ad.php?a=1"));
        WebRequest second = await Finished(web.Get(server.BaseUrl + "/ad.php?a=2"));

        Assert.Null(second.error);
        Assert.All(server.Requests, r =>
        {
            Assert.Equal("GET", r.Method);
            // The exact list also rules out a User-Agent, Accept or traceparent header.
            Assert.Equal(["Host"], r.Headers.Select(h => h.Name));
        });
        Assert.Equal(["/ad.php?a=1", "/ad.php?a=2"], server.Requests.Select(r => r.Target));
    }

    [Fact]
    public async Task TimeLimitCoversTheWholeReplyNotOnlyItsStart()
    {
        // Headers at once, then a byte every 100 ms: each read succeeds, the whole never ends in time.
        using var server = new LoopbackHttpServer(async (_, s, stop) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\n"), stop);
            for (int i = 0; i < 100000; i++)
            {
                await s.WriteAsync("x"u8.ToArray(), stop);
                await s.FlushAsync(stop);
                await Task.Delay(100, stop);
            }
        });
        // At 100 ms a byte the full body would take about 10000 seconds, so only a limit on the
        // whole exchange can end it after 0.8 s.
        using var web = new WebClient(_log, timeout: TimeSpan.FromMilliseconds(800));
        var clock = Stopwatch.StartNew();

        WebRequest request = await Finished(web.Get(server.BaseUrl + "/slow"));

        Assert.StartsWith("timed out after 0.8 s", request.error);
        // The lower bound sits a little under 0.8 to allow for timer precision; the upper one is
        // wide for slow machines.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.7, 10);
        // Bytes that had arrived before the timeout are dropped and not offered as a partial
        // reply.
        Assert.Empty(request.bytes);
    }

    [Fact]
    public async Task ServerThatNeverAnswersTimesOut()
    {
        // The server accepts the request and sends nothing until it is stopped, so not even a
        // status line arrives.
        using var server = new LoopbackHttpServer((_, _, stop) => Task.Delay(Timeout.Infinite, stop));
        using var web = new WebClient(_log, timeout: TimeSpan.FromMilliseconds(300));

        WebRequest request = await Finished(web.Get(server.BaseUrl + "/"));

        Assert.StartsWith("timed out", request.error);
        Assert.Single(_log.Lines);
    }

    [Theory]
    [InlineData("/loop")]       // to itself
    [InlineData("/hop")]        // an endless chain of new addresses
    public async Task RedirectsEndAfterAFewHops(string start)
    {
        int hops = 0;
        using var server = new LoopbackHttpServer((r, s, stop) =>
        {
            Interlocked.Increment(ref hops);
            // In the second case each reply names a new address (/hop1, /hop2 and so on), so
            // remembering visited addresses would not end the chain; a count of hops does.
            string next = start == "/loop" ? "/loop" : $"/hop{hops}";
            return s.WriteAsync(LoopbackHttpServer.Response(302, "Found", [], ("Location", next)), stop).AsTask();
        });
        using var web = new WebClient(_log);

        WebRequest request = await Finished(web.Get(server.BaseUrl + start));

        Assert.Contains("redirects", request.error);
        // The first request is not a redirect, hence the one extra hit on the server.
        Assert.Equal(WebClient.MaxRedirects + 1, hops);
    }

    [Fact]
    public async Task RedirectToAnotherSchemeIsNotFollowed()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Reply(302, "Found", [], ("Location", "file:///etc/passwd")));
        using var web = new WebClient(_log);

        WebRequest request = await Finished(web.Get(server.BaseUrl + "/"));

        Assert.NotNull(request.error);
        Assert.Empty(request.bytes);
        // One request reached the server and the reply has an error and no bytes, so the file
        // address was neither fetched nor returned as content.
        Assert.Single(server.Requests);
    }

    public static TheoryData<string, bool> LargeReplies() => new()
    {
        { "declared", true },   // Content-Length says 50 MB: refused before the body
        { "chunked", false },   // no length given: reading stops once past the limit
    };

    [Theory]
    [MemberData(nameof(LargeReplies))]
    public async Task ReplyLargerThanTheLimitIsNotReadToItsEnd(string what, bool declared)
    {
        // 50 MB in blocks of 64 KB makes 800 writes, far more than the client may accept.
        const long size = 50L * 1024 * 1024;
        using var server = new LoopbackHttpServer(async (_, s, stop) =>
        {
            string head = declared
                ? $"HTTP/1.1 200 OK\r\nContent-Length: {size}\r\n\r\n"
                : "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head), stop);
            var block = new byte[64 * 1024];
            // In chunked encoding each block is preceded by its length in hexadecimal, here 10000
            // for 65536 bytes, and followed by a line break.
            byte[] chunkHead = Encoding.ASCII.GetBytes($"{block.Length:X}\r\n");
            for (long sent = 0; sent < size; sent += block.Length)
            {
                if (!declared) await s.WriteAsync(chunkHead, stop);
                await s.WriteAsync(block, stop);
                if (!declared) await s.WriteAsync("\r\n"u8.ToArray(), stop);
            }
        });
        using var web = new WebClient(_log);

        WebRequest request = await Finished(web.Get(server.BaseUrl + "/big"));
        await Task.Delay(300); // let the server notice the closed connection

        Assert.Contains("larger than the limit", request.error);
        Assert.Empty(request.bytes);
        // The bound is well above the client's limit because socket buffers can take in data the
        // client never reads, yet far below 50 MB, so a client that read on would fail.
        Assert.True(server.BytesSent < 16 * 1024 * 1024, $"{what}: the server got {server.BytesSent} bytes out");
    }

    [Fact]
    public async Task ReplyAtTheLimitIsRead()
    {
        // Exactly the limit must still pass, so the check has to be "more than" and not "at
        // least".
        byte[] body = new byte[WebClient.DefaultMaxResponseBytes];
        // A last byte other than zero exposes a reply cut short by one byte in a buffer of zeros.
        body[^1] = 7;
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Reply(200, "OK", body));
        using var web = new WebClient(_log);

        WebRequest request = await Finished(web.Get(server.BaseUrl + "/"));

        Assert.Null(request.error);
        Assert.Equal(body, request.bytes);
    }

    [Fact]
    public async Task RefusedConnectionFailsWithOneWarning()
    {
        using var web = new WebClient(_log);

        WebRequest request = await Finished(web.Get($"http://127.0.0.1:{LoopbackHttpServer.UnusedPort()}/ad.php"));

        string error = Assert.IsType<string>(request.error);
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        // Said once, not once by the socket and again by the HTTP stack around it.
        string[] parts = error.Split(" (").Select(p => p.TrimEnd(')')).ToArray();
        // The error has the form "outer (inner)"; splitting it at the brackets gives the single
        // messages, and a repeated one would make the distinct count smaller.
        Assert.Equal(parts.Distinct().Count(), parts.Length);
    }

    [Fact]
    public void WaitForRunningReturnsOnceTheReplyIsIn()
    {
        using var server = new LoopbackHttpServer(async (_, s, stop) =>
        {
            // The delay keeps the request running long enough for RunningCount to be seen as 1
            // below.
            await Task.Delay(300, stop);
            await s.WriteAsync(LoopbackHttpServer.Response(200, "OK", "late"u8.ToArray()), stop);
        });
        using var web = new WebClient(_log);

        WebRequest request = web.Get(server.BaseUrl + "/");
        Assert.Equal(1, web.RunningCount);

        // Blocks the calling thread, unlike Completion, and returns true when the requests ended
        // within the limit. By then the reply must be readable and the count back at 0.
        Assert.True(web.WaitForRunning(TimeSpan.FromSeconds(20)));
        Assert.True(request.isDone);
        Assert.Equal("late", request.text);
        Assert.Equal(0, web.RunningCount);
    }
}
