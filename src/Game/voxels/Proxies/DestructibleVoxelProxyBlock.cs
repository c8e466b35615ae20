using Engine;

namespace MeshVoxelization;

/// <summary>
/// One solid block standing in for a bone's voxels (a character's head). Fixed to its bone and only
/// reporting contacts until the bone breaks it; then it falls as a body of its own. Breaking is final.
/// </summary>
public class DestructibleVoxelProxyBlock : Behaviour
{
    private Rigidbody? _rigidbody;
    private Collider? _collider;
    private bool _isBroken;

    public bool IsBroken => _isBroken;
    public Rigidbody? Rigidbody => _rigidbody;
    public Collider? Collider => _collider;

    internal void Configure(Rigidbody rigidbody, Collider collider)
    {
        _rigidbody = rigidbody;
        _collider = collider;
    }

    public void Initialize() => SetPhysics(false);

    public void SetPhysics(bool flag)
    {
        if (_rigidbody is not null)
        {
            _rigidbody.UseGravity = flag;
            _rigidbody.IsKinematic = !flag;
        }
        if (_collider is not null) _collider.IsTrigger = !flag;
    }

    public void Break(Transform? newParent)
    {
        SetPhysics(true);
        Transform.SetParent(newParent, worldPositionStays: true);
        _isBroken = true;
    }
}
