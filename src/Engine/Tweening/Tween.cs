/*
 * Animates position, scale, volume, fade opacity or a plain float over time. A builder makes a
 * Tween, whose constructor adds it to the engine's TweenSystem, and chained calls then configure
 * it. TweenSystem.Run calls Advance on each tween, which counts time, calls Begin once after the
 * delay to capture the start values, and then has Apply write the eased value. Finished or stopped
 * tweens are only flagged by IsDone, and Run drops them after its loop.
 */
using System.Numerics;

namespace Engine2D;

/// <summary>
/// At the end of a pass, loop starts again from the first value, while pingPong runs the same curve
/// backwards.
/// </summary>
public enum LoopType { none, loop, pingPong }

/// <summary>
/// Decides which values Begin captures and which property Apply writes, so a new kind needs a case
/// in both.
/// </summary>
internal enum TweenKind { Move, MoveFrom, Scale, ScaleFrom, Value, Volume, Fade }

/// <summary>
/// A tween owned by a scene object, configured by chained calls right after it is made:
/// <c>Tween.MoveTo(go, target, 0.5f).Delay(1).Ease(EaseType.easeInOutBack).OnComplete(go, "Done")</c>.
/// </summary>
public sealed class Tween
{
    private readonly TweenKind _kind;
    private Vector3 _from, _to;
    private bool _x = true, _y = true, _z = true;
    private float _valueFrom, _valueTo;
    private float? _speed;
    /// <summary>
    /// Set by Begin and not cleared by looping, so the start values and start callbacks belong to
    /// the first pass only.
    /// </summary>
    private bool _started;
    /// <summary>
    /// Each event can have both a delegate and a named message; the delegate runs first, and the
    /// message is skipped if its target no longer exists or the name is empty.
    /// </summary>
    private GameObject? _startTarget, _updateTarget, _completeTarget;
    private string? _startName, _updateName, _completeName;
    private object? _completeParam;
    private Action? _onStart, _onComplete;
    private Action<float>? _onUpdate;
    private int _createdFrame;
    private float _direction = 1;

    private Tween(GameObject owner, TweenKind kind, float time)
    {
        Owner = owner;
        _kind = kind;
        // A negative time becomes 0, which makes the tween reach its end value in its first step
        // after the delay.
        Duration = Math.Max(0, time);
        _createdFrame = owner.Engine.Time.frameCount;
        // Registered before the builder's initializer has set the target values; this works
        // because Advance does nothing in the frame of creation.
        owner.Engine.Tweens.Add(this);
    }

    public GameObject Owner { get; }
    public string Name { get; private set; } = "";
    public float Duration { get; private set; }
    public float DelaySeconds { get; private set; }
    public EaseType EaseCurve { get; private set; } = EaseType.easeOutExpo;
    public bool IgnoreTimeScale { get; private set; }
    public LoopType Looping { get; private set; }
    public bool IsPaused { get; internal set; }
    public bool IsDone { get; private set; }
    public float Elapsed { get; private set; }
    internal AudioSource? Source { get; private set; }
    internal CameraFadeCover? Cover { get; private set; }

    // Builders ---------------------------------------------------------------------------------------------

    /// <summary>Moves the world position to <paramref name="target"/>.</summary>
    public static Tween MoveTo(GameObject obj, Vector3 target, float time) => new(obj, TweenKind.Move, time) { _to = target };

    /// <summary>Moves only the world y (x and z as they are).</summary>
    public static Tween MoveToY(GameObject obj, float y, float time) => MoveTo(obj, new Vector3(0, y, 0), time).Axes(false, true, false);

    /// <summary>Jumps to <paramref name="start"/> when it starts and moves back to where the object was.</summary>
    public static Tween MoveFrom(GameObject obj, Vector3 start, float time) => new(obj, TweenKind.MoveFrom, time) { _from = start };

    public static Tween ScaleTo(GameObject obj, Vector3 target, float time) => new(obj, TweenKind.Scale, time) { _to = target };

    public static Tween ScaleFrom(GameObject obj, Vector3 start, float time) => new(obj, TweenKind.ScaleFrom, time) { _from = start };

    /// <summary>A float from → to, each value reported by <see cref="OnUpdate(GameObject,string)"/> or a delegate.</summary>
    public static Tween ValueTo(GameObject owner, float from, float to, float time) => new(owner, TweenKind.Value, time) { _valueFrom = from, _valueTo = to };

    /// <summary>The source's volume, from its value at the start.</summary>
    public static Tween VolumeTo(AudioSource source, float to, float time) => new(source.gameObject, TweenKind.Volume, time) { Source = source, _valueTo = to };

