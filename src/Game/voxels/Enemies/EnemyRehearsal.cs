using System.Numerics;
using Engine;

namespace MeshVoxelization;

/// <summary>
/// Breaks one enemy apart in a throwaway world while the game loads. The first shatter of a session runs
/// code no earlier frame has run (generic code compiled on first use, in the game and the physics library
/// alike), which would stall that frame for several times its budget; afterwards it runs on warm code. The
/// enemy template is built on the way, as it would be when the first level with enemies loads.
/// </summary>
public static class EnemyRehearsal
{
    private const float Step = 0.02f;

    /// <summary>Far beyond any lump's or bone's hit points.</summary>
    private const float Overwhelming = 10000f;

    /// <summary>Runs the rehearsal out of sight (no info or warning lines) and leaves the current world as it was.</summary>
    public static void Run()
    {
        var previous = World.CurrentOrNull;
        using (Log.Quiet())
        using (var world = new World())
        {
            var track = new GameObject("RehearsalTrack").AddComponent<BoxCollider>();
            track.Center = new Vector3(0f, -0.5f, 0f);
            track.Size = new Vector3(8f, 1f, 8f);
            var enemy = EnemyContent.CreateSpawner(new GameObject("RehearsalLevel").Transform, Vector3.Zero).Initialize();
            if (enemy is not null)
            {
                Steps(world, 5);
                // A first contact usually knocks off a lump or two; the next one shatters the body.
                var lump = enemy.DestructibleVoxelRagdoll?.DestructibleVoxelSkinnedMesh?.VoxelParts.FirstOrDefault();
                if (lump is not null) enemy.ApplyDamageToParts(lump.WorldCenterPosition - Vector3.UnitZ, lump, Overwhelming);
                Steps(world, 2);
                Shatter(enemy);
                Steps(world, 20);
            }
        }
        previous?.MakeCurrent();
    }

    /// <summary>A head hit: the critical bone goes, and the whole body with it.</summary>
    public static void Shatter(VoxelCharacter enemy)
    {
        var head = enemy.DestructibleVoxelRagdoll?.ActiveRagdollJoints.FirstOrDefault(j => j.Name == "Head");
        if (head is not null) enemy.ApplyDamageToJoint(head.WorldPosition - Vector3.UnitZ, head, Overwhelming);
    }

    private static void Steps(World world, int count)
    {
        for (int i = 0; i < count; i++) world.Step(Step);
    }
}
