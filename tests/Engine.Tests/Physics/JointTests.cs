/*
 * Checks ConfigurableJoint: locked, limited and free axes, angular drives, breaking and anchors.
 * Most tests start from HangingBox, which hangs one box from the world, then adjust the joint
 * before the first step and let the scene run until it settles. Results are read as the body's
 * pose, the joint's force or the break events. Two small behaviours help: BreakListener records
 * breaks and SteadyTorque keeps pushing. The last two tests go further, with a chain of ten bodies
 * and with a comparison between separate worlds.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests;

public class JointTests
{
    /// <summary>
    /// Keeps the reported forces in a list, so a test can check both how often the joint broke and
    /// how strongly.
    /// </summary>
    private sealed class BreakListener : Behaviour
    {
        public readonly List<float> Forces = new();
        protected internal override void OnJointBreak(float breakForce) => Forces.Add(breakForce);
    }

    /// <summary>
    /// A queued torque acts for one step, so a steady push has to be added again in each
    /// FixedUpdate.
    /// </summary>
    private sealed class SteadyTorque : Behaviour
    {
        public Vector3 Torque;
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddTorque(Torque);
    }

    /// <summary>A 1 kg box 0.6 m wide at (0, 5, 0) hung from the world at a point 0.5 m above its centre.</summary>
    private static (Rigidbody Body, ConfigurableJoint Joint) HangingBox(ConfigurableJointMotion linear, ConfigurableJointMotion angular)
    {
        var go = new GameObject("limb");
        go.Transform.Position = new Vector3(0, 5, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        var rb = go.AddComponent<Rigidbody>();
        // No ConnectedBody is set, so the joint ties the box to the world.
        var joint = go.AddComponent<ConfigurableJoint>();
        joint.Anchor = new Vector3(0, 0.5f, 0);
        joint.XMotion = joint.YMotion = joint.ZMotion = linear;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = angular;
        return (rb, joint);
    }

    [Theory]
    [InlineData(ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked)]
    [InlineData(ConfigurableJointMotion.Locked, ConfigurableJointMotion.Free)]
    public void Locked_axes_hold_a_body_against_gravity_and_a_kick(ConfigurableJointMotion linear, ConfigurableJointMotion angular)
    {
        using var tw = new TestWorld();
        var (rb, joint) = HangingBox(linear, angular);
        tw.Seconds(0.5f, 0.02f);
        // At rest the joint carries exactly the weight: 1 kg × 9.81.
        Assert.Equal(9.81f, joint.CurrentForce.Length(), 1);
        // The kick lands 0.6 m below the anchor, so it has a lever arm and also tries to turn the
        // box.
        rb.AddForceAtPosition(new Vector3(3, 0, 0), rb.Position + new Vector3(0, -0.1f, 0), ForceMode.Impulse);
        tw.Seconds(2f, 0.02f);

        // The anchor carried along by the body must still lie on the fixed world point, 0.5 above
        // the start height of 5.
        var anchor = joint.Transform.TransformPoint(joint.Anchor);
        Assert.True(Vector3.Distance(new Vector3(0, 5.5f, 0), anchor) < 0.01f, $"anchor drifted to {anchor}");
        if (angular == ConfigurableJointMotion.Locked)
            Assert.True(MathEx.Angle(Quaternion.Identity, rb.Rotation) < 1f);
        else
            Assert.True(MathEx.Angle(Quaternion.Identity, rb.Rotation) > 5f, "a free angular joint swings");
        tw.AssertNoErrors();
    }

    [Fact]
    public void A_limited_linear_axis_stops_the_body_at_the_limit()
    {
        using var tw = new TestWorld();
        var (rb, joint) = HangingBox(ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked);
        // With the anchor at the centre, the limit applies to the body's own position: it drops
        // from 5 and stops at 5 - 0.5 = 4.5.
        joint.Anchor = Vector3.Zero;
        joint.YMotion = ConfigurableJointMotion.Limited;
        joint.LinearLimit = new SoftJointLimit { Limit = 0.5f };

        tw.Seconds(2f, 0.02f);

        Assert.Equal(4.5f, rb.Position.Y, 2);
        Assert.Equal(0f, rb.Position.X, 3);
        Assert.Equal(0f, rb.Position.Z, 3);
        Assert.Equal(0f, rb.Velocity.Length(), 1);
    }

    [Theory]
    [InlineData(RotationDriveMode.Slerp, 0f, 0f, 30f)]
    [InlineData(RotationDriveMode.XYAndZ, 40f, 0f, 0f)]
    [InlineData(RotationDriveMode.XYAndZ, 0f, -60f, 20f)]
    public void An_angular_drive_turns_the_body_to_the_inverse_of_its_target_rotation(RotationDriveMode mode, float x, float y, float z)
    {
        using var tw = new TestWorld();
        var (rb, joint) = HangingBox(ConfigurableJointMotion.Locked, ConfigurableJointMotion.Free);
        rb.UseGravity = false;
        var drive = new JointDrive { PositionSpring = 800f, PositionDamper = 20f };
        // The same drive goes into all three slots, so either mode finds a spring in the slots it
        // reads.
        joint.RotationDriveMode = mode;
        joint.SlerpDrive = drive;
        joint.AngularXDrive = drive;
        joint.AngularYZDrive = drive;
        // A step before the target is set, so the change has to reach a joint that is already
        // being simulated.
        tw.World.Step(0.02f);

        var target = MathEx.Euler(x, y, z);
        joint.TargetRotation = target;
        tw.Seconds(1.5f, 0.02f);

        // The target is the rotation from the reached pose back to the start, in the joint frame.
        Assert.True(MathEx.Angle(Quaternion.Inverse(target), rb.Rotation) < 1f, $"off by {MathEx.Angle(Quaternion.Inverse(target), rb.Rotation)}°");
    }

    [Fact]
    public void A_joint_frame_turned_by_its_axes_turns_the_target_with_it()
    {
        using var tw = new TestWorld();
        var (rb, joint) = HangingBox(ConfigurableJointMotion.Locked, ConfigurableJointMotion.Free);
        rb.UseGravity = false;
        joint.Axis = Vector3.UnitZ;            // joint x = body z
        joint.SecondaryAxis = Vector3.UnitY;
        joint.RotationDriveMode = RotationDriveMode.Slerp;
        joint.SlerpDrive = new JointDrive { PositionSpring = 800f, PositionDamper = 20f };
        // Joint x lies along body z, so 30° about x here turns the body by -30° about its z axis.
        joint.TargetRotation = MathEx.AngleAxis(30f, Vector3.UnitX);
        tw.Seconds(1.5f, 0.02f);

        Assert.True(MathEx.Angle(MathEx.AngleAxis(-30f, Vector3.UnitZ), rb.Rotation) < 1f);
    }

    [Fact]
    public void A_yank_above_the_break_force_tears_the_joint_once_and_the_body_falls()
    {
        using var tw = new TestWorld();
        var (rb, joint) = HangingBox(ConfigurableJointMotion.Locked, ConfigurableJointMotion.Free);
        joint.BreakForce = 100f;
        var listener = rb.GameObject.AddComponent<BreakListener>();
        tw.Seconds(0.5f, 0.02f);
        Assert.Empty(listener.Forces); // hanging weighs 9.81 N

        // Stopping 1 kg at 10 m/s within one 0.02 s step takes about 10 / 0.02 = 500 N, far above
        // the limit of 100.
        rb.AddForce(new Vector3(0, -10, 0), ForceMode.VelocityChange);
        tw.Seconds(1f, 0.02f);

        Assert.Single(listener.Forces);
        Assert.True(listener.Forces[0] > 100f, $"reported {listener.Forces[0]}");
        // The variable still holds the object; the comparison is true because the engine's ==
        // treats a destroyed component as null. A plain reference check would fail here.
        Assert.True(joint == null);
        // The joint took the yank in the step it tore; after that the body falls freely.
        Assert.True(rb.Velocity.Y < -8f, $"the body falls freely, v={rb.Velocity}");
    }

    [Fact]
    public void Auto_configured_connected_anchor_is_kept_when_switched_off()
    {
        using var tw = new TestWorld();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        var parentBody = parent.AddComponent<Rigidbody>();
        var (rb, joint) = HangingBox(ConfigurableJointMotion.Locked, ConfigurableJointMotion.Free);
        joint.ConnectedBody = parentBody;

        // The box's anchor is at (0, 5.5, 0) in the world; less the parent's position (1, 2, 3),
        // that is (-1, 3.5, -3) in the parent's space.
        Assert.Equal(new Vector3(-1, 3.5f, -3), joint.ConnectedAnchor);
        joint.AutoConfigureConnectedAnchor = false;
        parent.Transform.Position = Vector3.Zero;
        // If it were still worked out automatically, moving the parent to the origin would now
        // give (0, 5.5, 0).
        Assert.Equal(new Vector3(-1, 3.5f, -3), joint.ConnectedAnchor);
    }

    /// <summary>
    /// Ten 1 kg, 0.4 m limbs zigzagging ±12° about the vertical, each locked at its socket with 800 N·m/rad drives, standing
    /// on a kinematic root. (Ten 10 kg limbs cannot stand on such springs: gravity's leverage on the base
    /// joint, about 2000 N·m per radian of lean, beats the spring.)
    /// </summary>
    [Fact]
    public void A_driven_chain_of_ten_limbs_on_a_kinematic_root_holds_its_pose_without_jitter()
    {
        using var tw = new TestWorld();
        var root = PhysicsScene.Box(Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f), "root");
        var rootBody = root.GameObject.AddComponent<Rigidbody>();
        rootBody.IsKinematic = true;
        // The body the next limb hangs on, both as transform child and as joint partner. It moves
        // up by one limb at the end of each pass.
        var previous = rootBody;
        var limbs = new List<Rigidbody>();
        for (int i = 0; i < 10; i++)
        {
            var go = GameObject.CreateChild("limb" + i, previous.Transform);
            // A limb's origin is its lower end. The first sits on top of the root box, 0.2 above
            // its centre, the others at the top of the 0.4 m limb below.
            go.Transform.LocalPosition = new Vector3(0, i == 0 ? 0.2f : 0.4f, 0);
            // Local angles add up along the chain: 12, then 12 - 24 = -12, then -12 + 24 = 12, and
            // so on.
            go.Transform.LocalRotation = MathEx.Euler(0, 0, i == 0 ? 12f : i % 2 == 0 ? 24f : -24f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Height = 0.4f;
            capsule.Radius = 0.1f;
            // Lifts the capsule by half its height so that it spans from the limb's origin to the
            // next socket.
            capsule.Center = new Vector3(0, 0.2f, 0);
            var rb = go.AddComponent<Rigidbody>();
            rb.Drag = 1f;
            var joint = go.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = previous;
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            var drive = new JointDrive { PositionSpring = 800f };
            joint.AngularXDrive = drive;
            joint.AngularYZDrive = drive;
            limbs.Add(rb);
            previous = rb;
        }
        tw.World.Step(0.02f);
        // Taken after one step, so the first correction by the solver does not count as sag.
        var start = limbs.Select(l => l.Position).ToList();

        tw.Seconds(2.5f, 0.02f);
        // A second reference splits two faults: slow sag over the whole run may reach 5 cm, but
        // movement in the last half second must stay under 1 mm.
        var settled = limbs.Select(l => l.Position).ToList();
        tw.Seconds(0.5f, 0.02f);

        for (int i = 0; i < limbs.Count; i++)
        {
            Assert.True(Vector3.Distance(start[i], limbs[i].Position) < 0.05f, $"limb {i} sagged {Vector3.Distance(start[i], limbs[i].Position)}");
            Assert.True(Vector3.Distance(settled[i], limbs[i].Position) < 0.001f, $"limb {i} still moves");
            // A limb that has not fallen asleep is accepted as long as it is almost still.
            Assert.True(limbs[i].IsSleeping || limbs[i].Velocity.Length() < 0.01f, $"limb {i} moves at {limbs[i].Velocity.Length()}");
        }
        tw.AssertNoErrors();
    }
    /// <summary>
    /// A weightless box held by a joint whose x drive and yz drive differ, pushed by a steady 20 N·m about one
    /// axis of the joint: it gives way by as much more than a box held by two drives of the stiffer spring as
    /// that spring is stiffer than the axis's own (the twist about x follows the x drive, the swing the yz drive).
    /// </summary>
    [Theory]
    [InlineData(400f, 1600f)]
    [InlineData(1600f, 400f)]
    [InlineData(1000f, 0f)]
    public void Each_drive_axis_gives_way_to_a_steady_torque_by_its_own_spring(float xSpring, float yzSpring)
    {
        // Returns the angle in degrees by which the box has turned after 3 s. Each call opens and
        // disposes its own world, so runs cannot affect one another.
        float Sag(float x, float yz, Vector3 axis)
        {
            using var tw = new TestWorld();
            var (rb, joint) = HangingBox(ConfigurableJointMotion.Locked, ConfigurableJointMotion.Free);
            rb.UseGravity = false;
            joint.AngularXDrive = new JointDrive { PositionSpring = x, PositionDamper = 20f };
            joint.AngularYZDrive = new JointDrive { PositionSpring = yz, PositionDamper = 20f };
            rb.GameObject.AddComponent<SteadyTorque>().Torque = axis * 20f;
            tw.Seconds(3f, 0.02f);
            tw.AssertNoErrors();
            return MathEx.Angle(Quaternion.Identity, rb.Rotation);
        }

        float stiffer = MathF.Max(xSpring, yzSpring);
        // Pairs each joint axis with the spring that should resist it: x with the x drive, y and z
        // with the shared yz drive.
        foreach (var (axis, spring) in new[] { (Vector3.UnitX, xSpring), (Vector3.UnitY, yzSpring), (Vector3.UnitZ, yzSpring) })
        {
            float sag = Sag(xSpring, yzSpring, axis);
            // No spring means no resting angle, and the ratio below would divide by zero, so a
            // lower bound is checked instead.
            if (spring == 0f)
            {
                Assert.True(sag > 30f, $"an axis without a spring turns freely, not {sag}° about {axis}");
                continue;
            }
            // At rest the angle is torque over spring. With 400 and 1600, the x axis must turn
            // 1600 / 400 = 4 times as far as in a run with 1600 on both drives, while y and z must
            // match that run. Measuring the reference rather than computing it puts the same
            // solver effects on both sides.
            float expected = Sag(stiffer, stiffer, axis) * stiffer / spring;
            Assert.True(MathF.Abs(sag - expected) < expected * 0.05f, $"about {axis}: {sag}° instead of {expected}°");
        }
    }
}
