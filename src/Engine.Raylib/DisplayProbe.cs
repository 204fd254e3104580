using System.Runtime.InteropServices;

namespace Engine2D.Raylib;

/// <summary>
/// Whether a window can be opened at all. raylib's window set-up does not survive a display it cannot
/// reach (the process dies), so the X server is asked first, the way GLFW will ask it.
/// </summary>
public static class DisplayProbe
{
    private static readonly object Gate = new();
    // The probe's connection, kept until the window is open: an X server with no other client resets itself when
    // the last one leaves, and the window's own connection would then wait for that reset.
    private static nint _held, _close;

    /// <summary>Null when a display answers; otherwise why there is none.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set)";
        lock (Gate)
        {
            if (_held != 0) return null;
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
                return $"no display: the X11 client library (libX11.so.6) is not installed, so {display} cannot be reached";
            // The library stays loaded: GLFW loads it again right after.
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return null;
            unsafe
            {
                var handle = ((delegate* unmanaged<nint, nint>)open)(0);
                if (handle == 0) return $"no display: the X server at DISPLAY={display} does not answer";
                _held = handle;
                _close = close;
            }
            return null;
        }
    }

    /// <summary>Closes the probe's connection; called once the window has its own (or none will be opened).</summary>
    public static void Release()
    {
        lock (Gate)
        {
            if (_held == 0) return;
            unsafe { ((delegate* unmanaged<nint, int>)_close)(_held); }
            _held = 0;
        }
    }
}
