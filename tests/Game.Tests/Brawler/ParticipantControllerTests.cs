/*
 * Checks how ParticipantController turns pointer input into pushes, facing and attacking for the
 * Character it controls. PointerDown and PointerUp only record the press,
 * DeterminantMovingAndAttacking decides force, facing and attack state from it, and
 * ManualFixedUpdate applies them. Most tests call these by hand in that order on the fighter from
 * OneFighter. The last one wires up a derived controller to show that the character's events reach
 * its overrides.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using MeshVoxelization;
using Xunit;

namespace Game.Tests.Brawler;

public class ParticipantControllerTests
{
    /// <summary>
    /// Configures the controller a second time, with the same character, to set the speed above
    /// which a released fighter goes on attacking.
    /// </summary>
    private static ParticipantController OneFighter(BrawlerWorld w, float threshold = 1f)
    {
        BrawlerFixture.Ground();
        var p = BrawlerFixture.Fighter(Vector3.Zero, Constants.CharacterColorings.Green);
        p.Configure(p.ControlCharacter!, threshold);
        w.Frames(1);
        return p;
    }

    [Fact]
    public void With_no_move_power_a_press_pushes_with_nothing_and_faces_nowhere_yet_attacks_while_held()
    {
        using var w = new BrawlerWorld();
        var p = OneFighter(w);

        // No move power has been set, so the force comes out as zero and no facing is taken from
        // it. The attack depends on the press alone.
        p.PointerDown(new Vector3(1f, 0f, 0f));
        p.DeterminantMovingAndAttacking();

        Assert.Equal(Vector3.Zero, p.MoveForce);
        Assert.Equal(Vector3.Zero, p.currentMoveDirection);
        Assert.True(p.ControlCharacter!._allowAttack);
        Assert.False(p.IsStopped);
    }

    [Fact]
    public void A_press_pushes_the_character_along_its_direction_and_faces_it()
    {
        using var w = new BrawlerWorld();
        var p = OneFighter(w);
        p.SetCurrentMovePower(300f);

        // The order within a round matters: the press is recorded, then evaluated, then applied as
        // a push, and only then does physics run.
        for (int i = 0; i < 10; i++)
        {
            p.PointerDown(new Vector3(0f, 0f, 2f));
            p.DeterminantMovingAndAttacking();
            p.ManualFixedUpdate();
            w.Frames(1);
        }

        // The length of the direction counts for the force, 2 * 300 = 600, but the facing is
        // brought to length 1.
        Assert.Equal(new Vector3(0f, 0f, 600f), p.MoveForce);
        Assert.Equal(new Vector3(0f, 0f, 1f), p.currentMoveDirection);
        Assert.True(p.ControlCharacter!.SpineRigidbody!.Velocity.Z > 0.5f, $"{p.ControlCharacter.SpineRigidbody.Velocity}");
    }

    /// <summary>
    /// The comparison is strict: a speed of exactly 1 with a threshold of 1 already stops the
    /// character.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.2f, true)]
    [InlineData(0.4f, false)]
    public void After_release_the_character_keeps_attacking_only_while_it_slides_faster_than_the_threshold(float speed, bool attacking)
    {
        using var w = new BrawlerWorld();
        var p = OneFighter(w, threshold: 1f);
        p.PointerDown(new Vector3(1f, 0f, 0f));
        // The press has to be evaluated once before the release, or the character would count as
        // stopped whatever its speed, as the next test shows.
        p.DeterminantMovingAndAttacking();
        p.PointerUp();

        p.ControlCharacter!.SpineRigidbody!.Velocity = new Vector3(speed, 0f, 0f);
        p.DeterminantMovingAndAttacking();

        Assert.Equal(attacking, p.ControlCharacter._allowAttack);
        Assert.Equal(!attacking, p.IsStopped);
    }

    [Fact]
    public void A_press_released_before_any_determination_leaves_the_character_stopped()
    {
        using var w = new BrawlerWorld();
        var p = OneFighter(w);
        // Well above the threshold of 1, so speed can't be the reason why the character stays
        // stopped.
        p.ControlCharacter!.SpineRigidbody!.Velocity = new Vector3(5f, 0f, 0f);

        p.PointerDown(new Vector3(1f, 0f, 0f));
        p.PointerUp();
        p.DeterminantMovingAndAttacking();

        Assert.True(p.IsStopped);
        Assert.False(p.ControlCharacter._allowAttack);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.8f)]
    public void Debug_input_swings_the_arms_from_the_axes_and_the_swing_takes_x_as_zero(bool enabledSwing, float expectedX)
    {
        using var w = new BrawlerWorld();
        var p = OneFighter(w);
        p.Configure(true, enabledSwing, new Vector3(0.8f, -0.5f, 0.3f));
        var hand = p.ControlCharacter!.RightHandIKTargetController!;
        // A second fighter whose hand gets the expected input directly and serves as the
        // reference. Only local positions are compared, so its place at x = 5 has no influence.
        var probe = BrawlerFixture.Fighter(new Vector3(5f, 0f, 0f), Constants.CharacterColorings.Red).ControlCharacter!.RightHandIKTargetController!;

        p.ManualFixedUpdate();
        probe.Move(new Vector3(expectedX, -0.5f, 0.3f));

        var source = hand.Transform.Find("ChaseSource")!;
        Near.Equal(probe.Transform.Find("ChaseSource")!.LocalPosition, source.LocalPosition, 1e-5f);
    }

    [Fact]
    public void Setting_the_move_direction_turns_the_character_at_once_and_look_forward_on_the_next_step()
    {
        using var w = new BrawlerWorld();
        var p = OneFighter(w);
        var root = p.ControlCharacter!.ControlDestructibleVoxelRagdoll!.ActiveRagdollController!.RootActiveRagdollJoint!.ConfigurableJoint!;

        // Assigning the property is enough to turn the root joint's target; no update is called
        // before the check.
        p.currentMoveDirection = new Vector3(1f, 0f, 0f);
        Near.Equal(MathEx.Euler(90f, 0f, 0f), root.TargetRotation);

        // A heading of -90 makes the controller's forward point to -x, so the root target becomes
        // -90. LookForward needs the following ManualFixedUpdate to carry it out.
        p.Transform.Rotation = MathEx.Euler(0f, -90f, 0f);
        p.LookForward();
        p.ManualFixedUpdate();
        Near.Equal(MathEx.Euler(-90f, 0f, 0f), root.TargetRotation);
    }

    /// <summary>
    /// Notes the calls in the order they arrive, so one comparison covers which handlers ran, how
    /// often and in what sequence.
    /// </summary>
    private sealed class ListeningController : ParticipantController
    {
        public readonly List<string> Heard = new();

        public override void OnAttackedHandler(DestructibleVoxelParts parts) => Heard.Add("attacked " + parts.ParentVoxelBone!.Name);

        public override void OnDamagedHandler(DestructibleVoxelParts parts, bool isMovingOtherCharacter) =>
            Heard.Add("damaged " + isMovingOtherCharacter);
    }

    [Fact]
    public void A_derived_controller_hears_its_characters_attacks_and_damage()
    {
        using var w = new BrawlerWorld();
        BrawlerFixture.Ground();
        var template = BrawlerContent.CreateFighterTemplate("Listener");
        var go = EngineObject.Instantiate(template.GameObject);
        var character = go.GetComponent<Character>()!;
        var listener = go.AddComponent<ListeningController>();
        // The derived controller is added to a bare template instance, so it has to be given its
        // character here before Initialize is called.
        listener.Configure(character);
        var preset = BrawlerFixture.Presets.GetCharacterColoringPreset(Constants.CharacterColorings.Yellow)!;
        listener.Initialize(preset.HeadVoxelProxyBlockPrefab, preset.DestructibleVoxelPartsMaterial, preset.DestructibleVoxelParticle, 1f);
        var other = BrawlerFixture.Fighter(new Vector3(1f, 0f, 0f), Constants.CharacterColorings.Blue).ControlCharacter!;
        // Which bone this part belongs to doesn't matter, as the expected text takes the name from
        // the part itself.
        var part = other.ControlDestructibleVoxelSkinnedMesh!.VoxelParts[5];
        var own = character.ControlDestructibleVoxelSkinnedMesh!.VoxelParts[5];

        character.OnAttackToVoxelPartsHandler(other, character.Weapons[0], part, true);
        // One call is heard twice, because a hit with isStopMove true raises the damage event with
        // false and then with true.
        character.ApplyDamage(other, other.Weapons[0], own, 1f, isStopMove: true);

        Assert.Equal(new[] { "attacked " + part.ParentVoxelBone!.Name, "damaged False", "damaged True" }, listener.Heard);
    }
}
