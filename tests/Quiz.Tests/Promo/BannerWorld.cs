using System.Numerics;
using Engine2D;
using Quiz.Tests.Support;
using static Quiz.AdsController;

namespace Quiz.Tests.Promo;

/// <summary>
/// A bound engine with a 1024 × 768 view, the camera at (0, 0, −10) and a banner controller in a corner: screen
/// point (512, 384) is world (0, 0). The menu-start counter is preset, so a world either only counts or downloads.
/// </summary>
internal sealed class BannerWorld : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly TestWorld _world;

    public BannerWorld(string? server = null, int startsCounted = 1, ADS_POSITION corner = ADS_POSITION.BOTTOM_RIGHT,
        ADS_SHOW from = ADS_SHOW.HORISONTAL, TimeSpan? webTimeout = null, bool withGate = false)
    {
        _world = new TestWorld(configure: o => { if (webTimeout is { } t) o.WebTimeout = t; });
        Engine = _world.Engine;
        Engine.Preferences.SetInt(EventsCountKey, startsCounted);
        Engine.Preferences.Save();
        if (server is not null) SetServerUrl(server);
        // The menu starts the settings, and with them analytics, whatever the banner does.
        ConfigMain.OnInit();
        _world.AddCamera(384f, new Vector3(0, 0, -10));
        Controller = BannerScene.Controller(Engine, corner, from);
        if (withGate) Gate = PopUpScenes.BuildParentLock(Engine);
        Engine.Analytics.Logged += name => Events.Add((Engine.Time.unscaledTime, name));
    }

    public Engine2D.Engine Engine { get; }
    public HeadlessHost Host => _world.Host;
    public AdsController Controller { get; }
    public PopUp_ParentLock? Gate { get; }

    /// <summary>Analytics events with the unscaled time they were logged at.</summary>
    public List<(float Time, string Name)> Events { get; } = new();

    public IEnumerable<string> EventNames => Events.Select(e => e.Name);

    /// <summary>The banner copy, once one was made (the template itself is not one).</summary>
    public AdsObject? Banner =>
        Engine.FindObjectsOfType<AdsObject>(includeInactive: true).FirstOrDefault(b => !ReferenceEquals(b, Controller.prefab_Ads));

    public IEnumerable<string> Lines(LogLevel level) => _world.Lines(level);

    public void RunFor(double seconds) => Host.RunFor(seconds);

    public bool RunUntil(Func<bool> condition, double seconds) => Host.RunUntil(condition, seconds);

    public static Vector2 Screen(float worldX, float worldY) => new(worldX + 512, worldY + 384);

    public void Press(float x, float y) => Engine.Frame(Step, new InputFrame { MouseDown = true, MousePosition = Screen(x, y) });
    public void Release(float x, float y) => Engine.Frame(Step, new InputFrame { MouseUp = true, MousePosition = Screen(x, y) });
    public void Click(float x, float y) => Engine.Frame(Step, new InputFrame { MouseDown = true, MouseUp = true, MousePosition = Screen(x, y) });

    /// <summary>Press and release over the named active object in one frame.</summary>
    public void Click(string name)
    {
        var p = InputScript.ScreenPointOf(Engine, name) ?? throw new InvalidOperationException($"no active object '{name}'");
        Engine.Frame(Step, new InputFrame { MouseDown = true, MouseUp = true, MousePosition = p });
    }

    /// <summary>A banner picture made here, shown through the controller as a download would show it.</summary>
    public AdsObject ShowPicture(int width, int height, string link = "https://example.org/app")
    {
        var texture = Engine.Textures.Create(width, height, AdsStruct.TextureName);
        Controller.Show(new AdsStruct(texture, link));
        return Banner ?? throw new InvalidOperationException("no banner was made");
    }

    public void Dispose() => _world.Dispose();
}
