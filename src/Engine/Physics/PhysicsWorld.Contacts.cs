using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Contacts. Jitter2 has no triggers and never runs its narrow phase for kinematic–static or
/// kinematic–kinematic pairs (nor for sleeping ones), so trigger overlaps are found here, each candidate
/// tested exactly (see <see cref="FindTriggerOverlaps"/>). Solid contacts come from the
/// solver's contact list. A pair seen in a step that was not there before enters; one no longer seen
/// (also because a collider was disabled or destroyed) exits. Pairs and their collision records are
/// pooled, so a steady step allocates nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    private enum Phase { Enter, Stay, Exit }

    private sealed class ContactPair
    {
        public Collider A = null!, B = null!;
        public GameObject? BodyObjectA, BodyObjectB;
        public bool IsTrigger;
        public int SeenStep;

        /// <summary>The two collider ids, the lower in the high half: the order of the pair's events.</summary>
        public long Ids;
        public readonly Collision ForA = new(), ForB = new();
    }

    /// <summary>
    /// A callback to send; carries its pair's place in the order, so that sorting reads no pair. Contacts are
    /// found in an order that depends on the physics engine's process-wide body ids; sorting by the world's own
    /// collider ids makes callbacks (and whatever they draw from the shared random source) come in the same
    /// order in every run.
    /// </summary>
    private readonly struct ContactEvent(ContactPair pair, Phase phase) : IComparable<ContactEvent>
    {
        public readonly ContactPair Pair = pair;
        public readonly Phase Phase = phase;
        public readonly long Ids = pair.Ids;
        public readonly int Kind = (pair.IsTrigger ? 4 : 0) | (int)phase;

        // By the lower id, the higher id, solid before trigger, then enter, stay, exit. A pair has one event a
        // step and its solid and trigger sides differ in kind, so no two events tie: the order is the only one.
        public int CompareTo(ContactEvent other)
        {
            int c = Ids.CompareTo(other.Ids);
            return c != 0 ? c : Kind.CompareTo(other.Kind);
        }
    }

    private const long TriggerKeyBit = long.MinValue;

    private readonly Dictionary<long, ContactPair> _pairs = new(InitialPairs);
    private readonly Stack<ContactPair> _pairPool = new(InitialPairs);
    private readonly List<ContactEvent> _events = new(2 * InitialPairs);
    private readonly List<long> _endedKeys = new(InitialPairs);
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Behaviour> _receivers = new();
    private readonly List<Collider> _movedTriggers = new(InitialColliders);
    private readonly List<Collider> _stillTriggers = new(InitialColliders);
    private readonly List<Collider> _movedSolids = new(InitialColliders);
    private readonly List<ColliderShape> _shapes = new(InitialColliders);
    private readonly BoxColumns _shapeBoxes = new(InitialColliders);
    private readonly List<ColliderShape> _others = new(InitialColliders);
    private readonly BoxColumns _stillBoxes = new(InitialColliders);
    private readonly BoxColumns _otherBoxes = new(InitialColliders);
    private int _contactStep;
    // The layers that at least one still trigger meets: a moved solid on any other layer meets none of them.
    private uint _stillMeet;

    // Bumped by every change of the layer rules: the trigger pass then takes every shape as moved.
    private int _layerRules;
    private int _seenLayerRules = -1;

    private void FindContacts()
    {
        _contactStep++;
        FindTriggerOverlaps();
        FindSolidContacts();
        foreach (var (key, pair) in _pairs)
        {
            if (pair.SeenStep == _contactStep) continue;
            _events.Add(new ContactEvent(pair, Phase.Exit));
            _endedKeys.Add(key);
        }
        foreach (var key in _endedKeys) _pairs.Remove(key);
        _endedKeys.Clear();
    }

    /// <summary>
    /// Trigger overlaps, found again only where something moved. A pair's overlap depends on nothing but the two
    /// shapes, their bodies' poses and the layers, so a pair of shapes that have not moved since the last pass
    /// keeps last pass's answer: it stays if it overlapped and the layers still meet. Moved triggers search
    /// the shapes' boxes (those on one body with one search); a moved solid is tested against the triggers that stood
    /// still, which no search of their own finds any more. Each pair is still tested from one side only, with the same
    /// shape first as always (the trigger, or the lower id of two triggers).
    /// </summary>
    private void FindTriggerOverlaps()
    {
        bool rulesChanged = _seenLayerRules != _layerRules;
        _seenLayerRules = _layerRules;
        _movedTriggers.Clear();
        _stillTriggers.Clear();
        _movedSolids.Clear();
        _stillBoxes.Clear();
        _shapes.Clear();
        _shapeBoxes.Clear();
        _stillMeet = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var state = c.State!;
            if (state.Shape is not { } shape) continue;
            state.Moved = NoteMove(state, shape, c.GameObject.Layer) || rulesChanged;
            _shapes.Add(shape);
            _shapeBoxes.Add(shape.WorldBoundingBox);
            if (!c.IsTrigger)
            {
                if (state.Moved) _movedSolids.Add(c);
            }
            else if (state.Moved) _movedTriggers.Add(c);
            else
            {
                _stillBoxes.Add(shape.WorldBoundingBox);
                _stillTriggers.Add(c);
                _stillMeet |= ~_ignoredLayers[state.SeenLayer];
            }
        }

        foreach (var pair in _pairs.Values)
        {
            if (!pair.IsTrigger || !StoodStill(pair.A) || !StoodStill(pair.B)) continue;
            if (Ignores(pair.A.GameObject.Layer, pair.B.GameObject.Layer)) continue;
            _events.Add(new ContactEvent(pair, Phase.Stay));
            pair.SeenStep = _contactStep;
        }

        // Moved triggers on one body (the lumps on a bone) share one search: none of them meets the body's own shapes,
        // nor a shape on a layer that every one of them ignores (a bone's lumps and the rest of its skeleton). The
        // search runs over the boxes of every shape, which finds what the physics tree's query would (the shapes
        // whose boxes touch the search box) at a fraction of its cost.
        for (int first = 0, next; first < _movedTriggers.Count; first = next)
        {
            var body = _movedTriggers[first].State!.Shape!.RigidBody;
            var union = _movedTriggers[first].State!.Shape!.WorldBoundingBox;
            uint meets = ~_ignoredLayers[_movedTriggers[first].State!.SeenLayer];
            for (next = first + 1; next < _movedTriggers.Count; next++)
            {
                var state = _movedTriggers[next].State!;
                var shape = state.Shape!;
                if (!ReferenceEquals(shape.RigidBody, body)) break;
                JBoundingBox.CreateMerged(union, shape.WorldBoundingBox, out union);
                meets |= ~_ignoredLayers[state.SeenLayer];
            }
            _others.Clear();
            _otherBoxes.Clear();
            foreach (int found in _shapeBoxes.Search(union))
            {
                var os = _shapes[found];
                if (ReferenceEquals(os.RigidBody, body) || (meets & (1u << os.Collider.State!.SeenLayer)) == 0) continue;
                _others.Add(os);
                _otherBoxes.Add(os.WorldBoundingBox);
            }
            for (int i = first; i < next; i++) MeetMovedTrigger(_movedTriggers[i]);
        }

        foreach (var solid in _movedSolids)
        {
            if ((_stillMeet & (1u << solid.State!.SeenLayer)) == 0) continue;
            var os = solid.State!.Shape!;
            foreach (int found in _stillBoxes.Search(os.WorldBoundingBox))
            {
                var trigger = _stillTriggers[found];
                TestTrigger(trigger, trigger.State!.Shape!, solid, os);
            }
        }
    }

    /// <summary>A moved trigger against the shapes its body's search found (<see cref="_others"/>) that its own box touches.</summary>
    private void MeetMovedTrigger(Collider trigger)
    {
        var ts = trigger.State!.Shape!;
        int id = trigger.State.Id;
        foreach (int found in _otherBoxes.Search(ts.WorldBoundingBox))
        {
            var os = _others[found];
            var other = os.Collider;
            var oState = other.State!;
            if (!other.IsTrigger) TestTrigger(trigger, ts, other, os);
            // Two moved triggers meet from the lower id; a still one meets every moved one here.
            else if (oState.Id > id) TestTrigger(trigger, ts, other, os);
            else if (!oState.Moved) TestTrigger(other, os, trigger, ts);
        }
    }

    /// <summary>Records the shape's pose and layer for the next pass; true when they (or the shape) changed since the last.</summary>
    private static bool NoteMove(ColliderState state, ColliderShape shape, int layer)
    {
        ref var data = ref shape.RigidBody.Data;
        var p = data.Position;
        var q = data.Orientation;
        bool moved = state.SeenShapeVersion != state.ShapeVersion || state.SeenLayer != layer ||
                     p.X != state.SeenPosition.X || p.Y != state.SeenPosition.Y || p.Z != state.SeenPosition.Z ||
                     q.X != state.SeenOrientation.X || q.Y != state.SeenOrientation.Y ||
                     q.Z != state.SeenOrientation.Z || q.W != state.SeenOrientation.W;
        state.SeenShapeVersion = state.ShapeVersion;
        state.SeenLayer = layer;
        state.SeenPosition = p;
        state.SeenOrientation = q;
        return moved;
    }

    private static bool StoodStill(Collider c) => c.State is { Registered: true, Shape: not null, Moved: false };

    /// <summary>The exact test of a trigger against another collider, with the conditions under which they may meet at all.</summary>
    private void TestTrigger(Collider trigger, ColliderShape ts, Collider other, ColliderShape os)
    {
        var tb = ts.RigidBody;
        var ob = os.RigidBody;
        if (ReferenceEquals(ob, tb)) return;
        if (trigger.State!.Body is null && other.State!.Body is null) return;
        if (Ignores(trigger.GameObject.Layer, other.GameObject.Layer)) return;
        if (!NarrowPhase.Overlap(ts, os, tb.Orientation, ob.Orientation, tb.Position, ob.Position)) return;
        Touch(trigger, other, isTrigger: true);
    }

    private void FindSolidContacts()
    {
        var contacts = _jitter.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & 0xF) == 0) continue;
            if (!_shapesById.TryGetValue(cd.Key.Key1, out var s1) || !_shapesById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            // The contact normal points from the first body to the second.
            if (!s1.RigidBody.Handle.Equals(cd.Body1)) (s1, s2) = (s2, s1);
            var pair = Touch(s1.Collider, s2.Collider, isTrigger: false);
            bool firstIsA = ReferenceEquals(pair.A, s1.Collider);
            FillCollision(firstIsA ? pair.ForA : pair.ForB, s1.Collider, s2.Collider, ref cd, towardsSelf: -1f);
            FillCollision(firstIsA ? pair.ForB : pair.ForA, s2.Collider, s1.Collider, ref cd, towardsSelf: 1f);
        }
    }

    private static void FillCollision(Collision c, Collider self, Collider other, ref ContactData cd, float towardsSelf)
    {
        var selfBody = self.State!.Body;
        var otherBody = other.State!.Body;
        c.Collider = other;
        c.Rigidbody = otherBody;
        c.RelativeVelocity = (selfBody?.VelocityBeforeStep ?? Vector3.Zero) - (otherBody?.VelocityBeforeStep ?? Vector3.Zero);
        var p1 = cd.Body1.Data.Position.ToNumerics();
        var p2 = cd.Body2.Data.Position.ToNumerics();
        int n = 0;
        for (int k = 0; k < 4; k++)
        {
            if ((cd.UsageMask & (1u << k)) == 0) continue;
            var contact = k switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
            c.SetContact(n++, new ContactPoint
            {
                Point = (p1 + contact.RelativePosition1.ToNumerics() + p2 + contact.RelativePosition2.ToNumerics()) * 0.5f,
                Normal = contact.Normal.ToNumerics() * towardsSelf,
                ThisCollider = self,
                OtherCollider = other,
            });
        }
        c.ContactCount = n;
    }

    private ContactPair Touch(Collider a, Collider b, bool isTrigger)
    {
        if (a.State!.Id > b.State!.Id) (a, b) = (b, a);
        long key = ((long)a.State!.Id << 32) | (uint)b.State!.Id;
        if (isTrigger) key |= TriggerKeyBit;
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
        ContactPair pair;
        if (exists)
        {
            pair = slot!;
            _events.Add(new ContactEvent(pair, Phase.Stay));
        }
        else
        {
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            pair.A = a;
            pair.B = b;
            pair.IsTrigger = isTrigger;
            pair.Ids = key & ~TriggerKeyBit;
            slot = pair;
            _events.Add(new ContactEvent(pair, Phase.Enter));
        }
        pair.SeenStep = _contactStep;
        pair.BodyObjectA = BodyObjectOf(a);
        pair.BodyObjectB = BodyObjectOf(b);
        return pair;
    }

    /// <summary>The attached body's object when it is not the collider's own: it hears the collider's contacts too.</summary>
    private static GameObject? BodyObjectOf(Collider c)
    {
        var go = c.State!.Body?.GameObject;
        return ReferenceEquals(go, c.GameObject) ? null : go;
    }

    private void Dispatch()
    {
        // The events' own comparison is called inline by the sort, not through a delegate per comparison.
        CollectionsMarshal.AsSpan(_events).Sort();
        for (int i = 0; i < _events.Count; i++)
        {
            var pair = _events[i].Pair;
            var phase = _events[i].Phase;
            if (pair.IsTrigger)
            {
                SendTrigger(pair.A.GameObject, pair.B, phase);
                if (pair.BodyObjectA is not null) SendTrigger(pair.BodyObjectA, pair.B, phase);
                SendTrigger(pair.B.GameObject, pair.A, phase);
                if (pair.BodyObjectB is not null) SendTrigger(pair.BodyObjectB, pair.A, phase);
            }
            else
            {
                SendCollision(pair.A.GameObject, pair.ForA, phase);
                if (pair.BodyObjectA is not null) SendCollision(pair.BodyObjectA, pair.ForA, phase);
                SendCollision(pair.B.GameObject, pair.ForB, phase);
                if (pair.BodyObjectB is not null) SendCollision(pair.BodyObjectB, pair.ForB, phase);
            }
        }
        for (int i = 0; i < _events.Count; i++)
        {
            var pair = _events[i].Pair;
            var phase = _events[i].Phase;
            if (phase != Phase.Exit) continue;
            // A pooled pair may wait for a long time; it must not keep a destroyed level alive meanwhile.
            pair.A = pair.B = null!;
            pair.BodyObjectA = pair.BodyObjectB = null;
            pair.ForA.Clear();
            pair.ForB.Clear();
            _pairPool.Push(pair);
        }
        _events.Clear();
    }

    private void SendTrigger(GameObject go, Collider other, Phase phase) => Send(go, phase, other, null);

    private void SendCollision(GameObject go, Collision collision, Phase phase) => Send(go, phase, null, collision);

    /// <summary>A trigger callback (with <paramref name="other"/>) or a collision callback to the object's live behaviours.</summary>
    private void Send(GameObject go, Phase phase, Collider? other, Collision? collision)
    {
        var callback = (collision is null, phase) switch
        {
            (true, Phase.Enter) => CallbackMask.OnTriggerEnter,
            (true, Phase.Stay) => CallbackMask.OnTriggerStay,
            (true, _) => CallbackMask.OnTriggerExit,
            (false, Phase.Enter) => CallbackMask.OnCollisionEnter,
            (false, Phase.Stay) => CallbackMask.OnCollisionStay,
            _ => CallbackMask.OnCollisionExit,
        };
        // Most objects in contact (lumps, crowd figures, track pieces) have no behaviour that listens.
        if (go.IsDestroyed || !go.Hears(callback) || !CollectReceivers(go)) return;
        foreach (var b in _receivers)
        {
            if (!b.IsActiveAndEnabled || b.IsDestroyed || b.HasFailed(callback)) continue;
            try
            {
                switch (callback)
                {
                    case CallbackMask.OnTriggerEnter: b.OnTriggerEnter(other!); break;
                    case CallbackMask.OnTriggerStay: b.OnTriggerStay(other!); break;
                    case CallbackMask.OnTriggerExit: b.OnTriggerExit(other!); break;
                    case CallbackMask.OnCollisionEnter: b.OnCollisionEnter(collision!); break;
                    case CallbackMask.OnCollisionStay: b.OnCollisionStay(collision!); break;
                    default: b.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception e) { b.Fail(callback, e); }
        }
    }

    /// <summary>Copies the object's behaviours, so that callbacks may add or remove components safely.</summary>
    private bool CollectReceivers(GameObject go)
    {
        _receivers.Clear();
        if (go.IsDestroyed) return false;
        go.GetComponents(_receivers);
        return _receivers.Count > 0;
    }

    /// <summary>Removes solid contacts between layers that were just set to ignore each other.</summary>
    private void DropIgnoredContacts()
    {
        var contacts = _jitter.RawData.Contacts;
        _endedKeys.Clear();
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (!_shapesById.TryGetValue(cd.Key.Key1, out var s1) || !_shapesById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            if (Ignores(s1.Collider.GameObject.Layer, s2.Collider.GameObject.Layer))
            {
                _endedKeys.Add((long)cd.Key.Key1);
                _endedKeys.Add((long)cd.Key.Key2);
            }
        }
        for (int i = 0; i < _endedKeys.Count; i += 2)
        {
            if (_jitter.GetArbiter((ulong)_endedKeys[i], (ulong)_endedKeys[i + 1], out var arbiter)) _jitter.Remove(arbiter);
        }
        _endedKeys.Clear();
    }
}
