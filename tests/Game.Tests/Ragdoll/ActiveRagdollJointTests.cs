/*
 * Checks that physics joints drive a ragdoll limb to the pose of a twin skeleton, and that they
 * break, report and retune as expected. Most tests open an EnemyWorld, build an Arm of three
 * jointed bodies under a fixed shoulder, call Initialize on its controller and then advance the
 * simulation. Input goes in by turning the twin bones, calling Break or changing a tuning record;
 * results are read from the bodies, the events and the log. Initialize has to come before the
 * frames, and the controller's own subscription to the joints happens there, which decides the
 * order of the reported events.
 */
using System.Numerics;
using ActiveRagdoll;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Ragdoll;

public class ActiveRagdollJointTests
{
    [Fact]
    public void A_new_tuning_record_has_stiff_springs_ten_kilograms_and_unbreakable_joints()
    {
        var a = new ActiveRagdollJointAttributes();
        Assert.Equal((800f, 800f, 10f, 1f, 0f, 1f), (a.AngularXDrivePositionSpring, a.AngularYZDrivePositionSpring, a.RigidbodyMass, a.RigidbodyDrag, a.RigidbodyAngularDrag, a.JointWeight));
        // With infinite thresholds no load can tear a joint, so a test that wants a tear has to
        // set BreakForce itself.
        Assert.True(float.IsPositiveInfinity(a.BreakForce) && float.IsPositiveInfinity(a.BreakTorque));
        Assert.Equal(0f, a.LinearLimitSpringSpring + a.LinearLimitSpringDampler + a.LinearLimitLimit + a.LinearLimitBounciness + a.LinearLimitContactDistance);
    }

    /// <summary>
    /// Each row gives the joint axis, the secondary axis, the twin's angles and the twin's starting
    /// angles. The rows include turned starts and axes that do not line up with x and y, where
    /// mixing up the joint frame and the bone frame would show.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Frames => new()
    {
        { Vector3.UnitX, Vector3.UnitY, new(30f, 0f, 0f), Vector3.Zero },
        { Vector3.UnitX, Vector3.UnitY, new(10f, 40f, -20f), new(0f, 15f, 0f) },
        { new(0f, -1f, 0f), Vector3.UnitZ, new(0f, 90f, 0f), Vector3.Zero },
        { new(0f, 0f, 1f), Vector3.UnitX, new(-35f, 5f, 60f), new(20f, 0f, 10f) },
    };

    /// <summary>
    /// Works backwards: the result is carried out of the joint frame and must equal the inverse of
    /// the twin's rotation times its start. In the first row the joint frame is the identity and
    /// the start is zero, so a twin turned 30 about x needs a target of -30 about x.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames))]
    public void The_drive_target_is_the_twins_turn_from_the_start_expressed_in_the_joint_frame(Vector3 axis, Vector3 secondary, Vector3 twinEuler, Vector3 initialEuler)
    {
        var twin = MathEx.Euler(twinEuler);
        var initial = MathEx.Euler(initialEuler);
        var target = ActiveRagdollJoint.TargetRotationFor(axis, secondary, twin, initial);

        // The joint frame: x along the axis, y toward the secondary axis.
        var forward = Vector3.Normalize(Vector3.Cross(axis, secondary));
        var j = MathEx.LookRotation(forward, Vector3.Cross(forward, axis));
        Assert.True(MathEx.Angle(Vector3.Transform(Vector3.UnitX, j), axis) < 0.01f);
        var back = j * target * Quaternion.Inverse(j);
        Assert.True(MathEx.Angle(back, Quaternion.Inverse(twin) * initial) < 0.05f);

        // A twin still in its starting pose must ask for no turn, whatever the axes are.
        Assert.True(MathEx.Angle(ActiveRagdollJoint.TargetRotationFor(axis, secondary, initial, initial), Quaternion.Identity) < 0.05f);
    }

    /// <summary>An upper arm hanging from a fixed shoulder, a forearm and a hand, each following a twin bone.</summary>
    private sealed class Arm
    {
        public ActiveRagdollController Controller { get; }
        public Transform Twin { get; }
        public readonly Dictionary<string, ActiveRagdollJoint> Joints = new();
        public readonly Dictionary<string, Transform> TwinBones = new();

