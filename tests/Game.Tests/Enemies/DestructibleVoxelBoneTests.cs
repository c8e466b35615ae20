/*
 * Checks how damage to voxel parts spreads to bones and to the whole body, on small skeletons
 * built by BoneBodyFixture. Each fixture entry gives a bone's name, the index of its parent in the
 * list (-1 for the root) and its number of parts. The tests set up the bones, call Initialize with
 * attributes that switch off the rules not under test, break parts and then read the bone and body
 * state. The splitter tests also step frames, since that scan advances with the fixed step. The
 * last test covers the bone weight reducer, which needs no skeleton.
 */
using Engine;
using Game.Tests.Support;
using MeshVoxelization;
using Utilities;
using Xunit;

namespace Game.Tests.Enemies;

public class DestructibleVoxelBoneTests
{
    /// <summary>
    /// The share of parts left must be strictly below the rate: 4 of 10 is below 0.5, 5 of 10 is
    /// not. With the single flag set, one lost part is enough although 3 of 4 remain, but an intact
    /// bone still may not break. A rate of 0 can't be undercut, so 1 of 4 left holds.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, 0.5f, false)]
    [InlineData(1, 1, false, 0.5f, true)]
    [InlineData(10, 5, false, 0.5f, false)] // 5 of 10 is not below 0.5
    [InlineData(10, 6, false, 0.5f, true)]
    [InlineData(4, 0, true, 0.5f, false)]
    [InlineData(4, 1, true, 0.5f, true)]
    [InlineData(4, 3, false, 0f, false)]
    public void A_bone_may_be_broken_off_once_too_few_of_its_parts_remain(int parts, int broken, bool single, float rate, bool expected)
    {
        using var w = new EnemyWorld(ground: false);
        var f = new BoneBodyFixture(("Root", -1, parts));
        // Chained destruction is off and the body's threshold is 0, so the broken parts take
        // nothing else with them and the count below stays exactly parts minus broken.
        f.Initialize(new DestructibleVoxelSkinnedMeshAttributes { EnabledChainDestructibleChildBones = false, VoxelHitPointPartsRate = 0f },
            new DestructibleVoxelBoneAttributes { EnabledDestructBoneWithSingleParts = single, AutoBreakRateByExistsPartsRate = rate });
        BoneBodyFixture.Break(f["Root"], broken);
        Assert.Equal(expected, f["Root"].CanDestructBone);
        Assert.Equal(parts - broken, f["Root"].CurrentPartsNum);
    }

    [Fact]
    public void The_third_of_four_parts_breaks_the_limb_and_its_descendants_with_that_hit()
    {
        using var w = new EnemyWorld(ground: false);
        var f = new BoneBodyFixture(("Torso", -1, 4), ("Arm", 0, 4), ("Hand", 1, 2));
        f.Initialize(new DestructibleVoxelSkinnedMeshAttributes { VoxelHitPointPartsRate = 0f });
        // Keeps the damage each part was destroyed with, so the test can tell which hit is
        // credited for parts that were never struck themselves.
        var records = new Dictionary<DestructibleVoxelParts, DamageData?>();
        foreach (var p in f.Body.VoxelParts) p.OnDestructed += (part, data) => records[part] = data;
        var arm = f["Arm"];

        arm.VoxelParts[0].ApplyDamage(new DamageData { Damage = 10000f });
        arm.VoxelParts[1].ApplyDamage(new DamageData { Damage = 10000f });
        // Two of four parts are left, and the arm still holds; two records mean that no other part
        // went with them.
        Assert.Equal(2, records.Count);
        Assert.False(f["Arm"].IsDestructed);

        var third = new DamageData { Damage = 10000f };
        arm.VoxelParts[2].ApplyDamage(third);

        Assert.True(arm.IsDestructed);
        Assert.True(f["Hand"].IsDestructed);
        Assert.False(f["Torso"].IsDestructed);
        // The third hit leaves one part of four. That part and the hand's parts, all unstruck,
        // must report the very same damage object, so the cause of the break is passed down the
        // limb but not up to the torso.
        Assert.Same(third, records[arm.VoxelParts[3]]);
        Assert.All(f["Hand"].VoxelParts, p => Assert.Same(third, records[p]));
        Assert.All(f["Torso"].VoxelParts, p => Assert.False(p.IsDestructed));
    }

