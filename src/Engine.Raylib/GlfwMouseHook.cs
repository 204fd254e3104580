using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Engine2D.Raylib;

/// <summary>
/// Puts a mouse-button callback of ours in front of raylib's in GLFW, so that every press and release
/// reaches <see cref="PointerEvents"/> in order. GLFW's functions are not exported from raylib's library;
/// their place is read from the library file's symbol table and checked against two exported functions
/// before anything is called. Without that (another platform, a stripped library) the caller keeps to
/// raylib's per-frame button state.
/// </summary>
internal static unsafe class GlfwMouseHook
{
    private const string SetCallback = "glfwSetMouseButtonCallback";
    private const string AnchorA = "InitWindow";
    private const string AnchorB = "GetMousePosition";

    private static PointerEvents? _target;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;

    /// <summary>Installs the callback on raylib's open window; null, with the reason, when it cannot.</summary>
    public static string? Install(PointerEvents target)
    {
        if (!OperatingSystem.IsLinux()) return "GLFW's callbacks are reached on Linux only";
        nint window = (nint)GetWindowHandle();
        if (window == 0) return "no window handle";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return "raylib's library not found";
        if (!NativeLibrary.TryGetExport(lib, AnchorA, out var a) || !NativeLibrary.TryGetExport(lib, AnchorB, out var b)) return "raylib's exports not found";
        string? path = MappedFile(a);
        if (path is null) return "raylib's library file not found in the process map";
        var symbols = ElfSymbols.Find(path, [SetCallback, AnchorA, AnchorB]);
        if (!symbols.TryGetValue(SetCallback, out var set) || !symbols.TryGetValue(AnchorA, out var va) || !symbols.TryGetValue(AnchorB, out var vb))
            return $"{Path.GetFileName(path)} has no symbol table with {SetCallback}";
        nint image = a - (nint)va;
        // Both anchors must agree on where the library sits, or the table is not this library's.
        if (image + (nint)vb != b) return $"{Path.GetFileName(path)}'s symbol table does not match the loaded library";
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(image + (nint)set);
        _target = target;
        _previous = setCallback(window, &OnButton);
        return null;
    }

    /// <summary>The file mapped at <paramref name="address"/>, from /proc/self/maps.</summary>
    private static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var lo)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hi)) continue;
            if (at < lo || at >= hi) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // raylib's own callback first: its button state and gestures stay as they were.
        if (_previous is not null) _previous(window, button, action, mods);
        try
        {
            // GLFW: button 0 is the left one; action 1 is a press, 0 a release.
            if (button == 0 && action is 0 or 1) _target?.Add(action == 1, GetMousePosition());
        }
        catch (Exception)
        {
            // Nothing may escape into GLFW.
        }
    }
}
