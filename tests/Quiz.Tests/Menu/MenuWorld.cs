using System.Numerics;
using Engine2D;
using Quiz.Tests.Support;

namespace Quiz.Tests.Menu;

/// <summary>
/// The "MainMenu" scene on the committed content pack, on a bound headless engine with its own preferences. Frames step
/// 1/60 s and are fed by hand; presses go to a named object's screen point, drags move the pointer in screen pixels.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly TestWorld _world;
    private readonly List<string> _reports = new();
    private readonly List<string> _scenes = new();
    private Vector2 _pointer;
    private bool _held;

    public MenuWorld(int width = 1024, int height = 768, Action<Preferences>? prefs = null, bool load = true, bool kiosk = false)
    {
        _world = new TestWorld(1, width, height, configure: o =>
        {
            o.ContentRoot = PackRun.Assets();
            o.Language = "en";
            o.Kiosk = kiosk;
        });
        Engine = _world.Engine;
        Engine.Reported += (kind, detail) => _reports.Add(kind + " " + detail);
        Engine.Scenes.SceneLoaded += _scenes.Add;
        prefs?.Invoke(Engine.Preferences);
        Engine.Preferences.Save();
        QuizScenes.Register(Engine);
        if (load) Load();
    }

    public Engine2D.Engine Engine { get; }
    public TestWorld World => _world;
    public IReadOnlyList<string> Reports => _reports;
    public IReadOnlyList<string> ScenesLoaded => _scenes;
    public MainMenu_mainScript Menu => MainMenu_mainScript.instance ?? throw new InvalidOperationException("no menu loaded");
    public UIScrollController Scroll => Menu.scrollController;
    public float GridX => Scroll.UIScrollView.transform.position.X;

    /// <summary>Loads the menu and runs its first frames (creation, start, the first update).</summary>
    public void Load()
    {
        Engine.Scenes.LoadScene(QuizScenes.MainMenu);
        Frame();
        Frame();
    }

    public void Frame(InputFrame? input = null) =>
        Engine.Frame(Step, input ?? new InputFrame { MouseHeld = _held, MousePosition = _pointer });

    public void Idle(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Step) Frame();
    }

    public Vector2 PointOf(string name) =>
        InputScript.ScreenPointOf(Engine, name) ?? throw new InvalidOperationException($"no active object '{name}'");

    /// <summary>A quick tap: press and release over the object in one frame.</summary>
    public void Click(string name)
    {
        _pointer = PointOf(name);
        Frame(new InputFrame { MouseDown = true, MouseUp = true, MousePosition = _pointer });
    }

    public void Key(KeyCode key) => Frame(new InputFrame { KeysDown = { key }, MousePosition = _pointer });

    /// <summary>Press on the object, move by (dx, dy) pixels over <paramref name="frames"/> frames, release there.</summary>
    public void Drag(string name, float dx, int frames, bool release = true)
    {
        _pointer = PointOf(name);
        _held = true;
        Frame(new InputFrame { MouseDown = true, MousePosition = _pointer });
        for (int i = 0; i < frames; i++)
        {
            _pointer += new Vector2(dx / frames, 0);
            Frame();
        }
        if (!release) return;
        _held = false;
        Frame(new InputFrame { MouseUp = true, MousePosition = _pointer });
    }

    /// <summary>Runs until the grid has come to rest.</summary>
    public void Settle()
    {
        for (int i = 0; i < 3000 && Scroll.IsScrolling; i++) Frame();
    }

    public PopUp_ParentLock Gate => Menu.script_PopUp_ParentLock;

    /// <summary>Waits for the gate to drop in, types its sum and applies it; the protected action runs after the hide.</summary>
    public void PassGate()
    {
        Idle(0.7f);
        foreach (char d in Gate.Sum.ToString(System.Globalization.CultureInfo.InvariantCulture)) Click(d.ToString());
        Click("applyBtn");
        Idle(0.7f);
    }

    public bool Shown(string popUp) => _reports.Contains("popup " + popUp + " shown");

    public void Dispose() => _world.Dispose();
}
