using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace Engine2D.Raylib;

/// <summary>
/// GLFW's functions inside raylib's library. They are not exported; their place is read from the library
/// file's symbol table and checked against two exported functions before anything is called. Without that
/// (another platform, a stripped library) nothing is found and callers keep to raylib's own calls.
/// </summary>
internal static unsafe class GlfwNative
{
    private const string AnchorA = "InitWindow";
    private const string AnchorB = "GetMousePosition";

    public static readonly string[] Wanted =
        ["glfwSetMouseButtonCallback", "glfwGetMonitors", "glfwGetMonitorWorkarea"];

    private static Dictionary<string, nint>? _functions;
    private static string? _problem;

    /// <summary>The address of a GLFW function of <see cref="Wanted"/>, or 0 with <see cref="Problem"/> telling why.</summary>
    public static nint Function(string name)
    {
        _functions ??= Resolve();
        return _functions.GetValueOrDefault(name);
    }

    public static string Problem => _problem ?? "not looked up yet";

    private static Dictionary<string, nint> Resolve()
    {
        var found = new Dictionary<string, nint>(StringComparer.Ordinal);
        if (!OperatingSystem.IsLinux()) { _problem = "GLFW's functions are reached on Linux only"; return found; }
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) { _problem = "raylib's library not found"; return found; }
        if (!NativeLibrary.TryGetExport(lib, AnchorA, out var a) || !NativeLibrary.TryGetExport(lib, AnchorB, out var b)) { _problem = "raylib's exports not found"; return found; }
        string? path = MappedFile(a);
        if (path is null) { _problem = "raylib's library file not found in the process map"; return found; }
        var symbols = ElfSymbols.Find(path, [.. Wanted, AnchorA, AnchorB]);
        if (!symbols.TryGetValue(AnchorA, out var va) || !symbols.TryGetValue(AnchorB, out var vb)) { _problem = $"{Path.GetFileName(path)} has no symbol table"; return found; }
        nint image = a - (nint)va;
        // Both anchors must agree on where the library sits, or the table is not this library's.
        if (image + (nint)vb != b) { _problem = $"{Path.GetFileName(path)}'s symbol table does not match the loaded library"; return found; }
        foreach (var name in Wanted)
            if (symbols.TryGetValue(name, out var v)) found[name] = image + (nint)v;
        _problem = found.Count == Wanted.Length ? null : $"{Path.GetFileName(path)} lacks some of GLFW's functions";
        return found;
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

}

/// <summary>
/// Puts a mouse-button callback of ours in front of raylib's in GLFW, so that every press and release
/// reaches <see cref="PointerEvents"/> in order.
/// </summary>
internal static unsafe class GlfwMouseHook
{
    private static PointerEvents? _target;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;

    /// <summary>Installs the callback on raylib's open window; null, with the reason, when it cannot.</summary>
    public static string? Install(PointerEvents target)
    {
        nint window = (nint)GetWindowHandle();
        if (window == 0) return "no window handle";
        nint set = GlfwNative.Function("glfwSetMouseButtonCallback");
        if (set == 0) return GlfwNative.Problem;
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)set;
        _target = target;
        _previous = setCallback(window, &OnButton);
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
