using System.Text;

namespace Engine2D;

/// <summary>
/// Web GET requests for routines to poll. The transfer runs in the background on HttpClient; the
/// request object only reads finished state, so polling it each frame from the main thread is safe.
/// </summary>
public sealed class WebClient : IDisposable
{
    /// <summary>Largest reply kept in memory; a banner is far smaller.</summary>
    public const int MaxResponseBytes = 16 * 1024 * 1024;

    private readonly HttpClient _http;
    private readonly Log _log;
    private readonly CancellationTokenSource _closing = new();

    /// <param name="log">Where failures go; pass the engine's log. A log of its own (stderr) when null.</param>
    /// <param name="handler">The HTTP stack; a fake one (<see cref="FakeHttpHandler"/>) in tests. Stays the caller's to dispose.</param>
    /// <param name="timeout">Time until a request that has not finished fails; HttpClient's 100 s by default.</param>
    public WebClient(Log? log = null, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        _log = log ?? new Log();
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.MaxResponseContentBufferSize = MaxResponseBytes;
        if (timeout is not null) _http.Timeout = timeout.Value;
    }

    /// <summary>Starts a GET of <paramref name="url"/> (http or https). Never throws: a bad URL gives a request that is done with an error.</summary>
    public WebRequest Get(string url)
    {
        var request = new WebRequest(url, _log);
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            request.Finish(WebRequest.Result.Failed("invalid URL, expected an absolute http or https address"));
        else if (_closing.IsCancellationRequested)
            request.Finish(WebRequest.Result.Failed("aborted: the web client is closed"));
        else
            request.Begin(_http, uri, _closing.Token);
        return request;
    }

    /// <summary>Ends every running request (they finish as aborted) and releases the connection pool.</summary>
    public void Dispose()
    {
        if (_closing.IsCancellationRequested) return;
        _closing.Cancel();
        _http.Dispose();
    }
}

/// <summary>
/// One GET request. Until <see cref="isDone"/> is true, <see cref="error"/> is null,
/// <see cref="text"/> "" and <see cref="bytes"/> empty; after it they hold the outcome and never change.
/// </summary>
public sealed class WebRequest : IDisposable
{
    internal sealed record Result(string? Error, byte[] Bytes, int Status, bool Aborted = false)
    {
        // Decoded once, off the main thread; a leading byte order mark is not part of the text.
        public string Text { get; } = Decode(Bytes);

        public static Result Failed(string error, bool aborted = false) => new(error, [], 0, aborted);

        private static string Decode(byte[] bytes)
        {
            ReadOnlySpan<byte> span = bytes;
            if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
            return Encoding.UTF8.GetString(span);
        }
    }

    private readonly Log _log;
    private readonly CancellationTokenSource _abort = new();
    private Result? _finished; // written once by whichever thread finishes first
    private Result? _seen;     // what the reading side has taken over

    internal WebRequest(string url, Log log)
    {
        this.url = url;
        _log = log;
    }

    public string url { get; }

    public bool isDone => Seen() is not null;

    /// <summary>Null on success; otherwise what went wrong ("HTTP 404 Not Found", a network failure, "aborted").</summary>
    public string? error => Seen()?.Error;

    /// <summary>The reply body as UTF-8 text (also for an HTTP error status, whose body the server may explain in).</summary>
    public string text => Seen()?.Text ?? "";

    public byte[] bytes => Seen()?.Bytes ?? [];

    /// <summary>The HTTP status code; 0 while running or when no reply came.</summary>
    public int responseCode => Seen()?.Status ?? 0;

    /// <summary>Completes when the transfer has finished, whatever the outcome (tests wait on it instead of sleeping).</summary>
    internal Task Completion { get; private set; } = Task.CompletedTask;

    /// <summary>Stops a running request; it is then done with the error "aborted". No effect on a finished one.</summary>
    public void Abort()
    {
        Finish(Result.Failed("aborted", aborted: true));
        _abort.Cancel();
    }

    public void Dispose() => Abort();

    internal void Begin(HttpClient http, Uri uri, CancellationToken closing)
    {
        Completion = Run(http, uri, closing);
    }

    internal void Finish(Result result) => Interlocked.CompareExchange(ref _finished, result, null);

    private async Task Run(HttpClient http, Uri uri, CancellationToken closing)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(closing, _abort.Token);
        Result result;
        try
        {
            using HttpResponseMessage reply = await http.GetAsync(uri, HttpCompletionOption.ResponseContentRead, linked.Token).ConfigureAwait(false);
            byte[] body = await reply.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
            int status = (int)reply.StatusCode;
            string? error = reply.IsSuccessStatusCode ? null : $"HTTP {status} {reply.ReasonPhrase}".TrimEnd();
            result = new Result(error, body, status);
        }
        catch (OperationCanceledException) when (linked.IsCancellationRequested)
        {
            result = Result.Failed("aborted", aborted: true);
        }
        catch (OperationCanceledException)
        {
            result = Result.Failed($"timed out after {http.Timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e)
        {
            // Whatever the stack or a fake handler throws ends this request only.
            result = Result.Failed(e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message);
        }
        Finish(result);
    }

    private Result? Seen()
    {
        Result? seen = Volatile.Read(ref _seen);
        if (seen is not null) return seen;
        Result? finished = Volatile.Read(ref _finished);
        if (finished is null) return null;
        if (Interlocked.CompareExchange(ref _seen, finished, null) is null && finished.Error is not null && !finished.Aborted)
        {
            // Logged here, on the polling (main) thread: the log is not made for background threads.
            _log.Warning($"Web GET {url} failed: {finished.Error}");
        }
        return _seen;
    }
}
