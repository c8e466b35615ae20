/*
 * Spawns one enemy, runs it for 12 steps of a quarter second and writes its pose, its joints'
 * speeds and the first 30 captured log entries to the test output. It asserts nothing, so it fails
 * only when something on the way throws.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using MeshVoxelization;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Enemies;

public class ScratchProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var w = new EnemyWorld();
        var root = new GameObject("Level");
        var spawner = EnemyContent.CreateSpawner(root.Transform, new Vector3(0, 0, 5), -90f);
        var c = spawner.Initialize()!;
        // The first joint found is taken as the hips, so the readings below depend on the order of
        // the search.
        var hips = c.GetComponentsInChildren<ActiveRagdoll.ActiveRagdollJoint>()[0];
        for (int s = 0; s < 12; s++)
        {
            w.Seconds(0.25f);
            output.WriteLine($"t={s*0.25f:F2} hips {hips.Transform.Position} fwd {hips.Transform.Forward} up {hips.Transform.Up}");
        }
        foreach (var j in c.GetComponentsInChildren<ActiveRagdoll.ActiveRagdollJoint>())
            output.WriteLine($"{j.Name} {j.Transform.Position} v={j.Rigidbody!.Velocity.Length():F3}");
        output.WriteLine(string.Join("\n", Log.Captured.Select(e => e.Level + " " + e.Message).Take(30)));
    }
}
