using System.Globalization;
using System.Numerics;

namespace Engine2D;

public enum ScriptedKind { Click, Press, Release, Key, Drag, Dump }

/// <summary>One object as a dump reports it: its name, world position and whether it is active in the scene.</summary>
public readonly record struct ObjectState(string Name, Vector3 Position, bool Active);

/// <summary>One timed action: "T click NAME", "T press NAME", "T release NAME", "T key Escape", "T drag NAME DX DY DURATION", "T dump [NAME]".</summary>
public sealed partial record ScriptedAction(double Time, ScriptedKind Kind, string Target, float Dx = 0, float Dy = 0, float Duration = 0, string Text = "")
{
    public static ScriptedAction Parse(string text)
    {
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw new FormatException($"Scripted input '{text}': expected \"T ACTION [TARGET]\"");
        // NaN would sort before every other line and never come due; infinity never comes due either.
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0)
            throw new FormatException($"Scripted input '{text}': '{parts[0]}' is not a time in seconds");
        string action = parts[1].ToLowerInvariant();
        string Arg(int i) => parts.Length > i ? parts[i] : throw new FormatException($"Scripted input '{text}': missing argument {i - 1} of {action}");
        float F(int i) => float.TryParse(Arg(i), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new FormatException($"Scripted input '{text}': '{parts[i]}' is not a finite number");
        string rest = string.Join(' ', parts.Skip(1));
        return action switch
        {
            "click" => new ScriptedAction(t, ScriptedKind.Click, Arg(2), Text: rest),
            "press" => new ScriptedAction(t, ScriptedKind.Press, Arg(2), Text: rest),
            "release" => new ScriptedAction(t, ScriptedKind.Release, Arg(2), Text: rest),
            "key" => new ScriptedAction(t, ScriptedKind.Key, ParseKey(Arg(2))?.ToString() ?? throw new FormatException($"Scripted input '{text}': unknown key '{parts[2]}'"), Text: rest),
            "drag" => new ScriptedAction(t, ScriptedKind.Drag, Arg(2), F(3), F(4), Math.Max(0, F(5)), Text: rest),
            "dump" => parts.Length <= 3
                ? new ScriptedAction(t, ScriptedKind.Dump, parts.Length == 3 ? parts[2] : "", Text: rest)
                : throw new FormatException($"Scripted input '{text}': dump takes at most one object name"),
            _ => throw new FormatException($"Scripted input '{text}': unknown action '{parts[1]}'"),
        };
    }
}

public sealed partial record ScriptedAction
{
    /// <summary>A key as scripts name it: "Escape", "Tab", "Shift+Tab", "Enter", "Space", "Left", "0" … "9", any case.</summary>
    public static KeyCode? ParseKey(string name)
    {
        if (name.Length == 1 && name[0] is >= '0' and <= '9') return KeyCode.Digit0 + (name[0] - '0');
        if (string.Equals(name, "Shift+Tab", StringComparison.OrdinalIgnoreCase)) return KeyCode.ShiftTab;
        // Digits are named by their character; "Digit5" and numeric strings are not key names.
        if (name.Length == 0 || char.IsDigit(name[0]) || name.StartsWith("Digit", StringComparison.OrdinalIgnoreCase)) return null;
        // The enum parser would also take "Escape,Tab" or " Tab" and combine or trim them.
        if (!name.All(char.IsAsciiLetterOrDigit)) return null;
        return Enum.TryParse<KeyCode>(name, true, out var k) && k != KeyCode.None && Enum.IsDefined(k) ? k : null;
    }
}

/// <summary>Turns timed actions on named objects into the frames' mouse input, through the ordinary hit tests.</summary>
public sealed class InputScript
{
    private readonly List<ScriptedAction> _pending;
    private readonly List<(ScriptedAction Action, Vector2 Start, double Began)> _drags = new();
    private Vector2? _releaseNextFrame;
    private bool _reported;
    private Vector2 _pointer;
    private bool _held;

    public InputScript(IEnumerable<ScriptedAction> actions)
    {
        // Actions made in code bypass the parser: one that could never come due, or would move the pointer
        // to no place, is set aside here so that it cannot hold up the others; the first frame reports it.
        var all = actions.ToList();
        _refused = all.Where(a => Problem(a) is not null).ToList();
        _pending = all.Except(_refused).OrderBy(a => a.Time).ToList();
    }

    private readonly List<ScriptedAction> _refused;

    private static string? Problem(ScriptedAction a)
    {
        if (!double.IsFinite(a.Time) || a.Time < 0) return "its time is not a time in seconds";
        if (a.Kind == ScriptedKind.Drag && !(float.IsFinite(a.Dx) && float.IsFinite(a.Dy) && float.IsFinite(a.Duration)))
            return "its distance or duration is not a finite number";
        if (a.Kind == ScriptedKind.Key && KeyOf(a.Target) is null) return $"unknown key '{a.Target}'";
        return null;
    }

    /// <summary>The key an action's target names: a member of <see cref="KeyCode"/> by its name, as the parser stores it.</summary>
    private static KeyCode? KeyOf(string target) =>
        target.Length > 0 && char.IsAsciiLetter(target[0]) && !target.Contains(',') && Enum.TryParse<KeyCode>(target, false, out var k) && k != KeyCode.None && Enum.IsDefined(k) ? k : null;

    /// <summary>Raised when an action is applied (the trace).</summary>
    public event Action<ScriptedAction>? Applied;

