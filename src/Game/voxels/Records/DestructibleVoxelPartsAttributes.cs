using Engine;

namespace MeshVoxelization;

/// <summary>Tuning shared by all parts of one destructible mesh.</summary>
public class DestructibleVoxelPartsAttributes
{
    /// <summary>Tag of every part; contact code finds parts by it.</summary>
    public string TagName = "Untagged";

    /// <summary>Layer of every part, so the layer matrix can keep parts out of collisions they do not need.</summary>
    public int LayerId;

    /// <summary>Layer a part takes when it breaks loose, so broken lumps can collide where attached ones must not; -1 keeps <see cref="LayerId"/>.</summary>
    public int DestructedLayerId = -1;

    /// <summary>Mass of a broken part's rigid body.</summary>
    public float Mass = 1f;

    public bool ColliderTriggerWhenAliving = true;
    public bool ColliderTriggerWhenDestructed;

    /// <summary>When set, replaces every part's material at initialisation.</summary>
    public Material? Material;

    /// <summary>Initial hit points of a part, before reinforcement.</summary>
    public float HitPoint = 100f;

    public bool EnabledAutoHiddenWhenDestructed = true;
    public float AutoHiddenDurationWhenDestructed = 4f;

    /// <summary>Seconds after breaking during which the part reports that its same-line run may be checked.</summary>
    public float CheckableSameLineDuration = 1f;

    public bool EnabledAutoDestructWhenEmptyNearestParts = true;

    /// <summary>Fraction of the initial neighbour count at or below which the neighbours count as gone (0 to 1).</summary>
    public float AutoDestructRateEmptyNearestParts;

    public float AutoDestructIntervalWhenEmptyNearestParts = 0.1f;

    /// <summary>Whether the part is meant to take damage; callers test it, the damage operations do not.</summary>
    public bool AllowReceiveDamage = true;

    public bool EnabledAdsorption;
    public float AdsorptionMinInterval = 0.8f;
    public float AdsorptionMaxInterval = 1.5f;
    public float AdsorptionMoveMinDuration = 0.8f;
    public float AdsorptionMoveMaxDuration = 1.5f;
    public float AdsorptionForceMultiplier = 100f;
    public float EnabledAdsorptionForceThreshold = 2f;
    public float EnabledAdsorptionDistanceThreshold = 2f;
    public bool HidePartsWhenAdsorpted = true;

    public Material? TrailMaterial;
    public float TrailStartWidth = 0.1f;
    public float TrailEndWidth = 0.1f;
    public float TrailAliveTime = 0.1f;
    public float TrailMinVertexPosition = 1f;
}
