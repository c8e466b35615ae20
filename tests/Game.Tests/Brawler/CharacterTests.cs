/*
 * Drives a Character through its combat, posture, equipment and hand code and reads the outcome
 * from part hit points, events, joint targets and log lines. Each test first opens a BrawlerWorld,
 * which advances time through Frames and Seconds and is disposed when the test ends, and then
 * builds its fighters with TwoFighters. Most of the calls go straight to fighter a, with fighter b
 * as the one being hit. Several tests call ManualFixedUpdate themselves instead of running a
 * frame, so that physics can't alter a value between setting and reading it.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using MeshVoxelization;
using Xunit;

namespace Game.Tests.Brawler;

public class CharacterTests
{
    /// <summary>
    /// Matched against the log to count how often a hit ran its effects, so rewording that message
    /// in the handler breaks the counts even if the behaviour stays the same.
    /// </summary>
    private const string HitLine = "[Participant.OnAttackToVoxelPartsHandler] apply shake, hit stop, particle";

    /// <summary>
    /// Puts the red fighter at x -0.6 and the blue one at 0.6, so they stand 1.2 apart, which the
    /// contact test relies on. One frame is run before returning, so a test starts from fighters
    /// that have already been stepped.
    /// </summary>
    private static (Character A, Character B) TwoFighters(BrawlerWorld w)
    {
        BrawlerFixture.Ground();
        var a = BrawlerFixture.Fighter(new Vector3(-0.6f, 0f, 0f), Constants.CharacterColorings.Red).ControlCharacter!;
        var b = BrawlerFixture.Fighter(new Vector3(0.6f, 0f, 0f), Constants.CharacterColorings.Blue).ControlCharacter!;
        w.Frames(1);
        return (a, b);
    }

    /// <summary>
    /// Picks by position among the parts whose parent bone has the given name. ElementAt throws
    /// when the bone has too few parts, so a changed template fails here and not in a later
    /// assertion.
    /// </summary>
    private static DestructibleVoxelParts Part(Character c, string bone, int index = 0) =>
        c.ControlDestructibleVoxelSkinnedMesh!.VoxelParts.Where(p => p.ParentVoxelBone!.Name == bone).ElementAt(index);

    private static WeaponBase Fist(Character c) => c.Weapons[0];

    [Fact]
    public void Two_hits_within_the_interval_both_damage_but_only_the_first_emits_a_particle_and_changes_the_face()
    {
        using var w = new BrawlerWorld();
        var (a, b) = TwoFighters(w);
        // Two separate parts of one bone, so that the damage of each hit can be read on its own.
        var first = Part(b, "Chest", 0);
        var second = Part(b, "Chest", 1);

        a.OnAttackToVoxelPartsHandler(b, Fist(a), first, true);
        Assert.Equal(FacialExpressionController.FacialExpressionTypes.Damaged, b.FacialExpressionController!.CurrentFacialType);
        // Puts the face back by hand. If it is still Default after the second hit, that hit did
        // not change it.
        b.FacialExpressionController.ChangeDefaultFacialExpression();
        // Only 0.1 s after the first hit, which is still inside the interval that holds back the
        // effects.
        w.Seconds(0.1f);
        a.OnAttackToVoxelPartsHandler(b, Fist(a), second, true);

        // Parts start at 30 and an attacking hit takes 20, so both end at 10 although only one set
        // of effects was emitted.
        Assert.Equal(10f, first.HitPoint, 3);
        Assert.Equal(10f, second.HitPoint, 3);
        Assert.Single(w.Lines(HitLine));
        Assert.Single(w.Lines("[WeaponBase.EmitHitParticle]"));
        Assert.Equal(FacialExpressionController.FacialExpressionTypes.Default, b.FacialExpressionController.CurrentFacialType);

        // About 0.3 s have now passed since the first hit, so the effects are due again and the
        // line count goes from 1 to 2.
        w.Seconds(0.2f);
        a.OnAttackToVoxelPartsHandler(b, Fist(a), Part(b, "Spine"), false);
        Assert.Equal(2, w.Lines(HitLine).Count);
        // Not attacking: the default damage.
        Assert.Equal(20f, Part(b, "Spine").HitPoint, 3);
    }

    [Fact]
    public void A_weapon_contact_damages_another_fighters_part_only_while_attacking()
    {
        using var w = new BrawlerWorld();
        var (a, b) = TwoFighters(w);
        var target = Part(b, "Chest");
        var own = Part(a, "Chest");
        var fist = Fist(a);
        var fistCollider = fist.GetComponent<Collider>()!;
        int attacked = 0;
        a.OnAttacked += _ => attacked++;

        // The attacking flag is not set yet, so this contact must leave the part at its full 30.
        a.OnAttackedWeapon(fist, target.Collider!, fistCollider);
        Assert.Equal(30f, target.HitPoint);

        a.SetIsAttacking(true);
        // From here on a is attacking, yet contacts with its own voxel part and its own spine body
        // must still be ignored. Only the last contact, with b's part, counts.
        a.OnAttackedWeapon(fist, own.Collider!, fistCollider);
        Assert.Equal(30f, own.HitPoint);
        a.OnAttackedWeapon(fist, a.ControlDestructibleVoxelRagdoll!.SpineRigidbody!.GetComponent<Collider>()!, fistCollider);
        a.OnAttackedWeapon(fist, target.Collider!, fistCollider);

        Assert.Equal(10f, target.HitPoint, 3);
        // One event for four contacts shows that the three ignored ones raised nothing either.
        Assert.Equal(1, attacked);
    }

    [Fact]
    public void A_damaging_hit_while_attacking_knocks_the_spine_away_from_the_weapon()
    {
        using var w = new BrawlerWorld();
        var (a, b) = TwoFighters(w);
        var events = new List<bool>();
        b.OnDamaged += (_, knockBack) => events.Add(knockBack);
        // Kept so that only the change in velocity is judged, as the spine may already be moving a
        // little.
        var before = b.SpineRigidbody!.Velocity;

        b.ApplyDamage(a, Fist(a), Part(b, "Chest"), 5f, isStopMove: false);
        Assert.Equal(new[] { false }, events);

        // With isStopMove true, OnDamaged is raised twice, first with false and then with true.
        // Together with the single false of the earlier call this gives false, false, true.
        b.ApplyDamage(a, Fist(a), Part(b, "Chest"), 5f, isStopMove: true);
        w.Frames(1);

        Assert.Equal(new[] { false, false, true }, events);
        // Points from the weapon's anchor to the spine. A positive dot product with the change in
        // velocity means the push went away from the weapon, whatever its exact direction.
        var away = b.SpineRigidbody.Position - Fist(a).MoveAnchor!.Position;
        Assert.True(Vector3.Dot(b.SpineRigidbody.Velocity - before, away) > 0.1f, $"velocity {b.SpineRigidbody.Velocity}");
    }

    /// <summary>
    /// The angle is measured from +z toward +x, so (1, 0, 0) gives 90 and (0, 0, 1) gives 0. It is
    /// expected in the first Euler component of the joint's target, not in the second, where a
    /// heading would normally go.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, -1f, -180f)]
    public void The_root_turns_about_its_first_axis_by_the_directions_angle(float x, float y, float z, float degrees)
    {
        using var w = new BrawlerWorld();
        var (a, _) = TwoFighters(w);

        a.SetRootRotationByDirection(new Vector3(x, y, z));

        var root = a.ControlDestructibleVoxelRagdoll!.ActiveRagdollController!.RootActiveRagdollJoint!;
        Near.Equal(MathEx.Euler(degrees, 0f, 0f), root.ConfigurableJoint!.TargetRotation);
        Assert.False(root.EnabledUpdate);
    }

    /// <summary>
    /// The same two targets that SetRootRotationByDirection gives for the directions +x and -x.
    /// </summary>
    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(-1f, -90f)]
    public void Set_root_rotation_x_turns_to_plus_or_minus_ninety(float axis, float degrees)
    {
        using var w = new BrawlerWorld();
        var (a, _) = TwoFighters(w);

        a.SetRootRotationX(axis);

        Near.Equal(MathEx.Euler(degrees, 0f, 0f),
            a.ControlDestructibleVoxelRagdoll!.ActiveRagdollController!.RootActiveRagdollJoint!.ConfigurableJoint!.TargetRotation);
    }

    /// <summary>
    /// The speed becomes t = (speed - min) / (max - min), limited to 0..1, then goes through the
    /// curve and the play speed range. For speed 2 in 0..4, t is 0.5, the curve gives 0.65 and the
    /// result is 0.2 + 1.3 * 0.65 = 1.045. Speed 9 is held at t = 1 and speed 0, below a minimum of
    /// 1, at t = 0.
    /// </summary>
    public static TheoryData<float, float, float, float> LowerBodyCases => new()
    {
        // Spine speed, min and max move speed, expected parameter (play speeds 0.2 to 1.5, curve 0.4 + 0.5 t).
        { 2f, 0f, 4f, 0.2f + 1.3f * 0.65f },
        { 9f, 0f, 4f, 0.2f + 1.3f * 0.9f },
        { 0f, 1f, 4f, 0.2f + 1.3f * 0.4f },
        // Equal move speeds: the curve is read at 0 whatever the speed.
        { 3f, 2f, 2f, 0.2f + 1.3f * 0.4f },
    };

    [Theory]
    [MemberData(nameof(LowerBodyCases))]
    public void The_lower_body_speed_parameter_maps_the_spine_speed_through_the_curve(float speed, float minMove, float maxMove, float expected)
    {
        using var w = new BrawlerWorld();
        var (a, _) = TwoFighters(w);
        a.Configure(new CharacterLowerBodyAnimation
        {
            MinPlaySpeed = 0.2f,
            MaxPlaySpeed = 1.5f,
            MinMoveSpeed = minMove,
            MaxMoveSpeed = maxMove,
            PlaySpeedCurve = AnimationCurve.Linear(0f, 0.4f, 1f, 0.9f),
        });

        // No frame runs between setting the velocity and the update, so the speed that is read is
        // exactly the one given.
        a.SpineRigidbody!.Velocity = new Vector3(speed, 0f, 0f);
        a.ManualFixedUpdate();

        Assert.Equal(expected, a.ControlDestructibleVoxelRagdoll!.Animator!.GetFloat(Character.LowerBodyAnimationSpeedMultiplierParameter), 3);
    }

    [Fact]
    public void Clear_equipped_removes_equipped_weapons_and_options_and_keeps_the_bare_ones()
    {
        using var w = new BrawlerWorld();
        var (a, _) = TwoFighters(w);
        // Copied into a new list, because the comparison at the end needs the weapons as they were
        // before anything was added.
        var naked = a.Weapons.ToList();
        var fist = BrawlerContent.CreateFistTemplate();
        a.AddWeapon(new Character.WeaponInfo { WeaponAnchorType = WeaponAnchorTypes.RightHand, WeaponPrefab = fist }, Character.WeaponType.Weapon);
        a.AddWeapon(new Character.WeaponInfo { WeaponAnchorType = WeaponAnchorTypes.Spine, WeaponPrefab = fist }, Character.WeaponType.Option);
        // Two bare weapons plus one weapon and one option.
        Assert.Equal(4, a.Weapons.Count);
        // The references must be taken now, since ClearEquipped empties both collections and the
        // objects could not be checked afterwards.
        var equipped = a.EquippedWeapons.Concat(a.EquippedOptions).ToList();

        a.ClearEquipped();
        w.Frames(1);

        Assert.Equal(naked, a.Weapons);
        Assert.Empty(a.EquippedWeapons);
        Assert.Empty(a.EquippedOptions);
        // The list still holds its references, so this passes only because the engine's == reports
        // a destroyed object as equal to null. Assert.Null would look at the bare reference and
        // fail.
        Assert.All(equipped, e => Assert.True(e == null));
        Assert.All(naked, n => Assert.True(n != null));
    }

    [Fact]
    public void A_weapon_attaches_at_its_anchor_and_a_missing_anchor_or_template_attaches_nothing()
    {
        using var w = new BrawlerWorld();
        var (a, _) = TwoFighters(w);
        var fist = BrawlerContent.CreateFistTemplate();

        // Three attempts, of which only the last can attach: the first names an anchor the fighter
        // lacks and logs a warning, the second has no prefab. The count therefore goes from 2 to
        // 3.
        a.AddWeapon(new Character.WeaponInfo { WeaponAnchorType = (WeaponAnchorTypes)7, WeaponPrefab = fist }, Character.WeaponType.Weapon);
        a.AddWeapon(new Character.WeaponInfo { WeaponAnchorType = WeaponAnchorTypes.LeftFoot }, Character.WeaponType.Weapon);
        a.AddWeapon(new Character.WeaponInfo { WeaponAnchorType = WeaponAnchorTypes.LeftFoot, WeaponPrefab = fist, AllowAttack = false },
            Character.WeaponType.Weapon);

        Assert.Equal(3, a.Weapons.Count);
        var added = a.EquippedWeapons.Single();
        Assert.Equal("LeftFoot", added.Transform.Parent!.Name);
        Assert.Equal(Vector3.Zero, added.Transform.LocalPosition);
        // Comes from AllowAttack = false in the weapon info.
        Assert.False(added.CanAttack);
        Assert.Contains("[Character.AddWeapon] Fighter has no weapon anchor 7", Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_broken_joints_bone_disappears_from_the_look_transforms()
    {
        using var w = new BrawlerWorld();
        var (a, _) = TwoFighters(w);
        Assert.Equal(new[] { "Spine", "Head" }, a.LookTransforms.Select(t => t.Name));
        var joints = a.ControlDestructibleVoxelRagdoll!.ActiveRagdollJoints;
        // The animated twin's bones, as the ragdoll answers for a humanoid bone.
        Assert.All(a.LookTransforms, t => Assert.Contains(joints, j => j.TargetTransform == t));

        // LookTransforms is read again after the break, and it must then leave out the bone whose
        // joint is gone while keeping the spine.
        a.ControlDestructibleVoxelRagdoll!.ActiveRagdollController!.BreakJoint("Head");

        Assert.Equal(new[] { "Spine" }, a.LookTransforms.Select(t => t.Name));
    }

    [Fact]
    public void An_arm_move_behaviour_that_is_set_replaces_its_hands_own_and_a_missing_one_leaves_it()
    {
        using var w = new BrawlerWorld();
        var (a, _) = TwoFighters(w);
        var rightBefore = a.RightHandIKTargetController!.MoveBehaviour;
        var wide = new IKTargetControllerMoveBehaviourScriptableObject { FromPitchAngle = 170f };

        // The first argument is for the left hand and the second for the right. Null means keep
        // the current behaviour, which is why the right hand is compared with the object read
        // beforehand.
        a.UpdateiIKTargetControllerMoveBehaviourScriptableObject(wide, null);

        Assert.Same(wide, a.LeftHandIKTargetController!.MoveBehaviour);
        Assert.Same(rightBefore, a.RightHandIKTargetController.MoveBehaviour);
    }

    [Fact]
    public void Attacking_while_touching_another_fighter_swings_both_hands()
    {
        using var w = new BrawlerWorld();
        var (a, _) = TwoFighters(w);
        var left = a.LeftHandIKTargetController!.Transform.Find("ChaseSource")!;
        var before = left.LocalPosition;
        w.Frames(2);
        Assert.True(a.IsContactingOtherCharacter, "the attack bounds of fighters 1.2 apart meet");

        // Contact alone must not move the hand. The same call is repeated with the attacking flag
        // set, so the flag is the only difference between the two results.
        a.ManualFixedUpdate();
        Assert.Equal(before, left.LocalPosition);
        a.SetIsAttacking(true);
        a.ManualFixedUpdate();

        Assert.NotEqual(before, left.LocalPosition);
        // The bounds follow the spine in x and y but are held at z 0.
        var bounds = a.Transform.Find("AttackBounds")!.Position;
        Assert.Equal(new Vector3(a.SpinePosition.X, a.SpinePosition.Y, 0f), bounds);
    }

    [Fact]
    public void The_end_of_the_damage_animation_writes_its_line()
    {
        using var w = new BrawlerWorld();
        var (a, _) = TwoFighters(w);
        var animator = a.ControlDestructibleVoxelRagdoll!.Animator!;

        // The end is raised by leaving the damage state, so switching to idle is enough and no
        // frame has to pass.
        animator.Play(BrawlerClips.DamageState);
        animator.Play(BrawlerClips.IdleState);

        Assert.Single(w.Lines("[Character.OnEndedDamageAnimation]"));
    }

    [Fact]
    public void Try_get_component_by_tag_finds_the_character_above_its_bounds_only()
    {
        using var w = new BrawlerWorld();
        var (a, _) = TwoFighters(w);
        var bounds = a.Transform.Find("AttackBounds")!.GameObject;

        Assert.True(Character.TryGetComponentByTag(bounds, out var found));
        Assert.Same(a, found);
        // The lookup starts from the bounds object and climbs to the character; starting at the
        // character's own object finds nothing. As found still holds a from the call before, the
        // null check also shows that a failed lookup clears it.
        Assert.False(Character.TryGetComponentByTag(a.GameObject, out found));
        Assert.Null(found);
    }
}
