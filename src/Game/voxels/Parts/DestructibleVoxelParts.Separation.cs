using Engine;

namespace MeshVoxelization;

/// <summary>
/// A lump breaking loose starts inside its skeleton's bodies: it passes through the ones it overlaps until
/// it has left them, so it falls out of the body instead of being shot out of it, and collides with them
/// like any other block from then on.
/// </summary>
public partial class DestructibleVoxelParts
{
    [CloneIgnore] private List<Collider>? _overlappedSkeletonBodies;

    private void PassThroughOverlappedSkeletonBodies()
    {
        var bones = _parentVoxelBone?.OwnerDestructibleVoxelSkinnedMesh?.VoxelBones;
        if (bones is null || _collider is null) return;
        var bounds = _collider.Bounds;
        foreach (var bone in bones)
        {
            var body = bone.ActiveRagdollJoint?.Collider;
            if (body is null || body.IsTrigger || !body.Enabled || !body.Bounds.Intersects(bounds)) continue;
            _overlappedSkeletonBodies ??= new List<Collider>(2);
            if (_overlappedSkeletonBodies.Contains(body)) continue;
            _overlappedSkeletonBodies.Add(body);
            Physics.IgnoreCollision(_collider, body);
        }
    }

    /// <summary>Per frame while the lump is still inside some: each body it has left, or that is gone, collides again.</summary>
    private void CollideAgainWithLeftSkeletonBodies()
    {
        var bodies = _overlappedSkeletonBodies;
        if (bodies is null || bodies.Count == 0) return;
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            var body = bodies[i];
            bool gone = !body || !body.IsActiveAndEnabled;
            if (!gone && _collider is not null && _collider.Bounds.Intersects(body.Bounds)) continue;
            if (_collider is not null && body) Physics.IgnoreCollision(_collider, body, false);
            bodies.RemoveAt(i);
        }
    }
}
