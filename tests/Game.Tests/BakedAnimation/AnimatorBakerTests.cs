/*
 * Bakes small animated rigs and the crowd humanoid, then checks the poses, frame table and log
 * lines that AnimatorBaker leaves. Each test opens a CrowdWorld first, builds its source, and lets
 * BakedFixtures.RunToEnd drive the generation to its end before it reads VertexAttributesBaker.
 * Rig supplies a single bone whose position gives away the moment at which it was sampled.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using GPUAnimationBaker;
using Xunit;

namespace Game.Tests.BakedAnimation;

public class AnimatorBakerTests
{
    /// <summary>A root with an animator and one bone that each clip slides from x = 0 to x = 10 over its length.</summary>
    private static AnimatorBaker Rig(params (string Name, float Length)[] clips)
    {
        var root = new GameObject("Rig");
        var bone = GameObject.CreateChild("Bone", root.Transform);
        var skinned = bone.AddComponent<SkinnedMeshRenderer>();
        skinned.Bones = new[] { bone.Transform };
        // With an identity bind pose the recorded matrix is the bone's own placement, so its x can
        // be read straight from BoneRow0.W.
        skinned.SharedMesh = new Mesh("m") { BindPoses = new[] { Matrix4x4.Identity } };
        var animationClips = clips.Select(c =>
        {
            var clip = new AnimationClip(c.Name, c.Length);
            var x = new Vector3Curve();
            x.AddKey(0f, Vector3.Zero);
            x.AddKey(c.Length, new Vector3(10, 0, 0));
            clip.AddCurve(new BoneCurve("Bone") { Position = x });
            return clip;
        }).ToArray();
        // The order of the clips given to Rig is the order in the controller, and the frame table
        // is expected to keep it.
        root.AddComponent<Animator>().RuntimeAnimatorController = new AnimatorController("c", animationClips);
        return root.AddComponent<AnimatorBaker>();
    }

    [Fact]
    public void A_one_second_clip_at_twenty_frames_per_second_is_sampled_at_twentieths()
    {
        using var w = new CrowdWorld();
        var baker = Rig(("Run", 1f));
        BakedFixtures.RunToEnd(w, baker);
        var rows = baker.VertexAttributesBaker!.BoneAttributesList;
        // One bone for 20 frames gives 20 rows. Samples fall at i / 20 seconds, so the last is at
        // 0.95 s with x = 9.5, and the end pose at x = 10 is not recorded.
        Assert.Equal(20, rows.Count);
        // The bone's x is 10 × normalised time: 0, 0.5, ..., 9.5.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i * 0.5f), rows.Select(r => MathF.Round(r.BoneRow0.W, 4)));
        // The baker leaves the animator stopped, at speed 0, when generation ends.
        Assert.Equal(0f, baker.GetComponent<Animator>()!.Speed);
        w.AssertNoErrors();
    }

    [Fact]
    public void Clips_of_one_and_a_half_seconds_give_thirty_frames_and_a_short_clip_gets_an_empty_entry()
    {
        using var w = new CrowdWorld();
        var baker = Rig(("Idle", 1f), ("Blink", 0.04f), ("Run", 0.5f));
        BakedFixtures.RunToEnd(w, baker);
        // Blink lasts 0.04 s, which is 0.8 of a frame at 20 per second and rounds down to none: 20
        // + 0 + 10 = 30. Its time still counts in the duration, 1 + 0.04 + 0.5 = 1.54.
        Assert.Equal(30, baker.TotalFrames);
        Assert.Equal(1.54f, baker.TotalDuration, 5);
        var table = baker.VertexAttributesBaker!.GPUAnimationFrames;
        // The empty clip keeps its place in the table, so the indices of later clips do not shift.
        Assert.Equal(new[] { ("Idle", 20), ("Blink", 0), ("Run", 10) }, table.Select(f => (f.AnimationName, f.Frames)));
        Assert.Equal(30, baker.VertexAttributesBaker.BoneAttributesList.Count);
        Assert.Equal(new[]
        {
            "===== AnimatorBaker Begin Generate ... =====",
            "[AnimatorBaker] Generate - animationClip - name: Idle, duration: 1, frames: 20",
            "[AnimatorBaker] Generate - animationClip - name: Blink, duration: 0.04, frames: 0",
            "[AnimatorBaker] Generate - animationClip - name: Run, duration: 0.5, frames: 10",
            "===== AnimatorBaker End Generate !! =====",
        }, Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_crowd_humanoid_records_one_pose_per_bone_per_frame_in_global_order()
    {
        using var w = new CrowdWorld();
        var template = global::Game.CrowdHumanoid.CreateSourceTemplate(out var lods);
        var source = EngineObject.Instantiate(template);
        var baker = source.AddComponent<AnimatorBaker>();
        baker._bakeLODSkinnedMeshes = lods;
        BakedFixtures.RunToEnd(w, baker);
        var rows = baker.VertexAttributesBaker!.BoneAttributesList;
        // Rows run through all the bones of one frame before the next frame starts, so within
        // frame 0 a bone's index is also its row number.
        Assert.Equal(baker.TotalFrames * global::Game.CrowdHumanoid.BoneCount, rows.Count);
        // Frame 0 of "Run" (the first clip): the hips' skinning matrix takes their rest position to where the
        // pose puts them, at the bottom of the bob.
        var hips = rows[global::Game.CrowdHumanoid.BoneIndex("Hips")];
        var rest = new Vector4(global::Game.CrowdHumanoid.RestPosition(0), 1f);
        // A dot product of each row with (x, y, z, 1) gives one coordinate of the moved point; the
        // 1 lets the translation in W take part.
        Assert.Equal(new Vector3(0, 0.4875f, 0), new Vector3(Vector4.Dot(hips.BoneRow0, rest), Vector4.Dot(hips.BoneRow1, rest), Vector4.Dot(hips.BoneRow2, rest)));
        w.AssertNoErrors();
    }
}
