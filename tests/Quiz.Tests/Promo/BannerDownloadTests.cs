/*
 * Follows the promo banner from the request to its slide into view, with a local server that plays
 * good, slow and broken replies. Each download test picks a handler, starts a server, points a
 * BannerWorld at its address, runs simulated time and then checks the events, the log and the
 * banner. The simulated clock normally waits for a running request; tests about slow or aborted
 * downloads switch that off through HoldClockForWeb.
 */
using System.Text;
using Engine2D;
using Quiz.Testing;

namespace Quiz.Tests.Promo;

/// <summary>The banner download against a real HTTP server on 127.0.0.1, started by each test and stopped with it.</summary>
public sealed class BannerDownloadTests : IDisposable
{
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        // Goes backwards so that a world is closed before the server it was talking to. The static
        // form is needed because the list's own Reverse works in place and returns nothing.
        foreach (var d in Enumerable.Reverse(_owned)) d.Dispose();
    }

    /// <summary>
    /// Registers the object for Dispose and hands it back, so that it can be created and owned in
    /// one expression.
    /// </summary>
    private T Own<T>(T d) where T : IDisposable
    {
        _owned.Add(d);
        return d;
    }

    private static readonly byte[] Picture = ImageFixtures.Png(240, 120);

    /// <summary>
    /// In this raw string only double braces mark inserted values, so the single ones stay as JSON.
    /// Nothing is escaped: link and data must not contain quotes or backslashes. The field "other"
    /// is there to be ignored by the reader.
    /// </summary>
    private static string Reply(string link, string data) =>
        $$"""{"url":"{{link}}","data":"{{data}}","other":[1,2,3]}""";

    private static string GoodReply => Reply("https://apps.example.org/promoted", Convert.ToBase64String(Picture));

    private LoopbackHttpServer Server(LoopbackHttpServer.Handler handler) => Own(new LoopbackHttpServer(handler));

    /// <summary>
    /// One counted start is the default because a world with none only counts and does not
    /// download.
    /// </summary>
    private BannerWorld World(string server, int startsCounted = 1, TimeSpan? webTimeout = null) =>
        Own(new BannerWorld(server, startsCounted, webTimeout: webTimeout));

    [Fact]
    public void FirstStartOfTheAppOnlyCountsAndTheNextOneDownloads()
    {
        var server = Server(LoopbackHttpServer.Json(GoodReply));
        var first = World(server.BaseUrl, startsCounted: 0);
        first.RunFor(3);

        Assert.Empty(server.Requests);
        Assert.Equal(1, first.Engine.Preferences.GetInt(AdsController.EventsCountKey));
        Assert.Empty(first.EventNames);

        // The next start reads the stored counter: it downloads and leaves the counter as it is.
        var second = World(server.BaseUrl, startsCounted: 1);
        second.RunFor(3);
        Assert.Single(server.Requests);
        // Still 1, so the counter marks that a first start has happened and does not go on
        // counting.
        Assert.Equal(1, second.Engine.Preferences.GetInt(AdsController.EventsCountKey));
    }

    [Fact]
    public void GoodReplySlidesTheBannerInNoEarlierThanTwoSeconds()
    {
        var server = Server(LoopbackHttpServer.Json(GoodReply));
        var world = World(server.BaseUrl);

        // At 1.9 s both load events are in, yet the banner has not moved. So it is the two-second
        // minimum that holds it back and not the download.
        world.RunFor(1.9);
        Assert.Equal([AdsController.EventLoadStart, AdsController.EventLoadComplete], world.EventNames);
        AdsObject banner = world.Banner!;
        Assert.Equal(banner.HidePos, banner.transform.position);
        Assert.True(world.RunUntil(() => banner.transform.position != banner.HidePos, 0.2));
        // Up to two frames are allowed after the two seconds, since the movement can only be
        // noticed at the end of a frame.
        Assert.InRange(world.Engine.Time.unscaledTime, 2.0f, 2.0f + 2 * BannerWorld.Step);
        Assert.True(world.RunUntil(() => banner.IsShow, 1));

        Assert.Equal([AdsController.EventLoadStart, AdsController.EventLoadComplete, AdsObject.EventShow], world.EventNames);
        Assert.Equal((240, 120), (banner.ObjectInfo!.AppTexture!.width, banner.ObjectInfo.AppTexture.height));
        Assert.Equal("https://apps.example.org/promoted", banner.ObjectInfo.AppLink);
        Assert.Empty(world.Lines(LogLevel.Warning));
        Assert.Empty(world.Lines(LogLevel.Error));
    }

    [Fact]
    public void JpegPictureGivesABannerWithItsPixels()
    {
        var server = Server(Data(ImageFixtures.Jpeg(160, 80)));
        var world = World(server.BaseUrl);

        world.RunFor(3);

        Texture2D texture = world.Banner!.ObjectInfo!.AppTexture!;
        Assert.Equal((160, 80), (texture.width, texture.height));
        Assert.True(world.Banner.IsShow);
        // Decoded, not left blank: the fixture's blue channel is 200 throughout (JPEG keeps it close).
        Assert.InRange(texture.GetPixel(80, 40).b, 180, 220);
        // JPEG has no alpha channel, so the decoded pixels must come out fully opaque.
        Assert.Equal(255, texture.GetPixel(80, 40).a);
    }

    [Fact]
    public void RequestHasTheFixedFieldsEscapedAndNothingAboutTheUser()
    {
        var server = Server(LoopbackHttpServer.Json(GoodReply));
        // A base URL with a path of its own, as a server behind a proxy might have.
        var world = World(server.BaseUrl + "/promo/");
        world.RunFor(1.5);

        HttpRequestHead request = Assert.Single(server.Requests);
        // The base address ends in a slash, and the target must still have just one before ad.php.
        Assert.Equal($"/promo/ad.php?platform=IOS&lang=ru&fromapp={ConfigMain.STORE_APP_ID}", request.Target);
        // Host is the only header, so the request carries no user agent, cookie or language of the
        // device.
        Assert.Equal(["Host"], request.Headers.Select(h => h.Name));
    }

    [Fact]
    public void RequestValuesAreEscaped()
    {
        // No world or server is needed, because RequestUrl only builds the text and nothing is
        // sent to this address.
        AdsController.SetServerUrl("http://127.0.0.1:1");

        string url = AdsController.RequestUrl("i OS&x=1", "ру#");

        // Query encoding turns the space into +, & into %26, = into %3D and # into %23. The
        // Cyrillic letters become their UTF-8 bytes, as р becomes %D1%80.
        Assert.Equal($"http://127.0.0.1:1/ad.php?platform=i+OS%26x%3D1&lang=%D1%80%D1%83%23&fromapp={ConfigMain.STORE_APP_ID}", url);
    }

    /// <summary>A reply of this body with status 200.</summary>
    private static LoopbackHttpServer.Handler Body(string text) => LoopbackHttpServer.Reply(200, "OK", Encoding.UTF8.GetBytes(text));

    private static LoopbackHttpServer.Handler Data(byte[] picture, string link = "https://apps.example.org/promoted") =>
        LoopbackHttpServer.Json(Reply(link, Convert.ToBase64String(picture)));

    /// <summary>
    /// The names select the reply in HostileHandler and must match it exactly. The flag tells
    /// whether the load still counts as complete: true where the link and the data field are
    /// accepted and only the picture turns out unusable, false where the request, the JSON or the
    /// link already fails.
    /// </summary>
    public static TheoryData<string, bool> Hostile() => new()
    {
        { "not JSON", false },
        { "empty reply", false },
        { "deep nesting", false },
        { "JSON but no object", false },
        { "no url", false },
        { "no data", false },
        { "url not a text", false },
        { "file link", false },
        { "javascript link", false },
        { "bad Base64", true },
        { "not an image", true },
        { "truncated PNG", true },
        { "PNG whose pixels do not decode", true },
        { "20000 x 20000 picture", true },
        { "GIF picture", true },
        { "50 MB reply", false },
        { "404", false },
        { "redirect loop", false },
        { "refused connection", false },
        { "never answers", false },
    };

    /// <summary>
    /// A name without a branch throws, so a row added to Hostile alone fails at once.
    /// </summary>
    private static LoopbackHttpServer.Handler HostileHandler(string name) => name switch
    {
        "not JSON" => Body("<html>Service temporarily unavailable</html>"),
        "empty reply" => Body(""),
        // Deep enough to overflow the stack of any reader or search that recursed without bound.
        "deep nesting" => Body(new string('[', 500_000) + new string(']', 500_000)),
        "JSON but no object" => Body("""["url","data"]"""),
        "no url" => Body($$"""{"data":"{{Convert.ToBase64String(Picture)}}"}"""),
        "no data" => Body("""{"url":"https://apps.example.org/promoted"}"""),
        "url not a text" => Body($$"""{"url":{"href":7},"data":"{{Convert.ToBase64String(Picture)}}"}"""),
        "file link" => Data(Picture, "file:///etc/passwd"),
        "javascript link" => Data(Picture, "javascript:alert(1)"),
        "bad Base64" => Body("""{"url":"https://apps.example.org/promoted","data":"iVBOR*w0KGgo!!"}"""),
        "not an image" => Data("just some text, no picture"u8.ToArray()),
        "truncated PNG" => Data(Picture[..(Picture.Length / 2)]),
        "PNG whose pixels do not decode" => Data(ImageFixtures.PngWithBrokenPixels(240, 120)),
        "20000 x 20000 picture" => Data(ImageFixtures.PngClaiming(20000, 20000)),
        "GIF picture" => Data("GIF89a\u0001\u0000\u0001\u0000\u0000\u0000\u0000;"u8.ToArray()),
        "50 MB reply" => async (_, s, stop) =>
        {
            // Chunked transfer announces no total length, so the client cannot tell from the
            // headers how large the reply will be.
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n"), stop);
            var block = Encoding.ASCII.GetBytes(new string('A', 64 * 1024));
            // A chunk starts with its length in hexadecimal: 64 × 1024 = 65536 bytes is written as
            // 10000.
            byte[] head = Encoding.ASCII.GetBytes($"{block.Length:X}\r\n");
            await s.WriteAsync(Encoding.ASCII.GetBytes("10\r\n{\"url\":\"https:/\r\n"), stop);
            // 800 blocks of 64 KB make the 50 MB.
            for (int i = 0; i < 800; i++)
            {
                await s.WriteAsync(head, stop);
                await s.WriteAsync(block, stop);
                await s.WriteAsync("\r\n"u8.ToArray(), stop);
            }
        },
        "404" => LoopbackHttpServer.Reply(404, "Not Found", "no ads today"u8.ToArray()),
        "redirect loop" => LoopbackHttpServer.Reply(302, "Found", [], ("Location", "/ad.php?platform=IOS")),
        "never answers" => (_, _, stop) => Task.Delay(Timeout.Infinite, stop),
        "refused connection" => Body("not asked: the request goes to a port where nothing listens"),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileReplyGivesNoBannerAndOneWarning(string reply, bool loadCompletes)
    {
        var server = Server(HostileHandler(reply));
        // For the refused case the world is pointed at a port with no listener; the server started
        // above is then never asked.
        string url = reply == "refused connection" ? $"http://127.0.0.1:{LoopbackHttpServer.UnusedPort()}" : server.BaseUrl;
        // The short timeout is what ends the case that never answers, well within the four seconds
        // run below.
        var world = World(url, webTimeout: TimeSpan.FromSeconds(1.5));
        // Stands in for a menu button, to show that the scene still receives a click after the
        // failed download.
        var probe = new GameObject(world.Engine, "menuButton").AddComponent<TouchProbe>();

        world.RunFor(4);
        world.Click(-300, 0);

        Assert.Null(world.Banner);
        string[] expected = loadCompletes
            ? [AdsController.EventLoadStart, AdsController.EventLoadComplete]
            : [AdsController.EventLoadStart];
        Assert.Equal(expected, world.EventNames);
        Assert.Single(world.Lines(LogLevel.Warning));
        Assert.Empty(world.Lines(LogLevel.Error));
        Assert.Equal(1, probe.Presses); // the scene goes on answering the pointer
        Assert.Empty(world.Engine.Urls.OpenedUrls);
        // The client has to hang up part-way: less than 16 MB of the 50 may have left the server.
        if (reply == "50 MB reply") Assert.True(server.BytesSent < 16 * 1024 * 1024, $"{server.BytesSent} bytes went out");
        // The first request plus one for each redirect that is followed; the next redirect is
        // refused.
        if (reply == "redirect loop") Assert.Equal(WebClient.MaxRedirects + 1, server.Requests.Count);
    }

    [Fact]
    public void ReplyAfterFourSecondsShowsTheBannerAtOnce()
    {
        // Holds the reply back until the test releases it, so the delay does not depend on the
        // speed of the machine.
        var gate = new TaskCompletionSource();
        var server = Server(async (_, s, stop) =>
        {
            // Waiting with the stop token lets the server shut down even if the test fails before
            // it opens the gate.
            await gate.Task.WaitAsync(stop);
            await s.WriteAsync(LoopbackHttpServer.Response(200, "OK", Encoding.UTF8.GetBytes(GoodReply)), stop);
        });
        var world = World(server.BaseUrl);
        // The slow server is played out in simulated time here; normally the clock waits for the reply.
        world.Host.HoldClockForWeb = false;

        world.RunFor(4.05);
        Assert.Null(world.Banner);
        gate.SetResult();
        // With the clock no longer held for the web, the test itself must wait in real time until
        // the request has finished. Otherwise the simulated frames could run past the next poll
        // before the reply is in.
        Assert.True(world.Engine.Web.WaitForRunning(TimeSpan.FromSeconds(20)));

        Assert.True(world.RunUntil(() => world.Banner is not null, 1.1)); // the next poll, at 5 s
        float ready = world.Engine.Time.unscaledTime;
        AdsObject banner = world.Banner!;
        // The two-second minimum passed long ago, so the banner must start to move within a few
        // frames of being ready instead of waiting again.
        Assert.True(world.RunUntil(() => banner.transform.position != banner.HidePos, 3 * BannerWorld.Step));
        Assert.InRange(world.Engine.Time.unscaledTime - ready, 0, 2.5f * BannerWorld.Step);
    }

    [Fact]
    public void SceneEndAbortsARunningDownload()
    {
        // The handler never replies, so the request is certain to be still running when the
        // controller is destroyed.
        var server = Server((_, _, stop) => Task.Delay(Timeout.Infinite, stop));
        var world = World(server.BaseUrl);
        world.Host.HoldClockForWeb = false;
        world.RunFor(0.5);
        // Fetched before the controller is destroyed, so that its result can still be read
        // afterwards.
        WebRequest request = world.Controller.CurrentRequest!;

        world.Engine.DestroyImmediate(world.Controller.gameObject);

        // Real time again: the aborted request has to end promptly, although the server would have
        // kept it open for ever.
        Assert.True(world.Engine.Web.WaitForRunning(TimeSpan.FromSeconds(5)));
        Assert.Equal("aborted", request.error);
        // An abort at the end of the scene is expected and must not be logged like a failed
        // download.
        Assert.Empty(world.Lines(LogLevel.Warning));
    }

    /// <summary>Counts presses on the whole screen, as a menu button's poll would see them.</summary>
    private sealed class TouchProbe : Component
    {
        public int Presses;

        protected override void Update()
        {
            // True only in the frame in which the button goes down, so one click counts once
            // however long it is held.
            if (Engine.Input.GetMouseButtonDown(0)) Presses++;
        }
    }
}
