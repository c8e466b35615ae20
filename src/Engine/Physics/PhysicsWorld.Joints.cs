namespace Engine;

/// <summary>Joints: built once their bodies exist, rebuilt when their settings change, torn after a step that overloads them.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<ConfigurableJoint> _joints = new();
    private readonly List<ConfigurableJoint> _torn = new();

    // Bodies linked by a joint do not collide with each other; counted, since two joints may link the same pair.
    private readonly Dictionary<(ulong, ulong), int> _joinedBodies = new();

    internal bool AreJoined(Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b) =>
        _joinedBodies.Count > 0 && _joinedBodies.ContainsKey(JoinKey(a, b));

    internal void SetJoined(Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b, bool joined)
    {
        var key = JoinKey(a, b);
        _joinedBodies.TryGetValue(key, out int count);
        count += joined ? 1 : -1;
        if (count > 0) _joinedBodies[key] = count;
        else _joinedBodies.Remove(key);
    }

    private static (ulong, ulong) JoinKey(Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    private float Substep => _world.TimeState.FixedDeltaTime / _jitter.SubstepCount;

    private void OnPostSubStep(Jitter2.TimeStep step)
    {
        for (int i = 0; i < _joints.Count; i++) _joints[i].AccumulateImpulses();
    }

    internal void AddJoint(ConfigurableJoint joint)
    {
        if (_joints.Contains(joint)) return;
        joint.Dirty = true;
        _joints.Add(joint);
    }

    internal void RemoveJoint(ConfigurableJoint joint)
    {
        joint.Release(this);
        _joints.Remove(joint);
    }

    private void RefreshJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.Dirty && !joint.Torn && !joint.Suspended) joint.Build(this, Substep);
        }
    }

    /// <summary>A body is leaving: its joints let go now (the solver would drop them anyway) and wait to be rebuilt.</summary>
    private void ReleaseJointsOf(Jitter2.Dynamics.RigidBody body)
    {
        foreach (var joint in _joints)
        {
            if (!joint.Uses(body)) continue;
            joint.Release(this);
            joint.Dirty = true;
        }
    }

    private void BreakJoints(float dt)
    {
        foreach (var joint in _joints)
            if (!joint.Torn && joint.Measure(dt)) _torn.Add(joint);
        // Handlers may break or destroy other joints, so the torn ones are collected first.
        foreach (var joint in _torn)
        {
            if (joint.Torn || joint.IsDestroyed) continue;
            joint.Torn = true;
            joint.Release(this);
            SendJointBreak(joint);
            _world.Destroy(joint, immediate: false);
        }
        _torn.Clear();
    }

    private void SendJointBreak(ConfigurableJoint joint)
    {
        // Joints break before contacts are dispatched, so the contacts' receiver list is free.
        if (!CollectReceivers(joint.GameObject)) return;
        foreach (var b in _receivers)
        {
            if (!b.IsActiveAndEnabled || b.IsDestroyed) continue;
            try { b.OnJointBreak(joint.ExceededBy); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
