using static Raylib_cs.Raylib;

namespace Engine2D.Raylib;

/// <summary>The window's size on its monitor: the largest 4 : 3 that fits in most of the work area.</summary>
public static class WindowSize
{
    /// <summary>How much of the work area the window may take.</summary>
    public const double Share = 0.9;
    /// <summary>The smallest window: the buttons stay large enough to hit.</summary>
    public const int MinWidth = 360, MinHeight = 360;
    /// <summary>When the monitor cannot be asked.</summary>
    public const int FallbackWidth = 1024, FallbackHeight = 768;

    /// <summary>
    /// The largest 4 : 3 size within <see cref="Share"/> of the work area, not below the minimum height of 360
    /// (480 × 360) unless the monitor itself is smaller, and never larger than the monitor.
    /// </summary>
    public static (int Width, int Height) Choose(int areaWidth, int areaHeight, int monitorWidth, int monitorHeight)
    {
        if (areaWidth <= 0 || areaHeight <= 0) (areaWidth, areaHeight) = (monitorWidth, monitorHeight);
        if (areaWidth <= 0 || areaHeight <= 0) return (FallbackWidth, FallbackHeight);
        double w = Math.Min(areaWidth * Share, areaHeight * Share * 4 / 3);
        w = Math.Max(w, MinHeight * 4 / 3.0);
        int maxW = monitorWidth > 0 ? monitorWidth : areaWidth;
        int maxH = monitorHeight > 0 ? monitorHeight : areaHeight;
        w = Math.Min(w, Math.Min(maxW, maxH * 4 / 3.0));
        int width = (int)Math.Floor(w);
        return (width, width * 3 / 4);
    }

    /// <summary>The work area of the window's monitor (x, y, width, height); the whole monitor when GLFW cannot be asked.</summary>
    public static unsafe (int X, int Y, int Width, int Height) WorkArea(int monitor)
    {
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        var pos = GetMonitorPosition(monitor);
        nint list = GlfwNative.Function("glfwGetMonitors");
        nint area = GlfwNative.Function("glfwGetMonitorWorkarea");
        if (list == 0 || area == 0) return ((int)pos.X, (int)pos.Y, mw, mh);
        int count = 0;
        nint* monitors = ((delegate* unmanaged[Cdecl]<int*, nint*>)list)(&count);
        if (monitors is null || monitor < 0 || monitor >= count) return ((int)pos.X, (int)pos.Y, mw, mh);
        int x = 0, y = 0, w = 0, h = 0;
        ((delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)area)(monitors[monitor], &x, &y, &w, &h);
        return w > 0 && h > 0 ? (x, y, w, h) : ((int)pos.X, (int)pos.Y, mw, mh);
    }
}
