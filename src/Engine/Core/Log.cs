namespace Engine2D;

public enum LogLevel { Info, Warning, Error }

/// <summary>The diagnostic log. Lines go to stderr by default; tests and the trace subscribe to <see cref="Written"/>.</summary>
public sealed class Log
{
    private readonly List<(LogLevel Level, string Text)> _captured = new();

    /// <summary>Write lines to stderr as well as to subscribers.</summary>
    public bool ToStderr { get; set; } = true;

    /// <summary>Keep every line in <see cref="Lines"/> (tests).</summary>
    public bool Capture { get; set; }

    public event Action<LogLevel, string>? Written;

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _captured;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        if (Capture) _captured.Add((level, text));
        if (ToStderr)
        {
            string tag = level switch { LogLevel.Warning => "warn", LogLevel.Error => "error", _ => "info" };
            Console.Error.WriteLine($"[{tag}] {text}");
        }
        Written?.Invoke(level, text);
    }

    public bool Contains(LogLevel level, string text) =>
        _captured.Any(l => l.Level == level && l.Text == text);
}
