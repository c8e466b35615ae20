/*
 * Follows a lump knocked off one fighter as it waits in a pool, flies to another fighter and joins
 * that body. Make sets up two fighters and the pool, KnockOff breaks a chest part and pools it,
 * and StepUntil runs frames until the lump changes state. The tests watch three stages: an entry
 * in the pool, a flight with IsAdsorbing true, and then either a new owner mesh and bone or a
 * release back to physics. Flight settings are changed on the fighter that loses the lump, before
 * it is knocked off.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using MeshVoxelization;
using Xunit;

namespace Game.Tests.Brawler;

public class AdsorptionTests
{
    /// <summary>
    /// Characters is the same list object that was given to the pool. A test removes a fighter from
    /// it after set-up and relies on the pool seeing the change.
    /// </summary>
    private sealed record Scene(Character Owner, Character Receiver, VoxelPartsPool Pool, List<Character> Characters);

    /// <summary>
    /// The distance is split evenly about the origin: 6 puts the owner at x = -3 and the receiver
    /// at x = 3.
    /// </summary>
    private static Scene Make(BrawlerWorld w, float distance)
    {
        BrawlerFixture.Ground();
        var owner = BrawlerFixture.Fighter(new Vector3(-distance / 2f, 0f, 0f), Constants.CharacterColorings.Red).ControlCharacter!;
        var receiver = BrawlerFixture.Fighter(new Vector3(distance / 2f, 0f, 0f), Constants.CharacterColorings.Blue).ControlCharacter!;
        var pool = new GameObject("Pool").AddComponent<VoxelPartsPool>();
        var characters = new List<Character> { owner, receiver };
        pool.Initialize(characters);
        w.Frames(1);
        return new Scene(owner, receiver, pool, characters);
    }

    private static DestructibleVoxelPartsAttributes PartsRecord(Character c) => c.ControlDestructibleVoxelRagdoll!.DestructibleVoxelPartsAttributes;

    // Breaks a chest lump of the owner and hands it to the pool.
    private static DestructibleVoxelParts KnockOff(Scene s, int index = 0)
    {
        var part = s.Owner.ControlDestructibleVoxelSkinnedMesh!.VoxelParts.Where(p => p.ParentVoxelBone!.Name == "Chest").ElementAt(index);
        // The result must be true, otherwise an unbroken part would go into the pool and the later
        // waits would mean nothing.
        Assert.True(part.ApplyDamage(1000f));
        s.Pool.AddParts(s.Owner, part);
        return part;
    }

    /// <summary>
    /// Returns the simulated seconds that passed. The condition is tested before each frame, so one
    /// that already holds gives 0. Running out of time does not fail by itself: the result is then
    /// about maxSeconds, and the caller has to assert the state it wanted.
    /// </summary>
    private static float StepUntil(BrawlerWorld w, Func<bool> condition, float maxSeconds)
    {
        float start = Time.FixedTime;
        while (!condition() && Time.FixedTime - start < maxSeconds) w.Frames(1);
        return Time.FixedTime - start;
    }

    [Fact]
    public void A_lump_waits_then_flies_to_a_living_fighter_and_is_reattached_to_its_body_and_bone()
    {
        using var w = new BrawlerWorld();
        var s = Make(w, 6f);
        // With 6 units between the fighters and a threshold of 0.2, the lump cannot arrive at
        // once, so the flight can be observed.
        PartsRecord(s.Owner).EnabledAdsorptionDistanceThreshold = 0.2f;
        var body = s.Receiver.ControlDestructibleVoxelSkinnedMesh!;
        int aliveBefore = body.AliveVoxelsCount;
        var part = KnockOff(s);

        float wait = StepUntil(w, () => part.IsAdsorbing, 3f);
        Assert.InRange(wait, 0.8f, 1.52f);
        // In flight the lump is moved without physics: its rigidbody is gone and its collider only
        // triggers, so it does not push fighters on the way. Its pool entry is already removed.
        Assert.Null(part.Rigidbody);
        Assert.True(part.Collider!.IsTrigger);
        Assert.Empty(s.Pool.Entries);

        float flight = StepUntil(w, () => !part.IsAdsorbing, 3f);
        Assert.InRange(flight, 0.02f, 1.52f);

        Assert.Same(body, part.OwnerDestructibleVoxelMesh);
        Assert.Contains(part, body.AliveVoxelParts);
        // The receiver gains the lump's full voxel count, although the lump itself still reports
        // IsDestructed. Being alive in a body and having been broken once are separate facts.
        Assert.Equal(aliveBefore + part.VoxelsCount, body.AliveVoxelsCount);
        Assert.Same(part.ParentVoxelBone!.Transform, part.Transform.Parent);
        Assert.Same(body, part.ParentVoxelBone.OwnerDestructibleVoxelSkinnedMesh);
        Assert.Equal(BrawlerContent.PartsTagName, part.GameObject.Tag);
        Assert.True(part.IsDestructed);
        Assert.Null(part.Rigidbody);
    }

    [Fact]
    public void A_flight_starting_within_the_distance_threshold_reattaches_on_its_first_step()
    {
        using var w = new BrawlerWorld();
        var s = Make(w, 1.2f);
        // A threshold of 10 is far above the 1.2 units between the fighters, so the arrival test
        // is met from the start. Ownership must still change on the first flight step and not at
        // the moment the flight begins, hence the check on both sides of one frame.
        PartsRecord(s.Owner).EnabledAdsorptionDistanceThreshold = 10f;
        var part = KnockOff(s);

        StepUntil(w, () => part.IsAdsorbing, 3f);
        Assert.NotSame(s.Receiver.ControlDestructibleVoxelSkinnedMesh, part.OwnerDestructibleVoxelMesh);
        w.Frames(1);

        Assert.False(part.IsAdsorbing);
        Assert.Same(s.Receiver.ControlDestructibleVoxelSkinnedMesh, part.OwnerDestructibleVoxelMesh);
    }

    [Fact]
    public void A_reattached_lump_takes_no_more_damage_and_never_breaks_again()
    {
        using var w = new BrawlerWorld();
        var s = Make(w, 1.2f);
        var body = s.Receiver.ControlDestructibleVoxelSkinnedMesh!;
        var part = KnockOff(s);
        StepUntil(w, () => part.OwnerDestructibleVoxelMesh == body, 3f);
        int alive = body.AliveVoxelsCount;
        int broken = 0;
        body.OnDestructedParts += _ => broken++;

        // The lump is found by its tag and hit through the normal attack handler, with the
        // attacker marked as attacking, so an idle attacker cannot be the reason that nothing
        // happens. Hit points stay at 0, the voxel count stays the same and no break event is
        // raised.
        Assert.True(DestructibleVoxelParts.TryGetComponentWithTag(part.GameObject, BrawlerContent.PartsTagName, out var found));
        s.Owner.SetIsAttacking(true);
        s.Owner.OnAttackToVoxelPartsHandler(s.Receiver, s.Owner.Weapons[0], found!, true);

        Assert.Equal(0f, part.HitPoint);
        Assert.Equal(alive, body.AliveVoxelsCount);
        Assert.Equal(0, broken);
    }

    [Fact]
    public void A_target_joint_broken_during_the_flight_sends_the_lump_to_an_alive_bone_of_the_same_body()
    {
        using var w = new BrawlerWorld();
        var s = Make(w, 6f);
        PartsRecord(s.Owner).EnabledAdsorptionDistanceThreshold = 0.05f;
        var body = s.Receiver.ControlDestructibleVoxelSkinnedMesh!;
        var part = KnockOff(s);
        StepUntil(w, () => part.IsAdsorbing, 3f);
        // The target is taken before it is broken, while the lump is under way. The flight must
        // then end on a bone that the same body still lists as alive, with the lump within 0.05 of
        // that bone.
        var joint = part.AdsorptionTargetJoint!;

        joint.Break(false);
        StepUntil(w, () => !part.IsAdsorbing, 3f);

        Assert.Same(body, part.OwnerDestructibleVoxelMesh);
        Assert.Contains(part.ParentVoxelBone!, body.GetAliveBones());
        Near.Equal(part.ParentVoxelBone!.Transform.Position, part.Transform.Position, 0.05f);
    }

    [Fact]
    public void A_target_body_that_dies_during_the_flight_releases_the_lump_with_physics_and_no_trail()
    {
        using var w = new BrawlerWorld();
        var s = Make(w, 6f);
        PartsRecord(s.Owner).EnabledAdsorptionDistanceThreshold = 0.05f;
        var part = KnockOff(s);
        StepUntil(w, () => part.IsAdsorbing, 3f);

        // Death in mid-flight leaves no bone to join. The lump gets a rigidbody again, its
        // collider turns solid and the trail goes off. The owner mesh is still the first
        // fighter's, because ownership changes only on arrival.
        s.Receiver.ControlDestructibleVoxelRagdoll!.Dead();
        StepUntil(w, () => !part.IsAdsorbing, 3f);

        Assert.NotNull(part.Rigidbody);
        Assert.False(part.Collider!.IsTrigger);
        Assert.False(part.GetComponent<TrailRenderer>()!.Enabled);
        Assert.Same(s.Owner.ControlDestructibleVoxelSkinnedMesh, part.OwnerDestructibleVoxelMesh);
    }

    [Fact]
    public void With_the_owner_the_only_listed_fighter_no_flight_starts()
    {
        using var w = new BrawlerWorld();
        var s = Make(w, 1.2f);
        s.Characters.Remove(s.Receiver);
        var part = KnockOff(s);

        // Two seconds is longer than the wait, which the first test bounds at 1.52. The entry has
        // therefore left the pool, but without a target the lump keeps its rigidbody and owner.
        w.Seconds(2f);

        Assert.False(part.IsAdsorbing);
        Assert.Empty(s.Pool.Entries);
        Assert.NotNull(part.Rigidbody);
        Assert.Same(s.Owner.ControlDestructibleVoxelSkinnedMesh, part.OwnerDestructibleVoxelMesh);
    }

    /// <summary>
    /// Unlike a fighter taken off the list, the dead receiver is still on it, so the choice of
    /// target itself must pass over the dead.
    /// </summary>
    [Fact]
    public void A_dead_receiver_gets_no_lumps_and_the_lump_stays_where_it_lies()
    {
        using var w = new BrawlerWorld();
        var s = Make(w, 1.2f);
        s.Receiver.ControlDestructibleVoxelRagdoll!.Dead();
        var part = KnockOff(s);

        w.Seconds(2f);

        Assert.False(part.IsAdsorbing);
        Assert.Empty(s.Pool.Entries);
        Assert.Same(s.Owner.ControlDestructibleVoxelSkinnedMesh, part.OwnerDestructibleVoxelMesh);
    }

    [Fact]
    public void With_adsorption_off_the_wait_never_starts_and_the_entry_stays()
    {
        using var w = new BrawlerWorld();
        var s = Make(w, 1.2f);
        PartsRecord(s.Owner).EnabledAdsorption = false;
        var part = KnockOff(s);

        w.Seconds(2f);

        // The same two seconds empty the pool in the tests above. Here the entry remains because
        // its wait was never started, and so never completed.
        Assert.Single(s.Pool.Entries);
        Assert.False(part.IsAdsorbing);
        Assert.False(part.IsCompletedAdsorptionIntervalTimer);
    }

    [Fact]
    public void Every_part_of_a_fighter_carries_a_wait_of_one_second_that_stops_when_it_ends()
    {
        using var w = new BrawlerWorld();
        var s = Make(w, 1.2f);
        var parts = s.Owner.ControlDestructibleVoxelSkinnedMesh!.VoxelParts;
        Assert.All(parts, p => Assert.Same(p, p.GetComponent<AdsorptionTimer>()!.Parts));
        var timer = parts[0].GetComponent<AdsorptionTimer>()!;

        // Checked on both sides of the one-second mark: running at 0.5 and stopped at 1.1. The
        // target stays readable after the timer ends.
        timer.StartTimer(s.Receiver);
        w.Seconds(0.5f);
        Assert.True(timer.Timer!.IsStarted);
        w.Seconds(0.6f);

        Assert.Same(s.Receiver, timer.TargetCharacter);
        Assert.False(timer.Timer.IsStarted);
    }
}
