using System.Globalization;
using Engine2D;

namespace Quiz.Desktop;

/// <summary>
/// The machine-readable trace: one line per event, "T KIND DETAIL", T in seconds since start with
/// three decimals, numbers in the invariant culture whatever the user's locale.
/// </summary>
public sealed class Trace
{
    private readonly TextWriter _out;
    private readonly Func<double> _clock;
    private readonly object _gate = new();

    public Trace(TextWriter output, Func<double> clock)
    {
        _out = output;
        _clock = clock;
    }

    public static string Line(double time, string kind, string detail)
    {
        // One event, one line: a multi-line log text (a stack trace) keeps its breaks as "\n".
        string flat = detail.Replace("\r\n", "\n").Replace("\r", "\n").Replace("\n", "\\n");
        return string.Create(CultureInfo.InvariantCulture, $"{time:0.000} {kind} {flat}");
    }

    public static string SoundDetail(string path, double length, double volume) =>
        string.Create(CultureInfo.InvariantCulture, $"{path} len={length:0.000} vol={volume:0.000}");

    public static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    public static string LogKind(LogLevel level) => level switch
    {
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "info",
    };

    public void Write(string kind, string detail) => Write(_clock(), kind, detail);

    public void Write(double time, string kind, string detail)
    {
        lock (_gate) _out.WriteLine(Line(time, kind, detail));
    }

    /// <summary>Subscribes to every event the trace reports.</summary>
    public void Attach(Engine engine)
    {
        engine.Scenes.SceneLoaded += name => Write("scene", name);
        engine.Audio.ClipStarted += r =>
        {
            if (r.OneShot) Write(r.UnscaledTime, "sound", SoundDetail(r.Clip.name, r.Clip.length, r.Volume));
            else Write(r.UnscaledTime, "music", r.Clip.name);
        };
        engine.Audio.SoundsCut += n => Write("stop", n.ToString(CultureInfo.InvariantCulture));
        engine.Urls.Opened += url => Write("url", url);
        engine.Analytics.Logged += name => Write("event", name);
        engine.Time.TimeScaleChanged += v => Write("timescale", Number(v));
        engine.Log.Written += (level, text) => Write(LogKind(level), text);
        engine.Reported += (kind, detail) => Write(kind, detail);
    }

    /// <summary>Reports each scripted action as it is applied, as it was given, and the objects a dump asks for.</summary>
    public void Attach(InputScript script)
    {
        script.Applied += a => Write("input", a.Text);
        script.Dumped += (_, states) => WriteObjects(states);
    }

    /// <summary>One "object NAME x=… y=… z=… active=1" line per object (world position).</summary>
    public void WriteObjects(IEnumerable<ObjectState> states)
    {
        foreach (var s in states) Write("object", ObjectDetail(s));
    }

    public static string ObjectDetail(ObjectState s) =>
        $"{s.Name} x={Number(s.Position.X)} y={Number(s.Position.Y)} z={Number(s.Position.Z)} active={(s.Active ? 1 : 0)}";
}
