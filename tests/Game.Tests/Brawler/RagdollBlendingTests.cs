/*
 * Checks the ragdoll controller and the blender that poses a visible skeleton between a simulated
 * copy and an animated copy of itself. Skeleton builds one rig out of Bone, and Blender builds
 * three such rigs ten units apart on the x axis and hands them to a blender. Each test opens a
 * BrawlerWorld before creating objects. Tests that use a blender call Init themselves, then read
 * SyncTargets directly or step a frame and look at where the visible bones ended up.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;

namespace Game.Tests.Brawler;

public class RagdollBlendingTests
{
    // A little skeleton Hips → Spine → Head (+ an optional extra bone), each bone a body with a box.
    private static (Transform Root, RagdollController Controller) Skeleton(string name, Vector3 at, bool withExtra = false, bool withHead = true)
    {
        var root = new GameObject(name);
        // The root stays inactive until all bones exist and the controller is configured, so the
        // rig becomes active only as a whole.
        root.SetActive(false);
        root.Transform.Position = at;
        var hips = Bone("Hips", root.Transform, Vector3.Zero);
        var spine = Bone("Spine", hips, new Vector3(0f, 1f, 0f));
        // Offsets are relative to the parent: the spine stands at height 1 and the head at 1 + 1 =
        // 2 above the root.
        if (withHead) Bone("Head", spine, new Vector3(0f, 1f, 0f));
        if (withExtra) Bone("Tail", hips, new Vector3(0f, 0f, -1f));
        var controller = root.AddComponent<RagdollController>();
        controller.Configure(null, hips.GetComponent<Rigidbody>());
        root.SetActive(true);
        return (root.Transform, controller);
    }

    private static Transform Bone(string name, Transform parent, Vector3 local)
    {
        var go = BrawlerWorld.Child(name, parent.GameObject, local);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        // Without gravity the free ragdoll bodies do not sink during the stepped frame, so the
        // expected poses stay plain numbers.
        go.AddComponent<Rigidbody>().UseGravity = false;
        return go.Transform;
    }

    /// <summary>
    /// Builds the three copies at x = 0, 10 and 20, so a blended x shows the weight directly: 10 +
    /// 10 * rate for rates from 0 to 1. Init is left to the caller.
    /// </summary>
    private static RagdollAnimationBlender Blender(float rate, bool visibleExtra = false, bool animatedHead = true)
    {
        var (visible, v) = Skeleton("Visible", Vector3.Zero, visibleExtra);
        var (ragdoll, r) = Skeleton("Ragdoll", new Vector3(10f, 0f, 0f), withExtra: visibleExtra);
        // The animated copy is never given the extra bone, so asking for it leaves the tail with a
        // ragdoll counterpart only.
        var (animated, a) = Skeleton("Animated", new Vector3(20f, 0f, 0f), withHead: animatedHead);
        var go = new GameObject("Blender");
        go.SetActive(false);
        var blender = go.AddComponent<RagdollAnimationBlender>();
        blender.Configure(new RagdollAnimationBlenderSettings
        {
            Visible = v,
            VisibleRoot = visible,
            Ragdoll = r,
            RagdollRoot = ragdoll,
            Animator = null,
            Animated = a,
            AnimatedRoot = animated,
            BlendRate = rate,
        });
        go.SetActive(true);
        return blender;
    }

    [Fact]
    public void Switching_a_ragdoll_off_makes_its_bodies_kinematic_its_colliders_triggers_and_its_animator_run()
    {
        using var w = new BrawlerWorld();
        var animatorObject = new GameObject("Animated");
        var animator = animatorObject.AddComponent<Animator>();
        var (root, controller) = Skeleton("Rig", Vector3.Zero);
        // Skeleton configured the controller without an animator, so it is configured again here
        // before Initialize. No hips body is passed this time, yet the list checked at the end
        // still holds all three bodies.
        controller.Configure(animator, null);
        controller.Initialize();

        controller.EnabledRagdoll(false);
        Assert.All(controller.Rigidbodies, rb => Assert.True(rb.IsKinematic));
        Assert.All(controller.Colliders, c => Assert.True(c.IsTrigger));
        Assert.True(animator.Enabled);

        controller.EnabledRagdoll(true);
        Assert.All(controller.Rigidbodies, rb => Assert.False(rb.IsKinematic));
        Assert.All(controller.Colliders, c => Assert.False(c.IsTrigger));
        Assert.False(animator.Enabled);
        // The bodies come out parent before child, with the hips first.
        Assert.Equal(new[] { "Hips", "Spine", "Head" }, controller.Rigidbodies.Select(rb => rb.Name));
    }

    [Fact]
    public void Init_pairs_bones_by_name_including_the_roots_and_logs_the_count()
    {
        using var w = new BrawlerWorld();

        var blender = Blender(0.5f);
        blender.Init();

        // The roots once as roots, then every visible bone by name: Visible has no namesake, Hips, Spine, Head do.
        Assert.Equal(new[] { "Visible", "Hips", "Spine", "Head" }, blender.SyncTargets.Select(s => s.TargetTransform.Name));
        // One root pair and three bone pairs make 4.
        Assert.Contains("[RagdollAnimationBlender.Init] sync targets: 4", Log.Messages());
    }

    [Fact]
    public void Only_the_simulated_copy_keeps_solid_bodies()
    {
        using var w = new BrawlerWorld();
        var blender = Blender(0.5f);

        blender.Init();

        // The first entry is the pair of roots, which carry no Rigidbody, so it is skipped.
        var targets = blender.SyncTargets.Skip(1).ToList();
        Assert.All(targets, s => Assert.True(s.TargetTransform.GetComponent<Rigidbody>()!.IsKinematic));
        Assert.All(targets, s => Assert.True(s.AnimationTransform.GetComponent<Rigidbody>()!.IsKinematic));
        Assert.All(targets, s => Assert.False(s.RagdollTransform.GetComponent<Rigidbody>()!.IsKinematic));
        Assert.All(targets, s => Assert.False(s.RagdollTransform.GetComponent<Collider>()!.IsTrigger));
    }

    /// <summary>
    /// The ragdoll spine is at x = 10 with no turn, the animated one at x = 20 turned by 90
    /// degrees. A rate of 0.5 lands halfway at 15 and 45 degrees, and a rate of 3 gives the same as
    /// 1 because the blend stops at the animated pose.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(0.5f, 15f, 45f)]
    [InlineData(1f, 20f, 90f)]
    [InlineData(3f, 20f, 90f)]
    public void Each_visible_bone_is_placed_at_the_blend_of_its_counterparts(float rate, float expectedX, float expectedDegrees)
    {
        using var w = new BrawlerWorld();
        var blender = Blender(rate);
        blender.Init();
        var spine = blender.SyncTargets.First(s => s.TargetTransform.Name == "Spine");
        // Turning the spine about its own pivot leaves its position alone, so x and angle test the
        // two halves of the blend separately.
        spine.AnimationTransform.Rotation = MathEx.AngleAxis(90f, MathEx.Up);

        w.Frames(1);

        Assert.Equal(expectedX, spine.TargetTransform.Position.X, 2);
        Assert.Equal(expectedDegrees, MathEx.Angle(Quaternion.Identity, spine.TargetTransform.Rotation), 1);
    }

    [Fact]
    public void A_bone_missing_from_a_copy_is_not_synchronised_and_follows_its_parent()
    {
        using var w = new BrawlerWorld();
        var blender = Blender(1f, visibleExtra: true, animatedHead: false);
        blender.Init();
        // The head is reached by walking down from the visible root, because it has no entry in
        // SyncTargets to look it up by.
        var visibleHead = blender.SyncTargets.First().TargetTransform.Find("Hips")!.Find("Spine")!.Find("Head")!;

        w.Frames(1);

        // The head exists in the visible and ragdoll copies and is missing only from the animated
        // one; a single missing counterpart is enough to drop the pair. At rate 1 the spine moves
        // to x = 20, and the head must still be one unit above it.
        Assert.DoesNotContain(blender.SyncTargets, s => s.TargetTransform.Name is "Head" or "Tail");
        // Tail exists in the ragdoll but not in the animated copy either.
        Near.Equal(visibleHead.Parent!.Position + new Vector3(0f, 1f, 0f), visibleHead.Position);
    }
}
