using System.Numerics;
using Engine2D;
using static Quiz.AdsController;

namespace Quiz.Tests.Promo;

/// <summary>The banner on screen: where it rests and waits, how it slides, what touches do. No network here.</summary>
public sealed class BannerObjectTests : IDisposable
{
    private BannerWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>A world whose first menu start only counts, so that the test shows a banner itself.</summary>
    private BannerWorld World(ADS_POSITION corner = ADS_POSITION.BOTTOM_RIGHT, ADS_SHOW from = ADS_SHOW.HORISONTAL, bool withGate = false)
    {
        _world = new BannerWorld(startsCounted: 0, corner: corner, from: from, withGate: withGate);
        _world.RunFor(0); // the controller's start
        return _world;
    }

    public static TheoryData<ADS_POSITION, ADS_SHOW, int, int, Vector3, Vector3> Places() => new()
    {
        { ADS_POSITION.TOP_RIGHT, ADS_SHOW.HORISONTAL, 200, 100, new(412, 334, -5), new(612, 334, -5) },
        { ADS_POSITION.BOTTOM_LEFT, ADS_SHOW.VERTICAL, 200, 100, new(-412, -334, -5), new(-412, -434, -5) },
        { ADS_POSITION.BOTTOM_RIGHT, ADS_SHOW.HORISONTAL, 300, 150, new(362, -309, -5), new(662, -309, -5) },
        { ADS_POSITION.TOP_LEFT, ADS_SHOW.VERTICAL, 300, 150, new(-362, 309, -5), new(-362, 459, -5) },
        // NONE places like the top right corner.
        { ADS_POSITION.NONE, ADS_SHOW.HORISONTAL, 200, 100, new(412, 334, -5), new(612, 334, -5) },
        // An odd side uses the whole-number half: 201 / 2 = 100.
        { ADS_POSITION.TOP_RIGHT, ADS_SHOW.HORISONTAL, 201, 101, new(412, 334, -5), new(613, 334, -5) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void BannerWaitsOutsideTheViewAndRestsInItsCorner(ADS_POSITION corner, ADS_SHOW from, int w, int h, Vector3 shown, Vector3 hidden)
    {
        var world = World(corner, from);

        AdsObject banner = world.ShowPicture(w, h);

        Assert.Equal(shown, banner.ShowPos);
        Assert.Equal(hidden, banner.HidePos);
        Assert.Equal(hidden, banner.transform.position);
        Assert.Same(world.Controller.transform, banner.transform.parent);
        world.RunFor(3);
        Assert.Equal(new Vector3(shown.X, shown.Y, hidden.Z), banner.transform.position);
    }

    [Fact]
    public void PictureIsDrawnUprightAtOneUnitPerPixelInsideTheView()
    {
        var world = World(ADS_POSITION.BOTTOM_RIGHT);
        AdsObject banner = world.ShowPicture(300, 150);
        world.RunFor(3);

        DrawItem item = Assert.Single(DrawList.Build(world.Engine).Items, i => i.Source?.gameObject == banner.gameObject);

        Assert.Same(banner.ObjectInfo!.AppTexture, item.Texture);
        // The picture's top-left (texture coordinate 0, 0) sits at the banner's top-left: neither mirrored nor upside down.
        var corners = item.Corners.Zip(item.Uvs.Length == 4 ? item.Uvs : Mesh.CornerUvs).ToList();
        Vector3 topLeft = corners.Single(c => c.Second == new Vector2(0, 0)).First;
        Vector3 bottomRight = corners.Single(c => c.Second == new Vector2(1, 1)).First;
        Assert.Equal(new Vector2(212, -234), new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)));
        Assert.Equal(new Vector2(512, -384), new Vector2(MathF.Round(bottomRight.X), MathF.Round(bottomRight.Y)));
    }

