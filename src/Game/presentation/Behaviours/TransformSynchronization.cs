using Engine;

namespace Utilities;

/// <summary>Copies a target's world position and then its world rotation onto its object, when created and every fixed step.</summary>
public sealed class TransformSynchronization : Behaviour
{
    private Transform? _targetTransform;

    internal void Configure(Transform targetTransform) => _targetTransform = targetTransform;

    protected override void Awake() => Sync();

    protected override void FixedUpdate() => Sync();

    public void Sync()
    {
        if (_targetTransform == null) return;
        Transform.Position = _targetTransform.Position;
        Transform.Rotation = _targetTransform.Rotation;
    }
}
