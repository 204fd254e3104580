using System.Net;

namespace Engine2D.Tests.Services;

/// <summary>
/// An HTTP stack without a network, for tests: replies by exact URL, failures,
/// replies held back until released, and a record of every URL asked for. Unknown URLs get 404.
/// A reply that is not held, or the release of a held one, finishes the request inside that call,
/// so a headless run sees it at the same frame every time. Thread-safe.
/// </summary>
public sealed class FakeHttpHandler : HttpMessageHandler
{
    private sealed record Route(HttpStatusCode Status, byte[] Body, string? Failure, TaskCompletionSource? Gate);

    private static readonly Route NotFound = new(HttpStatusCode.NotFound, [], null, null);

    private readonly object _lock = new();
    private readonly Dictionary<string, Route> _routes = new(StringComparer.Ordinal);
    private readonly List<string> _requests = new();

    public void Respond(string url, string body, HttpStatusCode status = HttpStatusCode.OK) =>
        Respond(url, System.Text.Encoding.UTF8.GetBytes(body), status);

    public void Respond(string url, byte[] body, HttpStatusCode status = HttpStatusCode.OK) =>
        Set(url, r => new Route(status, body, null, r.Gate));

    /// <summary>The request to <paramref name="url"/> fails as a network failure would.</summary>
    public void Fail(string url, string message) => Set(url, r => new Route(0, [], message, r.Gate));

    /// <summary>Requests to <paramref name="url"/> wait, from now until <see cref="Release"/>, for their reply.</summary>
    public void Hold(string url) => Set(url, r => r.Gate is null ? r with { Gate = new TaskCompletionSource() } : r);

    /// <summary>Lets the waiting requests to <paramref name="url"/> have their reply, before this call returns.</summary>
    public void Release(string url)
    {
        TaskCompletionSource? gate = null;
        Set(url, r =>
        {
            gate = r.Gate;
            return r with { Gate = null };
        });
        if (gate is null) return;
        // Awaiting code does not resume inline under a foreign synchronization context (a test
        // runner's); without one the whole reply chain runs to its end right here.
        SynchronizationContext? context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            gate.SetResult();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(context);
        }
    }

    public IReadOnlyList<string> Requests
    {
        get { lock (_lock) return _requests.ToArray(); }
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string url = request.RequestUri!.OriginalString;
        Route? route;
        lock (_lock)
        {
            _requests.Add(url);
            route = _routes.GetValueOrDefault(url, NotFound);
        }
        if (route.Gate is not null)
        {
            var cancelled = new TaskCompletionSource();
            using (cancellationToken.Register(() => cancelled.TrySetResult()))
                await Task.WhenAny(route.Gate.Task, cancelled.Task).ConfigureAwait(false);
            cancellationToken.ThrowIfCancellationRequested();
            // The reply as it stands at the release.
            lock (_lock) route = _routes.GetValueOrDefault(url, NotFound);
        }
        if (route.Failure is not null) throw new HttpRequestException(route.Failure);
        return new HttpResponseMessage(route.Status)
        {
            Content = new ByteArrayContent(route.Body),
            RequestMessage = request,
        };
    }

    private void Set(string url, Func<Route, Route> change)
    {
        lock (_lock) _routes[url] = change(_routes.GetValueOrDefault(url, NotFound));
    }
}
