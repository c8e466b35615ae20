/*
 * Measures the cost of one 0.02 s step in a mixed physics scene that has already come to rest.
 * Setup builds the groups of bodies at separate depths along z, then runs 800 steps before any
 * timing, printing what the last 500 allocate. FixedStep then keeps advancing that same world, so
 * each call continues from the state the previous one left. Cleanup disposes the world.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One frame with one fixed step of a settled runner-like scene: a ground, 200 resting boxes and balls
/// that hear their collision stays, 100 gravity-free trigger capsules on the "Character" layer (which
/// ignores itself) standing on the ground, a trigger gate with a ball asleep inside it, and five driven
/// chains of ten jointed limbs (ragdoll-like) whose drive targets are set every step. The steady step must
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private sealed class StayCounter : Behaviour
    {
        public int Stays;
        protected override void OnTriggerStay(Collider other) => Stays++;
        protected override void OnCollisionStay(Collision collision) => Stays++;
    }

    /// <summary>
    /// Moves the joint's target between -10 and 10 degrees, one full swing taking about 6.28 s or
    /// 314 steps, so the chains keep working after the rest has settled. Joint must be assigned
    /// before the first step.
    /// </summary>
    private sealed class Swayer : Behaviour
    {
        public ConfigurableJoint Joint = null!;
        protected override void FixedUpdate() => Joint.TargetRotation = MathEx.Euler(0, 0, 10f * MathF.Sin(Time.FixedTime));
    }

    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        Log.CaptureEnabled = false;
        _world = new World(seed: 3);
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);

        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("body" + i);
            // Twenty columns of ten: integer division picks the row, so body 45 starts at x =
            // -7.5, y = 2.8. As 20 is even, a column holds only boxes or only balls.
            go.Transform.Position = new Vector3(i % 20 * 1.5f - 15f, 0.6f + i / 20 * 1.1f, -10f);
            if (i % 2 == 0) go.AddComponent<BoxCollider>();
            else go.AddComponent<SphereCollider>();
            go.AddComponent<Rigidbody>();
            go.AddComponent<StayCounter>();
        }

        Physics.IgnoreLayerCollision(Layers.Character, Layers.Character);
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("character" + i) { Layer = Layers.Character };
            // The ground's top is at y = 0, so a capsule 1 high centred at 0.45 dips at least 0.05
            // into it, giving the trigger a lasting overlap to report.
            go.Transform.Position = new Vector3(i % 10 * 0.6f - 3f, 0.45f, i / 10 * 0.6f + 5f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.25f;
            capsule.Height = 1f;
            capsule.IsTrigger = true;
            // A trigger is not held up by contacts, so with gravity the capsule would sink through
            // the ground.
            go.AddComponent<Rigidbody>().UseGravity = false;
            go.AddComponent<StayCounter>();
        }

        var gate = new GameObject("gate");
        gate.Transform.Position = new Vector3(0, 1, 20);
        var gateBox = gate.AddComponent<BoxCollider>();
        gateBox.Size = new Vector3(4, 2, 1);
        gateBox.IsTrigger = true;
        gate.AddComponent<StayCounter>();
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 0.5f, 20);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();

        for (int c = 0; c < 5; c++)
        {
            var root = new GameObject("chain" + c);
            root.Transform.Position = new Vector3(c * 3f - 6f, 0.2f, 30f);
            root.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            var previous = root.AddComponent<Rigidbody>();
            // The kinematic root is the fixed anchor; the limbs above it are moved by gravity,
            // their joints and drives.
            previous.IsKinematic = true;
            for (int i = 0; i < 10; i++)
            {
                var limb = GameObject.CreateChild("limb" + i, previous.Transform);
                // A limb's origin is its lower end. The first sits on top of the root box, half of
                // 0.4 above its centre, and each later one at the end of the 0.4 long limb before
                // it, so the origins start at heights 0.4, 0.8 and so on up to 4.0.
                limb.Transform.LocalPosition = new Vector3(0, i == 0 ? 0.2f : 0.4f, 0);
                var capsule = limb.AddComponent<CapsuleCollider>();
                capsule.Height = 0.4f;
                capsule.Radius = 0.1f;
                capsule.Center = new Vector3(0, 0.2f, 0);
                var rb = limb.AddComponent<Rigidbody>();
                rb.Drag = 1f;
                var joint = limb.AddComponent<ConfigurableJoint>();
                joint.ConnectedBody = previous;
                joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
                joint.AngularXDrive = joint.AngularYZDrive = new JointDrive { PositionSpring = 800f };
                limb.AddComponent<Swayer>().Joint = joint;
                previous = rb;
            }
        }

        // Let everything land and settle; the pools and lists reach their working size.
        for (int i = 0; i < 300; i++) _world.Step(0.02f);
        // Reads the counter afresh for each window, so the text printed for one is not counted in
        // the next. Only this thread's allocations are included.
        for (int w = 0; w < 5; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) _world.Step(0.02f);
            Console.WriteLine($"// allocated over 100 settled steps: {GC.GetAllocatedBytesForCurrentThread() - before} bytes");
        }
    }

    [Benchmark]
    public void FixedStep() => _world.Step(0.02f);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