    [Fact]
    public void Without_chained_destruction_limbs_never_break_off_but_the_body_still_dies_by_its_voxel_count()
    {
        using var w = new EnemyWorld(ground: false);
        var f = new BoneBodyFixture(("Torso", -1, 5), ("Arm", 0, 5));
        // The body's threshold is 0.2 of all its voxels, 10 here. After the arm loses four, 6 of
        // 10 remain and the body lives.
        f.Initialize(new DestructibleVoxelSkinnedMeshAttributes { EnabledChainDestructibleChildBones = false, VoxelHitPointPartsRate = 0.2f });
        int deaths = 0;
        f.Body.OnDead += _ => deaths++;

        BoneBodyFixture.Break(f["Arm"], 4);
        Assert.Equal(1, f["Arm"].CurrentPartsNum);
        Assert.False(f.Body.IsDead);

        BoneBodyFixture.Break(f["Torso"], 4); // 2 of 10 voxels left: at the 20 % threshold
        // Reaching the threshold is enough for the body, whereas a bone must fall below its own
        // rate.
        Assert.True(f.Body.IsDead);
        Assert.Equal(1, deaths);
        // Death also destroys the two voxels that were left, and it is still reported only once.
        Assert.All(f.Body.VoxelParts, p => Assert.True(p.IsDestructed));
    }

    [Theory]
    [InlineData(true, new string[0], "Arm", true)]        // an empty critical list counts as all destroyed
    [InlineData(true, new[] { "Head" }, "Arm", false)]
    [InlineData(true, new[] { "Head" }, "Head", true)]
    [InlineData(true, new[] { "Head", "Arm" }, "Head", false)]
    [InlineData(false, new[] { "Head" }, "Head", false)]
    public void Critical_bones_kill_the_body_once_all_of_them_are_destroyed(bool enabled, string[] critical, string destroyed, bool dead)
    {
        using var w = new EnemyWorld(ground: false);
        var f = new BoneBodyFixture(("Torso", -1, 2), ("Head", 0, 1), ("Arm", 0, 1));
        // With a voxel threshold of 0, the three voxels left after the break can't kill the body,
        // so a death here comes from the critical list alone. The list needs the fixture's bones,
        // so it is filled before Initialize.
        var attributes = new DestructibleVoxelSkinnedMeshAttributes
        {
            VoxelHitPointPartsRate = 0f,
            EnabledCricicalBones = enabled,
            CriticalBones = critical.Select(n => f[n]).ToList(),
        };
        f.Initialize(attributes);
        // Head and Arm have one part each, so a single break destroys the bone. With both listed
        // as critical, losing only the Head isn't enough.
        BoneBodyFixture.Break(f[destroyed], 1);
        Assert.True(f[destroyed].IsDestructed);
        Assert.Equal(dead, f.Body.IsDead);
    }

    [Fact]
    public void The_body_dies_when_its_last_bone_is_destroyed_and_bones_report_it_once()
    {
        using var w = new EnemyWorld(ground: false);
        var f = new BoneBodyFixture(("Torso", -1, 1), ("Arm", 0, 1));
        f.Initialize(new DestructibleVoxelSkinnedMeshAttributes { VoxelHitPointPartsRate = 0f, EnabledChainDestructibleChildBones = false });
        var destroyed = new List<string>();
        f.Body.OnDestructedBone += b => destroyed.Add(b.Name);

        BoneBodyFixture.Break(f["Arm"], 1);
        // Breaking a bone that is already gone must not add a second entry to the list of reported
        // bones.
        BoneBodyFixture.Break(f["Arm"], 1);
        Assert.False(f.Body.IsDead);
        Assert.Equal(new[] { "Torso" }, f.Body.GetAliveBones().Select(b => b.Name));

        // The torso is the last bone alive. The body dies with it although the voxel threshold is
        // 0, and from then on picking a live bone gives null.
        BoneBodyFixture.Break(f["Torso"], 1);
        Assert.True(f.Body.IsDead);
        Assert.Equal(new[] { "Arm", "Torso" }, destroyed);
        Assert.Empty(f.Body.GetAliveBones());
        Assert.Null(f.Body.PickAliveBone());
    }

