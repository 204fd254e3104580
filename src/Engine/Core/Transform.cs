using System.Numerics;

namespace Engine2D;

/// <summary>Position, Euler rotation (degrees, applied z, then x, then y) and scale relative to the parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    // The matrices are kept until something they are made of changes: most objects hold still from frame to frame,
    // and the draw list asks every one for its world matrix each frame.
    private Matrix4x4 _localMatrix;
    private bool _localDirty = true;
    private Matrix4x4 _worldMatrix;
    private bool _worldDirty = true;
    // A new stamp, unique among all transforms, whenever _worldMatrix takes a new value; a child's matrix is made
    // with its parent's of one stamp.
    private long _worldStamp;
    private Transform? _worldParent;
    private long _worldParentStamp;
    private static long _lastStamp;
    // Bumped by every change of any transform's local values or parent: a world matrix made at the generation
    // still current holds without asking the parents.
    private static long _generation;
    private long _worldGeneration = -1;

    internal Transform(GameObject owner) { gameObject = owner; }

    public GameObject gameObject { get; }
    public Transform? parent => _parent;
    public IReadOnlyList<Transform> children => _children;
    internal List<Transform> ChildList => _children;
    public int childCount => _children.Count;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; LocalChanged(); } }
    public Vector3 localEulerAngles { get => _localEuler; set { _localEuler = value; LocalChanged(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; LocalChanged(); } }
    public Quaternion localRotation
    {
        get => EulerToQuaternion(_localEuler);
        set { _localEuler = QuaternionToEuler(value); LocalChanged(); }
    }

    private void LocalChanged()
    {
        _localDirty = true;
        _worldDirty = true;
        Interlocked.Increment(ref _generation);
        // Hidden objects draw nothing, and showing one again counts as a change: a hidden button that goes on
        // breathing leaves the picture as it is.
        if (gameObject.activeInHierarchy) DrawChanges.Touch();
    }

    public static Quaternion EulerToQuaternion(Vector3 euler) =>
        Quaternion.CreateFromYawPitchRoll(Deg(euler.Y), Deg(euler.X), Deg(euler.Z));

    private static float Deg(float d) => d * MathF.PI / 180f;

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw y, pitch x, roll z).
        var m = Matrix4x4.CreateFromQuaternion(q);
        float pitch = MathF.Asin(Math.Clamp(-m.M32, -1f, 1f));
        float yaw, roll;
        if (MathF.Abs(m.M32) < 0.99999f)
        {
            yaw = MathF.Atan2(m.M31, m.M33);
            roll = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            yaw = MathF.Atan2(-m.M13, m.M11);
            roll = 0;
        }
        const float r = 180f / MathF.PI;
        return new Vector3(Norm(pitch * r), Norm(yaw * r), Norm(roll * r));
    }

    private static float Norm(float a) { a %= 360f; return a < 0 ? a + 360f : a; }

    public Matrix4x4 localMatrix
    {
        get
        {
            if (_localDirty)
            {
                _localMatrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localDirty = false;
            }
            return _localMatrix;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            long generation = Volatile.Read(ref _generation);
            if (_worldGeneration == generation) return _worldMatrix;
            var m = WorldMatrixFromParents();
            _worldGeneration = generation;
            return m;
        }
    }

    private Matrix4x4 WorldMatrixFromParents()
    {
        if (_parent is null)
        {
            if (_worldDirty || _worldParent is not null) SetWorld(localMatrix, null);
            return _worldMatrix;
        }
        var parentMatrix = _parent.localToWorldMatrix;
        if (_worldDirty || _worldParent != _parent || _worldParentStamp != _parent._worldStamp) SetWorld(localMatrix * parentMatrix, _parent);
        return _worldMatrix;
    }

    /// <summary>
    /// Names the value <see cref="localToWorldMatrix"/> last gave (read after it): no other transform and no other value
    /// of this one ever has the same stamp.
    /// </summary>
    internal long WorldStamp => _worldStamp;

    private void SetWorld(Matrix4x4 world, Transform? parent)
    {
        _worldMatrix = world;
        _worldParent = parent;
        _worldParentStamp = parent?._worldStamp ?? 0;
        _worldDirty = false;
        _worldStamp = Interlocked.Increment(ref _lastStamp);
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        set { _localPosition = _parent is null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix); LocalChanged(); }
    }

    public Quaternion rotation
    {
        get => _parent is null ? localRotation : Quaternion.Concatenate(localRotation, _parent.rotation);
        set => localRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.rotation));
    }

    public Vector3 eulerAngles { get => QuaternionToEuler(rotation); set => rotation = EulerToQuaternion(value); }

    /// <summary>World scale, signs included (a mirrored parent mirrors the child).</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _localScale * _parent.lossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    /// <summary>Re-parent; with worldPositionStays the world position, rotation and scale are kept where possible.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        Interlocked.Increment(ref _generation);
        DrawChanges.Touch();
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            LocalChanged();
        }
        gameObject.OnParentChanged();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public Transform? Find(string name)
    {
        foreach (var c in _children) if (c.gameObject.name == name) return c;
        return null;
    }

    public Transform GetChild(int i) => _children[i];

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent) if (p == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
        Interlocked.Increment(ref _generation);
        DrawChanges.Touch();
    }
}
