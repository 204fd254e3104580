using System.Numerics;

namespace Engine2D;

public enum KeyCode { None, Escape, Menu, F11 }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

/// <summary>What the backend or a script saw in one frame. Positions in pixels from the bottom-left.</summary>
public sealed class InputFrame
{
    public static readonly InputFrame Empty = new();

    public bool MouseDown;
    public bool MouseUp;
    public bool MouseHeld;
    public Vector2? MousePosition;
    public List<Touch> Touches = new();
    public List<KeyCode> KeysDown = new();
}

/// <summary>Pointer and keys of the current frame.</summary>
public sealed class Input
{
    private InputFrame _frame = InputFrame.Empty;
    private Vector2 _mouse;

    internal Input(DeviceType device) { deviceType = device; }

    public DeviceType deviceType { get; set; }
    public Vector3 mousePosition => new(_mouse.X, _mouse.Y, 0);
    public IReadOnlyList<Touch> touches => _frame.Touches;
    public int touchCount => _frame.Touches.Count;

    /// <summary>Primary button (0) only.</summary>
    public bool GetMouseButtonDown(int button) => button == 0 && _frame.MouseDown;
    public bool GetMouseButtonUp(int button) => button == 0 && _frame.MouseUp;
    public bool GetMouseButton(int button) => button == 0 && (_frame.MouseHeld || _frame.MouseDown);
    public bool GetKeyDown(KeyCode key) => _frame.KeysDown.Contains(key);
    public Touch GetTouch(int i) => _frame.Touches[i];

    internal void BeginFrame(InputFrame frame)
    {
        _frame = frame;
        if (frame.MousePosition is { } p) _mouse = p;
    }
}
