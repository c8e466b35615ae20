using Engine;

namespace Game;

/// <summary>Marks the object of a camera that follows the player; the following itself is done by the camera rig.</summary>
public sealed class FollowCameraController : Behaviour
{
}