    /// <summary>
    /// Raised with the reason when an action cannot be applied: it names no active object, or a touch would land off the
    /// window. The run goes on without it.
    /// </summary>
    public event Action<ScriptedAction, string>? Unresolved;

    /// <summary>Raised by a dump with the objects it reports.</summary>
    public event Action<ScriptedAction, IReadOnlyList<ObjectState>>? Dumped;

    public bool IsFinished => _pending.Count == 0 && _drags.Count == 0 && _releaseNextFrame is null;

    /// <summary>Actions set aside because they could never be applied.</summary>
    public IReadOnlyList<ScriptedAction> Refused => _refused;

    /// <summary>
    /// The named object (active or not) for a name, or every active object that draws something for none; a name that
    /// matches no object gives an empty list.
    /// </summary>
    public static IReadOnlyList<ObjectState> Dump(Engine engine, string name)
    {
        var objects = name.Length > 0
            ? engine.SceneObjects(includeInactive: true).Where(o => o.name == name).OrderByDescending(o => o.activeInHierarchy).Take(1)
            : engine.SceneObjects().Where(o => o.GetComponent<Renderer>() is not null);
        return objects.Select(o => new ObjectState(o.name, o.transform.position, o.activeInHierarchy)).ToList();
    }

    /// <summary>The screen point over the centre of the named active object, or none.</summary>
    public static Vector2? ScreenPointOf(Engine engine, string name)
    {
        var go = engine.Find(name);
        var cam = engine.MainCamera;
        if (go is null || cam is null) return null;
        Vector3 centre = go.transform.position;
        var col = go.GetComponent<Collider>();
        if (col is not null) centre = col.bounds.center;
        else if (go.GetComponent<Renderer>() is { } r) centre = r.bounds.center;
        var s = cam.WorldToScreenPoint(centre);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The input of the frame that starts at <paramref name="now"/> (game-loop seconds, unscaled).</summary>
    public InputFrame NextFrame(Engine engine, double now)
    {
        var f = new InputFrame();
        if (!_reported)
        {
            _reported = true;
            foreach (var a in _refused) engine.Log.Error($"Scripted input '{a.Text}': refused, {Problem(a)}");
        }
        // Until the start scene is built there is nothing to aim at: actions already due wait for it.
        bool waitForScene = engine.Scenes.ActiveScene is null && engine.Scenes.HasRequest;
        if (_releaseNextFrame is { } rp)
        {
            f.MouseUp = true;
            _pointer = rp;
            _held = false;
            _releaseNextFrame = null;
        }
        foreach (var (a, start, began) in _drags.ToArray())
        {
            double k = a.Duration <= 0 ? 1 : Math.Min(1, (now - began) / a.Duration);
            _pointer = start + new Vector2(a.Dx, a.Dy) * (float)k;
            if (k >= 1)
            {
                _drags.RemoveAll(d => d.Action == a);
                f.MouseUp = true;
                _held = false;
            }
        }
        while (!waitForScene && _pending.Count > 0 && _pending[0].Time <= now + Time.Epsilon)
        {
            var a = _pending[0];
            _pending.RemoveAt(0);
            if (a.Kind == ScriptedKind.Key)
            {
                f.KeysDown.Add(KeyOf(a.Target)!.Value);
                Applied?.Invoke(a);
                continue;
            }
            if (a.Kind == ScriptedKind.Dump)
            {
                var states = Dump(engine, a.Target);
                if (a.Target.Length > 0 && states.Count == 0) { Refuse(engine, a, $"no object named '{a.Target}'"); continue; }
                Applied?.Invoke(a);
                Dumped?.Invoke(a, states);
                continue;
            }
            var p = ScreenPointOf(engine, a.Target);
            if (p is null)
            {
                Refuse(engine, a, $"no active object named '{a.Target}'");
                continue;
            }
            // A player can only touch what the window shows.
            if (a.Kind != ScriptedKind.Release && !OnScreen(engine, p.Value))
            {
                Refuse(engine, a, string.Create(CultureInfo.InvariantCulture,
                    $"the centre of '{a.Target}' is off the window (at {p.Value.X:0.#},{p.Value.Y:0.#} in {engine.Screen.width}×{engine.Screen.height})"));
                continue;
            }
            _pointer = p.Value;
            Applied?.Invoke(a);
            switch (a.Kind)
            {
                case ScriptedKind.Click: f.MouseDown = true; _held = true; _releaseNextFrame = p.Value; break;
                case ScriptedKind.Press: f.MouseDown = true; _held = true; break;
                case ScriptedKind.Release: f.MouseUp = true; _held = false; break;
                case ScriptedKind.Drag: f.MouseDown = true; _held = true; _drags.Add((a, p.Value, now)); break;
            }
        }
        f.MouseHeld = _held && !f.MouseUp;
        f.MousePosition = _pointer;
        if (engine.Input.deviceType == DeviceType.Handheld && (f.MouseDown || f.MouseUp || f.MouseHeld))
        {
            var phase = f.MouseDown ? TouchPhase.Began : f.MouseUp ? TouchPhase.Ended : TouchPhase.Moved;
            f.Touches.Add(new Touch(0, _pointer, phase));
        }
        return f;
    }

    private static bool OnScreen(Engine engine, Vector2 p) =>
        p.X >= 0 && p.Y >= 0 && p.X < engine.Screen.width && p.Y < engine.Screen.height;

    private void Refuse(Engine engine, ScriptedAction a, string reason)
    {
        engine.Log.Error($"Scripted input '{a.Text}': {reason}");
        Unresolved?.Invoke(a, reason);
    }
}
