/*
 * Pins the values that newly constructed mesh, parts and damage records hold before anything is
 * assigned. The records are plain objects, so each test constructs them directly and compares
 * field by field, with no world or scene. Code that leaves a field unset gets these values, so a
 * changed default alters its behaviour and must be changed here as well.
 */
using System.Numerics;
using Engine;
using MeshVoxelization;
using Utilities;
using Xunit;

namespace Game.Tests.Voxels;

public class VoxelRecordDefaultsTests
{
    [Fact]
    public void A_new_mesh_record_collapses_at_a_fifth_scans_five_parts_pools_five_particles_and_does_not_reinforce()
    {
        // The same checks run on the base record and on the static-mesh one derived from it, so a
        // derived constructor that overrides a shared default fails here.
        foreach (var r in new DestructibleVoxelMeshAttributesBase[] { new(), new DestructibleVoxelStaticMeshAttributes() })
        {
            Assert.Equal(0.2f, r.VoxelHitPointPartsRate);
            Assert.Equal(5, r.CheckSameLineNumLimit);
            Assert.True(r.AllowEmitParticleWhenDestructedParts);
            Assert.Null(r.Particle);
            Assert.Equal(5, r.ParticlePoolCont);
            Assert.Equal(1f, r.DeadParticleShapeRadius);
            Assert.Null(r.PhysicsParent);
            // Comparing tuples checks related values together and exactly; no tolerance is needed
            // because the defaults are plain constants and not computed.
            Assert.Equal((1f, 10f, 20f), (r.DeadDestructedForceBase, r.DeadDestructedForceRandomMin, r.DeadDestructedForceRandomMax));
            Assert.Equal((10f, 10f, 20f), (r.DeadDestructedTorqueBase, r.DeadDestructedTorqueRandomMin, r.DeadDestructedTorqueRandomMax));
            Assert.Equal(1f, r.ReinforcementRate);
        }
    }

    [Fact]
    public void A_new_parts_record_gives_untagged_parts_of_100_hit_points_hidden_after_4_seconds_without_adsorption()
    {
        var r = new DestructibleVoxelPartsAttributes();
        Assert.Equal(("Untagged", 0, 1f, 100f), (r.TagName, r.LayerId, r.Mass, r.HitPoint));
        Assert.True(r.ColliderTriggerWhenAliving);
        Assert.False(r.ColliderTriggerWhenDestructed);
        Assert.Null(r.Material);
        // Hiding is on from the start, so a record left untouched uses the 4-second duration
        // checked next.
        Assert.True(r.EnabledAutoHiddenWhenDestructed);
        Assert.Equal(4f, r.AutoHiddenDurationWhenDestructed);
        Assert.Equal(1f, r.CheckableSameLineDuration);
        Assert.True(r.EnabledAutoDestructWhenEmptyNearestParts);
        Assert.Equal((0f, 0.1f), (r.AutoDestructRateEmptyNearestParts, r.AutoDestructIntervalWhenEmptyNearestParts));
        Assert.True(r.AllowReceiveDamage);
        Assert.False(r.EnabledAdsorption);
        // Two minimum and maximum pairs, the interval first and the move duration second, both
        // running from 0.8 to 1.5.
        Assert.Equal((0.8f, 1.5f, 0.8f, 1.5f), (r.AdsorptionMinInterval, r.AdsorptionMaxInterval, r.AdsorptionMoveMinDuration, r.AdsorptionMoveMaxDuration));
        Assert.Equal((100f, 2f, 2f), (r.AdsorptionForceMultiplier, r.EnabledAdsorptionForceThreshold, r.EnabledAdsorptionDistanceThreshold));
        Assert.True(r.HidePartsWhenAdsorpted);
        Assert.Null(r.TrailMaterial);
        Assert.Equal((0.1f, 0.1f, 0.1f, 1f), (r.TrailStartWidth, r.TrailEndWidth, r.TrailAliveTime, r.TrailMinVertexPosition));
    }

    [Fact]
    public void A_new_damage_record_carries_no_damage_no_push_and_the_continuous_force_mode()
    {
        var d = new DamageData();
        Assert.Equal(0f, d.Damage);
        Assert.Equal(Vector3.Zero, d.Force);
        Assert.Equal(Vector3.Zero, d.Torque);
        Assert.Equal(Vector3.Zero, d.HitPosition);
        Assert.Equal(ForceMode.Force, d.ForceMode);
        // The number is pinned as well as the name, so that a zero-initialised field means the
        // same mode as a newly built record.
        Assert.Equal(0, (int)d.ForceMode);
        // Both causer fields start out null, so code reading a damage record has to cope with a
        // hit that names no causer.
        Assert.Null(d.CauserObj);
        Assert.Null(d.CauserCollider);
    }
}
