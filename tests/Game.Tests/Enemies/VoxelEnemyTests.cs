/*
 * Checks the voxel enemies in a simulated world: how they stand, how hits wear down and throw
 * their lumps, how a break spreads between joints and bones, how death is reported, and how loose
 * lumps come to rest. Tests that need a body open an EnemyWorld first, create the enemy inside it
 * and often run frames before they act, so that the body is set up or settled. Joint and Bone find
 * the physics side and the voxel side of one body part under the same name, which lets a test
 * strike one side and assert on the other.
 */
using System.Numerics;
using ActiveRagdoll;
using Engine;
using Game.Tests.Support;
using MeshVoxelization;
using Utilities;
using Xunit;

namespace Game.Tests.Enemies;

public class VoxelEnemyTests
{
    /// <summary>
    /// Needs an open EnemyWorld. By default the enemy stands at Z = 5 and faces -Z, back toward the
    /// origin, so a blow from lower Z meets its front and throws pieces along +Z.
    /// </summary>
    private static VoxelCharacter Spawn(float yaw = 180f, Vector3? at = null, string kind = EnemyContent.GruntKind)
    {
        var level = new GameObject("Level");
        return EnemyContent.CreateSpawner(level.Transform, at ?? new Vector3(0f, 0f, 5f), yaw, kind).Initialize()!;
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a misspelt or duplicated joint
    /// fails the test at the lookup.
    /// </summary>
    private static ActiveRagdollJoint Joint(VoxelCharacter c, string name) =>
        c.DestructibleVoxelRagdoll!.ActiveRagdollJoints.Single(j => j.Name == name);

    private static DestructibleVoxelBone Bone(VoxelCharacter c, string name) =>
        c.DestructibleVoxelRagdoll!.DestructibleVoxelSkinnedMesh!.VoxelBones.Single(b => b.Name == name);

    /// <summary>
    /// The height is the lower end of a band 0.1 wide: a grunt's hips must rest between 0.85 and
    /// 0.95, a brute's between 1.12 and 1.22.
    /// </summary>
    [Theory]
    [InlineData(0f, EnemyContent.GruntKind, 0.85f)]
    [InlineData(90f, EnemyContent.GruntKind, 0.85f)]
    [InlineData(180f, EnemyContent.GruntKind, 0.85f)]
    [InlineData(-90f, EnemyContent.GruntKind, 0.85f)]
    [InlineData(180f, EnemyContent.BruteKind, 1.12f)]
    public void An_enemy_stands_still_on_the_track_facing_its_spawners_forward(float yaw, string kind, float hipsHeight)
    {
        using var w = new EnemyWorld();
        var c = Spawn(yaw, kind: kind);
        var hips = Joint(c, "Hips");
        // The expected heading is worked out from the yaw alone, not read from the spawner; a yaw
        // of 180 gives -Z.
        var forward = MathEx.Rotate(MathEx.Euler(0f, yaw, 0f), Vector3.UnitZ);
        // Set down already facing its heading: it never swings round to it.
        for (int i = 0; i < 50; i++)
        {
            w.Frames(1);
            // The first two steps are let off while the body is set up. A dot product above 0.97
            // keeps the heading within about 14 degrees.
            if (i >= 2) Assert.True(Vector3.Dot(hips.Transform.Forward, forward) > 0.97f, $"faces {hips.Transform.Forward} at step {i}");
        }
        w.Seconds(1f);
        // Read after the body has had time to settle. Over the next 25 frames the height may end
        // less than 0.01 away from this, and the peak speed of hips and left foot must stay under
        // 0.1.
        float y = hips.Transform.Position.Y;
        var maxSpeed = 0f;
        for (int i = 0; i < 25; i++)
        {
            w.Frames(1);
            maxSpeed = MathF.Max(maxSpeed, hips.Rigidbody!.Velocity.Length());
            maxSpeed = MathF.Max(maxSpeed, Joint(c, "LeftFoot").Rigidbody!.Velocity.Length());
        }
        Assert.True(Vector3.Dot(hips.Transform.Forward, forward) > 0.97f, $"faces {hips.Transform.Forward}");
        Assert.True(Vector3.Dot(hips.Transform.Up, Vector3.UnitY) > 0.98f);
        Assert.InRange(hips.Transform.Position.Y, hipsHeight, hipsHeight + 0.1f);
        Assert.True(MathF.Abs(hips.Transform.Position.Y - y) < 0.01f);
        Assert.True(maxSpeed < 0.1f, $"moves at {maxSpeed} m/s while standing");
        Assert.True(Joint(c, "LeftFoot").Transform.Position.Y > 0.15f); // not sinking through the track
        w.AssertNoErrors();
    }

    [Fact]
    public void The_ball_finds_the_enemy_two_levels_above_a_parts_body_and_one_above_a_joints_controller()
    {
        using var w = new EnemyWorld();
        var c = Spawn();
        w.Frames(1);
        var part = Bone(c, "Chest").VoxelParts[0];
        Assert.True(DestructibleVoxelParts.TryGetComponentWithTag(part.GameObject, EnemyContent.PartsTagName, out var found));
        // The climb is two parents from the mesh but one from the controller further down. These
        // depths are fixed here, so nesting the character template differently fails this test.
        Assert.Same(c, found!.OwnerDestructibleVoxelMesh!.Transform.Parent!.Parent!.GetComponent<VoxelCharacter>());
        var joint = Joint(c, "LeftLowerLeg");
        Assert.True(ActiveRagdollJoint.TryGetComponentWithTag(joint.GameObject, EnemyContent.JointTagName, out var foundJoint));
        Assert.Same(c, foundJoint!.OwnerActiveRagdollController!.Transform.Parent!.GetComponent<VoxelCharacter>());
        // The tag has to match as well as the component: the same joint is not found under the
        // parts' tag.
        Assert.False(ActiveRagdollJoint.TryGetComponentWithTag(joint.GameObject, EnemyContent.PartsTagName, out _));
        Assert.Equal((VoxelContent.PartsLayer, EnemyContent.JointLayer), (part.GameObject.Layer, joint.GameObject.Layer));
    }

    [Fact]
    public void The_root_turn_uses_the_clockwise_angle_of_the_heading()
    {
        // The arguments are X and Z, and the angle is measured from +Z. Left, (-1, 0), gives -90,
        // and straight back gives 180 rather than -180.
        Assert.Equal(-90f, MathUtilities.GetAngleByDirection(-1f, 0f), 3);
        Assert.Equal(180f, MathUtilities.GetAngleByDirection(0f, -1f), 3);
    }

    /// <summary>
    /// Offsets from the lump's centre to the point of impact. The raw throw runs the opposite way:
    /// (0.3, -2, 0), a blow from below, points up and slightly to -X with no forward part.
    /// </summary>
    public static TheoryData<Vector3> Impacts => new()
    {
        new Vector3(0f, 0f, 1.5f),   // in front of the lump: thrown on anyway
        new Vector3(0f, 0f, 0f),     // at its centre
        new Vector3(-1f, 0.5f, -1f), // behind and to the left, a little above
        new Vector3(0.3f, -2f, 0f),  // from below
    };

    [Theory]
    [MemberData(nameof(Impacts))]
    public void A_struck_lump_is_thrown_away_from_the_ball_but_never_backward_or_downward(Vector3 impactOffset)
    {
        using var w = new EnemyWorld();
        var c = Spawn();
        w.Frames(2);
        var part = Bone(c, "Chest").VoxelParts[3];
        DamageData? record = null;
        // The second argument is the damage that broke the lump. The handler must be added before
        // the blow, because the break happens inside the call that applies it.
        part.OnDestructed += (_, d) => record = d;
        var impact = part.WorldCenterPosition + impactOffset;

        c.ApplyDamageToParts(impact, part, 10000f);

        Assert.NotNull(record);
        var f = record!.Force;
        // The force has a fixed length of 150, however far the 10000 damage exceeds what the lump
        // can take.
        Assert.Equal(150f, f.Length(), 2);
        var raw = MathEx.Normalized(part.WorldCenterPosition - impact);
        var d = Vector3.Normalize(f);
        Assert.True(d.Z > 0f && d.Y > 0f, $"thrown along {d}");
        // Where the raw direction lacks them, the drawn shares (0.2 to 0.3 each) replace its forward and upward parts.
        if (raw.Z < 0.2f && raw.Y < 0.2f) Assert.InRange(d.Z / d.Y, 0.2f / 0.3f - 1e-4f, 0.3f / 0.2f + 1e-4f);
        // Replacing the upward part and normalizing again scale X and Z alike, so their ratio
        // survives. The offset (-1, 0.5, -1) gives a raw direction of about (0.67, -0.33, 0.67),
        // and Z / X stays 1.
        if (raw.Z >= 0.3f) Assert.Equal(raw.Z / raw.X, d.Z / d.X, 3);
        // A blow at the very centre has no direction of its own, so only the forward and upward
        // shares remain and nothing goes sideways.
        if (impactOffset == Vector3.Zero) Assert.Equal(0f, d.X);
        Assert.Equal(ForceMode.Force, record.ForceMode);
        Assert.True(part.IsDestructed);
        Assert.NotNull(part.Rigidbody);
    }

    [Fact]
    public void A_hit_pushes_the_spine_away_from_the_ball()
    {
        using var w = new EnemyWorld();
        var c = Spawn(0f);
        w.Seconds(1f);
        var spine = c.SpineRigidbody!;
        // The struck lump is on the foot and the damage is only 1, which shows that the spine is
        // pushed even when the hit is elsewhere and breaks nothing.
        var part = Bone(c, "LeftFoot").VoxelParts[0];
        // The impact lies one unit to the -X side of the spine at its own height, so the push must
        // run along +X.
        c.ApplyDamageToParts(spine.Position + new Vector3(-1f, 0f, 0f), part, 1f);
        // Read after the hit but before any frame: the push shows up in the velocity only when
        // physics steps.
        var before = spine.Velocity;
        w.Frames(2);
        Assert.True(spine.Velocity.X - before.X > 0.01f, $"{before} -> {spine.Velocity}");
        Assert.False(part.IsDestructed);
    }

    [Fact]
    public void A_joint_hit_breaks_its_whole_limb_at_once_and_throws_it_forward()
    {
        using var w = new EnemyWorld();
        var c = Spawn();
        w.Seconds(1f);
        var arm = Joint(c, "LeftUpperArm");
        var broken = new List<string>();
        // Keeps the order of the breaks, which must run outward from the struck joint to the hand.
        c.DestructibleVoxelRagdoll!.ActiveRagdollController!.OnBrokenJoint += j => broken.Add(j.Name);

        // The checks below follow without a frame between, so the whole limb has to break inside
        // this call.
        c.ApplyDamageToJoint(arm.WorldPosition + new Vector3(0f, 0f, -1f), arm, 10000f);

        Assert.All(new[] { "LeftUpperArm", "LeftLowerArm", "LeftHand" }, n => Assert.True(Bone(c, n).IsDestructed));
        Assert.Equal(new[] { "LeftUpperArm", "LeftLowerArm", "LeftHand" }, broken);
        Assert.False(Bone(c, "Chest").IsDestructed);
        Assert.False(c.DestructibleVoxelRagdoll.DestructibleVoxelSkinnedMesh!.IsDead);
        // The baseline for the throw. The blow came from the -Z side, so the next step must add
        // speed along +Z.
        var v = arm.Rigidbody!.Velocity;
        w.Frames(1);
        Assert.True(arm.Rigidbody.Velocity.Z - v.Z > 0f);
    }

    [Fact]
    public void A_forearm_losing_its_last_lump_breaks_its_joint_and_the_hands_and_the_hand_falls_without_a_push()
    {
        using var w = new EnemyWorld();
        var c = Spawn();
        w.Frames(2);
        var forearm = Bone(c, "RightLowerArm");
        var records = new List<DamageData?>();
        foreach (var p in Bone(c, "RightHand").VoxelParts) p.OnDestructed += (_, d) => records.Add(d);
        var broken = new List<string>();
        c.DestructibleVoxelRagdoll!.ActiveRagdollController!.OnBrokenJoint += j => broken.Add(j.Name);

        // Here the damage goes to the lumps and not to the joint; the joint breaks as a result of
        // its bone running out of lumps.
        foreach (var p in forearm.VoxelParts) p.ApplyDamage(10000f);

        Assert.Equal(new[] { "RightLowerArm", "RightHand" }, broken);
        // The break spreads outward only: the upper arm, nearer the body, keeps its joint.
        Assert.True(Joint(c, "RightUpperArm").ConfigurableJoint is not null);
        // The count is checked first because Assert.All also passes on an empty list. It also
        // shows that no lump reported its break twice.
        Assert.Equal(Bone(c, "RightHand").VoxelParts.Count, records.Count);
        // The hand's lumps come off because the joint above them broke, not through a hit, so they
        // carry no damage record and get no push.
        Assert.All(records, Assert.Null);
    }

    [Fact]
    public void A_joint_torn_by_force_breaks_its_bones_lumps_off()
    {
        using var w = new EnemyWorld();
        var c = Spawn();
        w.Frames(2);
        var hand = Joint(c, "LeftHand");
        // A limit so low that the load the joint already bears tears it within the next frames, so
        // the break starts in physics and not in a damage call.
        hand.ConfigurableJoint!.BreakForce = 1f;
        w.Frames(2);
        Assert.Single(EnemyWorld.Lines("[ActiveRagdollJoint.OnJointBreak] joint name: LeftHand, break force: "));
        Assert.True(hand.IsBroken);
        Assert.All(Bone(c, "LeftHand").VoxelParts, p => Assert.True(p.IsDestructed));
        // The bone nearer the body stays whole when the joint beyond it tears.
        Assert.False(Bone(c, "LeftLowerArm").IsDestructed);
    }

    [Fact]
    public void Losing_the_head_kills_the_body_which_collapses_into_loose_lumps_once()
    {
        using var w = new EnemyWorld();
        var c = Spawn();
        w.Frames(2);
        var ragdoll = c.DestructibleVoxelRagdoll!;
        int deaths = 0;
        ragdoll.OnDeadMesh += _ => deaths++;
        var head = Joint(c, "Head");

        c.ApplyDamageToJoint(head.WorldPosition + new Vector3(0f, 0f, -1f), head, 10000f);
        // A second request for death after the head is already lost; the counts below must still
        // be one.
        ragdoll.SetNeedsDead();
        w.Frames(3);

        Assert.Equal(1, deaths);
        Assert.Single(EnemyWorld.Lines("[Enemy.OnDeadMeshHandler]"));
        Assert.All(ragdoll.DestructibleVoxelSkinnedMesh!.VoxelParts, p => Assert.True(p.IsDestructed));
        Assert.All(ragdoll.ActiveRagdollJoints, j => Assert.True(j.IsBroken));
        Assert.False(ragdoll.Animator!.Enabled);
        Assert.True(Bone(c, "Head").ProxyBlock!.IsBroken);
        Assert.Equal(0f, ragdoll.ActiveRagdollController!.AliveLowerBodyActiveRagdollJointsRate);
        // With no joint left alive the pick gives null instead of throwing, so callers have to
        // expect that.
        Assert.Null(ragdoll.ActiveRagdollController.PickAliveJoint());
        Assert.Equal(FacialExpressionController.FacialExpressionTypes.Dead, c.FacialExpressionController!.CurrentFacialType);
        // Nothing visible is left on the skeleton, and its bodies are gone from the track; the lumps fly on.
        Assert.Empty(c.GetComponentsInChildren<Rigidbody>());
        Assert.Empty(c.GetComponentsInChildren<MeshRenderer>());
        // The lumps are active and have bodies, yet the search under the character finds none, so
        // they no longer hang below it in the tree.
        Assert.All(ragdoll.DestructibleVoxelSkinnedMesh.VoxelParts, p => Assert.True(p.GameObject.ActiveInHierarchy && p.Rigidbody is not null));
    }

    /// <summary>
    /// The seed goes to the world, so the same checks run over three different sets of random
    /// draws.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_shattered_enemys_lumps_settle_on_the_track_without_sinking_or_flying_off(int seed)
    {
        using var w = new EnemyWorld(seed);
        var c = Spawn();
        w.Seconds(1f);
        var head = Joint(c, "Head");
        c.ApplyDamageToJoint(head.WorldPosition + new Vector3(0f, 0f, -1f), head, 10000f);
        var parts = c.DestructibleVoxelRagdoll!.DestructibleVoxelSkinnedMesh!.VoxelParts;
        float fastest = 0f;
        for (int i = 0; i < 150; i++)
        {
            w.Frames(1);
            // The peak over all lumps and all 150 frames, so a short burst of speed is caught even
            // if the lump is at rest by the end.
            fastest = MathF.Max(fastest, parts.Max(p => p.Rigidbody!.Velocity.Length()));
        }
        Assert.All(parts, p => Assert.True(p.Collider!.Bounds.Max.Y > 0.02f, $"{p.Name} sank to {p.Collider.Bounds.Max.Y}"));
        Assert.All(parts, p => Assert.True(Vector3.Distance(p.Transform.Position, new Vector3(0f, 0f, 5f)) < 6f, $"{p.Name} flew to {p.Transform.Position}"));
        Assert.True(fastest < 8f, $"a lump flew at {fastest} m/s");
        // An average, so one lump that is still rocking does not fail the test as long as the heap
        // as a whole is at rest.
        Assert.True(parts.Average(p => p.Rigidbody!.Velocity.Length()) < 0.3f);
    }

    [Fact]
    public void A_broken_lump_dropped_on_another_comes_to_rest_on_top_of_it()
    {
        using var w = new EnemyWorld();
        var c = Spawn();
        w.Frames(2);
        var lumps = Bone(c, "Chest").VoxelParts.Take(2).ToList();
        // Broken with no damage record, the lumps come loose without being thrown.
        foreach (var lump in lumps) lump.Destruct(null);
        var (lower, upper) = (lumps[0], lumps[1]);
        // Each lying on its widest side, so the stack stands.
        void Place(DestructibleVoxelParts lump, float bottom, float z = 0f)
        {
            var size = lump.Collider!.Bounds.Size;
            lump.Rigidbody!.Rotation = size.Y > MathF.Min(size.X, size.Z) ? MathEx.Euler(0f, 0f, 90f) : Quaternion.Identity;
            lump.Rigidbody.Velocity = lump.Rigidbody.AngularVelocity = Vector3.Zero;
            // The bounds are read again only after a frame, once they reflect the new rotation,
            // because the move below is worked out from them.
            w.Frames(1);
            var bounds = lump.Collider!.Bounds;
            // Moves the body by the gap between the wanted spot and the bounds, since its position
            // need not be the centre of its box. A lump whose bottom is at 0.4 and should be at
            // 0.05 goes down by 0.35. X = 3 is clear of the enemy.
            lump.Rigidbody.Position += new Vector3(3f, bottom, z) - new Vector3(bounds.Center.X, bounds.Min.Y, bounds.Center.Z);
        }
        Place(lower, 0.05f);
        // The upper lump waits 4 units away so that the lower one can settle alone; its top is
        // measured only after that.
        Place(upper, 0.05f, z: 4f);
        w.Seconds(1f);
        Place(upper, lower.Collider!.Bounds.Max.Y + 0.1f);
        w.Seconds(1.5f);

        float lowerTop = lower.Collider!.Bounds.Max.Y;
        Assert.True(lower.Collider.Bounds.Min.Y > -0.02f, $"the lower lump sank to {lower.Collider.Bounds.Min.Y}");
        // The lumps may overlap by up to 0.05, which leaves room for contact slack but not for one
        // sinking into the other.
        Assert.True(upper.Collider!.Bounds.Min.Y > lowerTop - 0.05f, $"the upper lump's bottom {upper.Collider.Bounds.Min.Y} is below the lower's top {lowerTop}");
        Assert.Equal(VoxelContent.DebrisLayer, upper.GameObject.Layer);
    }

    [Fact]
    public void A_lump_breaking_loose_falls_out_of_its_bones_body_and_then_collides_with_it()
    {
        using var w = new EnemyWorld();
        var c = Spawn();
        w.Seconds(1f);
        var chest = Joint(c, "Chest");
        var lump = Bone(c, "Chest").VoxelParts[0];
        var neighbor = lump.NeighborPartsList[0];
        // The lump must start inside the body, or the checks on ignored collisions would prove
        // nothing.
        Assert.True(lump.Collider!.Bounds.Intersects(chest.Collider!.Bounds));

        lump.Destruct(null);
        neighbor.Destruct(null);
        // While the two overlap their collisions are ignored; otherwise the solver would force
        // them apart and shoot the lump out.
        Assert.True(Physics.GetIgnoreCollision(lump.Collider, chest.Collider));
        // Broken together, touching, the two start apart from each other too.
        Assert.True(Physics.GetIgnoreCollision(neighbor.Collider!, lump.Collider));
        w.Frames(1);
        // Still inside: no push out of the body.
        Assert.True(lump.Rigidbody!.Velocity.Length() < 1f, $"shot out at {lump.Rigidbody.Velocity.Length()} m/s");
        // Runs until the boxes part, for at most 150 frames, so a lump that stays stuck ends in
        // the assertion below and not in an endless loop.
        for (int i = 0; i < 150 && lump.Collider.Bounds.Intersects(chest.Collider.Bounds); i++) w.Frames(1);
        Assert.False(lump.Collider.Bounds.Intersects(chest.Collider.Bounds), "the lump never left the body");
        // The pair collides again only after a frame has run with the two apart.
        w.Frames(1);
        Assert.False(Physics.GetIgnoreCollision(lump.Collider, chest.Collider));
    }

    [Fact]
    public void Asking_for_death_kills_the_body_on_the_next_frame_and_reports_it_once()
    {
        using var w = new EnemyWorld();
        var c = Spawn();
        w.Frames(2);
        var ragdoll = c.DestructibleVoxelRagdoll!;
        int deaths = 0;
        ragdoll.OnDeadMesh += _ => deaths++;
        // This only records the wish: the mesh is still alive right after the call and dies when
        // frames run.
        ragdoll.SetNeedsDead();
        Assert.False(ragdoll.DestructibleVoxelSkinnedMesh!.IsDead);
        w.Frames(3);
        Assert.True(ragdoll.DestructibleVoxelSkinnedMesh.IsDead);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void An_enemys_head_keeps_a_tenth_of_a_turn_toward_the_camera_until_it_breaks_off()
    {
        using var w = new EnemyWorld();
        // Nothing hands this camera to the enemy; the tag marks it as the main camera the head
        // turns to.
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(6f, 4f, -4f);
        var c = Spawn();
        var head = (DestructibleVoxelProxyBlockHead)Bone(c, "Head").ProxyBlock!;
        // Taken before any frame, while the head has not yet been turned, so it holds the rest
        // pose relative to the parent.
        var initialLocal = head.Transform.LocalRotation;
        w.Seconds(1f);

        for (int i = 0; i < 3; i++)
        {
            w.Frames(1);
            // The rest pose is rebuilt from the parent's present rotation, so sway of the skeleton
            // does not count as turning.
            var rest = head.Transform.Parent!.Rotation * initialLocal;
            var target = MathEx.LookRotation(MathEx.Normalized(camera.Transform.Position - head.Transform.Position), MathEx.Up);
            float turned = MathEx.Angle(rest, head.Transform.Rotation);
            // With the camera 60 degrees off the rest pose, the head must be turned by 6, give or
            // take half a degree. Checking three frames in a row shows that the turn does not add
            // up from step to step.
            Assert.True(MathF.Abs(turned - 0.1f * MathEx.Angle(rest, target)) < 0.5f, $"turned {turned}° of {MathEx.Angle(rest, target)}°");
            // Without this, a camera almost straight ahead would let the check above pass with a
            // head that hardly turns.
            Assert.True(turned > 2f);
        }

        var headJoint = Joint(c, "Head");
        c.ApplyDamageToJoint(headJoint.WorldPosition + new Vector3(0f, 0f, -1f), headJoint, 10000f);
        Assert.True(head.IsBroken);
        // 3 radians a second is about 172 degrees a second, so a free head passes 5 degrees in
        // roughly 0.03 seconds.
        head.Rigidbody!.AngularVelocity = new Vector3(0f, 3f, 0f);
        var before = head.Transform.Rotation;
        w.Frames(3);
        // Flying on its own, it spins as its body does instead of being turned back each step.
        Assert.True(MathEx.Angle(before, head.Transform.Rotation) > 5f);
    }

    [Theory]
    [InlineData(EnemyContent.GruntKind)]
    [InlineData(EnemyContent.BruteKind)]
    public void Humanoid_bones_are_found_on_the_animated_twin_and_their_joints_are_the_ones_that_follow_them(string kind)
    {
        using var w = new EnemyWorld();
        var c = Spawn(kind: kind);
        var controller = c.DestructibleVoxelRagdoll!.ActiveRagdollController!;
        foreach (var bone in new[] { HumanBodyBones.Hips, HumanBodyBones.Head, HumanBodyBones.LeftFoot, HumanBodyBones.RightHand })
        {
            // There are two skeletons: the animator moves this one, which has no bodies, and the
            // physics joints take its bones as their targets.
            var twinBone = controller.FindBoneTransform(bone)!;
            Assert.Null(twinBone.GetComponent<Rigidbody>());
            Assert.True(controller.TryGetJointByHumanBodyBone(bone, out var joint));
            Assert.Same(twinBone, joint!.TargetTransform);
            // Joint names equal the enum names, which ties a lookup by bone to a lookup by name.
            Assert.Equal(bone.ToString(), joint.Name);
        }
        Assert.Equal(new[] { "LeftFoot", "RightFoot" }, controller.FootActiveRagdollJoints.Select(j => j.Name));
        Assert.Equal(1f, controller.AliveLowerBodyActiveRagdollJointsRate);
        Assert.Same(c.DestructibleVoxelRagdoll.DestructibleVoxelSkinnedMesh!.GameObject, controller.Animator!.GameObject);
    }

    [Fact]
    public void Losing_both_feet_leaves_three_quarters_of_the_lower_body()
    {
        using var w = new EnemyWorld();
        var c = Spawn();
        w.Frames(2);
        var controller = c.DestructibleVoxelRagdoll!.ActiveRagdollController!;
        Assert.Equal(1f, controller.AliveLowerBodyActiveRagdollJointsRate);
        Assert.Equal(new[] { "LeftHand", "RightHand" }, controller.HandActiveRagdollJoints.Select(j => j.Name));
        controller.BreakJoint("LeftFoot");
        controller.BreakJoint("RightFoot");
        // An unknown name is ignored: it neither throws nor changes the rate. Each foot costs an
        // eighth, so 1 - 2 / 8 = 0.75.
        controller.BreakJoint("NoSuchBone");
        Assert.Equal(0.75f, controller.AliveLowerBodyActiveRagdollJointsRate);
    }

    [Fact]
    public void Two_enemies_from_one_template_keep_their_own_reinforcement()
    {
        using var w = new EnemyWorld();
        var template = EnemyContent.CharacterTemplate();
        var a = EngineObject.Instantiate(template).GetComponentInChildren<DestructibleVoxelRagdoll>()!;
        var b = EngineObject.Instantiate(template).GetComponentInChildren<DestructibleVoxelRagdoll>()!;
        // Read before either call to Initialize, which multiplies the rate by its first argument.
        float r = a.DestructibleVoxelSkinnedMeshAttributes.ReinforcementRate;
        a.Initialize(1f, null, null);
        b.Initialize(2f, null, null);
        // Checked after the second enemy was set up with factor 2: were the attributes shared
        // through the template, this rate would have changed too.
        Assert.Equal(r, a.DestructibleVoxelSkinnedMeshAttributes.ReinforcementRate);
        Assert.Equal(2f * r, b.DestructibleVoxelSkinnedMeshAttributes.ReinforcementRate);
        // Zero would satisfy the doubling check below, so the hit points must first be shown to be
        // above it.
        Assert.True(a.DestructibleVoxelSkinnedMesh!.VoxelParts[0].MaxHitPoint > 0f, $"{a.DestructibleVoxelSkinnedMesh!.VoxelParts[0].MaxHitPoint} {b.DestructibleVoxelSkinnedMesh!.VoxelParts[0].MaxHitPoint}");
        Assert.Equal(2f * a.DestructibleVoxelSkinnedMesh!.VoxelParts[0].MaxHitPoint, b.DestructibleVoxelSkinnedMesh!.VoxelParts[0].MaxHitPoint);
        Assert.Same(w.PhysicsRoot.Transform, a.DestructibleVoxelSkinnedMeshAttributes.PhysicsParent);
        Assert.InRange(a.Animator!.GetFloat("MovingCycleOffset"), 0f, 1f);
    }
}
