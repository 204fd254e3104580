using System.Numerics;
using Engine2D;
using Quiz.Tests.Support;

namespace Quiz.Tests.Input;

/// <summary>
/// A bound engine with a 1024 × 768 screen and a camera whose view matches it pixel for pixel:
/// screen (512, 384) is world (0, 0). Frames are fed by hand so each test decides what the pointer does.
/// </summary>
internal sealed class TouchWorld : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly TestWorld _world;

    public TouchWorld(DeviceType device = DeviceType.Desktop)
    {
        _world = new TestWorld(configure: o => o.DeviceType = device);
        Engine = _world.Engine;
        Camera = _world.AddCamera(384f, new Vector3(0, 0, -100));
    }

    public Engine2D.Engine Engine { get; }
    public Camera Camera { get; }

    /// <summary>The screen point over a world point.</summary>
    public static Vector2 Screen(float worldX, float worldY) => new(worldX + 512, worldY + 384);

    public void Frame(InputFrame? input = null) => Engine.Frame(Step, input);

    public void Idle(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Step) Frame();
    }

    public void Press(float worldX, float worldY) => Frame(new InputFrame { MouseDown = true, MousePosition = Screen(worldX, worldY) });
    public void Release(float worldX, float worldY) => Frame(new InputFrame { MouseUp = true, MousePosition = Screen(worldX, worldY) });
    public void Click(float worldX, float worldY) => Frame(new InputFrame { MouseDown = true, MouseUp = true, MousePosition = Screen(worldX, worldY) });

    public void Touches(params Touch[] touches) => Frame(new InputFrame { Touches = touches.ToList() });

    /// <summary>A 100 × 100 object at the world point with a 2D collider, started (one empty frame run).</summary>
    public T Box2D<T>(string name, float x = 0, float y = 0, float z = 0) where T : touchableItem, new()
    {
        var go = new GameObject(Engine, name);
        go.transform.position = new Vector3(x, y, z);
        go.transform.localScale = new Vector3(100, 100, 1);
        go.AddComponent<BoxCollider2D>();
        var t = go.AddComponent<T>();
        t.useTouchBy = touchType.touchTestBy_collider;
        return t;
    }

    public void Dispose() => _world.Dispose();
}

/// <summary>A touchable that writes every operation it receives to a shared list.</summary>
internal class RecordingTouchable : touchableItem
{
    public List<string> Calls = new();

    public override void touchDown() => Calls.Add(gameObject.name + ".touchDown");
    public override void touchUp() => Calls.Add(gameObject.name + ".touchUp");
    public override void touchDownOutside() => Calls.Add(gameObject.name + ".touchDownOutside");
    public override void touchUpOutside() => Calls.Add(gameObject.name + ".touchUpOutside");
}
