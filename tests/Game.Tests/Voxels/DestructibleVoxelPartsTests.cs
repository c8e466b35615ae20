/*
 * Follows single voxel parts through their life: starting hit points, wear, breaking, flight as a
 * loose body, and hiding. It also covers the rules that join parts together, namely breaks set off
 * by lost neighbours, the joint found up the bone chain, and runs of parts on one line. Bones,
 * neighbours and line lists are set before Initialize, which the tests then follow with hits and
 * timed steps. Unless a test sets another rate, the mesh dies and breaks everything once a fifth
 * of its voxels are left, so part counts are chosen with that in mind.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using MeshVoxelization;
using Utilities;
using Xunit;

namespace Game.Tests.Voxels;

public class DestructibleVoxelPartsTests : IDisposable
{
    private readonly VoxelWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static DamageData Hit(float damage, Vector3 force = default, ForceMode mode = ForceMode.Impulse) =>
        new() { Damage = damage, Force = force, ForceMode = mode };

    /// <summary>
    /// Reads the part's current material, which after Initialize is its own copy and not the prop's
    /// shared one.
    /// </summary>
    private static float Rate(DestructibleVoxelParts part) =>
        part.GetComponent<MeshRenderer>()!.SharedMaterial!.GetFloat(DestructibleVoxelParts.HitPointRateProperty);

    /// <summary>
    /// A bone value above zero replaces the record's: 30 times 1.5 gives 45. Both -1 and 0 leave
    /// the record in force, as in 100 times 1.5 = 150 and 100 times 0.5 = 50.
    /// </summary>
    [Theory]
    [InlineData(100f, 1.5f, -1f, 150f)]
    [InlineData(100f, 1.5f, 30f, 45f)]
    [InlineData(100f, 0.5f, 0f, 50f)]
    [InlineData(0f, 2f, -1f, 0f)]
    public void Hit_points_start_from_the_bone_override_or_the_record_times_the_reinforcement(float hitPoint, float reinforcement,
        float boneHitPoint, float expected)
    {
        var prop = new VoxelPropFixture(1);
        var bone = new GameObject("Bone").AddComponent<DestructibleVoxelBone>();
        bone.Configure(boneHitPoint);
        // The bone must be known before Initialize, which works out the hit points.
        prop.Parts[0].SetVoxelBone(bone);
        prop.Initialize(new DestructibleVoxelStaticMeshAttributes { ReinforcementRate = reinforcement },
            new DestructibleVoxelPartsAttributes { HitPoint = hitPoint });
        Assert.Equal((expected, expected), (prop.Parts[0].HitPoint, prop.Parts[0].MaxHitPoint));
    }

    [Fact]
    public void Hits_wear_the_part_down_show_the_rate_on_its_own_material_and_the_last_one_breaks_it()
    {
        var prop = new VoxelPropFixture(1);
        // The default 100 hit points become 150.
        prop.Initialize(new DestructibleVoxelStaticMeshAttributes { ReinforcementRate = 1.5f });
        var part = prop.Parts[0];
        var damaged = new List<DamageData?>();
        part.OnDamaged += (_, d) => damaged.Add(d);
        Assert.Equal(1f, Rate(part));
        Assert.NotSame(prop.Material, part.GetComponent<MeshRenderer>()!.SharedMaterial);

        // 150 less 100 leaves 50, and the material shows 50 / 150, a third.
        var first = Hit(100);
        Assert.False(part.ApplyDamage(first));
        Assert.Equal(50f, part.HitPoint);
        Assert.Equal(1f / 3f, Rate(part), 4);
        Assert.Equal(new[] { first }, damaged);

        // The second hit exceeds the 50 left, so hit points stop at 0. A breaking hit does not
        // raise OnDamaged, which is why the list keeps its single entry.
        Assert.True(part.ApplyDamage(Hit(100)));
        Assert.Equal(0f, part.HitPoint);
        Assert.True(part.IsDestructed);
        Assert.Single(damaged);
        // The shared material never receives the rate; otherwise one part's wear would show on the
        // others.
        Assert.Equal(0f, prop.Material.GetFloat(DestructibleVoxelParts.HitPointRateProperty));
    }

    [Fact]
    public void A_part_with_no_hit_points_breaks_at_its_first_hit_even_of_zero_damage()
    {
        var prop = new VoxelPropFixture(2);
        prop.Initialize(null, new DestructibleVoxelPartsAttributes { HitPoint = 0f });
        // Both overloads are tried, one with a damage record and one with a bare value.
        Assert.True(prop.Parts[0].ApplyDamage(Hit(0)));
        Assert.True(prop.Parts[1].ApplyDamage(0f));
        Assert.All(prop.Parts, p => Assert.True(p.IsDestructed));
    }

    [Fact]
    public void A_breaking_hit_pushes_the_part_twice_and_a_hit_on_a_broken_part_pushes_it_again()
    {
        var prop = new VoxelPropFixture(2);
        prop.Initialize(null, new DestructibleVoxelPartsAttributes { HitPoint = 10f, Mass = 1f });
        // Gravity is static state shared beyond this world, so the finally block restores it even
        // when an assertion fails.
        Physics.Gravity = Vector3.Zero;
        try
        {
            // With a mass of 1, each push of 10 adds 10 to the speed. The breaking hit pushes
            // twice for 20, and the extra hit on part 1 brings it to 30.
            Assert.True(prop.Parts[0].ApplyDamage(Hit(50, new Vector3(0, 0, 10))));
            Assert.True(prop.Parts[1].ApplyDamage(Hit(50, new Vector3(0, 0, 10))));
            Assert.True(prop.Parts[1].ApplyDamage(Hit(50, new Vector3(0, 0, 10))));
            _world.World.Step(0.02f);
            Assert.Equal(20f, prop.Parts[0].Rigidbody!.Velocity.Z, 3);
            Assert.Equal(30f, prop.Parts[1].Rigidbody!.Velocity.Z, 3);
        }
        finally
        {
            Physics.Gravity = new Vector3(0, -9.81f, 0);
        }
    }

    [Fact]
    public void Breaking_by_value_gives_no_push()
    {
        var prop = new VoxelPropFixture(1);
        prop.Initialize();
        // Starts as a record and not as null, so that the null found below proves the handler ran
        // and was given none.
        DamageData? record = new();
        prop.Parts[0].OnDestructed += (_, d) => record = d;
        Assert.True(prop.Parts[0].ApplyDamage(1000f));
        Assert.Null(record);
        _world.World.Step(0.02f);
        // Only x is checked, because gravity has already changed y.
        Assert.Equal(0f, prop.Parts[0].Rigidbody!.Velocity.X);
    }

    [Fact]
    public void An_attached_part_is_a_tagged_trigger_without_a_body_and_a_broken_one_an_untagged_solid_body()
    {
        var prop = new VoxelPropFixture(1);
        prop.Initialize(null, new DestructibleVoxelPartsAttributes { TagName = "VoxelParts", LayerId = 9, Mass = 3f });
        var part = prop.Parts[0];
        // The lookup succeeds only when the object's tag matches, and hands back null otherwise.
        Assert.True(DestructibleVoxelParts.TryGetComponentWithTag(part.GameObject, "VoxelParts", out var found));
        Assert.Same(part, found);
        Assert.False(DestructibleVoxelParts.TryGetComponentWithTag(part.GameObject, "Other", out found));
        Assert.Null(found);
        Assert.Equal(9, part.GameObject.Layer);
        Assert.False(part.IsEnabledPhysics);
        Assert.True(part.Collider!.IsTrigger);
        Assert.IsType<BoxCollider>(part.Collider);
        Assert.Null(part.Rigidbody);
        Assert.False(part.GetComponent<TrailRenderer>()!.Enabled);

        // Breaking turns the trigger into a solid collider, adds the body, starts the trail and
        // drops the tag, so a search by the part's tag no longer finds it.
        part.Destruct(null);

        Assert.False(DestructibleVoxelParts.TryGetComponentWithTag(part.GameObject, "VoxelParts", out _));
        Assert.True(DestructibleVoxelParts.TryGetComponentWithTag(part.GameObject, GameObject.UntaggedTag, out _));
        Assert.False(part.Collider.IsTrigger);
        Assert.True(part.IsEnabledPhysics);
        Assert.Equal(9, part.GameObject.Layer); // no layer of its own for broken parts
        Assert.Equal(3f, part.Rigidbody!.Mass);
        Assert.True(part.Rigidbody.UseGravity);
        Assert.True(part.GetComponent<TrailRenderer>()!.Enabled);
        // With neither a registered physics root nor a physics parent, the broken part ends up
        // without a parent.
        Assert.Null(part.Transform.Parent);
    }

    [Fact]
    public void A_broken_part_goes_under_the_registered_physics_root_or_else_under_the_meshs_physics_parent()
    {
        var loose = new GameObject("Loose").Transform;
        var prop = new VoxelPropFixture(2);
        prop.Initialize(new DestructibleVoxelStaticMeshAttributes { PhysicsParent = loose });
        var services = new GameObject("Services").AddComponent<ServiceLocator>();
        var root = new GameObject("PhysicsRoot").AddComponent<PhysicsRoot>();
        try
        {
            // No root is registered yet, so the mesh's own physics parent is used. One of two
            // voxels is left, above the fifth at which the mesh would die, so part 1 is still
            // attached for the second half.
            prop.Parts[0].Destruct(null);
            Assert.Same(loose, prop.Parts[0].Transform.Parent);
            services.Register<PhysicsRoot>(root, allowOverride: true);
            // The registered root wins over the physics parent, and the change of parent must not
            // move the part in the world.
            var before = prop.Parts[1].Transform.Position;
            prop.Parts[1].Destruct(null);
            Assert.Same(root.Transform, prop.Parts[1].Transform.Parent);
            Assert.Equal(before, prop.Parts[1].Transform.Position);
        }
        finally
        {
            // Runs even after a failed assertion, so that the root does not stay registered.
            services.Remove<PhysicsRoot>();
        }
    }

    [Fact]
    public void A_broken_part_flies_with_its_trail_then_hides_after_its_timer_while_its_body_stays()
    {
        var prop = new VoxelPropFixture(2);
        prop.Initialize(null, new DestructibleVoxelPartsAttributes { AutoHiddenDurationWhenDestructed = 0.5f, LayerId = 9, DestructedLayerId = 13 });
        _world.Frames(3);
        prop.Parts[0].Destruct(null);
        var renderer = prop.Parts[0].GetComponent<MeshRenderer>()!;
        // 0.4 s is short of the 0.5 s hide time, and the next 0.2 s goes past it.
        _world.Seconds(0.4f);
        Assert.True(renderer.Enabled);
        Assert.Equal(13, prop.Parts[0].GameObject.Layer);
        Assert.True(prop.Parts[0].CheckableSameLine);
        _world.Seconds(0.2f);
        Assert.False(renderer.Enabled);
        // Unseen, it leaves the collisions of broken lumps for its own layer's.
        Assert.Equal(9, prop.Parts[0].GameObject.Layer);
        Assert.False(prop.Parts[0].GetComponent<TrailRenderer>()!.Enabled);
        Assert.NotNull(prop.Parts[0].Rigidbody);
        // At 1.1 s after the break the part no longer counts for the same-line check, though it
        // still did at 0.4 s.
        _world.Seconds(0.5f);
        Assert.False(prop.Parts[0].CheckableSameLine);
        Assert.True(prop.Parts[1].GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void A_broken_part_shrinks_away_without_a_shadow_over_the_last_tenth_of_its_hide_time()
    {
        var prop = new VoxelPropFixture(2);
        prop.Initialize(null, new DestructibleVoxelPartsAttributes { AutoHiddenDurationWhenDestructed = 1f });
        _world.Frames(3);
        prop.Parts[0].Destruct(null);
        var renderer = prop.Parts[0].GetComponent<MeshRenderer>()!;
        var block = new MaterialPropertyBlock();

        // The fade covers 0.9 s to 1 s after the break, so at 0.85 s the renderer must have no
        // overrides and still cast its shadow.
        _world.Seconds(0.85f);
        renderer.GetPropertyBlock(block);
        Assert.True(block.IsEmpty, "whole until the last tenth");
        Assert.Equal(ShadowCastingMode.On, renderer.ShadowCasting);

        _world.Seconds(0.1f);
        renderer.GetPropertyBlock(block);
        // At 0.95 s the fade is about half done. The range is wide because the whole fade lasts
        // only six frames, so one frame shifts it by about a sixth.
        Assert.InRange(block.GetFloat(DestructibleVoxelParts.FadeProperty), 0.2f, 0.8f);
        var center = prop.Parts[0].GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Center;
        // The part shrinks towards the centre of its mesh bounds, so that point is handed over
        // along with the fade.
        Assert.Equal(new Vector4(center, 0f), block.GetVector(DestructibleVoxelParts.FadeCenterProperty));
        Assert.Equal(ShadowCastingMode.Off, renderer.ShadowCasting);
        Assert.True(renderer.Enabled);

        _world.Seconds(0.1f);
        Assert.False(renderer.Enabled);
        renderer = prop.Parts[1].GetComponent<MeshRenderer>()!;
        // The block still holds part 0's fade values, so it comes back empty only because reading
        // a renderer without overrides clears it.
        renderer.GetPropertyBlock(block);
        Assert.True(block.IsEmpty, "the unbroken part is untouched");
    }

    [Fact]
    public void With_half_of_four_neighbours_gone_a_part_breaks_a_tenth_of_a_second_later_with_the_second_neighbours_push()
    {
        var prop = new VoxelPropFixture(5);
        var part = prop.Parts[0];
        VoxelPropFixture.Link(part, prop.Parts.Skip(1));
        // Rate 0 keeps the prop itself alive while its parts go.
        prop.Initialize(new DestructibleVoxelStaticMeshAttributes { VoxelHitPointPartsRate = 0f },
            new DestructibleVoxelPartsAttributes { AutoDestructRateEmptyNearestParts = 0.5f });
        DamageData? pushedWith = null;
        part.OnDestructed += (_, d) => pushedWith = d;

        _world.Frames(3);
        // One of four neighbours gone is 0.25, below the rate of 0.5, so no countdown starts
        // however long the wait.
        prop.Parts[1].ApplyDamage(Hit(1000));
        _world.Seconds(0.3f);
        Assert.False(part.IsDestructed);

        // One fixed step per frame, so the interval is counted in whole steps of 0.02 s.
        var second = Hit(1000, new Vector3(1, 0, 0));
        // Two of four reaches 0.5 and starts the 0.1 s countdown, which is five steps of 0.02 s.
        prop.Parts[2].ApplyDamage(second);
        _world.Frames(2, 0.02f);
        // Further losses during the countdown must neither restart it nor replace the push. The
        // part is whole after four steps and broken after six, carrying the second neighbour's
        // record.
        prop.Parts[3].ApplyDamage(Hit(1000));
        prop.Parts[4].ApplyDamage(Hit(1000));
        _world.Frames(2, 0.02f);
        Assert.False(part.IsDestructed);
        _world.Frames(2, 0.02f);
        Assert.True(part.IsDestructed);
        Assert.Same(second, pushedWith);
    }

    [Fact]
    public void With_rate_zero_losing_the_only_bottom_neighbour_sets_the_part_off_but_a_side_neighbour_does_not()
    {
        var prop = new VoxelPropFixture(6);
        var part = prop.Parts[0];
        // Part 5 is listed twice, as a neighbour and as the only bottom one; parts 1 to 4 are side
        // neighbours.
        VoxelPropFixture.Link(part, prop.Parts.Skip(1), bottom: new[] { prop.Parts[5] });
        prop.Initialize();

        prop.Parts[1].ApplyDamage(Hit(1000));
        _world.Seconds(0.3f);
        Assert.False(part.IsDestructed);
        // Four of six voxels remain, so the mesh lives and the break seen after 0.15 s comes from
        // the neighbour rule alone.
        prop.Parts[5].ApplyDamage(Hit(1000));
        _world.Seconds(0.15f);
        Assert.True(part.IsDestructed);
    }

    [Fact]
    public void Neighbour_breaks_set_off_nothing_when_the_rule_is_off_and_the_chain_runs_one_interval_per_link_when_on()
    {
        // This prop is stepped along with the column and checked at the very end, when a break by
        // the rule would long have happened.
        var off = new VoxelPropFixture(2, name: "Off");
        VoxelPropFixture.Link(off.Parts[0], new[] { off.Parts[1] });
        off.Initialize(null, new DestructibleVoxelPartsAttributes { EnabledAutoDestructWhenEmptyNearestParts = false });
        off.Parts[1].ApplyDamage(Hit(1000));

        // A column: each part rests on the one before it.
        var column = new VoxelPropFixture(4, name: "Column");
        // Each part has the one below as neighbour and bottom, and the one above as a plain
        // neighbour, except the top part, which has none above.
        for (int i = 1; i < 4; i++) VoxelPropFixture.Link(column.Parts[i], new[] { column.Parts[i - 1] }.Concat(i < 3 ? new[] { column.Parts[i + 1] } : Array.Empty<DestructibleVoxelParts>()), bottom: new[] { column.Parts[i - 1] });
        VoxelPropFixture.Link(column.Parts[0], new[] { column.Parts[1] });
        column.Initialize();
        column.Parts[0].ApplyDamage(Hit(1000));

        // Parts 1, 2 and 3 are due about 0.1, 0.2 and 0.3 s after the hit, and the checks fall
        // between, at 0.15, 0.25 and 0.35 s. After three breaks a quarter of the voxels is left,
        // still above a fifth, so the last part falls by the chain and not by the mesh's death.
        _world.Seconds(0.15f);
        Assert.Equal(new[] { true, true, false, false }, column.Parts.Select(p => p.IsDestructed));
        _world.Seconds(0.1f);
        Assert.Equal(new[] { true, true, true, false }, column.Parts.Select(p => p.IsDestructed));
        _world.Seconds(0.1f);
        Assert.True(column.Parts[3].IsDestructed);
        Assert.False(off.Parts[0].IsDestructed);
    }

    /// <summary>
    /// The part's own bone counts as the first: arm, spine, hip. The joint sits on the hip, so a
    /// limit of 3 just reaches it, 2 stops at the spine, and 0 looks at no bone.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(3, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void The_parent_joint_is_the_first_one_up_the_bone_chain_within_the_given_number_of_bones(int iterateNum, bool found)
    {
        var body = new GameObject("Body").AddComponent<DestructibleVoxelSkinnedMesh>();
        DestructibleVoxelBone Bone(string name, DestructibleVoxelBone? parent)
        {
            // Separate objects, so no bone inherits a joint from an ancestor transform.
            var bone = new GameObject(name).AddComponent<DestructibleVoxelBone>();
            parent?.AddChildBone(bone);
            return bone;
        }
        var hip = Bone("Hip", null);
        var joint = hip.GameObject.AddComponent<ActiveRagdoll.ActiveRagdollJoint>();
        var spine = Bone("Spine", hip);
        var arm = Bone("Arm", spine);
        // The bones are initialised once the chain is linked and the joint is on the hip.
        foreach (var b in new[] { hip, spine, arm })
            b.Initialize(body, new DestructibleVoxelSkinnedMeshAttributes(), new DestructibleVoxelBoneAttributes());
        var prop = new VoxelPropFixture(2);
        prop.Parts[0].SetVoxelBone(arm);

        Assert.Equal(found ? joint : null, prop.Parts[0].FindParentJoint(iterateNum));
        // A part without a bone has no chain to climb and gets null.
        Assert.Null(prop.Parts[1].FindParentJoint(5));
    }

    [Fact]
    public void The_same_line_run_is_destroyed_only_when_every_part_of_it_is_and_an_empty_run_always_is()
    {
        var prop = new VoxelPropFixture(3);
        // The run includes the part itself, so part 0 must break too before its run counts as
        // destroyed.
        prop.Parts[0].SetSameLinePartsList(new List<DestructibleVoxelParts> { prop.Parts[0], prop.Parts[1] });
        prop.Initialize();
        // Part 2 was given no run, so the answer is true although the part itself is whole.
        Assert.True(prop.Parts[2].IsSameLineDestructed());
        prop.Parts[1].Destruct(null);
        Assert.False(prop.Parts[0].IsSameLineDestructed());
        prop.Parts[0].Destruct(null);
        Assert.True(prop.Parts[0].IsSameLineDestructed());
    }
}
