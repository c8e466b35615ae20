using System.Reflection;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// A digest of every physics body's pose and velocity after every frame of levels 1-8 played in sequence
/// with the bot, as the runner benchmark plays them: two builds that simulate alike print the same digests,
/// bit for bit. One digest per level, and the first frame whose poses differ can be found by comparing them.
/// </summary>
public sealed class RunnerPoses : IBenchmark
{
    public string Name => "runner-poses";
    public string Description => "levels 1-8 played in sequence: a digest of every body's pose and velocity after every frame, per level";

    public void Run(BenchReport report)
    {
        var jitterOf = typeof(PhysicsWorld).GetField("_jitter", BindingFlags.Instance | BindingFlags.NonPublic)!;
        using var world = PlayedLevel.Start(0, null, out _);
        var jitter = (Jitter2.World)jitterOf.GetValue(world.Physics)!;
        var main = PlayedLevel.FindMain(world);
        Main.GameState State() => main.GameStateMachine?.CurrentState ?? Main.GameState.None;
        int frame = 0;
        for (int level = 1; level <= 8; level++)
        {
            ulong digest = 14695981039346656037UL;
            int frames = 0, guard = 0;
            while (State() != Main.GameState.Playing && guard++ < 600) Step();
            while (State() == Main.GameState.Playing && frames++ < 60 * 60) Step();
            report.Note($"level {level}: {frames} frames, digest {digest:x16} ({State()})");

            void Step()
            {
                world.Step(PlayedLevel.Frame);
                frame++;
                ulong frameSum = 0;
                foreach (var body in jitter.RigidBodies)
                {
                    ref var d = ref body.Data;
                    ulong one = 14695981039346656037UL;
                    Mix(ref one, d.Position.X, d.Position.Y, d.Position.Z);
                    Mix(ref one, d.Orientation.X, d.Orientation.Y, d.Orientation.Z);
                    Mix(ref one, d.Orientation.W, d.Velocity.X, d.Velocity.Y);
                    Mix(ref one, d.Velocity.Z, d.AngularVelocity.X, d.AngularVelocity.Y);
                    Mix(ref one, d.AngularVelocity.Z, body.IsActive ? 1f : 0f, body.Contacts.Count);
                    frameSum += one;
                }
                digest = (digest ^ frameSum) * 1099511628211UL;
                if (Environment.GetEnvironmentVariable("POSES_EVERY_FRAME") is not null) report.Note($"  frame {frame}: {digest:x16}");
            }
        }
    }

    private static void Mix(ref ulong digest, float a, float b, float c)
    {
        digest = (digest ^ BitConverter.SingleToUInt32Bits(a)) * 1099511628211UL;
        digest = (digest ^ BitConverter.SingleToUInt32Bits(b)) * 1099511628211UL;
        digest = (digest ^ BitConverter.SingleToUInt32Bits(c)) * 1099511628211UL;
    }
}