    [Fact]
    public void The_splitter_scan_examines_its_budget_of_parts_per_fixed_step_and_breaks_off_a_cut_limb()
    {
        using var w = new EnemyWorld(ground: false);
        // Ten parts in hierarchy order: torso 0-5, arm 6-9.
        var f = new BoneBodyFixture(("Torso", -1, 6), ("Arm", 0, 4));
        var arm = f["Arm"];
        var torso = f["Torso"];
        // The arm's first part hangs on a run of two torso parts; every other part on one that never breaks.
        foreach (var p in torso.VoxelParts.Concat(arm.VoxelParts.Skip(1))) p.SetSameLinePartsList(new List<DestructibleVoxelParts> { torso.VoxelParts[5] });
        // The arm stays attached through this run only while torso parts 0 or 1 exist; torso part
        // 5, used for the others, is left intact throughout.
        arm.VoxelParts[0].SetSameLinePartsList(new List<DestructibleVoxelParts> { torso.VoxelParts[0], torso.VoxelParts[1] });
        var splitter = new DestructibleVoxelBoneTransformSplitterList { ConsiderBones = { arm.Transform } };
        // The list names the bones that may be split off, and it is handed over before Initialize.
        // The torso isn't on it.
        f.Body.PrepareSplitter(new List<DestructibleVoxelBoneTransformSplitterList> { splitter });
        // At most three parts are examined per step. The bone rate of 0 keeps the ordinary rule
        // for too few parts from breaking a limb, which leaves the scan as the only cause.
        f.Initialize(new DestructibleVoxelSkinnedMeshAttributes { CheckSameLineNumLimit = 3, VoxelHitPointPartsRate = 0f },
            new DestructibleVoxelBoneAttributes { AutoBreakRateByExistsPartsRate = 0f });

        w.Frames(1);
        Assert.Equal(3, f.Body.CurrentCheckSameLinePartsIndex);
        // The test relies on these two being torso parts 0 and 1, the whole run. The arm still
        // stands right afterwards, because a cut is noticed only when the scan comes to the part
        // that hangs on it.
        BoneBodyFixture.Break(torso, 2);
        Assert.False(arm.IsDestructed);

        // The cursor reaches index 6 (the arm's first part) in the step that examines indices 4, 5 and 6.
        w.Frames(1);
        Assert.Equal(6, f.Body.CurrentCheckSameLinePartsIndex);
        Assert.True(arm.IsDestructed);
        Assert.All(arm.VoxelParts, p => Assert.True(p.IsDestructed));
        Assert.Equal(4, torso.CurrentPartsNum);
    }

    [Fact]
    public void A_listed_bone_whose_part_has_no_connecting_run_breaks_off_when_that_part_is_first_examined()
    {
        using var w = new EnemyWorld(ground: false);
        var f = new BoneBodyFixture(("Torso", -1, 2), ("Arm", 0, 2));
        // No part is given a connecting run here, and a missing run counts as a cut. The torso
        // parts have none either, but only the listed arm may break off.
        f.Body.PrepareSplitter(new List<DestructibleVoxelBoneTransformSplitterList> { new() { ConsiderBones = { f["Arm"].Transform } } });
        f.Initialize(new DestructibleVoxelSkinnedMeshAttributes { CheckSameLineNumLimit = 1, VoxelHitPointPartsRate = 0f });
        w.Frames(1);
        Assert.False(f["Arm"].IsDestructed); // examined the part at index 1, a torso part
        // With a budget of one part per step, the second step reaches index 2, the arm's first
        // part after the torso's 0 and 1.
        w.Frames(1);
        Assert.True(f["Arm"].IsDestructed);
        Assert.False(f["Torso"].IsDestructed);
    }