    [Fact]
    public void SlideStartsTwoSecondsAfterTheDownloadBeganAndTakesWidthOver400Seconds()
    {
        var world = World(ADS_POSITION.TOP_RIGHT);
        world.RunFor(0.5); // the picture arrives half a second after the start
        AdsObject banner = world.ShowPicture(200, 100);
        Vector3 hidden = banner.HidePos;

        Assert.False(world.RunUntil(() => banner.transform.position != hidden, 1.45));
        Assert.True(world.RunUntil(() => banner.transform.position != hidden, 0.1));
        float started = world.Engine.Time.unscaledTime;
        Assert.InRange(started, 2.0f, 2.0f + 2 * BannerWorld.Step);

        Assert.True(world.RunUntil(() => banner.IsShow, 1));
        Assert.InRange(world.Engine.Time.unscaledTime - started, 0.5f - BannerWorld.Step, 0.5f + BannerWorld.Step);
        Assert.Equal([AdsObject.EventShow], world.EventNames);
    }

    [Fact]
    public void SlidesRunInRealTimeWhileGameTimeStands()
    {
        var world = World(ADS_POSITION.TOP_RIGHT, ADS_SHOW.VERTICAL);
        AdsObject banner = world.ShowPicture(200, 100);
        Assert.True(world.RunUntil(() => banner.transform.position != banner.HidePos, 2.5));

        world.Engine.Time.timeScale = 0;
        Assert.True(world.RunUntil(() => banner.IsShow, 0.25 + 2 * BannerWorld.Step)); // 100 units up at 400 per second
        world.Click(-400, -300);
        Assert.True(world.RunUntil(() => !banner.gameObject.activeSelf, 0.25 + 2 * BannerWorld.Step));
    }

    [Fact]
    public void PressDuringTheSlideInDoesNothing()
    {
        var world = World(ADS_POSITION.BOTTOM_RIGHT);
        AdsObject banner = world.ShowPicture(200, 100);
        world.RunUntil(() => banner.transform.position != banner.HidePos, 2.5);
        world.RunFor(0.2);

        Vector3 at = banner.transform.position;
        world.Click(at.X, at.Y);
        world.Click(0, 0);

        Assert.True(world.RunUntil(() => banner.IsShow, 1));
        Assert.Equal([AdsObject.EventShow], world.EventNames);
    }

    public static TheoryData<string, string[]> PressesOnAShownBanner() => new()
    {
        // A press elsewhere only dismisses: no event, no gate, no link.
        { "press elsewhere", [] },
        // A press on it is a click: it asks the menu's gate (see the menu's banner tests); here there is none.
        { "press on it", [AdsObject.EventClick] },
        // A release over it (its press came before it was shown) puts it out of view at once.
        { "release on it", [] },
    };

    [Theory]
    [MemberData(nameof(PressesOnAShownBanner))]
    public void FirstPressDismissesTheBannerForTheRestOfTheScene(string press, string[] events)
    {
        var world = World(ADS_POSITION.BOTTOM_RIGHT);
        AdsObject banner = world.ShowPicture(200, 100);
        Assert.True(world.RunUntil(() => banner.IsShow, 3));
        world.Events.Clear();

        Vector3 on = banner.ShowPos;
        switch (press)
        {
            case "press elsewhere": world.Click(-300, 200); break;
            case "press on it": world.Press(on.X, on.Y); break;
            case "release on it":
                world.Release(on.X, on.Y);
                Assert.Equal(banner.HidePos, banner.transform.position);
                break;
        }

        Assert.False(banner.IsShow);
        Assert.True(world.RunUntil(() => !banner.gameObject.activeSelf, 0.5 + 2 * BannerWorld.Step));
        Assert.Equal(banner.HidePos.X, banner.transform.position.X, 3);
        Assert.Equal(events, world.EventNames);
        Assert.Empty(world.Engine.Urls.OpenedUrls);

        world.Click(on.X, on.Y);
        world.RunFor(3);
        Assert.False(banner.gameObject.activeSelf);
        Assert.Equal(events, world.EventNames);
    }

