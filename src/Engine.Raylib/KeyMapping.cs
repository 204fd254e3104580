using Engine2D;
using Raylib_cs;

namespace Engine2D.Raylib;

/// <summary>The window's keys as the engine names them.</summary>
public static class KeyMapping
{
    /// <summary>The engine's key for a raylib key, or null for keys the game does not use.</summary>
    public static KeyCode? Map(KeyboardKey key, bool shift) => key switch
    {
        KeyboardKey.Escape => KeyCode.Escape,
        KeyboardKey.F11 => KeyCode.F11,
        KeyboardKey.Tab => shift ? KeyCode.ShiftTab : KeyCode.Tab,
        KeyboardKey.Enter or KeyboardKey.KpEnter => KeyCode.Enter,
        KeyboardKey.Space => KeyCode.Space,
        KeyboardKey.Backspace => KeyCode.Backspace,
        KeyboardKey.Left => KeyCode.Left,
        KeyboardKey.Right => KeyCode.Right,
        KeyboardKey.Up => KeyCode.Up,
        KeyboardKey.Down => KeyCode.Down,
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => KeyCode.Digit0 + (key - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => KeyCode.Digit0 + (key - KeyboardKey.Kp0),
        _ => null,
    };

    /// <summary>
    /// Every key pressed since the last frame, in order, from raylib's key queue: a quick press and release within
    /// one frame is not lost, and a key pressed twice counts twice.
    /// </summary>
    public static void ReadPressed(List<KeyCode> into)
    {
        bool shift = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (int guard = 0; guard < 64; guard++)
        {
            int k = Raylib_cs.Raylib.GetKeyPressed();
            if (k == 0) break;
            if (Map((KeyboardKey)k, shift) is { } code) into.Add(code);
        }
    }
}