    /// <summary>The camera-fade cover's opacity, from its value at the start.</summary>
    public static Tween CameraFadeTo(CameraFadeCover cover, float to, float time) => new(cover.gameObject, TweenKind.Fade, time) { Cover = cover, _valueTo = to };

    /// <summary>Restricts a move to the given axes.</summary>
    public Tween Axes(bool x, bool y, bool z) { _x = x; _y = y; _z = z; return this; }
    /// <summary>Units per second instead of a duration (moves only).</summary>
    public Tween Speed(float unitsPerSecond) { _speed = unitsPerSecond; return this; }
    /// <summary>
    /// The delay is counted from the frame after creation, on the same clock as the tween itself,
    /// and is not repeated between loop passes.
    /// </summary>
    public Tween Delay(float seconds) { DelaySeconds = Math.Max(0, seconds); return this; }
    public Tween Ease(EaseType ease) { EaseCurve = ease; return this; }
    public Tween RealTime(bool ignoreTimeScale = true) { IgnoreTimeScale = ignoreTimeScale; return this; }
    public Tween Named(string name) { Name = name; return this; }
    public Tween Loop(LoopType loop) { Looping = loop; return this; }
    public Tween OnStart(GameObject target, string method) { _startTarget = target; _startName = method; return this; }
    public Tween OnStart(Action a) { _onStart = a; return this; }
    public Tween OnUpdate(GameObject target, string method) { _updateTarget = target; _updateName = method; return this; }
    public Tween OnUpdate(Action<float> a) { _onUpdate = a; return this; }
    public Tween OnComplete(GameObject target, string method, object? param = null) { _completeTarget = target; _completeName = method; _completeParam = param; return this; }
    public Tween OnComplete(Action a) { _onComplete = a; return this; }

    /// <summary>
    /// Leaves the object at its current value. Later Advance calls return at once, so a tween
    /// stopped midway does not report completion.
    /// </summary>
    public void Stop() { IsDone = true; }

    // Running ----------------------------------------------------------------------------------------------

    internal void Advance(Time time)
    {
        if (IsDone || IsPaused) return;
        // When the owner is gone the tween ends silently, without completion callbacks.
        if (!Owner.Exists()) { IsDone = true; return; }
        // The delta of the creation frame covers time before the tween existed, so counting starts
        // with the next frame. This also holds for tweens made by a callback during Run.
        if (_createdFrame == time.frameCount) return;
        Elapsed += IgnoreTimeScale ? time.unscaledDeltaTime : time.deltaTime;
        // The small tolerance absorbs float error in the summed deltas, which could otherwise cost
        // one more frame; the end test below uses it too.
        if (Elapsed + 1e-5f < DelaySeconds) return;
        if (!_started) Begin();
        // Begin ends the tween when its audio source or cover is gone, and a start callback may
        // have stopped it.
        if (IsDone) return;
        // Computed after Begin, because Speed may have replaced Duration there.
        float run = Elapsed - DelaySeconds;
        float k = Duration <= 0 ? 1 : Math.Min(1, run / Duration);
        if (run + 1e-5f >= Duration) k = 1;
        float p = _direction > 0 ? k : 1 - k;
        // The qualified name is needed because the builder method Ease hides the class of that
        // name here.
        Apply(global::Engine2D.Ease.Evaluate(EaseCurve, p));
        if (k < 1) return;
        if (Looping != LoopType.none)
        {
            // Time past the end is dropped: with a delay of 0.5 and a duration of 1, a pass that
            // ends at 1.6 restarts from 0.5, not 0.6.
            Elapsed = DelaySeconds;
            if (Looping == LoopType.pingPong) _direction = -_direction;
            return;
        }
        // Flagged before the callbacks, so that Of and Count no longer include this tween when
        // they run.
        IsDone = true;
        _onComplete?.Invoke();
        if (_completeTarget.Exists() && !string.IsNullOrEmpty(_completeName)) _completeTarget!.SendMessage(_completeName!, _completeParam);
    }

