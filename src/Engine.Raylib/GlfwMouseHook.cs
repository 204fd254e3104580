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

    private static string? _problem;
    private static readonly Lazy<Dictionary<string, nint>> Functions = new(Resolve, LazyThreadSafetyMode.ExecutionAndPublication);
    // The library's file, where it is mapped and its symbol table, read ahead on a worker.
    private static Task<Mapped?>? _readAhead;

    private sealed record Mapped(string Path, List<(ulong Lo, ulong Hi)> Ranges, Dictionary<string, ulong> Symbols);

    /// <summary>
    /// Starts reading the symbol table of the raylib library this process has loaded, so that the window's first
    /// frame does not wait for it. Only files are read here: the loaded image is asked on first use, because
    /// asking it takes the dynamic loader's lock, which the window's set-up holds for long stretches.
    /// </summary>
    public static void Prepare()
    {
        if (!OperatingSystem.IsLinux() || _readAhead is not null || Functions.IsValueCreated) return;
        _readAhead = Task.Run(() => Map((path, _, _) => Path.GetFileName(path) is { } f && (f == "libraylib.so" || f.StartsWith("libraylib.so.", StringComparison.Ordinal))));
    }

    /// <summary>The address of a GLFW function of <see cref="Wanted"/>, or 0 with <see cref="Problem"/> telling why.</summary>
    public static nint Function(string name) => Functions.Value.GetValueOrDefault(name);

    public static string Problem => _problem ?? "not looked up yet";

    private static Dictionary<string, nint> Resolve()
    {
        var found = new Dictionary<string, nint>(StringComparer.Ordinal);
        if (!OperatingSystem.IsLinux()) { _problem = "GLFW's functions are reached on Linux only"; return found; }
        var ahead = _readAhead?.GetAwaiter().GetResult();
        nint lib = 0;
        bool loaded = ahead is not null ? NativeLibrary.TryLoad(ahead.Path, out lib) : NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out lib);
        if (!loaded) { _problem = "raylib's library not found"; return found; }
        if (!NativeLibrary.TryGetExport(lib, AnchorA, out var a) || !NativeLibrary.TryGetExport(lib, AnchorB, out var b)) { _problem = "raylib's exports not found"; return found; }
        // The table read ahead serves only if the exported function lies in the file it was read from.
        var mapped = ahead is not null && ahead.Ranges.Exists(r => (ulong)a >= r.Lo && (ulong)a < r.Hi) ? ahead : Map((_, lo, hi) => (ulong)a >= lo && (ulong)a < hi);
        if (mapped is null) { _problem = "raylib's library file not found in the process map"; return found; }
        string path = mapped.Path;
        var symbols = mapped.Symbols;
        if (!symbols.TryGetValue(AnchorA, out var va) || !symbols.TryGetValue(AnchorB, out var vb)) { _problem = $"{Path.GetFileName(path)} has no symbol table"; return found; }
        nint image = a - (nint)va;
        // Both anchors must agree on where the library sits, or the table is not this library's.
        if (image + (nint)vb != b) { _problem = $"{Path.GetFileName(path)}'s symbol table does not match the loaded library"; return found; }
        foreach (var name in Wanted)
            if (symbols.TryGetValue(name, out var v)) found[name] = image + (nint)v;
        _problem = found.Count == Wanted.Length ? null : $"{Path.GetFileName(path)} lacks some of GLFW's functions";
        return found;
    }

    /// <summary>
    /// The first file of /proc/self/maps that <paramref name="take"/> accepts (by its path and one range), with all
    /// its ranges and its symbol table; null when none.
    /// </summary>
    private static Mapped? Map(Func<string, ulong, ulong, bool> take)
    {
        var entries = new List<(string Path, ulong Lo, ulong Hi)>();
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            int slash = line.IndexOf('/');
            if (dash < 0 || space < dash || slash < 0) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var lo)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hi)) continue;
            entries.Add((line[slash..], lo, hi));
        }
        var hit = entries.FindIndex(e => take(e.Path, e.Lo, e.Hi));
        if (hit < 0) return null;
        string path = entries[hit].Path;
        var ranges = entries.Where(e => e.Path == path).Select(e => (e.Lo, e.Hi)).ToList();
        return new Mapped(path, ranges, ElfSymbols.Find(path, [.. Wanted, AnchorA, AnchorB]));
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
