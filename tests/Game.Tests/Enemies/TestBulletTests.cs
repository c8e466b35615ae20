/*
 * Checks how bullets hurt the lumps of a test enemy and how the enemy learns of its death. One
 * test calls the bullet's trigger handler directly, another fires through the rig and leaves the
 * contacts to physics, and the last kills the voxel mesh itself. The tests open an EnemyWorld
 * first, create the enemy inside it and run a frame before they read its bones.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using MeshVoxelization;
using Xunit;

namespace Game.Tests.Enemies;

public class TestBulletTests
{
    private static GameObject TestEnemy(Vector3 at)
    {
        var enemy = EngineObject.Instantiate(EnemyContent.CreateTestEnemyTemplate());
        enemy.Transform.Position = at;
        return enemy;
    }

    /// <summary>
    /// A part starts at 100 points: 30 damage leaves 70, 150 breaks it and stops at 0 instead of
    /// -50, and a bullet made for another tag leaves all 100.
    /// </summary>
    [Theory]
    [InlineData("VoxelParts", 30f, false, 70f)]
    [InlineData("VoxelParts", 150f, true, 0f)]
    [InlineData("OtherParts", 150f, false, 100f)]
    public void A_bullet_damages_only_parts_with_its_tag_and_blasts_them_once_they_break(string tag, float damage, bool breaks, float hitPoint)
    {
        using var w = new EnemyWorld(ground: false);
        var enemy = TestEnemy(new Vector3(0f, 0f, 5f));
        w.Frames(1);
        var part = enemy.GetComponentInChildren<DestructibleVoxelSkinnedMesh>()!.VoxelBones.Single(b => b.Name == "Chest").VoxelParts[0];
        var bullet = EngineObject.Instantiate(TestBulletRig.CreateBulletTemplate(tag, damage)).GetComponent<Bullet>()!;
        // Kinematic, the bullet is not carried off by forces or gravity, so the handler call below
        // is the hit under test.
        bullet.GetComponent<Rigidbody>()!.IsKinematic = true;
        // Two units toward -Z from the part, so the blast must push the part along +Z, which the
        // velocity check at the end relies on.
        bullet.Transform.Position = part.WorldCenterPosition + new Vector3(0f, 0f, -2f);

        bullet.OnTriggerEnterHandler(part.Collider!, bullet.GetComponent<Collider>()!);
        w.Frames(2);

        Assert.Equal(breaks, part.IsDestructed);
        Assert.Equal(hitPoint, part.HitPoint);
        Assert.Equal(breaks, part.Rigidbody is not null);
        if (breaks) Assert.True(part.Rigidbody!.Velocity.Z > 1f, $"blasted at {part.Rigidbody.Velocity}");
    }

    [Fact]
    public void Fired_bullets_fly_into_a_test_enemy_and_wear_down_then_break_the_lumps_they_touch()
    {
        using var w = new EnemyWorld();
        var enemy = TestEnemy(new Vector3(0f, 0f, 6f));
        var rig = new GameObject("Rig").AddComponent<TestBulletRig>();
        var body = enemy.GetComponentInChildren<DestructibleVoxelSkinnedMesh>()!;
        w.Frames(1);
        var chest = body.VoxelBones.Single(b => b.Name == "Chest");
        var target = chest.VoxelParts[chest.VoxelParts.Count / 2].WorldCenterPosition;
        // Fired from Z = 0 at the lump's own X and Y, so the straight path along +Z leads through
        // it.
        rig.Fire(new Vector3(target.X, target.Y, 0f), Vector3.UnitZ);
        w.Seconds(0.5f);
        // 60 damage: the lumps on its path are hurt, not broken; the second bullet breaks them.
        Assert.Contains(chest.VoxelParts, p => p.HitPoint == 40f);
        Assert.DoesNotContain(chest.VoxelParts, p => p.IsDestructed);
        rig.Fire(new Vector3(target.X, target.Y, 0f), Vector3.UnitZ);
        w.Seconds(0.5f);

        Assert.Contains(chest.VoxelParts, p => p.IsDestructed);
        Assert.False(enemy.GetComponent<Enemy>()!.IsDead);
        // Time enough for both bullets to be gone from the world, whether or not they hit
        // something.
        w.Seconds(3f);
        Assert.Empty(w.World.FindObjectsOfType<Bullet>());
        w.AssertNoErrors();
    }

    [Fact]
    public void A_test_enemy_records_its_death()
    {
        using var w = new EnemyWorld(ground: false);
        var enemy = TestEnemy(Vector3.Zero).GetComponent<Enemy>()!;
        w.Frames(1);
        var head = enemy.DestructibleVoxelMesh!.VoxelBones.Single(b => b.Name == "Chest");
        Assert.False(enemy.IsDead);
        // No frame runs between this call and the checks, so the enemy must learn of the death
        // within the call.
        enemy.DestructibleVoxelMesh.Dead();
        Assert.True(enemy.IsDead);
        Assert.All(head.VoxelParts, p => Assert.True(p.IsDestructed));
    }
}