    public static TheoryData<string, bool> Links() => new()
    {
        { "https://apps.example.org/app?id=7", true },
        { "http://example.org/", true },
        { "market://details?id=org.example.app", true },
        { "MARKET://details?id=org.example.app", true },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "mailto:someone@example.org", false },
        { "intent://scan/#Intent;scheme=zxing;end", false },
        { "/usr/bin/xterm", false },
        { "C:\\Windows\\system32\\cmd.exe", false },
        { "https://example.org/\u202Egpj.exe", false },
        { "https://example.org/a b", false },
        { "https://example.org/%E2%80%AEgpj.exe", false },
        { "https://example.org/a%0Ab", false },
        { "https://example.org/a%20b?q=%D0%BA%D0%BE%D1%82", true },
        { "https://user:pass@example.org/", false },
        { "https://", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void OnlyWebAndStoreLinksAreOpened(string link, bool opened)
    {
        var world = World(withGate: true);
        AdsObject banner = world.ShowPicture(200, 100, link);

        banner.OnOpenUrl(world.Gate!);

        Assert.Equal(opened ? [link] : [], world.Engine.Urls.OpenedUrls);
        Assert.Equal(opened ? [AdsObject.EventOpenUrl] : [], world.EventNames);
        Assert.Equal(opened ? 0 : 1, world.Lines(LogLevel.Warning).Count());
    }

    [Fact]
    public void PressThroughAnOpenDialogIsTheDialogsNotTheBanners()
    {
        var world = World(withGate: true);
        AdsObject banner = world.ShowPicture(200, 100);
        Assert.True(world.RunUntil(() => banner.IsShow, 3));
        world.Gate!.Show(); // another way out of the app asked first
        world.RunFor(0.7);

        world.Press(banner.ShowPos.X, banner.ShowPos.Y);
        world.RunFor(0.7);

        Assert.True(banner.IsShow);
        Assert.DoesNotContain(AdsObject.EventClick, world.EventNames);
    }

    [Fact]
    public void BannerCoversWhatLiesBehindIt()
    {
        var world = World(ADS_POSITION.BOTTOM_RIGHT);
        AdsObject banner = world.ShowPicture(300, 150);
        // A button of the scene where the banner comes to rest, found by the 2D query as buttons and tiles are.
        var behind = new GameObject(world.Engine, "behind");
        behind.transform.position = new Vector3(banner.ShowPos.X, banner.ShowPos.Y, 0);
        behind.AddComponent<BoxCollider2D>().size = new Vector2(100, 100);
        var button = behind.AddComponent<Input.RecordingTouchable>();
        button.useTouchBy = touchType.touchTestBy_collider;
        Assert.True(world.RunUntil(() => banner.IsShow, 3));

        world.Click(banner.ShowPos.X, banner.ShowPos.Y);
        Assert.Equal(["behind.touchDownOutside", "behind.touchUpOutside"], button.Calls);
        Assert.Contains(AdsObject.EventClick, world.EventNames);

        world.RunFor(1);
        button.Calls.Clear();
        world.Click(banner.ShowPos.X, banner.ShowPos.Y);
        Assert.Equal(["behind.touchDown", "behind.touchUp"], button.Calls);
    }

    [Theory]
    [InlineData(0.5)]   // waiting for its slide-in
    [InlineData(2.3)]   // sliding in
    [InlineData(4.0)]   // resting in its corner
    public void BannerKeepsToItsCornerWhenTheWindowIsResized(double resizedAt)
    {
        var world = World(ADS_POSITION.BOTTOM_RIGHT);
        AdsObject banner = world.ShowPicture(300, 150);
        world.RunFor(resizedAt);

        world.Engine.Screen.Resize(1280, 768);
        world.RunFor(5 - resizedAt);

        // The view is now 1280 wide: the corner is at x = 640.
        Assert.Equal(new Vector3(490, -309, -5), banner.ShowPos);
        Assert.Equal(new Vector3(790, -309, -5), banner.HidePos);
        Assert.True(banner.IsShow);
        Assert.Equal(new Vector3(490, -309, -5), banner.transform.position);
    }
}
