/*
 * Checks how a destructible mesh counts its voxels and parts, when it dies, and what bones and
 * substances make of that. The tests break parts through ApplyDamage or Destruct, then read the
 * mesh's counts and the events it raised. Death comes when the share of voxels still attached
 * falls to VoxelHitPointPartsRate, so tests about something else set that rate to 0 to keep the
 * mesh alive.
 */
using Engine;
using Game.Tests.Support;
using MeshVoxelization;
using Utilities;
using Xunit;

namespace Game.Tests.Voxels;

public class DestructibleVoxelMeshTests : IDisposable
{
    private readonly VoxelWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Far above the default 100 hit points, so one hit breaks a part.
    /// </summary>
    private static DamageData Hit() => new() { Damage = 1000f };

    [Fact]
    public void Ten_parts_of_ten_voxels_at_a_fifth_die_when_the_eighth_breaks_and_the_rest_fly_off_with_random_impulses()
    {
        var prop = new VoxelPropFixture(10, voxelsPerPart: 10);
        prop.Initialize();
        var mesh = prop.Mesh;
        int dead = 0, broken = 0;
        mesh.OnDead += _ => dead++;
        mesh.OnDestructedParts += _ => broken++;
        Assert.Equal((100, 100, 10), (mesh.DefaultVoxelsCount, mesh.AliveVoxelsCount, mesh.AliveVoxelPartsCount));

        // Seven breaks leave 30 of 100 voxels, a rate of 0.3, still above the default limit of
        // 0.2.
        for (int i = 0; i < 7; i++) prop.Parts[i].ApplyDamage(Hit());
        Assert.Equal((30, 3), (mesh.AliveVoxelsCount, mesh.AliveVoxelPartsCount));
        Assert.Equal(0.3f, mesh.VoxelPartsRate, 5);
        Assert.False(mesh.IsDead);
        Assert.False(prop.Parts[8].IsDestructed);

        // The eighth break leaves 20 of 100, which meets the limit. Death then breaks the last two
        // parts as well, so all ten breaks are announced and no voxel stays attached.
        prop.Parts[7].ApplyDamage(Hit());
        Assert.True(mesh.IsDead);
        Assert.Equal(1, dead);
        Assert.Equal(10, broken);
        Assert.Equal(0, mesh.AliveVoxelsCount);
        Assert.All(prop.Parts, p => Assert.True(p.IsDestructed));

        _world.World.Step(0.02f);
        // Each of the last two got an impulse of 11 to 21 along a random direction on top of gravity's 0.2 m/s.
        foreach (var p in prop.Parts.Skip(8)) Assert.InRange(p.Rigidbody!.Velocity.Length(), 10.5f, 21.5f);
    }

