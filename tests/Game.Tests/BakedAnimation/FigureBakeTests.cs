/*
 * Checks the bake of a glTF figure, from the sample that WalkerFigure generates to the asset
 * CrowdBake.RunFigure writes. One test compares the committed figure and its bake with fresh ones,
 * and can rewrite them on request. Others alter the sample's model in memory, save it to a
 * temporary folder and bake that, to cover scaling and refused input. FirstFrame poses a baked
 * mesh on the CPU, so that tests can compare where vertices end up instead of raw data.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using GPUAnimationBaker;
using Xunit;

namespace Game.Tests.BakedAnimation;

public class FigureBakeTests
{
    /// <summary>
    /// "Walk=Run" takes the figure's clip Walk and bakes it under the name Run; "Idle" keeps its
    /// name.
    /// </summary>
    private static readonly string[] CrowdClips = ["Walk=Run", "Idle"];

    private static string CommittedFigure => SourceContent.Path(WalkerFigure.Folder, WalkerFigure.FileName);

    /// <summary>Set FIGURES_REGENERATE=1 to write the figure and its bake over the committed files instead of comparing.</summary>
    [Fact]
    public void The_committed_sample_figure_and_its_bake_are_what_the_content_code_and_a_fresh_bake_write()
    {
        using var w = new CrowdWorld();
        var glb = WalkerFigure.WriteGlb();
        bool regenerate = Environment.GetEnvironmentVariable("FIGURES_REGENERATE") == "1";
        // The figure is written before it is compared and baked, because the bake below reads the
        // committed file. Regenerating thus makes both files in one run, with the asset baked from
        // the new figure.
        if (regenerate)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(CommittedFigure)!);
            File.WriteAllBytes(CommittedFigure, glb);
        }
        Assert.True(glb.AsSpan().SequenceEqual(File.ReadAllBytes(CommittedFigure)), "figures/Walker.glb differs from WalkerFigure");

        var folder = TempFolder();
        try
        {
            // No asset name is given here, so it comes from the file's name, Walker.
            Assert.Equal(0, CrowdBake.RunFigure(CommittedFigure, folder, CrowdClips));
            var fresh = File.ReadAllBytes(CrowdBake.AssetPath(folder, "Walker"));
            string committed = SourceContent.Path("baked", "Walker" + BakedAnimationFile.Extension);
            if (regenerate) File.WriteAllBytes(committed, fresh);
            Assert.True(fresh.AsSpan().SequenceEqual(File.ReadAllBytes(committed)),
                "baked/Walker.gpuanim is stale: run the tools' bake --figure src/Game/content/figures/Walker.glb --clip Walk=Run --clip Idle");
            w.AssertNoErrors();
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_baked_glTF_figure_has_the_chosen_clips_under_their_new_names_and_stands_facing_forward()
    {
        using var w = new CrowdWorld();
        var data = BakedAnimationFile.Read(CrowdBake.AssetPath(ContentFolder.Resolve("baked"), "Walker"))!;
        // The table follows the order of the requested clips and shows the new name: what was Walk
        // in the figure is Run here.
        Assert.Equal(new[] { ("Run", 20), ("Idle", 48) }, data.GPUAnimationFrames.Select(f => (f.AnimationName, f.Frames)));
        Assert.Equal(16, data.BoneCount);
        Assert.Single(data.GPUAnimationMeshLODSettings);

        // The eyes (u beyond 1) end up in front, at +z.
        var mesh = data.GPUAnimationMeshLODSettings[0].LODMesh;
        // Vertices are compared after skinning, since the mesh's own positions do not yet include
        // the turn and scale held in the bone matrices.
        var posed = FirstFrame(data);
        float eyesZ = 0f, bodyZ = 0f;
        int eyes = 0;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            float z = posed[i].Z;
            if (mesh.UV![i].X > 1f) { eyesZ += z; eyes++; }
            else bodyZ += z / mesh.VertexCount;
        }
        Assert.True(eyes > 0 && eyesZ / eyes > bodyZ + 0.05f, $"the eyes are at z {eyesZ / eyes:F3}, the body at {bodyZ:F3}");
        w.AssertNoErrors();
    }

    [Fact]
    public void A_figure_twice_the_size_bakes_to_the_crowd_height_unless_told_to_keep_its_size()
    {
        using var w = new CrowdWorld();
        var folder = TempFolder();
        // The altered model is saved here before any bake runs, so the folder has to exist
        // already.
        Directory.CreateDirectory(folder);
        try
        {
            // The armature, at the origin and above every bone, scaled up two times.
            var model = SharpGLTF.Schema2.ModelRoot.ParseGLB(WalkerFigure.WriteGlb());
            var armature = model.LogicalNodes.Single(n => n.Name == "Armature");
            // Vectors are rows here, so the factor on the left scales the children first and the
            // armature's own transform follows. All the bones below it inherit the doubling.
            armature.LocalMatrix = Matrix4x4.CreateScale(2f) * armature.LocalMatrix;
            string file = Path.Combine(folder, "Giant.glb");
            model.SaveGLB(file);

            Assert.Equal(0, CrowdBake.RunFigure(file, folder, CrowdClips));
            // A height of 0 turns the fitting off and keeps the file's own size. The asset name is
            // given because both bakes of the giant write to the same folder.
            Assert.Equal(0, CrowdBake.RunFigure(file, folder, CrowdClips, "GiantKept", height: 0f));
            Assert.Equal(0, CrowdBake.RunFigure(CommittedFigure, folder, CrowdClips, "Walker", height: 0f));
            var fitted = BakedAnimationFile.Read(CrowdBake.AssetPath(folder, "Giant"))!;
            var kept = BakedAnimationFile.Read(CrowdBake.AssetPath(folder, "GiantKept"))!;
            var walker = BakedAnimationFile.Read(CrowdBake.AssetPath(folder, "Walker"))!;

            // Posed by the first baked frame, the fitted giant is the figure at its own size scaled by the crowd's height over its own.
            float crowd = CrowdBake.CrowdFigureHeight();
            // The height is measured on the committed figure, not on the giant. Fitting divides by
            // twice that height but starts from doubled vertices, so the two cancel and crowd /
            // own is the factor left between the walker and the fitted giant.
            float own = GltfImporter.RestHeight(GltfImporter.Load(CommittedFigure, out _)!);
            var (fittedPose, keptPose, walkerPose) = (FirstFrame(fitted), FirstFrame(kept), FirstFrame(walker));
            for (int i = 0; i < walkerPose.Length; i++)
            {
                // The small tolerances leave room for the rounding of half-float texels; the kept
                // giant's is wider because its coordinates are larger.
                Assert.True(Vector3.Distance(walkerPose[i] * (crowd / own), fittedPose[i]) < 0.005f, $"vertex {i}: {walkerPose[i]} fitted to {fittedPose[i]}");
                Assert.True(Vector3.Distance(walkerPose[i] * 2f, keptPose[i]) < 0.01f, $"vertex {i}: {walkerPose[i]} kept at {keptPose[i]}");
            }
            w.AssertNoErrors();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The first column only labels the case in the test's name. In the second case two clips would
    /// share the name Run, and a player could not tell them apart by name.
    /// </summary>
    public static TheoryData<string, string[], string> Refusals() => new()
    {
        { "unknown clip", ["Dance"], "it has no clip \"Dance\" (clips: Walk, Idle)" },
        { "two clips under one name", ["Walk=Run", "Idle=Run"], "two clips would be baked as \"Run\"" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_figure_that_cannot_be_baked_as_asked_gets_one_line_naming_the_file(string _, string[] clips, string problem)
    {
        using var w = new CrowdWorld();
        w.ExpectErrors("[CrowdBake]");
        var folder = TempFolder();
        Assert.Equal(1, CrowdBake.RunFigure(CommittedFigure, folder, clips));
        Assert.Equal([$"[CrowdBake] {CommittedFigure}: {problem}"], Log.Messages(LogLevel.Error));
        // The folder was never created, so the request was refused before anything was written.
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_file_without_a_skin_is_refused_by_name()
    {
        using var w = new CrowdWorld();
        w.ExpectErrors("[GltfImporter]");
        var folder = TempFolder();
        Directory.CreateDirectory(folder);
        try
        {
            var model = SharpGLTF.Schema2.ModelRoot.ParseGLB(WalkerFigure.WriteGlb());
            // Every node loses its skin while meshes, bones and clips stay, so the missing skin is
            // the only reason to refuse the file.
            foreach (var node in model.LogicalNodes) node.Skin = null;
            string file = Path.Combine(folder, "Unrigged.glb");
            model.SaveGLB(file);
            // The clip list is empty, and the single error is still the importer's, so the skin is
            // checked before the choice of clips matters.
            Assert.Equal(1, CrowdBake.RunFigure(file, folder, []));
            Assert.Equal([$"[GltfImporter] {file}: its meshes have no skin (a rigged character needs a skinned mesh)"], Log.Messages(LogLevel.Error));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Clips_too_long_for_the_bones_texture_are_refused_before_baking()
    {
        using var w = new CrowdWorld();
        w.ExpectErrors("[CrowdBake]");
        var folder = TempFolder();
        Directory.CreateDirectory(folder);
        try
        {
            var model = SharpGLTF.Schema2.ModelRoot.ParseGLB(WalkerFigure.WriteGlb());
            // The two keys are equal because only the length matters: 21,600 s at 20 frames per
            // second is 432,000 frames, and times 16 bones and 3 texels that is 20,736,000. A 4096
            // x 4096 texture holds 16,777,216.
            var hips = model.LogicalNodes.Single(n => n.Name == "Hips");
            // Six hours of standing still: 16 bones x 432,000 frames x 3 texels.
            model.CreateAnimation("Vigil").CreateRotationChannel(hips,
                new Dictionary<float, Quaternion> { [0f] = Quaternion.Identity, [21600f] = Quaternion.Identity }, true);
            string file = Path.Combine(folder, "Vigil.glb");
            model.SaveGLB(file);
            Assert.Equal(1, CrowdBake.RunFigure(file, folder, ["Vigil"]));
            // The message states the needed texels and the limit, so the size is worked out from
            // clip lengths and bone count before any pose is sampled.
            Assert.Equal([$"[CrowdBake] {file}: 16 bones over its clips need 20736000 texels, more than a 4096 x 4096 bones texture holds"],
                Log.Messages(LogLevel.Error));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>The runtime mesh's vertices skinned with the first baked frame, as the shader does.</summary>
    private static Vector3[] FirstFrame(GPUAnimationDataScriptableObject data)
    {
        var mesh = data.GPUAnimationMeshLODSettings[0].LODMesh;
        var texels = data.BakedBonesMap!.GetPixelsHalf();
        var bones = mesh.GetUVs4(3)!;
        var posed = new Vector3[mesh.VertexCount];
        for (int i = 0; i < posed.Length; i++)
        {
            // Only the first influence is applied, at full strength, so the result is exact for
            // vertices bound to a single bone.
            int bone = (int)bones[i].X;
            var v = new Vector4(mesh.Vertices[i], 1f);
            posed[i] = new Vector3(Row(0), Row(1), Row(2));

            float Row(int r)
            {
                // Frame 0 starts at texel 0, so the bone index alone finds the pose: three texels
                // per bone, four values per texel. Bone 2, row 1 starts at (3 x 2 + 1) x 4 = 28.
                // The texture's width is not needed because texels are counted row by row.
                int at = (3 * bone + r) * 4;
                return Vector4.Dot(new Vector4((float)texels[at], (float)texels[at + 1], (float)texels[at + 2], (float)texels[at + 3]), v);
            }
        }
        return posed;
    }

    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "figure-bake-" + Guid.NewGuid().ToString("N"));
}