    private void Begin()
    {
        _started = true;
        var t = Owner.transform;
        switch (_kind)
        {
            case TweenKind.Move:
                _from = t.position;
                // Axes left out take the start value, so they add nothing to the distance that
                // Speed divides.
                _to = new Vector3(_x ? _to.X : _from.X, _y ? _to.Y : _from.Y, _z ? _to.Z : _from.Z);
                break;
            case TweenKind.MoveFrom:
                // The current position must be read before the jump, or the place to return to
                // would be lost.
                _to = t.position;
                t.position = _from;
                break;
            case TweenKind.Scale: _from = t.localScale; break;
            case TweenKind.ScaleFrom: _to = t.localScale; t.localScale = _from; break;
            case TweenKind.Volume:
                if (!Source.Exists()) { IsDone = true; return; }
                _valueFrom = Source!.volume;
                break;
            case TweenKind.Fade:
                if (!Cover.Exists()) { IsDone = true; return; }
                _valueFrom = Cover!.opacity;
                break;
        }
        // Distance over speed: from (0, 0, 0) to (3, 4, 0) at 10 units per second gives 5 / 10 =
        // 0.5 s. A speed of zero or less keeps the given time.
        if (_speed is { } s && s > 0 && _kind is TweenKind.Move or TweenKind.MoveFrom)
            Duration = Vector3.Distance(_from, _to) / s;
        _onStart?.Invoke();
        if (_startTarget.Exists() && !string.IsNullOrEmpty(_startName)) _startTarget!.SendMessage(_startName!);
    }

    private void Apply(float e)
    {
        var t = Owner.transform;
        switch (_kind)
        {
            case TweenKind.Move:
            case TweenKind.MoveFrom:
                var cur = t.position;
                var v = Vector3.Lerp(_from, _to, e);
                // Axes left out of a Move keep their present value rather than the captured one,
                // so other code can move them meanwhile.
                t.position = _kind == TweenKind.Move ? new Vector3(_x ? v.X : cur.X, _y ? v.Y : cur.Y, _z ? v.Z : cur.Z) : v;
                break;
            case TweenKind.Scale:
            case TweenKind.ScaleFrom:
                t.localScale = Vector3.Lerp(_from, _to, e);
                break;
            case TweenKind.Value:
                float value = _valueFrom + (_valueTo - _valueFrom) * e;
                _onUpdate?.Invoke(value);
                if (_updateTarget.Exists() && !string.IsNullOrEmpty(_updateName)) _updateTarget!.SendMessage(_updateName!, value);
                // Listeners have just received the value itself; returning here keeps them from
                // also getting the eased progress sent below for the other kinds.
                return;
            case TweenKind.Volume:
                if (Source.Exists()) Source!.volume = _valueFrom + (_valueTo - _valueFrom) * e;
                break;
            case TweenKind.Fade:
                if (Cover.Exists()) Cover!.opacity = _valueFrom + (_valueTo - _valueFrom) * e;
                break;
        }
        _onUpdate?.Invoke(e);
        if (_updateTarget.Exists() && !string.IsNullOrEmpty(_updateName)) _updateTarget!.SendMessage(_updateName!, e);
    }
}

/// <summary>Runs every tween each frame; stop, pause and resume act on all tweens of one object.</summary>
public sealed class TweenSystem
{
    private readonly Engine _engine;
    private readonly List<Tween> _tweens = new();

    internal TweenSystem(Engine engine) { _engine = engine; }

    public IReadOnlyList<Tween> Active => _tweens;

    internal void Add(Tween t) => _tweens.Add(t);

    /// <summary>
    /// Evaluated lazily over the live list, so adding a tween while enumerating the result throws;
    /// copy it first.
    /// </summary>
    public IEnumerable<Tween> Of(GameObject obj) => _tweens.Where(t => t.Owner == obj && !t.IsDone);
    public int Count(GameObject obj) => Of(obj).Count();

    /// <summary>
    /// Only sets flags and removes nothing, so a tween callback may call it while Run is looping.
    /// </summary>
    public void StopAll(GameObject obj) { foreach (var t in _tweens) if (t.Owner == obj) t.Stop(); }
    public void StopByName(GameObject obj, string name) { foreach (var t in _tweens) if (t.Owner == obj && t.Name == name) t.Stop(); }
    public void Pause(GameObject obj) { foreach (var t in _tweens) if (t.Owner == obj) t.IsPaused = true; }
    public void Resume(GameObject obj) { foreach (var t in _tweens) if (t.Owner == obj) t.IsPaused = false; }

    /// <summary>A new clear camera-fade cover in the current scene.</summary>
    public CameraFadeCover CameraFadeAdd()
    {
        var go = new GameObject(_engine, "CameraFade");
        return go.AddComponent<CameraFadeCover>();
    }

    internal void Run()
    {
        if (_tweens.Count == 0) return;
        var time = _engine.Time;
        // Indexed because callbacks may add tweens during the loop, which would make a foreach
        // throw. Removal waits until afterwards so that no index shifts.
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].Advance(time);
        _tweens.RemoveAll(t => t.IsDone);
    }
}
