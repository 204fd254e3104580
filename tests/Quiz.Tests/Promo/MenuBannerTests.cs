using System.Text;
using Engine2D;
using Quiz.Testing;
using Quiz.Tests.Menu;

namespace Quiz.Tests.Promo;

/// <summary>The banner in the real "MainMenu" scene on the content pack, against a server on 127.0.0.1.</summary>
public sealed class MenuBannerTests : IDisposable
{
    private const string Link = "market://details?id=org.example.promoted";

    private readonly List<IDisposable> _owned = new();
    private readonly List<string> _events = new();

    public void Dispose()
    {
        foreach (var d in Enumerable.Reverse(_owned)) d.Dispose();
    }

    private static LoopbackHttpServer.Handler Banner(int w, int h) =>
        LoopbackHttpServer.Json($$"""{"url":"{{Link}}","data":"{{Convert.ToBase64String(ImageFixtures.Png(w, h))}}"}""");

    /// <summary>The menu at its second start, its banner asked from <paramref name="reply"/>, run until it rests.</summary>
    private MenuWorld Menu(LoopbackHttpServer.Handler reply, float seconds = 3.5f)
    {
        var server = new LoopbackHttpServer(reply);
        _owned.Add(server);
        var world = new MenuWorld(prefs: p => p.SetInt(AdsController.EventsCountKey, 1), load: false);
        _owned.Add(world);
        AdsController.SetServerUrl(server.BaseUrl);
        world.Engine.Analytics.Logged += _events.Add;
        world.Load();
        // Frames are fed by hand here; the reply is let in before the download's first poll.
        world.Engine.Web.WaitForRunning(TimeSpan.FromSeconds(10));
        world.Idle(seconds);
        return world;
    }

    private static AdsObject ShownBanner(MenuWorld world) =>
        world.Engine.FindObjectsOfType<AdsObject>().Single(b => b.IsShow);

    [Fact]
    public void BannerRestsInTheBottomRightCornerClearOfEveryButton()
    {
        var world = Menu(Banner(300, 150));

        AdsObject banner = ShownBanner(world);
        Assert.Equal(new System.Numerics.Vector3(362, -309, -5), banner.transform.position);
        var area = banner.GetComponent<BoxCollider>()!.bounds;
        foreach (var button in world.Engine.FindObjectsOfType<buttonsController>())
        {
            var b = button.GetComponent<BoxCollider2D>()!.bounds;
            bool overlaps = b.min.X < area.max.X && b.max.X > area.min.X && b.min.Y < area.max.Y && b.max.Y > area.min.Y;
            Assert.False(overlaps, $"the banner covers {button.gameObject.name}");
        }
        Assert.Equal([AdsController.EventLoadStart, AdsController.EventLoadComplete, AdsObject.EventShow], _events);
    }

    [Fact]
    public void TouchOnTheBannerOpensTheLinkOnlyThroughTheMenusGate()
    {
        var world = Menu(Banner(300, 150));

        world.Click(BannerScene.BannerName);
        Assert.True(PopUp_Controller.isPopUpOpen);
        Assert.Equal(AdsObject.EventClick, _events[^1]);
        Assert.Empty(world.Engine.Urls.OpenedUrls);
        world.PassGate();

        Assert.Equal([Link], world.Engine.Urls.OpenedUrls);
        Assert.Equal(AdsObject.EventOpenUrl, _events[^1]);
        Assert.Null(world.Engine.Find(BannerScene.BannerName)); // slid out for the rest of the scene
    }

    [Fact]
    public void GateLeftUnsolvedOpensNothing()
    {
        var world = Menu(Banner(300, 150));

        world.Click(BannerScene.BannerName);
        world.Idle(0.7f);
        world.Click("buttonClose");
        world.Idle(1);

        Assert.False(PopUp_Controller.isPopUpOpen);
        Assert.Empty(world.Engine.Urls.OpenedUrls);
        Assert.DoesNotContain(AdsObject.EventOpenUrl, _events);
    }

    public static TheoryData<string> Broken() => ["not an image", "a 20000 x 20000 picture", "a 404"];

    [Theory]
    [MemberData(nameof(Broken))]
    public void MenuStaysUsableWhenTheBannerFails(string reply)
    {
        var world = Menu(reply switch
        {
            "not an image" => LoopbackHttpServer.Json($$"""{"url":"{{Link}}","data":"{{Convert.ToBase64String(Encoding.UTF8.GetBytes("hello"))}}"}"""),
            "a 20000 x 20000 picture" => LoopbackHttpServer.Json($$"""{"url":"{{Link}}","data":"{{Convert.ToBase64String(ImageFixtures.PngClaiming(20000, 20000))}}"}"""),
            _ => LoopbackHttpServer.Reply(404, "Not Found", []),
        });
        bool music = ConfigMain.IsPlayMusic;

        world.Click("buttonMusic");

        Assert.Empty(world.Engine.FindObjectsOfType<AdsObject>());
        Assert.NotEqual(music, ConfigMain.IsPlayMusic);
        Assert.Single(world.World.Lines(LogLevel.Warning), l => l.Contains("Banner") || l.Contains("Web GET"));
        Assert.Empty(world.World.Lines(LogLevel.Error));
    }
}