    /// <summary>
    /// Of 30 voxels in threes, rate 0.5 sets the limit at 15, reached by the fifth break. At rate 1
    /// the limit equals the full count, yet the mesh lives until the first break because an
    /// untouched mesh is not judged dead.
    /// </summary>
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(0.5f, 5)]
    [InlineData(1f, 1)]
    public void The_mesh_dies_when_its_attached_voxels_fall_to_the_rate_of_the_initial_count(float rate, int breaksToDie)
    {
        var prop = new VoxelPropFixture(10, voxelsPerPart: 3);
        prop.Initialize(new DestructibleVoxelStaticMeshAttributes { VoxelHitPointPartsRate = rate });
        for (int i = 0; i < breaksToDie - 1; i++) prop.Parts[i].Destruct(null);
        Assert.False(prop.Mesh.IsDead);
        prop.Parts[breaksToDie - 1].Destruct(null);
        Assert.True(prop.Mesh.IsDead);
    }

    [Fact]
    public void Death_is_announced_once_and_later_breaks_only_update_the_counts()
    {
        var prop = new VoxelPropFixture(3, voxelsPerPart: 2);
        prop.Initialize(new DestructibleVoxelStaticMeshAttributes { VoxelHitPointPartsRate = 0f });
        int dead = 0;
        prop.Mesh.OnDead += _ => dead++;
        prop.Mesh.Dead();
        // The second call must find the mesh already dead and raise nothing.
        prop.Mesh.Dead();
        Assert.Equal(1, dead);
        Assert.Equal(0, prop.Mesh.AliveVoxelsCount);
    }

    [Fact]
    public void Each_break_is_counted_by_the_parts_bone_which_is_destroyed_with_its_last_part()
    {
        var prop = new VoxelPropFixture(3);
        var bone = new GameObject("Forearm").AddComponent<DestructibleVoxelBone>();
        // The bone is wired by hand in both directions: it lists its parts, and each part points
        // back to it. ResetPartsCount comes after the list is filled so that it counts both.
        bone.VoxelParts.AddRange(prop.Parts.Take(2));
        foreach (var p in bone.VoxelParts) p.SetVoxelBone(bone);
        bone.ResetPartsCount();
        prop.Initialize(new DestructibleVoxelStaticMeshAttributes { VoxelHitPointPartsRate = 0f });
        var destroyed = new List<DestructibleVoxelBone>();
        bone.OnDestructed += destroyed.Add;

        prop.Parts[0].Destruct(null);
        // Part 2 belongs to no bone, so its break must leave the bone's count at one.
        prop.Parts[2].Destruct(null);
        Assert.False(bone.IsDestructed);
        prop.Parts[1].Destruct(null);
        Assert.True(bone.IsDestructed);
        Assert.True(bone.IsEmptyParts);
        Assert.Equal(new[] { bone }, destroyed);
    }

    [Fact]
    public void A_static_mesh_breaks_nothing_further_by_itself_before_it_dies()
    {
        var prop = new VoxelPropFixture(4);
        prop.Initialize(new DestructibleVoxelStaticMeshAttributes { VoxelHitPointPartsRate = 0f });
        prop.Parts[0].ApplyDamage(Hit());
        // A full second is ten times the 0.1 s delay of the neighbour rule, so a delayed break
        // would have shown by now. The fixture links no neighbours, and rate 0 rules out death as
        // a cause.
        _world.Seconds(1f);
        Assert.Equal(new[] { true, false, false, false }, prop.Parts.Select(p => p.IsDestructed));
    }

    [Fact]
    public void A_substance_sets_its_mesh_up_when_created_and_logs_its_death()
    {
        var template = GameObject.CreateTemplate("Shed");
        var mesh = template.AddComponent<DestructibleVoxelStaticMesh>();
        template.AddComponent<DestructibleVoxelSubstance>().Configure(mesh, null,
            new DestructibleVoxelPartsAttributes { TagName = "VoxelParts", HitPoint = 5f });
        // The part hangs under the template, so the instantiated copy brings its own part along.
        var part = GameObject.CreateChild("Part", template.Transform).AddComponent<DestructibleVoxelParts>();
        part.Prepare(new Mesh(), null, template.Transform, 4, default);

        // Nothing here calls Initialize: the tag, hit points and voxel count checked below show
        // that creating the copy set up its mesh.
        var shed = EngineObject.Instantiate(template);
        var substance = shed.GetComponent<DestructibleVoxelSubstance>()!;
        var live = shed.GetComponentInChildren<DestructibleVoxelParts>()!;
        Assert.Equal("VoxelParts", live.GameObject.Tag);
        Assert.Equal(5f, live.HitPoint);
        Assert.Equal(4, substance.DestructibleVoxelStaticMesh!.DefaultVoxelsCount);

        substance.Dead();
        Assert.True(live.IsDestructed);
        // Comparing the whole list also proves that no other info line was logged.
        Assert.Equal(new[] { "[DestructibleVoxelSubstance.OnDeadMeshHandler] Shed" }, Log.Messages(LogLevel.Info));
    }
}
