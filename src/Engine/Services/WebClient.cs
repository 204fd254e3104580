using System.Text;

namespace Engine2D;

/// <summary>
/// Web GET requests for routines to poll. The transfer runs in the background on HttpClient; the
/// request object only reads finished state, so polling it each frame from the main thread is safe.
/// </summary>
/// <remarks>
/// Every request is bounded: one time limit over the whole transfer (connect, headers and body), a
/// few redirects at most, and a reply size beyond which reading stops. A request carries nothing but
/// its URL and the Host header: no cookies, no user agent, no referrer, no tracing identifiers.
/// </remarks>
public sealed class WebClient : IDisposable
{
    /// <summary>Largest reply read; a reply that says or turns out to be larger fails without being read to its end.</summary>
    public const int DefaultMaxResponseBytes = 2 * 1024 * 1024;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Redirects followed before a request fails; enough for a moved address, short of any loop.</summary>
    public const int MaxRedirects = 5;

    private readonly HttpClient _http;
    private readonly Log _log;
    private readonly CancellationTokenSource _closing = new();
    private readonly HashSet<Task> _running = new();
    // Mirrors _running.Count, so that a clock asking every frame whether to wait takes no lock when nothing runs.
    private int _runningCount;

    /// <param name="log">Where failures go; pass the engine's log. A log of its own (stderr) when null.</param>
    /// <param name="handler">The HTTP stack; a fake one in tests. Stays the caller's to dispose.</param>
    /// <param name="timeout">Time from the start of a request until it fails if it has not finished; 30 s by default.</param>
    /// <param name="maxResponseBytes">Largest reply body read; 2 MB by default.</param>
    public WebClient(Log? log = null, HttpMessageHandler? handler = null, TimeSpan? timeout = null, int maxResponseBytes = DefaultMaxResponseBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxResponseBytes);
        _log = log ?? new Log();
        Timeout = timeout ?? DefaultTimeout;
        MaxResponseBytes = maxResponseBytes;
        _http = handler is null ? new HttpClient(CreateHandler(Timeout)) : new HttpClient(handler, disposeHandler: false);
        // The request's own limit covers the body as well, which HttpClient's would not.
        _http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
        _http.DefaultRequestHeaders.Clear();
    }

    public TimeSpan Timeout { get; }

    public int MaxResponseBytes { get; }

    /// <summary>Requests started and not yet finished.</summary>
    public int RunningCount
    {
        // A finished task may wait a moment for its removal; it no longer counts.
        get { lock (_running) return _running.Count(t => !t.IsCompleted); }
    }

    /// <summary>
    /// Blocks until every running request has finished or <paramref name="max"/> has passed; true when none runs.
    /// A simulated clock waits here so that a reply always lands at the same simulated moment.
    /// </summary>
    public bool WaitForRunning(TimeSpan max)
    {
        if (Volatile.Read(ref _runningCount) == 0) return true;
        Task[] running;
        lock (_running) running = _running.Where(t => !t.IsCompleted).ToArray();
        if (running.Length == 0) return true;
        try
        {
            return Task.WaitAll(running, max);
        }
        catch (AggregateException)
        {
            return RunningCount == 0; // a request's task never faults; kept safe all the same
        }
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
        {
            request.Begin(_http, uri, Timeout, MaxResponseBytes, _closing.Token);
            Task done = request.Completion;
            lock (_running) { _running.Add(done); _runningCount = _running.Count; }
            done.ContinueWith(t => { lock (_running) { _running.Remove(t); _runningCount = _running.Count; } }, TaskContinuationOptions.ExecuteSynchronously);
        }
        return request;
    }

    /// <summary>Ends every running request (they finish as aborted) and releases the connection pool.</summary>
    public void Dispose()
    {
        if (_closing.IsCancellationRequested) return;
        _closing.Cancel();
        _http.Dispose();
    }

    private static SocketsHttpHandler CreateHandler(TimeSpan timeout) => new()
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = MaxRedirects,
        UseCookies = false,
        Credentials = null,
        PreAuthenticate = false,
        AutomaticDecompression = System.Net.DecompressionMethods.None,
        // No W3C trace headers: they would link the app's requests to one another.
        ActivityHeadersPropagator = null,
        ConnectTimeout = timeout,
        PooledConnectionLifetime = TimeSpan.FromMinutes(1),
    };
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

        public static Result Failed(string error, bool aborted = false, int status = 0) => new(error, [], status, aborted);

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

    internal void Begin(HttpClient http, Uri uri, TimeSpan timeout, int maxBytes, CancellationToken closing)
    {
        Completion = Run(http, uri, timeout, maxBytes, closing);
    }

    internal void Finish(Result result) => Interlocked.CompareExchange(ref _finished, result, null);

    private async Task Run(HttpClient http, Uri uri, TimeSpan timeout, int maxBytes, CancellationToken closing)
    {
        using var timer = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(closing, _abort.Token, timer.Token);
        Result result;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using HttpResponseMessage reply = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            int status = (int)reply.StatusCode;
            if (reply.Content.Headers.ContentLength is long declared && declared > maxBytes)
            {
                result = Result.Failed($"reply of {declared} bytes is larger than the limit of {maxBytes} bytes; not read", status: status);
            }
            else if (await ReadAtMost(reply.Content, maxBytes, linked.Token).ConfigureAwait(false) is not { } body)
            {
                result = Result.Failed($"reply is larger than the limit of {maxBytes} bytes; reading stopped", status: status);
            }
            else
            {
                string? error = reply.IsSuccessStatusCode ? null
                    : status is >= 300 and < 400 && reply.Headers.Location is not null ? $"HTTP {status}: stopped after {WebClient.MaxRedirects} redirects or at a redirect that may not be followed"
                    : $"HTTP {status} {reply.ReasonPhrase}".TrimEnd();
                result = new Result(error, body, status);
            }
        }
        catch (OperationCanceledException) when (closing.IsCancellationRequested || _abort.IsCancellationRequested)
        {
            result = Result.Failed("aborted", aborted: true);
        }
        catch (OperationCanceledException)
        {
            result = Result.Failed($"timed out after {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e)
        {
            // Whatever the stack or a fake handler throws ends this request only.
            result = Result.Failed(e.InnerException is { } inner && !e.Message.Contains(inner.Message, StringComparison.Ordinal)
                ? $"{e.Message} ({inner.Message})"
                : e.Message);
        }
        Finish(result);
    }

    /// <summary>The body, or null once it passes <paramref name="maxBytes"/>: the rest is never read.</summary>
    private static async Task<byte[]?> ReadAtMost(HttpContent content, int maxBytes, CancellationToken token)
    {
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var body = new MemoryStream();
        byte[] buffer = new byte[64 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) return body.ToArray();
            if (body.Length + n > maxBytes) return null;
            body.Write(buffer, 0, n);
        }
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
