using Engine;

namespace Game;

/// <summary>Holds the scene's camera for code that needs it; it moves nothing itself.</summary>
public sealed class CameraController : Behaviour
{
    private Camera? _camera;

    public Camera? Camera { get => _camera; internal set => _camera = value; }
}
