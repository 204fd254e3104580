using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine2D;

/// <summary>
/// The analytics client, kept on the machine: <see cref="Start"/> with a key, then each
/// <see cref="LogEvent"/> appends one JSON line to the file given at construction, e.g.
/// <c>{"time":"2025-01-02T03:04:05.678Z","event":"MainMenu_FB","gameTime":12.5}</c>.
/// Nothing is sent anywhere. Write failures are logged, never thrown. Main thread only.
/// </summary>
public sealed class Analytics
{
    private static readonly JsonWriterOptions LineOptions = new()
    {
        // Event names are the game's own; keep them readable in the file.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly string _filePath;
    private readonly Log _log;
    private readonly TimeProvider _time;
    private readonly Func<double>? _gameTime;

    /// <param name="filePath">The local event file; the caller picks the user's data folder (a temp folder in tests).</param>
    /// <param name="time">Source of the UTC wall time of each line; the system clock by default.</param>
    /// <param name="gameTime">Game time in seconds written beside it, when given.</param>
    public Analytics(string filePath, Log log, TimeProvider? time = null, Func<double>? gameTime = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        _filePath = Path.GetFullPath(filePath);
        _log = log;
        _time = time ?? TimeProvider.System;
        _gameTime = gameTime;
    }

    public string FilePath => _filePath;

    public bool IsStarted { get; private set; }

    /// <summary>The key given to <see cref="Start"/>; null before.</summary>
    public string? Key { get; private set; }

    /// <summary>Raised with the name of every event recorded (also when its line could not be written).</summary>
    public event Action<string>? Logged;

    /// <summary>Starts the session and writes a start line with the key. A second start is ignored with a warning.</summary>
    public void Start(string? key)
    {
        if (IsStarted)
        {
            _log.Warning($"Analytics: already started with key \"{Key}\"; start with \"{key}\" ignored");
            return;
        }
        IsStarted = true;
        Key = key ?? "";
        Append(w => w.WriteString("start", Key));
    }

    /// <summary>Records one event. Before <see cref="Start"/> the event is dropped with a warning, as a real client would drop it.</summary>
    public void LogEvent(string name)
    {
        if (!IsStarted)
        {
            _log.Warning($"Analytics: event \"{name}\" before Start ignored");
            return;
        }
        Append(w => w.WriteString("event", name));
        Logged?.Invoke(name);
    }

    private bool _refusalReported;

    private void Append(Action<Utf8JsonWriter> body)
    {
        var line = new MemoryStream();
        using (var w = new Utf8JsonWriter(line, LineOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            body(w);
            double game = _gameTime?.Invoke() ?? double.NaN;
            if (double.IsFinite(game)) w.WriteNumber("gameTime", Math.Round(game, 3));
            w.WriteEndObject();
        }
        line.WriteByte((byte)'\n');

        // A FIFO would block the game at its first event, and a link to a device would take the lines.
        if (File.Exists(_filePath) && SafeFile.KindProblem(_filePath) is { } kind)
        {
            if (!_refusalReported) _log.Error($"Analytics: {_filePath} is {kind}; events are not written");
            _refusalReported = true;
            return;
        }
        try
        {
            string? folder = Path.GetDirectoryName(_filePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // One write per line in append mode: a crash loses at most the line being written.
            using var file = new FileStream(_filePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            line.WriteTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"Analytics: could not write to {_filePath}: {e.Message}");
        }
    }
}
