/*
 * Runs a small local ad server for trying the game against. The top-level code reads the options,
 * loads or draws the banners, starts the server and then waits in its serving loop until Ctrl+C or
 * the time limit cancels a token. Requests are answered one after another, each with the next
 * banner in turn, and logged. The exit code is 0 after a normal stop or the help text, 1 when the
 * port cannot be listened on, and 2 for bad options or no usable banner.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Quiz.AdServer;

// A development ad server on 127.0.0.1 only: GET /ad.php gives the next banner of a folder, in turn, as the game's
// reply {"url": link, "data": Base64 picture}. Every request is printed, so a tester sees exactly what the game sent.
const string Usage = "usage: adserver [--folder DIR] [--port N] [--seconds T]   (without --folder: one banner drawn here)";

string? folder = null;
int port = 8080;
double? seconds = null;
for (int i = 0; i < args.Length; i++)
{
    // Moves i on to the option's value, so the loop does not read that value as an option. At the
    // end of the arguments it returns null and leaves i alone.
    string? Value() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--folder": folder = Value(); break;
        // A failed guard falls through to the default case with i already moved: "--port abc"
        // reports 'abc', while a final "--port" reports '--port'. NumberStyles.None refuses signs
        // and spaces.
        case "--port" when int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is >= 0 and <= 65535: port = p; break;
        case "--seconds" when double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0: seconds = s; break;
        case "--help" or "-h": Console.WriteLine(Usage); return 0;
        default:
            Console.Error.WriteLine($"error: '{args[i]}' is not understood or lacks its value\n{Usage}");
            return 2;
    }
}

List<Banner> banners;
if (folder is null) banners = [Banners.Demo()];
else if (!Directory.Exists(folder))
{
    Console.Error.WriteLine($"error: --folder '{folder}' does not exist");
    return 2;
}
else banners = Banners.Load(folder, Console.Out);
// Only a folder can lead here, since the drawn banner always makes a list of one. Serving relies
// on a list that is not empty, because it takes a remainder by its count.
if (banners.Count == 0)
{
    Console.Error.WriteLine($"error: no banner in '{folder}': put NAME.png (or .jpg) there with NAME.txt holding its link");
    return 2;
}

using var server = new DevAdServer(banners, port, Console.Out);
try
{
    server.Start();
}
catch (HttpListenerException e)
{
    Console.Error.WriteLine($"error: cannot listen on 127.0.0.1:{port}: {e.Message}");
    return 1;
}
Console.WriteLine($"serving {banners.Count} banner(s) at {server.BaseUrl}/ad.php; run the game with --ad-server {server.BaseUrl}");

using var stop = seconds is { } t ? new CancellationTokenSource(TimeSpan.FromSeconds(t)) : new CancellationTokenSource();
// Setting e.Cancel keeps Ctrl+C from killing the process, so Serve can return and the server is
// disposed.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
await server.Serve(stop.Token);
return 0;

namespace Quiz.AdServer
{
    /// <summary>The server itself, bound to the loopback address so that nothing outside the machine can reach it.</summary>
    public sealed class DevAdServer(IReadOnlyList<Banner> banners, int port, TextWriter log) : IDisposable
    {
        private readonly HttpListener _listener = new();
        private int _next;

        public string BaseUrl { get; private set; } = "";

        public void Start()
        {
            // The listener's prefix needs a definite port, so 0 is turned into a free one first.
            // BaseUrl stays empty until this has run.
            int chosen = port == 0 ? FreePort() : port;
            BaseUrl = $"http://127.0.0.1:{chosen}";
            _listener.Prefixes.Add(BaseUrl + "/");
            _listener.Start();
        }

        public async Task Serve(CancellationToken stop)
        {
            // GetContextAsync takes no token. Stopping the listener makes the pending call fail
            // instead, and the catch below ends the loop.
            using var registration = stop.Register(() => _listener.Stop());
            while (!stop.IsCancellationRequested)
            {
                HttpListenerContext context;
                try { context = await _listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { break; }
                Answer(context);
            }
        }

        private void Answer(HttpListenerContext context)
        {
            var request = context.Request;
            var response = context.Response;
            string time = DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
            try
            {
                // Only the end of the path counts, so a leading folder is accepted and a query
                // string is ignored. A null Url also gives 404.
                if (request.HttpMethod != "GET" || request.Url?.AbsolutePath.EndsWith("/ad.php", StringComparison.Ordinal) != true)
                {
                    response.StatusCode = 404;
                    log.WriteLine($"{time} {request.HttpMethod} {request.RawUrl} -> 404");
                    return;
                }
                // The counter goes up before it is used: with three banners the replies are
                // numbers 1, 2, 0, 1 of the list, and a single banner is always number 0.
                Banner banner = banners[Interlocked.Increment(ref _next) % banners.Count];
                byte[] body = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string>
                {
                    ["url"] = banner.Link,
                    ["data"] = Convert.ToBase64String(banner.Picture),
                });
                response.ContentType = "application/json";
                response.ContentLength64 = body.Length;
                response.OutputStream.Write(body);
                string headers = string.Join(", ", request.Headers.AllKeys.Select(k => $"{k}: {request.Headers[k]}"));
                log.WriteLine($"{time} GET {request.RawUrl} -> {banner.Name} ({banner.Picture.Length} bytes) [{headers}]");
            }
            catch (Exception e) when (e is HttpListenerException or IOException)
            {
                log.WriteLine($"{time} {request.RawUrl}: the game hung up ({e.Message})");
            }
            finally
            {
                // Closing sends the reply off and also covers the early 404 return. It can fail if
                // the game has hung up, which must not end the serving loop.
                try { response.Close(); }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
            }
        }

        private static int FreePort()
        {
            var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            l.Start();
            int p = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
            return p;
        }

        public void Dispose() => _listener.Close();
    }
}