    [Fact]
    public void Bones_find_the_root_bone_the_nearest_joint_and_count_their_parts_at_initialisation()
    {
        using var w = new EnemyWorld(ground: false);
        var noBones = new GameObject("Empty").AddComponent<DestructibleVoxelSkinnedMesh>();
        // A body without bones must get through this with a warning and an empty list of live
        // bones, not an exception.
        noBones.Initialize(null, null, null);
        Assert.Contains("invalid root voxel bone", Log.Messages(LogLevel.Warning));
        Assert.Empty(noBones.GetAliveBones());

        var f = new BoneBodyFixture(("Torso", -1, 3), ("Arm", 0, 2), ("Hand", 1, 1));
        // Added before Initialize, which looks the joints up. The search goes from a bone towards
        // the root: the hand finds the arm's joint, while the torso above it gets none.
        var joint = f["Arm"].GameObject.AddComponent<ActiveRagdoll.ActiveRagdollJoint>();
        f.Initialize();
        Assert.Same(f["Torso"], f.Body.RootBone);
        Assert.Equal(new[] { "Torso", "Arm", "Hand" }, f["Torso"].GetAllBones().Select(b => b.Name));
        Assert.Null(f["Torso"].ActiveRagdollJoint);
        Assert.Same(joint, f["Arm"].ActiveRagdollJoint);
        Assert.Same(joint, f["Hand"].ActiveRagdollJoint);
        Assert.Equal(3, f["Torso"].InitialPartsNum);
        Assert.Same(f["Arm"].VoxelParts[0], f["Arm"].PickAliveParts());
        BoneBodyFixture.Break(f["Hand"], 1);
        Assert.Null(f["Hand"].PickAliveParts());
    }

    [Fact]
    public void Weapon_anchors_are_looked_up_by_position_in_the_list()
    {
        using var w = new EnemyWorld(ground: false);
        var f = new BoneBodyFixture(("Torso", -1, 1));
        var anchors = Enumerable.Range(0, 5).Select(i => new WeaponAnchorInfo { WeaponAnchorType = WeaponAnchorTypes.Spine }).ToList();
        f.Body.Configure(null, null, null, anchors);
        // All five anchors carry the type Spine, yet asking for RightHand gives the one at index
        // 2. The enum value serves as the list index and the anchor's own type isn't consulted, so
        // the list must keep the enum's order.
        Assert.Same(anchors[2], f.Body.GetWeaponAnchorInfo(WeaponAnchorTypes.RightHand));
    }

    /// <summary>
    /// On a tie the earlier influence wins: 0.4 against 0.4 keeps bone 3. In the second case 0.5 is
    /// the largest, so bone 7 is chosen.
    /// </summary>
    [Theory]
    [InlineData(3, 0.4f, 7, 0.4f, 2, 0.2f, 0f, 3)]
    [InlineData(3, 0.2f, 7, 0.5f, 2, 0.3f, 0f, 7)]
    [InlineData(1, 0f, 4, 0f, 5, 0f, 0.1f, 0)] // only the fourth influence weighs: its index is 0
    public void Reduced_skinning_keeps_each_vertex_on_its_strongest_bone(int b0, float w0, int b1, float w1, int b2, float w2, float w3, int expected)
    {
        using var w = new EnemyWorld(ground: false);
        var go = new GameObject("Skin");
        var source = go.AddComponent<SkinnedMeshRenderer>();
        source.SharedMesh = new Mesh("Source")
        {
            Vertices = new System.Numerics.Vector3[2],
            BoneWeights = new[]
            {
                new BoneWeight { BoneIndex0 = b0, Weight0 = w0, BoneIndex1 = b1, Weight1 = w1, BoneIndex2 = b2, Weight2 = w2, BoneIndex3 = 0, Weight3 = w3 },
                new BoneWeight { BoneIndex0 = 9, Weight0 = 1f },
            },
        };
        var target = new GameObject("Target").AddComponent<SkinnedMeshRenderer>();
        var reducer = go.AddComponent<SkinnedMeshBoneWeightReducer>();
        reducer.Configure(source, target);
        reducer.GenerateSkinnedMesh();

        var weights = target.SharedMesh!.BoneWeights!;
        // The winning index is written to all four slots with the full weight in the first, so
        // whichever slot is read names the same bone.
        Assert.Equal(new BoneWeight { BoneIndex0 = expected, BoneIndex1 = expected, BoneIndex2 = expected, BoneIndex3 = expected, Weight0 = 1f }, weights[0]);
        Assert.Equal(9, weights[1].BoneIndex3);
        Assert.Contains("[SkinnedMeshBoneWeightReducer.GenerateSkinnedMesh] bone weight length: 2", Log.Messages());
    }
}
