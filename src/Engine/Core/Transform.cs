using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Placement of a game object in its parent's space, with cached world values. Matrices follow
/// System.Numerics (row vectors: a point p maps to p * matrix).
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;
    private Vector3 _lossyScale;
    // The inverse of _localToWorld, taken when first asked for (bodies under one parent all need it in a step).
    private Matrix4x4 _worldToLocal;
    private bool _hasWorldToLocal;
    private uint _placementVersion;

    private static uint s_nextStamp = 1;

    /// <summary>Changes whenever code sets this transform's own placement; physics uses it to notice teleports.</summary>
    internal uint ChangeStamp { get; private set; }

    /// <summary>
    /// Moves on whenever this transform's own placement is set, and whenever a parent's change makes its world
    /// values stale while they were up to date: unchanged since a moment its world values were up to date
    /// (just read), the world placement is unchanged too. Per transform, so it costs no shared counter.
    /// </summary>
    public uint PlacementVersion => _placementVersion;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return _localToWorld.Translation; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>World scale, ignoring any shear from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get { UpdateWorld(); return _lossyScale; }
    }

    /// <summary>
    /// <see cref="LossyScale"/> worked out without bringing the rest of the world placement up to date: physics
    /// checks every collider's scale each step, and the placement of a lump carried by a moving bone is
    /// otherwise wanted by nothing.
    /// </summary>
    internal Vector3 CurrentLossyScale => !_worldDirty ? _lossyScale : _parent is null ? _localScale : _parent.CurrentLossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get { UpdateWorld(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            UpdateWorld();
            if (!_hasWorldToLocal)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _hasWorldToLocal = true;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(MathEx.Forward, Rotation);
        set => Rotation = MathEx.LookRotation(value);
    }

    public Vector3 Up => Vector3.Transform(MathEx.Up, Rotation);
    public Vector3 Right => Vector3.Transform(MathEx.Right, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent is null) SetLocalPositionAndRotation(position, rotation);
        else SetLocalPositionAndRotation(_parent.InverseTransformPoint(position), Quaternion.Inverse(_parent.Rotation) * rotation);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathEx.Euler(eulerDegrees);

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = MathEx.AngleAxis(degrees, axis);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, MathEx.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var d = worldTarget - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = MathEx.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new ArgumentException("A transform cannot be parented under itself or its descendants.", nameof(parent));

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        if (_parent is not null) ReferenceLists.Remove(_parent._children, this);
        _parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        GameObject.OnParentChanged();
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    public int GetSiblingIndex() => _parent is null ? 0 : ReferenceLists.IndexOf(_parent._children, this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        ReferenceLists.Remove(_parent._children, this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public Transform? Find(string childName)
    {
        foreach (var c in _children)
            if (c.Name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    internal void ClearParentLinkAfterClone() => _parent = null;

    internal void DetachFromParentForDestroy()
    {
        if (_parent is not null) ReferenceLists.Remove(_parent._children, this);
        _parent = null;
    }

    internal void MarkDirty()
    {
        // Atomic: worlds on other threads take stamps from the same counter.
        ChangeStamp = Interlocked.Increment(ref s_nextStamp);
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        _worldDirty = true;
        _placementVersion++;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (!c._worldDirty) c.MarkWorldDirty();
        }
    }

    /// <summary>Placement written by the physics step: does not count as a teleport.</summary>
    internal void SetWorldFromPhysics(Vector3 position, Quaternion rotation)
    {
        var stamp = ChangeStamp;
        SetPositionAndRotation(position, rotation);
        ChangeStamp = stamp;
    }

    // The clean case is a flag test in every world getter; only a dirty transform pays for a call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void UpdateWorld()
    {
        if (_worldDirty) RecomputeWorld();
    }

    private void RecomputeWorld()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var parent = _parent;
            parent.UpdateWorld();
            _localToWorld = local * parent._localToWorld;
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
            _lossyScale = parent._lossyScale * _localScale;
        }
        _worldDirty = false;
        _hasWorldToLocal = false;
    }
}
