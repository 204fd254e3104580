using System.Numerics;

namespace Engine2D.Raylib;

/// <summary>
/// The primary button's presses and releases as the window system reported them, handed to the game one
/// change per frame. raylib keeps only the button's state at the end of a frame, so a press and a release
/// inside one frame (a quick tap, a touchpad tap) would cancel out; queued here, the press reaches the game
/// in one frame and the release in the next, each at the pointer position it happened at.
/// </summary>
public sealed class PointerEvents
{
    private readonly Queue<(bool Pressed, Vector2 Position)> _events = new();
    private bool _held;

    /// <summary>Changes not yet handed out.</summary>
    public int Pending => _events.Count;

    /// <summary>Whether the game sees the button held.</summary>
    public bool Held => _held;

    /// <summary>One report from the window system, in window pixels (top-left origin).</summary>
    public void Add(bool pressed, Vector2 windowPosition) => _events.Enqueue((pressed, windowPosition));

    /// <summary>The button and pointer of the next frame; <paramref name="pointer"/> is where the cursor is now.</summary>
    public (bool Down, bool Up, bool Held, Vector2 Position) NextFrame(Vector2 pointer)
    {
        while (_events.Count > 0)
        {
            var (pressed, at) = _events.Dequeue();
            // A repeat of the state the game already has (a press GLFW reports twice) is no change.
            if (pressed == _held) continue;
            _held = pressed;
            return (pressed, !pressed, pressed, at);
        }
        return (false, false, _held, pointer);
    }

    /// <summary>Forgets what is queued and lets go of the button (the window lost the pointer for good).</summary>
    public void Clear()
    {
        _events.Clear();
        _held = false;
    }
}
