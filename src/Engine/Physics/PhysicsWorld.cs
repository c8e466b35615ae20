using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// The physics scene of a world, over Jitter2. One fixed step: bring shapes and bodies up to date with
/// the scene (new, removed, rescaled or moved colliders; transforms moved by code teleport their bodies),
/// apply queued forces and moves, step the solver (deterministic, single-threaded), write body poses back
/// to transforms (parents before children), then find trigger overlaps and solid contacts, tear
/// overloaded joints and send the contact callbacks.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Largest collider side the simulation takes (the physics library's tree fails far beyond it).</summary>
    public const float MaxColliderSize = 1e9f;

    private readonly World _world;
    private readonly JWorld _jitter;
    private readonly TreePairScan _pairScan;
    // Sized for the busiest shipped level (a few hundred colliders, a few hundred contacts) from the start, so
    // these do not grow in the middle of play.
    private const int InitialColliders = 512;
    private const int InitialPairs = 256;

    private readonly List<Rigidbody> _bodies = new(InitialColliders);
    private readonly List<Collider> _colliders = new(InitialColliders);
    private readonly Dictionary<ulong, ColliderShape> _shapesById = new(InitialColliders);
    // Collider lists of removed bodies, taken again by the next ones (crowd members waking, shattered parts).
    private readonly Stack<List<Collider>> _spareAttachedLists = new();
    private readonly uint[] _ignoredLayers = new uint[Layers.Count];
    private int _structureVersion;
    private int _sortedStructureVersion = -1, _sortedHierarchyVersion = -1;
    private int _nextColliderId = 1;
    private float _dampingStep;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _jitter = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
            SubstepCount = 4,
        };
        var filter = new ContactFilter(this);
        _jitter.NarrowPhaseFilter = filter;
        _jitter.BroadPhaseFilter = filter;
        _jitter.DynamicTree.Filter = ContactFilter.KeepsTreePair;
        _jitter.PostSubStep += OnPostSubStep;
        _pairScan = new TreePairScan(_jitter);
        _jitter.PreStep += _ => _pairScan.Run();
        _jitter.PreSubStep += _ => _pairScan.Restore();
        _rayPre = RayPre;
        for (int i = 0; i < InitialPairs; i++) _pairPool.Push(new ContactPair());
        _dampingStep = world.TimeState.FixedDeltaTime;
    }

    internal JWorld Jitter => _jitter;

    public Vector3 Gravity
    {
        get => _jitter.Gravity.ToNumerics();
        set => _jitter.Gravity = value.ToJ();
    }

    /// <summary>Whether queries report trigger colliders when they are not told otherwise (true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    // ---------------------------------------------------------------- layers

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        _layerRules++;
        if (ignore)
        {
            _ignoredLayers[layer1] |= 1u << layer2;
            _ignoredLayers[layer2] |= 1u << layer1;
            DropIgnoredContacts();
        }
        else
        {
            _ignoredLayers[layer1] &= ~(1u << layer2);
            _ignoredLayers[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return Ignores(layer1, layer2);
    }

    internal bool Ignores(int layer1, int layer2) => (_ignoredLayers[layer1] & (1u << layer2)) != 0;

    public void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        if (ReferenceEquals(collider1, collider2) || Ignores(collider1, collider2) == ignore) return;
        if (ignore)
        {
            (collider1.IgnoredColliders ??= new List<Collider>(1)).Add(collider2);
            (collider2.IgnoredColliders ??= new List<Collider>(1)).Add(collider1);
            if (collider1.State?.Shape is { } a && collider2.State?.Shape is { } b)
            {
                if (_jitter.GetArbiter(a.ShapeId, b.ShapeId, out var arbiter) || _jitter.GetArbiter(b.ShapeId, a.ShapeId, out arbiter))
                    _jitter.Remove(arbiter);
            }
        }
        else
        {
            collider1.IgnoredColliders!.Remove(collider2);
            collider2.IgnoredColliders!.Remove(collider1);
        }
    }

    internal static bool Ignores(Collider collider1, Collider collider2) =>
        collider1.IgnoredColliders is { Count: > 0 } list && list.Contains(collider2);

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(name, "Layers are 0 to 31.");
    }

    // ---------------------------------------------------------------- registration

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Registered) return;
        var body = _jitter.CreateRigidBody();
        rb.Owner = this;
        rb.Attached ??= _spareAttachedLists.Count > 0 ? _spareAttachedLists.Pop() : new List<Collider>();
        rb.Configure(body);
        _bodies.Add(rb);
        _structureVersion++;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (!rb.Registered || rb.Owner != this) return;
        var body = rb.Body!;
        var attached = rb.Attached!;
        for (int i = attached.Count - 1; i >= 0; i--) DetachShape(attached[i]);
        ReleaseJointsOf(body);
        // The body's velocity is read back while it still exists: a removed Jitter body has no data.
        rb.Unconfigure();
        _spareAttachedLists.Push(rb.Attached!);
        rb.Attached = null;
        _jitter.Remove(body);
        _bodies.Remove(rb);
        _structureVersion++;
    }

    internal void AddCollider(Collider c)
    {
        if (c.State is { Registered: true }) return;
        if (c.State is { } old) old.Reset(_nextColliderId++);
        else c.State = new ColliderState(_nextColliderId++);
        _colliders.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.State is not { Registered: true } state) return;
        DetachShape(c);
        state.Registered = false;
        _colliders.Remove(c);
    }

    /// <summary>Changes a body's motion with its shapes out of the tree, so that the tree's pairs are found again for the new motion.</summary>
    internal void SetMotionType(RigidBody body, MotionType type)
    {
        if (body.MotionType == type) return;
        var tree = _jitter.DynamicTree;
        var shapes = body.Shapes;
        bool active = shapes.Count > 0 && tree.IsActive(shapes[0]);
        foreach (var shape in shapes) tree.RemoveProxy(shape);
        body.MotionType = type;
        foreach (var shape in shapes) tree.AddProxy(shape, active);
    }

    // ---------------------------------------------------------------- the step

    internal void Step(float dt)
    {
        Flush();
        if (dt != _dampingStep)
        {
            _dampingStep = dt;
            foreach (var rb in _bodies) rb.ApplyDamping();
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            rb.ApplyPending(dt);
            rb.VelocityBeforeStep = body.Velocity.ToNumerics();
            rb.PositionBeforeStep = body.Position;
            rb.OrientationBeforeStep = body.Orientation;
        }

        for (int i = 0; i < _joints.Count; i++) _joints[i].PrepareStep();
        try { _jitter.Step(dt, multiThread: false); }
        catch (Exception e) { Log.Exception(e); }
        finally { _pairScan.Restore(); }

        WriteBack();
        FindContacts();
        BreakJoints(dt);
        Dispatch();
    }

    /// <summary>Brings shapes, masses and body poses up to date with the scene (before a step or a query).</summary>
    internal void Flush()
    {
        for (int i = 0; i < _colliders.Count; i++) Refresh(_colliders[i]);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.MassDirty) RebuildMass(rb);
            Teleport(rb);
        }
        RefreshJoints();
    }

    private void Teleport(Rigidbody rb)
    {
        var t = rb.Transform;
        var p = t.Position;
        var q = t.Rotation;
        if (p == rb.SyncedPosition && q == rb.SyncedRotation) return;
        var body = rb.Body!;
        rb.SyncedPosition = p;
        rb.SyncedRotation = q;
        var position = (p + Vector3.Transform(rb.Com, q)).ToJ();
        if (body.MotionType == MotionType.Kinematic && body.IsActive && body.Contacts.Count == 0)
        {
            // A kinematic body posed by code and touching nothing (a dormant enemy's bone, every step): its
            // shapes move in the tree only when they leave their margins, as moving bodies' shapes do in a step.
            body.Data.Orientation = q.ToJ();
            body.Data.Position = position;
            var tree = _jitter.DynamicTree;
            var shapes = body.Shapes;
            for (int i = 0; i < shapes.Count; i++)
            {
                var shape = shapes[i];
                shape.UpdateWorldBoundingBox();
                if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) tree.Update(shape);
            }
            // Awake as the pose setters leave it, so it does not drop asleep between moves.
            body.SetActivationState(true);
            return;
        }
        // One move for both: each setter re-inserts every shape of the body into the tree.
        body.Data.Orientation = q.ToJ();
        body.Position = position;
    }

    private void WriteBack()
    {
        SortByDepth();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.KinematicMoved)
            {
                rb.KinematicMoved = false;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            // Asleep, the body was not moved by the step (one teleported by code was woken for it).
            if (!body.IsActive) continue;
            if (!JitterMath.IsFinite(body.Position) || !JitterMath.IsFinite(body.Orientation) ||
                !JitterMath.IsFinite(body.Velocity) || !JitterMath.IsFinite(body.AngularVelocity))
            {
                Log.Warning($"[Physics] body of \"{rb.Name}\" went non-finite; reset to its last valid pose and stopped");
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                body.Orientation = rb.SyncedRotation.ToJ();
                body.Position = (rb.SyncedPosition + Vector3.Transform(rb.Com, rb.SyncedRotation)).ToJ();
                continue;
            }
            if (body.Position == rb.PositionBeforeStep && body.Orientation == rb.OrientationBeforeStep) continue;
            rb.WriteTransform();
        }
    }

    /// <summary>Parents are written before children so that a child's world pose is not disturbed afterwards.</summary>
    private void SortByDepth()
    {
        // The order holds until a body comes or goes or the world's hierarchy changes (a transform gets another parent).
        int hierarchy = _world.HierarchyStamp;
        if (_sortedStructureVersion == _structureVersion && _sortedHierarchyVersion == hierarchy) return;
        _sortedStructureVersion = _structureVersion;
        _sortedHierarchyVersion = hierarchy;
        for (int i = 0; i < _bodies.Count; i++)
        {
            int depth = 0;
            for (var t = _bodies[i].Transform.Parent; t is not null; t = t.Parent) depth++;
            _bodies[i].Depth = depth;
        }
        // Insertion sort: stable, allocation-free and linear when nothing moved in the hierarchy.
        for (int i = 1; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            int j = i - 1;
            while (j >= 0 && _bodies[j].Depth > rb.Depth)
            {
                _bodies[j + 1] = _bodies[j];
                j--;
            }
            _bodies[j + 1] = rb;
        }
    }

    // ---------------------------------------------------------------- shapes

    private void Refresh(Collider c)
    {
        var state = c.State!;
        var rb = state.Dirty || state.StructureVersion != _structureVersion ? FindBody(c) : state.Body;
        if (rb is { Simulated: false })
        {
            // Moves with a body taken out of the simulation: no shape, and looked at again each step until it is back.
            DetachShape(c);
            state.Dirty = true;
            return;
        }
        uint stamp = ChainStamp(c.Transform, rb?.Transform);
        var scale = c.Transform.CurrentLossyScale;
        state.StructureVersion = _structureVersion;
        if (!state.Dirty && (state.Shape is not null || state.Refused) && ReferenceEquals(rb, state.Body) && stamp == state.Stamp && scale == state.Scale)
            return;

        if (!state.Dirty && state.Shape is not null && rb is null && state.Body is null && scale == state.Scale)
        {
            // A static collider moved by code: move its body.
            var sb = state.StaticBody!;
            sb.Position = c.Transform.Position.ToJ();
            sb.Orientation = c.Transform.Rotation.ToJ();
            state.Stamp = stamp;
            return;
        }

        DetachShape(c);
        var bounds = c.Bounds;
        state.Refused = !JitterMath.IsFinite(bounds.Center) || !JitterMath.IsFinite(bounds.Size) || bounds.Size.X > MaxColliderSize ||
                        bounds.Size.Y > MaxColliderSize || bounds.Size.Z > MaxColliderSize;
        if (state.Refused)
        {
            state.Body = rb;
            Log.Warning($"[Physics] collider of \"{c.Name}\" is {bounds.Size} at {bounds.Center}, too large or not finite to simulate; it takes no part in physics");
        }
        else
        {
            AttachShape(c, rb);
        }
        state.Dirty = false;
        state.Stamp = stamp;
        state.Scale = scale;
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && (rb.Registered || !rb.Simulated)) return rb;
        }
        return null;
    }

    /// <summary>Changes whenever a transform between the collider and its body (or the root) is set by code.</summary>
    private static uint ChainStamp(Transform from, Transform? stopAt)
    {
        uint sum = 0;
        for (var t = from; t is not null && !ReferenceEquals(t, stopAt); t = t.Parent)
            sum = sum * 31 + t.ChangeStamp;
        return sum;
    }

    private void AttachShape(Collider c, Rigidbody? rb)
    {
        var state = c.State!;
        var ct = c.Transform;
        var frame = rb?.Transform ?? ct;
        var framePosition = frame.Position;
        var frameRotation = frame.Rotation;
        var inverse = Quaternion.Inverse(frameRotation);

        var primitive = c.Primitive(Vector3.Abs(ct.LossyScale), out var axisRotation, out float volume);
        var offset = Vector3.Transform(c.WorldCenter - framePosition, inverse);
        var rotation = Quaternion.Normalize(inverse * ct.Rotation * axisRotation);
        var shape = c.Shape(primitive, offset, rotation, volume);

        if (rb is not null)
        {
            shape.Translation = (offset - rb.Com).ToJ();
            rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Attached!.Add(c);
            rb.MassDirty = true;
        }
        else
        {
            var sb = _jitter.CreateRigidBody();
            sb.Tag = c;
            sb.MotionType = MotionType.Static;
            sb.Position = framePosition.ToJ();
            sb.Orientation = frameRotation.ToJ();
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            state.StaticBody = sb;
        }
        state.Body = rb;
        state.Shape = shape;
        state.ShapeVersion++;
        _shapesById[shape.ShapeId] = shape;
    }

    private void DetachShape(Collider c)
    {
        var state = c.State;
        if (state?.Shape is not { } shape) return;
        _shapesById.Remove(shape.ShapeId);
        if (state.StaticBody is not null)
        {
            _jitter.Remove(state.StaticBody);
            state.StaticBody = null;
        }
        else if (state.Body is { Registered: true } rb)
        {
            rb.Body!.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Attached!.Remove(c);
            rb.MassDirty = true;
        }
        state.Shape = null;
        state.Body = null;
        state.Dirty = true;
    }

    /// <summary>Re-centres the body on the volume-weighted centre of its solid shapes and sets its mass.</summary>
    private static void RebuildMass(Rigidbody rb)
    {
        rb.MassDirty = false;
        var body = rb.Body!;
        var attached = rb.Attached!;
        float total = 0f;
        var sum = Vector3.Zero;
        foreach (var c in attached)
        {
            if (c.IsTrigger) continue;
            var shape = c.State!.Shape!;
            total += shape.Volume;
            sum += shape.FrameOffset * shape.Volume;
        }
        var com = total > 0f ? sum / total : Vector3.Zero;
        if (com != rb.Com)
        {
            var shift = Vector3.Transform(com - rb.Com, body.Orientation.ToNumerics());
            body.Position = (body.Position.ToNumerics() + shift).ToJ();
            rb.Com = com;
        }
        foreach (var c in attached)
        {
            var shape = c.State!.Shape!;
            shape.Translation = (shape.FrameOffset - com).ToJ();
            c.State.ShapeVersion++;
        }
        body.SetMassInertia(rb.Mass);
    }

    public void Dispose()
    {
        _jitter.Dispose();
        _spareAttachedLists.Clear();
        _bodies.Clear();
        _colliders.Clear();
        _shapesById.Clear();
    }
}
