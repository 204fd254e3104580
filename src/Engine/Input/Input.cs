using System.Numerics;

namespace Engine2D;

public enum KeyCode
{
    None, Escape, Menu, F11,
    // Keyboard play: focus moves, presses and the parental gate's digits.
    Tab, ShiftTab, Enter, Space, Backspace, Left, Right, Up, Down,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
}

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
    private readonly Queue<Vector2> _taps = new();
    private (Vector2 Point, double ReleaseAt)? _heldTap;
    private double _now;

    /// <summary>How long a keyboard press holds the pointer down, so the press animation shows as for a touch.</summary>
    public const double TapHoldSeconds = 0.1;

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
    /// <summary>Every key pressed this frame in the order pressed; a key pressed twice is there twice.</summary>
    public IReadOnlyList<KeyCode> KeysDownThisFrame => _frame.KeysDown;
    public Touch GetTouch(int i) => _frame.Touches[i];

    /// <summary>Whether this frame's press or release was made by <see cref="Tap"/>, not by the pointer.</summary>
    public bool IsSyntheticFrame { get; private set; }

    /// <summary>A tap is queued or being held.</summary>
    public bool IsTapPending => _taps.Count > 0 || _heldTap is not null;

    /// <summary>
    /// Presses the pointer at a screen point from the next frame on and releases it there <see cref="TapHoldSeconds"/>
    /// later, so everything that reacts to touches sees exactly a touch. While a tap is held the real pointer is ignored:
    /// a press moved away mid-tap would read as a drag.
    /// </summary>
    public void Tap(Vector2 screenPoint) => _taps.Enqueue(screenPoint);

    internal void BeginFrame(InputFrame frame) => BeginFrame(frame, _now);

    internal void BeginFrame(InputFrame frame, double now)
    {
        _now = now;
        IsSyntheticFrame = false;
        if (_heldTap is { } held)
        {
            bool up = now + Time.Epsilon >= held.ReleaseAt;
            frame = Overlay(frame, held.Point, down: false, up: up);
            if (up) _heldTap = null;
        }
        else if (_taps.Count > 0)
        {
            var p = _taps.Dequeue();
            frame = Overlay(frame, p, down: true, up: false);
            _heldTap = (p, now + TapHoldSeconds);
        }
        _frame = frame;
        if (frame.MousePosition is { } m) _mouse = m;
    }

    private InputFrame Overlay(InputFrame real, Vector2 point, bool down, bool up)
    {
        IsSyntheticFrame = down || up;
        var f = new InputFrame { MouseDown = down, MouseUp = up, MouseHeld = !up, MousePosition = point };
        f.KeysDown.AddRange(real.KeysDown);
        if (deviceType == DeviceType.Handheld)
            f.Touches.Add(new Touch(0, point, down ? TouchPhase.Began : up ? TouchPhase.Ended : TouchPhase.Stationary));
        return f;
    }
}
