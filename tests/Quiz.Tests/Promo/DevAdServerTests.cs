using Engine2D;
using Quiz.AdServer;
using Quiz.Testing;

namespace Quiz.Tests.Promo;

/// <summary>The development ad server of tools/: what it serves from a folder, and that the game shows it.</summary>
public sealed class DevAdServerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-adserver-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private void Write(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(_folder, name), bytes);
    private void Write(string name, string text) => File.WriteAllText(Path.Combine(_folder, name), text);

    [Fact]
    public void FolderGivesEveryBannerTheGameWouldShowAndNamesTheRest()
    {
        Write("a.png", ImageFixtures.Png(200, 100));
        Write("a.txt", "https://apps.example.org/a\n");
        Write("b.jpg", ImageFixtures.Jpeg(120, 60));
        Write("b.txt", "market://details?id=org.example.b");
        Write("c.png", ImageFixtures.Png(20, 20));                        // no link file
        Write("d.png", ImageFixtures.Png(20, 20));
        Write("d.txt", "file:///etc/passwd");
        Write("e.png", ImageFixtures.Png(4097, 1));
        Write("e.txt", "https://apps.example.org/e");
        Write("notes.txt", "not a banner");
        var report = new StringWriter();

        List<Banner> banners = Banners.Load(_folder, report);

        Assert.Equal(["a.png", "b.jpg"], banners.Select(b => b.Name));
        Assert.Equal("https://apps.example.org/a", banners[0].Link);
        string[] lines = report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Collection(lines,
            l => Assert.StartsWith("skipped c.png: no c.txt", l),
            l => Assert.Contains("skipped d.png: the game would not open its link", l),
            l => Assert.Contains("skipped e.png: the game would refuse the picture: 4097 × 1", l));
    }

    [Fact]
    public async Task GameShowsWhatTheServerServes()
    {
        using var server = new DevAdServer([Banners.Demo()], 0, TextWriter.Null);
        server.Start();
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        Task serving = server.Serve(stop.Token);
        using var world = new BannerWorld(server.BaseUrl);

        world.RunFor(3);

        AdsObject banner = Assert.IsType<AdsObject>(world.Banner);
        Assert.True(banner.IsShow);
        Assert.Equal("https://example.org/", banner.ObjectInfo!.AppLink);
        Assert.Equal((300, 150), (banner.ObjectInfo.AppTexture!.width, banner.ObjectInfo.AppTexture.height));
        Assert.Empty(world.Lines(LogLevel.Warning));
        stop.Cancel();
        await serving.WaitAsync(TimeSpan.FromSeconds(10));
    }
}