        /// <summary>
        /// Builds and configures the whole limb but leaves Initialize to the test, so that a test
        /// can subscribe, reconfigure or change the records at the moment it needs. Without an
        /// argument the three bones get a mass of 1.
        /// </summary>
        public Arm(ActiveRagdollJointAttributes? children = null)
        {
            var root = new GameObject("Character");
            Controller = root.AddComponent<ActiveRagdollController>();
            Twin = new GameObject("Twin").Transform;
            Twin.SetParent(root.Transform, false);
            var shoulder = new GameObject("Shoulder");
            shoulder.Transform.Position = new Vector3(0f, 3f, 0f);
            var shoulderBody = shoulder.AddComponent<Rigidbody>();
            // A kinematic body is not moved by gravity or by the joints, so the limb has a fixed
            // point to hang from.
            shoulderBody.IsKinematic = true;
            shoulder.Transform.SetParent(root.Transform, true);
            Transform parent = shoulder.Transform, twinParent = Twin;
            Rigidbody connected = shoulderBody;
            foreach (var name in new[] { "UpperArm", "LowerArm", "Hand" })
            {
                var go = new GameObject(name);
                go.Transform.SetParent(parent, false);
                // The upper arm pivots at the shoulder itself, and each later bone pivots 0.5
                // below the one before. The boxes reach from 0.05 to 0.45 below their pivot, which
                // leaves a gap of 0.1 between neighbours.
                go.Transform.LocalPosition = name == "UpperArm" ? Vector3.Zero : new Vector3(0f, -0.5f, 0f);
                var box = go.AddComponent<BoxCollider>();
                box.Center = new Vector3(0f, -0.25f, 0f);
                box.Size = new Vector3(0.2f, 0.4f, 0.2f);
                var body = go.AddComponent<Rigidbody>();
                var joint = go.AddComponent<ConfigurableJoint>();
                joint.ConnectedBody = connected;
                // Only the damper is set here; the spring comes from the tuning record, and the
                // last test checks that applying a record leaves this 20 in place.
                joint.AngularXDrive = new JointDrive { PositionDamper = 20f };
                joint.AngularYZDrive = new JointDrive { PositionDamper = 20f };
                var twin = new GameObject(name).Transform;
                // The twin bones form a chain parallel to the bodies, so a local rotation set on
                // one means the same turn relative to its parent in both.
                twin.SetParent(twinParent, false);
                var arj = go.AddComponent<ActiveRagdollJoint>();
                arj.Configure(twin);
                Joints[name] = arj;
                TwinBones[name] = twin;
                // The bone just built becomes the parent, twin parent and connected body of the
                // next one.
                parent = go.Transform;
                twinParent = twin;
                connected = body;
            }
            Controller.Configure(new ActiveRagdollControllerSettings
            {
                Animator = null,
                RagdollAnimator = null,
                RootBone = shoulder.Transform,
                SpineRigidbody = null,
                SpineCollider = null,
                RootJoint = Joints["UpperArm"],
            });
            Controller.Configure(new ActiveRagdollJointAttributes(), children ?? new ActiveRagdollJointAttributes { RigidbodyMass = 1f }, "RagdollJoint", 3);
        }
    }

    [Fact]
    public void Joints_turn_their_bodies_to_the_twins_pose_and_stay_in_their_sockets()
    {
        using var w = new EnemyWorld(ground: false);
        var arm = new Arm();
        arm.Controller.Initialize();
        // The hand's twin is left unturned, so the hand has to stay straight relative to a forearm
        // that moves.
        arm.TwinBones["UpperArm"].LocalRotation = MathEx.Euler(-40f, 0f, 0f);
        arm.TwinBones["LowerArm"].LocalRotation = MathEx.Euler(-30f, 0f, 0f);
        w.Seconds(2f);

        Assert.True(MathEx.Angle(arm.Joints["UpperArm"].Transform.LocalRotation, MathEx.Euler(-40f, 0f, 0f)) < 4f);
        Assert.True(MathEx.Angle(arm.Joints["LowerArm"].Transform.LocalRotation, MathEx.Euler(-30f, 0f, 0f)) < 4f);
        Assert.True(MathEx.Angle(arm.Joints["Hand"].Transform.LocalRotation, Quaternion.Identity) < 4f);
        var upper = arm.Joints["UpperArm"].Transform;
        // Sockets are checked by position: the upper arm stays at the shoulder, and the forearm at
        // the point 0.5 down the upper arm, wherever that has swung.
        Assert.True(Vector3.Distance(upper.Position, new Vector3(0f, 3f, 0f)) < 0.02f);
        Assert.True(Vector3.Distance(arm.Joints["LowerArm"].Transform.Position, upper.TransformPoint(new Vector3(0f, -0.5f, 0f))) < 0.02f);
        Assert.All(arm.Joints.Values, j => Assert.Equal(("RagdollJoint", 3), (j.Tag, j.GameObject.Layer)));
        // The mass of 1 comes from the second record. The first one has the default 10, so a
        // mix-up of the two would show here.
        Assert.All(arm.Joints.Values, j => Assert.Equal(1f, j.Rigidbody!.Mass));
        w.AssertNoErrors();
    }

