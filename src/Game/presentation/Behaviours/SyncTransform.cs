using Engine;

namespace Utilities;

/// <summary>Copies a target's world rotation and then its world position onto its object every fixed step.</summary>
public sealed class SyncTransform : Behaviour
{
    private Transform? _targetTransform;

    internal void Configure(Transform targetTransform) => _targetTransform = targetTransform;

    protected override void FixedUpdate()
    {
        if (_targetTransform == null) return;
        Transform.Rotation = _targetTransform.Rotation;
        Transform.Position = _targetTransform.Position;
    }
}
