using Engine;

namespace Utilities;

/// <summary>
/// Switches a hierarchy of rigid bodies between simulated (a ragdoll) and animated (kinematic bodies,
/// trigger colliders, animator on). Bodies and colliders are paired by index, so the hierarchy must
/// hold one collider per body, in the same order.
/// </summary>
public sealed class RagdollController : Behaviour
{
    private Animator? _animator;
    private Rigidbody? _rootRigidbody;
    private Rigidbody[] _rigidbodies = Array.Empty<Rigidbody>();
    private Collider[] _colliders = Array.Empty<Collider>();

    public Rigidbody? RootRigidbody => _rootRigidbody;
    public Rigidbody[] Rigidbodies => _rigidbodies;
    public Collider[] Colliders => _colliders;

    /// <summary>Template set-up.</summary>
    internal void Configure(Animator? animator, Rigidbody? rootRigidbody)
    {
        _animator = animator;
        _rootRigidbody = rootRigidbody;
    }

    public void Initialize()
    {
        _rigidbodies = GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        _colliders = GameObject.GetComponentsInChildren<Collider>(includeInactive: true);
    }

    public void EnabledRagdoll(bool flag)
    {
        EachExec((rigidbody, collider) =>
        {
            rigidbody.IsKinematic = !flag;
            if (collider is not null) collider.IsTrigger = !flag;
        });
        if (_animator is not null) _animator.Enabled = !flag;
    }

    /// <summary>Calls <paramref name="func"/> with each body and the collider of the same index (none past the colliders' end).</summary>
    public void EachExec(Action<Rigidbody, Collider?> func)
    {
        for (int i = 0; i < _rigidbodies.Length; i++) func(_rigidbodies[i], i < _colliders.Length ? _colliders[i] : null);
    }
}
