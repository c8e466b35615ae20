using Engine;

namespace MeshVoxelization;

/// <summary>What an enemy asks of the level it stands in (a component above it); the runner's level answers.</summary>
public interface IEnemyLevel
{
    /// <summary>The ball: a standing enemy sleeps while it is far along the track and wakes as it nears. Null without one.</summary>
    Rigidbody? Ball { get; }
}
