using System.Numerics;
using Engine;

namespace MeshVoxelization;

/// <summary>
/// A lump breaking loose starts inside its skeleton's bodies and against the lumps of its mesh that broke
/// before it: it passes through the ones it overlaps or touches until it has left them, so it falls out of
/// the body instead of being shot out of it and a shattered body does not start as one tangle of touching
/// boxes; from then on it collides with them like any other block.
/// </summary>
public partial class DestructibleVoxelParts
{
    private static readonly Vector3 TouchMargin = new(0.01f);

    [CloneIgnore] private List<Collider>? _overlappedBodies;

    private void PassThroughOverlappedBodies()
    {
        if (_collider is null) return;
        var bounds = _collider.Bounds;
        var bones = _parentVoxelBone?.OwnerDestructibleVoxelSkinnedMesh?.VoxelBones;
        if (bones is not null)
            foreach (var bone in bones) PassThrough(bone.ActiveRagdollJoint?.Collider, bounds);
        var siblings = _ownerDestructibleVoxelMesh?.VoxelParts;
        if (siblings is null) return;
        var touching = Bounds.FromMinMax(bounds.Min - TouchMargin, bounds.Max + TouchMargin);
        foreach (var sibling in siblings)
            if (sibling != this && sibling._isDestructed && sibling._rigidbody is not null) PassThrough(sibling._collider, touching);
    }

    private void PassThrough(Collider? body, Bounds bounds)
    {
        if (body is null || body.IsTrigger || !body.Enabled || !body.Bounds.Intersects(bounds)) return;
        _overlappedBodies ??= new List<Collider>(4);
        if (_overlappedBodies.Contains(body)) return;
        _overlappedBodies.Add(body);
        Settle();
        Physics.IgnoreCollision(_collider!, body);
    }

    /// <summary>Per frame while the lump is still against some: each body it has left, or that is gone, collides again.</summary>
    private void CollideAgainWithLeftBodies()
    {
        var bodies = _overlappedBodies;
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