    [Fact]
    public void Breaking_with_children_reports_the_joint_then_the_ones_below_once_and_frees_the_limb()
    {
        using var w = new EnemyWorld(ground: false);
        var arm = new Arm();
        arm.Controller.Initialize();
        w.Frames(2);
        var broken = new List<string>();
        arm.Controller.OnBrokenJoint += j => broken.Add("controller " + j.Name);
        foreach (var j in arm.Joints.Values) j.OnBroken += b => broken.Add(b.Name);

        arm.Joints["LowerArm"].Break(true);
        // The second call must add no events, since the joint is already broken.
        arm.Joints["LowerArm"].Break(true);

        // The controller subscribed first, at initialisation.
        Assert.Equal(new[] { "controller LowerArm", "LowerArm", "controller Hand", "Hand" }, broken);
        Assert.Null(arm.Joints["LowerArm"].GameObject.GetComponent<ConfigurableJoint>());
        Assert.Null(arm.Joints["Hand"].ConfigurableJoint);
        Assert.NotNull(arm.Joints["UpperArm"].ConfigurableJoint);
        float y = arm.Joints["LowerArm"].Transform.Position.Y;
        // Half a second of free fall covers about 1.2, or roughly 1.0 with the default drag of 1,
        // so a drop of 0.5 is only reached when nothing holds the limb.
        w.Seconds(0.5f);
        Assert.True(arm.Joints["LowerArm"].Transform.Position.Y < y - 0.5f); // falls freely
        Assert.Same(arm.Joints["UpperArm"], arm.Controller.PickAliveJoint());

        arm.Controller.BreakAllJoint();
        Assert.Null(arm.Controller.PickAliveJoint());
    }

    [Fact]
    public void A_joint_torn_by_the_simulation_logs_breaks_the_limb_below_and_reports_the_tear_last()
    {
        using var w = new EnemyWorld(ground: false);
        var arm = new Arm(new ActiveRagdollJointAttributes { RigidbodyMass = 1f, BreakForce = 15f });
        arm.Controller.Initialize();
        var events = new List<string>();
        arm.Controller.OnBrokenJoint += j => events.Add("broken " + j.Name);
        arm.Controller.OnBreakJointForced += (j, f) => events.Add("torn " + j.Name);

        // The upper arm carries the weight of all three bodies (about 29 N): over its threshold, the others' are not.
        w.Frames(3);

        Assert.Equal(new[] { "broken UpperArm", "broken LowerArm", "broken Hand", "torn UpperArm" }, events);
        var line = Assert.Single(EnemyWorld.Lines("[ActiveRagdollJoint.OnJointBreak]"));
        Assert.StartsWith("[ActiveRagdollJoint.OnJointBreak] joint name: UpperArm, break force: ", line);
        // The force is the text after the last colon and is parsed with the invariant culture, so
        // the machine's regional settings do not matter.
        Assert.True(float.Parse(line.Split(": ").Last(), System.Globalization.CultureInfo.InvariantCulture) > 15f);
        Assert.All(arm.Joints.Values, j => Assert.True(j.IsBroken && j.ConfigurableJoint is null));
    }

    [Fact]
    public void A_joint_configured_in_world_space_is_not_driven_and_says_so_every_fixed_step()
    {
        using var w = new EnemyWorld(ground: false);
        w.ExpectErrors("needs joint local space");
        var arm = new Arm();
        arm.Controller.Initialize();
        var joint = arm.Joints["Hand"].ConfigurableJoint!;
        // Set after Initialize, so the joint has to check the flag while running and not only at
        // setup.
        joint.ConfiguredInWorldSpace = true;
        arm.TwinBones["Hand"].LocalRotation = MathEx.Euler(50f, 0f, 0f);
        w.Frames(3);
        Assert.Equal(3, Log.Messages(LogLevel.Error).Count(m => m == "needs joint local space"));
        // The twin was turned by 50, yet the target stays at identity: the error replaces the
        // drive and does not merely accompany it.
        Assert.Equal(Quaternion.Identity, joint.TargetRotation);
    }

    [Fact]
    public void Live_tuning_reapplies_the_records_every_fixed_step()
    {
        using var w = new EnemyWorld(ground: false);
        var children = new ActiveRagdollJointAttributes { RigidbodyMass = 1f };
        var arm = new Arm(children);
        // Configured again with the runtime flag on, before Initialize. The same record object is
        // passed, so the changes made to it below reach the joints without another Configure call.
        arm.Controller.Configure(new ActiveRagdollJointAttributes(), children, "RagdollJoint", 3, enabledRuntimeSetup: true);
        arm.Controller.Initialize();
        children.RigidbodyMass = 2.5f;
        children.AngularXDrivePositionSpring = 100f;
        w.Frames(1);
        Assert.All(arm.Joints.Values, j => Assert.Equal((2.5f, 100f), (j.Rigidbody!.Mass, j.ConfigurableJoint!.AngularXDrive.PositionSpring)));
        Assert.All(arm.Joints.Values, j => Assert.Equal(20f, j.ConfigurableJoint!.AngularXDrive.PositionDamper));
    }
}
