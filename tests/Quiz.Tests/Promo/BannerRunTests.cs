using System.Text;
using Engine2D;
using Quiz.Desktop;
using Quiz.Testing;

namespace Quiz.Tests.Promo;

/// <summary>Whole headless runs of the program with the banner pointed at a server of the test's own.</summary>
public sealed class BannerRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quiz-banner-run-").FullName;

    public BannerRunTests() => Directory.CreateDirectory(Path.Combine(_folder, "content"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private static void MenuScene(Engine2D.Engine e)
    {
        SceneKit.MainCamera(e);
        BannerScene.Controller(e, AdsController.ADS_POSITION.BOTTOM_RIGHT, AdsController.ADS_SHOW.HORISONTAL);
    }

    private string[] Run(string server, int run)
    {
        var options = new RunOptions
        {
            AssetsDir = Path.Combine(_folder, "content"),
            PrefsPath = Path.Combine(_folder, $"prefs{run}.json"),
            AnalyticsPath = Path.Combine(_folder, $"analytics{run}.log"),
            Headless = true,
            Seconds = 4,
            Trace = true,
            Seed = 3,
            LogToStderr = false,
            AdServer = server,
            Settings = [new PreferenceSetting(AdsController.EventsCountKey, 1)],
            Inputs = [ScriptedAction.Parse("3.5 click AdsObject")],
        };
        var hooks = GameHooks.ForQuiz with { RegisterScenes = e => e.Scenes.Register(QuizScenes.MainMenu, MenuScene), ContentProblem = null };
        var stdout = new StringWriter();
        Assert.Equal(0, GameRunner.Run(options, hooks, stdout, TextWriter.Null));
        return stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void SameServerGivesTheSameTraceHoweverFastItAnswers()
    {
        var delays = new Queue<int>([0, 700]);
        byte[] reply = Encoding.UTF8.GetBytes(
            $$"""{"url":"https://apps.example.org/promoted","data":"{{Convert.ToBase64String(ImageFixtures.Png(200, 100))}}"}""");
        using var server = new LoopbackHttpServer(async (_, s, stop) =>
        {
            int delay;
            lock (delays) delay = delays.Dequeue();
            await Task.Delay(delay, stop);
            await s.WriteAsync(LoopbackHttpServer.Response(200, "OK", reply), stop);
        });

        string[] fast = Run(server.BaseUrl, 1);
        string[] slow = Run(server.BaseUrl + "/", 2);

        Assert.Equal(fast, slow);
        Assert.Equal(2, server.Requests.Count);
        string[] events = fast.Where(l => l.Contains(" event ")).ToArray();
        Assert.Equal(["AdsOur_LoadStart", "AdsOur_LoadComplete", "AdsOur_Show", "AdsOur_Click"], events.Select(l => l.Split(' ')[2]));
        Assert.DoesNotContain(fast, l => l.Contains(" error "));
        Assert.Contains(fast, l => l == "3.500 input click AdsObject");
    }
}
