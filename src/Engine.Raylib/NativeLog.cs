using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine2D.Raylib;

/// <summary>
/// raylib's own messages (GLFW, the audio device, GL) on standard error, one line each: raylib prints
/// them on standard output by default, where the trace must stand alone.
/// </summary>
public static class NativeLog
{
    private static TextWriter _target = Console.Error;

    /// <summary>Routes every raylib message at <paramref name="level"/> and above to <paramref name="target"/>.</summary>
    public static unsafe void Install(TraceLogLevel level, TextWriter? target = null)
    {
        _target = target ?? Console.Error;
        SetTraceLogLevel(level);
        SetTraceLogCallback(&OnMessage);
    }

    /// <summary>One raylib message as the line written for it.</summary>
    public static string Line(TraceLogLevel level, string text)
    {
        string kind = level switch
        {
            TraceLogLevel.Trace or TraceLogLevel.Debug => "debug",
            TraceLogLevel.Info => "info",
            TraceLogLevel.Warning => "warning",
            TraceLogLevel.Error => "error",
            TraceLogLevel.Fatal => "fatal",
            _ => "log",
        };
        string flat = string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return $"raylib {kind}: {flat}";
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Logging.GetLogMessage((nint)format, (nint)args);
            _target.WriteLine(Line((TraceLogLevel)level, text));
        }
        catch (Exception)
        {
            // Nothing may escape into native code; a message that cannot be formatted is dropped.
        }
    }
}

/// <summary>
/// Keeps ALSA's own error printing off the terminal. The audio device probes several ALSA names when
/// there is no sound card, and ALSA writes a dozen lines for each probe; the device's outcome is
/// reported once by the audio backend instead.
/// </summary>
public static class AlsaMessages
{
    private static int _count;

    /// <summary>ALSA messages dropped since the start.</summary>
    public static int Dropped => _count;

    /// <summary>Installs the quiet handler in the process's ALSA library, if it has one. Linux only.</summary>
    public static unsafe void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The same library instance the audio device loads later (by the same name), so the handler holds for it.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&OnMessage);
    }

    // ALSA's handler is variadic; the fixed arguments come first in the same registers, and the rest are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMessage(sbyte* file, int line, sbyte* function, int err, sbyte* format) => Interlocked.Increment(ref _count);
}
