/*
 * Gives tests a local HTTP server whose replies are raw bytes written by a handler the test
 * supplies. Constructing it starts the listener and an accept loop; each connection is then served
 * on its own: its request head is parsed and recorded, the handler runs, and the socket closes.
 * The recorded heads and the byte count are shared by the connections, so the list is locked and
 * the count is changed atomically. One cancellation source, fired by the lifetime or by disposal,
 * ends the accept loop and the server's own waits on open connections.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quiz.Testing;

/// <summary>The head of one request as it arrived on the wire.</summary>
public sealed record HttpRequestHead(string Method, string Target, string Version, IReadOnlyList<(string Name, string Value)> Headers)
{
    /// <summary>
    /// Takes the first header of that name, ignoring letter case. With no match, the default tuple
    /// makes the result null.
    /// </summary>
    public string? Header(string name) => Headers.FirstOrDefault(h => h.Name.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;
}

/// <summary>
/// A raw HTTP/1.1 server on 127.0.0.1 for tests: the handler writes whatever bytes it likes, so replies can be broken
/// on purpose. Every connection ends after one reply. It stops by itself after <c>lifetime</c> and on dispose.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    public delegate Task Handler(HttpRequestHead request, Stream reply, CancellationToken stop);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop;
    private readonly Handler _handler;
    private readonly List<HttpRequestHead> _requests = new();
    private long _bytesSent;

    public LoopbackHttpServer(Handler handler, TimeSpan? lifetime = null)
    {
        _handler = handler;
        _stop = new CancellationTokenSource(lifetime ?? TimeSpan.FromSeconds(120));
        // Start comes before the port is read: the listener is bound to port 0, and the system
        // picks the real number only when it starts.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public IReadOnlyList<HttpRequestHead> Requests
    {
        // Copies the list under the lock, so a caller can walk the result while other connections
        // add to theirs.
        get { lock (_requests) return _requests.ToArray(); }
    }

    /// <summary>Bytes the handlers managed to write before the client stopped reading or the reply ended.</summary>
    public long BytesSent => Interlocked.Read(ref _bytesSent);

    /// <summary>A loopback port with nothing listening on it (a connection there is refused).</summary>
    public static int UnusedPort()
    {
        // Starting the listener makes the system choose a free port; stopping it again leaves
        // nothing there to accept a connection.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Content-Length is always the true length of the body, here a 3-byte body gives 3. A handler
    /// that wants a false length or a cut-off reply has to write its own bytes.
    /// </summary>
    public static byte[] Response(int status, string reason, byte[] body, params (string Name, string Value)[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\n");
        foreach (var (n, v) in headers) head.Append($"{n}: {v}\r\n");
        head.Append($"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. body];
    }

    public static Handler Reply(int status, string reason, byte[] body, params (string Name, string Value)[] headers) =>
        (_, s, stop) => s.WriteAsync(Response(status, reason, body, headers), stop).AsTask();

    public static Handler Json(string json) => Reply(200, "OK", Encoding.UTF8.GetBytes(json), ("Content-Type", "application/json"));

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Not awaited, so a slow or stalled handler does not keep the next client waiting.
                _ = Serve(client);
            }
        }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
        finally { _listener.Stop(); }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = new CountingStream(client.GetStream(), n => Interlocked.Add(ref _bytesSent, n));
                // The head is read from the network stream itself, because the counting wrapper
                // handed to the handler can only write.
                HttpRequestHead? head = await ReadHead(client.GetStream());
                if (head is null) return;
                lock (_requests) _requests.Add(head);
                await _handler(head, stream, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client hung up or the server stops: the end of this connection only.
            }
        }
    }

    /// <summary>
    /// Returns null when the client closes before the blank line that ends the head; Serve then
    /// records nothing and does not call the handler.
    /// </summary>
    private async Task<HttpRequestHead?> ReadHead(NetworkStream s)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (bytes.Count < 16 * 1024)
        {
            // Reading one byte at a time stops exactly after the blank line, so a request body
            // stays unread in the socket.
            if (await s.ReadAsync(one, _stop.Token) == 0) return null;
            bytes.Add(one[0]);
            int n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n') break;
        }
        string[] lines = Encoding.ASCII.GetString(bytes.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        string[] first = lines[0].Split(' ');
        var headers = lines.Skip(1).Select(l =>
        {
            int colon = l.IndexOf(':');
            return (l[..colon].Trim(), l[(colon + 1)..].Trim());
        }).ToList();
        return new HttpRequestHead(first[0], first[1], first[2], headers);
    }

    public void Dispose()
    {
        // Cancelling wakes the pending accept and reads. Connections still open are not waited
        // for.
        _stop.Cancel();
        _listener.Stop();
    }

    private sealed class CountingStream(Stream inner, Action<int> counted) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override Task FlushAsync(CancellationToken token) => inner.FlushAsync(token);
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Counts only after the inner write has returned, so a write that fails adds nothing.
            inner.Write(buffer, offset, count);
            counted(count);
        }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken token = default)
        {
            await inner.WriteAsync(buffer, token);
            counted(buffer.Length);
        }

        /// <summary>
        /// Goes through the overload above, which does the counting, so these bytes are counted
        /// once.
        /// </summary>
        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken token) =>
            WriteAsync(buffer.AsMemory(offset, count), token).AsTask();
    }
}
