using Engine;

namespace MeshVoxelization;

/// <summary>Tuning of a whole destructible mesh; one instance may be shared by many meshes.</summary>
public class DestructibleVoxelMeshAttributesBase
{
    /// <summary>The mesh collapses when its attached voxels fall to this fraction of the initial count (0 to 1).</summary>
    public float VoxelHitPointPartsRate = 0.2f;

    /// <summary>Parts examined per fixed step by the splitter scan of skinned meshes.</summary>
    public int CheckSameLineNumLimit = 5;

    public bool AllowEmitParticleWhenDestructedParts = true;

    /// <summary>The debris particle template; when empty the mesh's own fallback is used.</summary>
    public DestructibleVoxelParticle? Particle;

    public int ParticlePoolCont = 5;

    /// <summary>Emission shape radius of the particles emitted at death, scaled by the mesh's world scale.</summary>
    public float DeadParticleShapeRadius = 1f;

    /// <summary>Parent of broken parts (when no physics root is registered) and of the particle pool; none = scene root.</summary>
    public Transform? PhysicsParent;

    public float DeadDestructedForceBase = 1f;
    public float DeadDestructedForceRandomMin = 10f;
    public float DeadDestructedForceRandomMax = 20f;
    public float DeadDestructedTorqueBase = 10f;
    public float DeadDestructedTorqueRandomMin = 10f;
    public float DeadDestructedTorqueRandomMax = 20f;

    /// <summary>Multiplier of every part's hit points at initialisation (0.01 to 4).</summary>
    public float ReinforcementRate = 1f;
}
