using System.Numerics;

namespace Engine;

/// <summary>
/// What a virtual camera's pipeline has worked out so far this frame. Extensions may change the raw
/// values after any stage; later stages and the brain see the change.
/// </summary>
public struct CameraState
{
    public Vector3 RawPosition;
    public Quaternion RawOrientation;
}
