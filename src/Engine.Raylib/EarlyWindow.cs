using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine2D.Raylib;

/// <summary>
/// The window opened, hidden, on the main thread as the very first thing, while the command line, the engine,
/// the audio device and the first scene are set up on a worker: opening a window costs as much as all of those.
/// <see cref="RaylibHost"/> takes it over, sizes and shows it; a run that ends before then closes it unseen.
/// </summary>
public static class EarlyWindow
{
    /// <summary>Resizable, in step with the display, and hidden until it has its size.</summary>
    internal const ConfigFlags Flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow;

    /// <summary>Whether a window opened here waits to be taken over.</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>
    /// Whether a run with these arguments opens a window: not headless, not a subcommand, not a request for help
    /// or the version, and a display answers. A guess is harmless: a run that needs no window closes it unseen.
    /// </summary>
    public static bool Applies(IReadOnlyList<string> args)
    {
        if (args.Count > 0 && !args[0].StartsWith('-')) return false;
        foreach (var a in args)
            if (a is "--headless" or "--help" or "-h" or "-?" or "/?" or "/h" or "--version") return false;
        return DisplayProbe.Problem() is null;
    }

    /// <summary>Opens the hidden window; false when it could not be opened (the run then tries again and reports it).</summary>
    public static bool Open(string title, TraceLogLevel nativeLogLevel)
    {
        NativeLog.Install(nativeLogLevel);
        SetConfigFlags(Flags);
        InitWindow(WindowSize.FallbackWidth, WindowSize.FallbackHeight, title);
        DisplayProbe.Release();
        IsOpen = IsWindowReady();
        return IsOpen;
    }

    /// <summary>The host takes the open window over.</summary>
    internal static bool Take()
    {
        bool was = IsOpen;
        IsOpen = false;
        return was;
    }

    /// <summary>Closes a window that no host took over (a bad command line, a run that ended before its window).</summary>
    public static void CloseIfUnused()
    {
        DisplayProbe.Release();
        if (!Take()) return;
        CloseWindow();
    }
}
