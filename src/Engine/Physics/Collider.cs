using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A collision volume on an object. It moves with the nearest rigid body on its object or above it (the
/// body's compound shape); with no body anywhere above it is static. A trigger collider reports overlaps
/// (OnTriggerEnter/Stay/Exit) and never pushes; a solid one collides (OnCollisionEnter/Stay/Exit). Sizes
/// follow the transform's world (lossy) scale, also when it changes at run time.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;

    [CloneIgnore] internal ColliderState? State;

    /// <summary>Colliders this one passes through (<see cref="Physics.IgnoreCollision"/>); null when none.</summary>
    [CloneIgnore] internal List<Collider>? IgnoredColliders;

    // The primitive last built and what it was built for: a collider that leaves the simulation and comes
    // back (a sleeping crowd member waking, a trigger turning solid) takes it again instead of a new one, and
    // one whose size or scale changes (a growing ball) has it resized.
    [CloneIgnore] private RigidBodyShape? _primitive;
    [CloneIgnore] private bool _primitiveStale;
    [CloneIgnore] private Vector3 _primitiveScale;
    [CloneIgnore] private Quaternion _primitiveAxisRotation;
    [CloneIgnore] private float _primitiveVolume;
    [CloneIgnore] private ColliderShape? _shape;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // The shape is rebuilt (triggers and solids meet differently); its geometry stays.
            if (State is not null) State.Dirty = true;
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (State is { Registered: true } s && !s.Dirty) return s.Body;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb is not null) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space axis-aligned box around the collider, from its transform as it is now.</summary>
    public abstract Bounds Bounds { get; }

    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>The point of the collider's volume nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    /// <summary>
    /// The primitive centred at the origin along its own axes, for this world scale; <paramref name="axisRotation"/>
    /// turns it into the collider's axes. <paramref name="reuse"/>, the last one, is resized when it is of the kind.
    /// </summary>
    internal abstract RigidBodyShape BuildPrimitive(Vector3 absoluteScale, RigidBodyShape? reuse, out Quaternion axisRotation, out float volume);

    /// <summary><see cref="BuildPrimitive"/>, built again only when the size or the world scale has changed since; the shape must be out of the simulation.</summary>
    internal RigidBodyShape Primitive(Vector3 absoluteScale, out Quaternion axisRotation, out float volume)
    {
        if (_primitive is null || _primitiveStale || absoluteScale != _primitiveScale)
        {
            _primitive = BuildPrimitive(absoluteScale, _primitive, out _primitiveAxisRotation, out _primitiveVolume);
            _primitiveScale = absoluteScale;
            _primitiveStale = false;
        }
        axisRotation = _primitiveAxisRotation;
        volume = _primitiveVolume;
        return _primitive;
    }

    /// <summary>
    /// Builds the physics shape ahead, for the size and scale the collider has now, so that coming into the
    /// simulation later (enabled in the middle of play) builds none. A collider in the simulation keeps its own.
    /// </summary>
    public void PrepareShape()
    {
        if (State?.Shape is not null) return;
        var primitive = Primitive(Vector3.Abs(Transform.LossyScale), out _, out float volume);
        Shape(primitive, Vector3.Zero, Quaternion.Identity, volume);
    }

    /// <summary>The placed shape of <paramref name="primitive"/>: the last one again while it wraps the same primitive.</summary>
    internal ColliderShape Shape(RigidBodyShape primitive, Vector3 frameOffset, Quaternion frameRotation, float volume)
    {
        if (_shape is null || !ReferenceEquals(_shape.OriginalShape, primitive) || _shape.RigidBody is not null)
            _shape = new ColliderShape(this, primitive, frameOffset, frameRotation, volume);
        else
            _shape.Place(frameOffset, frameRotation, volume);
        return _shape;
    }

    internal abstract Vector3 LocalCenter { get; }

    internal Vector3 WorldCenter => Transform.TransformPoint(LocalCenter);

    protected internal override void OnEnable() => GameObject.World?.Physics.AddCollider(this);

    protected internal override void OnDisable() => GameObject.World?.Physics.RemoveCollider(this);

    /// <summary>A size, centre or trigger flag changed: the shape is rebuilt before the next step or query.</summary>
    protected void MarkShapeDirty()
    {
        _primitiveStale = true;
        if (State is not null) State.Dirty = true;
    }

    internal static float Positive(float v) => MathF.Max(v, 1e-4f);
}
