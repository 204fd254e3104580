using System.Diagnostics;
using System.Globalization;

namespace Engine2D.Raylib;

/// <summary>
/// QUIZ_START_LOG=FILE: the milliseconds from process start to each step of the start-up ("main", "window open",
/// "prepared", "first frame"), with the managed thread's number, to see which of the parallel paths holds the
/// first frame back.
/// </summary>
public static class StartLog
{
    private static readonly string? Path = Environment.GetEnvironmentVariable("QUIZ_START_LOG");
    private static readonly DateTime Start = Path is null ? default : Process.GetCurrentProcess().StartTime;
    private static readonly object Gate = new();

    public static void Mark(string step)
    {
        if (Path is null) return;
        double ms = (DateTime.Now - Start).TotalMilliseconds;
        string line = string.Create(CultureInfo.InvariantCulture, $"{ms:0.0} {step} [{Environment.CurrentManagedThreadId}]\n");
        try
        {
            lock (Gate) File.AppendAllText(Path, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A diagnostic only: a log that cannot be written changes nothing else.
        }
    }
}
