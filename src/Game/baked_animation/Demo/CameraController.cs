using Engine;

namespace Demo;

/// <summary>Turns its anchor slowly about the anchor's own vertical axis, so the camera under it circles the scene.</summary>
public sealed class CameraController : Behaviour
{
    internal Transform? _rotateAnchor;
    internal float _rotateSpeed = 1f;

    protected override void Update()
    {
        _rotateAnchor?.Rotate(MathEx.Up, _rotateSpeed * Time.DeltaTime);
    }
}
