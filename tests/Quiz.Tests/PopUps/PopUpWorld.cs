using System.Numerics;
using Engine2D;
using Quiz.Tests.Support;

namespace Quiz.Tests.PopUps;

/// <summary>
/// A bound headless engine with the scenes' camera (1024 × 768 view centred on the origin, at z −10) and small pop-up
/// text files in English and Russian. Frames are fed by hand; clicks go to a named object's screen point.
/// </summary>
internal sealed class PopUpWorld : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly TestWorld _world;
    private readonly List<string> _reports = new();

    public PopUpWorld(string? language = "en", int seed = 1, string? prefsFrom = null, int screenWidth = 1024, int screenHeight = 768,
        Action<EngineOptions>? configure = null)
    {
        _world = new TestWorld(seed, screenWidth, screenHeight, configure: o =>
        {
            o.Language = language;
            if (prefsFrom is not null) o.PreferencesPath = prefsFrom;
            configure?.Invoke(o);
        });
        Engine = _world.Engine;
        Engine.Reported += (kind, detail) => _reports.Add(kind + " " + detail);
        _world.WriteText("Localization/en/popupsLocalizable-en.txt", string.Join("\n",
            "\"PopUpParentLock_Caption\" = \"Grown-ups:\\nthe sum\";",
            "\"PopUpRate_Description\" = \"Rate us?\";",
            "\"PopUpRate_ButtonRate\" = \"Rate\";",
            "\"PopUpRate_ButtonRemind\" = \"Later\";",
            "\"PopUpRate_ButtonDeclie\" = \"Never\";",
            "\"PopUpExit_Caption\" = \"Leave?\";",
            "\"PopUpExit_Yes\" = \"Yes\";",
            "\"PopUpExit_No\" = \"No\";"));
        SceneKit.MainCamera(Engine);
    }

    public Engine2D.Engine Engine { get; }
    public TestWorld World => _world;
    public string PrefsPath => Engine.Options.PreferencesPath;

    /// <summary>What the engine reported for the trace ("popup …", "text …"), in order.</summary>
    public IReadOnlyList<string> Reports => _reports;

    public void Frame(InputFrame? input = null) => Engine.Frame(Step, input);

    public void Idle(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Step) Frame();
    }

    public static Vector2 ScreenOf(float worldX, float worldY) => new(worldX + 512, worldY + 384);

    private Vector2 PointOf(string name) =>
        InputScript.ScreenPointOf(Engine, name) ?? throw new InvalidOperationException($"no active object '{name}'");

    /// <summary>Press and release over the named object in one frame.</summary>
    public void Click(string name)
    {
        var p = PointOf(name);
        Frame(new InputFrame { MouseDown = true, MouseUp = true, MousePosition = p });
    }

    public void Press(string name) => Frame(new InputFrame { MouseDown = true, MousePosition = PointOf(name) });
    public void ReleaseAt(Vector2 screen) => Frame(new InputFrame { MouseUp = true, MousePosition = screen });
    public void Release(string name) => ReleaseAt(PointOf(name));

    public void Key(KeyCode key) => Frame(new InputFrame { KeysDown = { key } });

    /// <summary>Shows the dialog and runs until its show move has completed.</summary>
    public void ShowAndSettle(PopUp_Controller popUp)
    {
        popUp.Show();
        Idle(0.6f + popUp.showDelay);
    }

    public bool Logged(LogLevel level, string text) => _world.Logged(level, text);

    public void Dispose() => _world.Dispose();
}
