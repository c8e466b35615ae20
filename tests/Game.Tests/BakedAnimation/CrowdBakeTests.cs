/*
 * Checks the crowd's bake from end to end: the files CrowdBake writes, the asset that
 * BakedAnimationFile reads back, and the bones texture in between. Some tests go through
 * CrowdBake.Run and a temporary folder, others run AnimatorBaker on the humanoid template and
 * inspect its VertexAttributesBaker directly. The committed asset serves both as the expected
 * result of a fresh bake and as the raw material for damaged files. A change to the humanoid, its
 * clips or the file format therefore means baking that asset again.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using GPUAnimationBaker;
using Xunit;

namespace Game.Tests.BakedAnimation;

public class CrowdBakeTests
{
    /// <summary>
    /// Only makes up a unique name; the folder itself is not created, which lets a test see whether
    /// the bake made it.
    /// </summary>
    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "bake-test-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_committed_crowd_asset_is_what_a_fresh_bake_writes()
    {
        using var w = new CrowdWorld();
        var folder = TempFolder();
        try
        {
            // Run returns an exit code, where 0 means the bake succeeded.
            Assert.Equal(0, CrowdBake.Run(folder));
            var fresh = File.ReadAllBytes(CrowdBake.AssetPath(folder));
            var committed = File.ReadAllBytes(CrowdBake.AssetPath(ContentFolder.Resolve("baked")));
            // The comparison is byte for byte, so the bake has to be deterministic: even a
            // different order of writing would fail here.
            Assert.True(fresh.AsSpan().SequenceEqual(committed),
                "The baked crowd asset is stale: run the app's bake command and commit src/Game/content/baked.");
            // After the bake the test's own world must be the current one again, or later calls in
            // the caller would act on another world.
            Assert.Same(w.World, World.Current);
        }
        finally
        {
            // A bake that fails early may not have created the folder, and deleting a missing
            // folder throws.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_dry_run_bakes_but_writes_nothing()
    {
        using var w = new CrowdWorld();
        var folder = TempFolder();
        Assert.Equal(0, CrowdBake.Run(folder, dryRun: true));
        Assert.False(File.Exists(CrowdBake.AssetPath(folder)));
        // The message names the path that would have been written, so the dry run must work out
        // its target just as a real one does.
        Assert.Contains($"[AnimatorBaker] dry run: {CrowdBake.AssetPath(folder)} not written", Log.Messages(LogLevel.Info));
        w.AssertNoErrors();
    }

    [Fact]
    public void The_crowd_asset_reads_back_with_its_table_levels_texture_and_material()
    {
        using var w = new CrowdWorld();
        var data = BakedAnimationFile.Read(CrowdBake.AssetPath(ContentFolder.Resolve("baked")))!;
        Assert.Equal(new[] { ("Run", 15), ("Idle", 40) }, data.GPUAnimationFrames.Select(f => (f.AnimationName, f.Frames)));
        Assert.Equal(20f, data.FPS);
        Assert.Equal(55f, data.TotalFrames);
        // 15 + 40 = 55 frames at 20 per second last 2.75 s.
        Assert.Equal(2.75f, data.TotalDuration, 5);
        Assert.Equal(CrowdHumanoid.BoneCount, data.BoneCount);
        Assert.Equal(CrowdHumanoid.BoneCount, data.BoneOffsetMatrices.Count);
        // Three texels per bone and frame: 3 x 14 x 55 = 2,310. A 64 x 32 texture holds only
        // 2,048, so the rectangle is 64 x 64.
        Assert.Equal((data.TextureWidth, data.TextureHeight), VertexAttributesBaker.GetTexturePOTRect(3 * 14 * 55));
        var levels = data.GPUAnimationMeshLODSettings;
        // Thresholds rise in equal steps from 0, which also fixes the number of levels at four.
        Assert.Equal(new[] { 0f, 1f, 2f, 3f }.Select(i => i * CrowdBake.LodDistanceStep), levels.Select(l => l.ThresholdDistance));
        // Each level lighter than the one before it, on every corner two valid bones.
        for (int i = 1; i < levels.Count; i++)
            Assert.True(levels[i].LODMesh.VertexCount < levels[i - 1].LODMesh.VertexCount, $"level {i}");
        // X and Z are the two bone indices and Y is the first weight. An index at or above
        // BoneCount would read another frame's pose, and a first weight of zero would mean a
        // vertex without influence.
        Assert.All(levels, l => Assert.All(l.LODMesh.GetUVs4(3)!, b => Assert.True(b.X < data.BoneCount && b.Z < data.BoneCount && b.Y > 0f)));
        var texture = data.BakedBonesMap!;
        Assert.Equal(TextureFormat.RGBAHalf, texture.Format);
        Assert.Equal(FilterMode.Point, texture.FilterMode);
        Assert.Equal(TextureWrapMode.Clamp, texture.WrapMode);
        // The material must refer to the very texture object held by the asset, not to an equal
        // copy.
        Assert.Same(texture, data.RuntimeMaterial!.GetTexture(GPUAnimationDataScriptableObject.BakedBonesMapProperty));
        Assert.Equal(CrowdBake.RuntimeShaderName, data.RuntimeMaterial.Shader!.Name);
        w.AssertNoErrors();
    }

    [Fact]
    public void Each_pose_row_lands_in_texel_three_j_plus_r_counted_row_by_row()
    {
        using var w = new CrowdWorld();
        var source = EngineObject.Instantiate(CrowdHumanoid.CreateSourceTemplate(out var lods));
        var baker = source.AddComponent<AnimatorBaker>();
        baker._bakeLODSkinnedMeshes = lods;
        BakedFixtures.RunToEnd(w, baker);
        var recorded = baker.VertexAttributesBaker!;
        var (texels, width, _) = recorded.CreateBonesTexels();
        var rows = recorded.BoneAttributesList;
        // The picks lie at the edges of the layout: the first and last bone of frame 0, the first
        // bone of frame 1, bone 3 in the first frame of the second clip (14 x 15 + 3 = 213), and
        // the very last row.
        foreach (int j in new[] { 0, 13, 14, 14 * 15 + 3, rows.Count - 1 })
        {
            var expected = new[] { rows[j].BoneRow0, rows[j].BoneRow1, rows[j].BoneRow2 };
            for (int r = 0; r < 3; r++)
            {
                // For j = 213 and r = 0 the texel is 639, which at width 64 is x = 63, y = 9; with
                // four values per texel it begins at index 2,556.
                int texel = 3 * j + r;
                int x = texel % width, y = texel / width;
                int i = (y * width + x) * 4;
                var actual = new Vector4((float)texels[i], (float)texels[i + 1], (float)texels[i + 2], (float)texels[i + 3]);
                // Two decimals are compared because the texels are half floats and cannot hold the
                // recorded single-precision values exactly.
                Assert.Equal(expected[r].X, actual.X, 2);
                Assert.Equal(expected[r].Y, actual.Y, 2);
                Assert.Equal(expected[r].Z, actual.Z, 2);
                Assert.Equal(expected[r].W, actual.W, 2);
            }
        }
    }

    [Fact]
    public void The_bones_map_is_copied_from_a_half_float_render_texture_that_dispose_releases()
    {
        using var w = new CrowdWorld();
        var source = EngineObject.Instantiate(CrowdHumanoid.CreateSourceTemplate(out var lods));
        var baker = source.AddComponent<AnimatorBaker>();
        baker._bakeLODSkinnedMeshes = lods;
        BakedFixtures.RunToEnd(w, baker);
        var recorded = baker.VertexAttributesBaker!;
        // A target is made active beforehand so that the test can tell whether making the map puts
        // it back.
        var previousTarget = new RenderTexture(4, 4) { Name = "previous" };
        RenderTexture.Active = previousTarget;

        var map = recorded.CreateBakedBonesMap("Crowd");

        var renderTexture = recorded.BakedBonesRenderTexture!;
        Assert.True(renderTexture.IsCreated && renderTexture.EnableRandomWrite);
        Assert.Equal((RenderTextureFormat.ARGBHalf, 0), (renderTexture.Format, renderTexture.DepthBits));
        Assert.Same(previousTarget, RenderTexture.Active);
        Assert.Same(map, recorded.BakedBonesMap);
        Assert.Equal("Crowd_BakedBonesMap", map.Name);
        Assert.Equal((TextureFormat.RGBAHalf, FilterMode.Point, TextureWrapMode.Clamp), (map.Format, map.FilterMode, map.WrapMode));
        var (texels, width, height) = recorded.CreateBonesTexels();
        Assert.Equal((width, height), (map.Width, map.Height));
        // The texels are built a second time and must match the map exactly, so the copy through
        // the render texture may not change or reorder values.
        Assert.Equal(texels, map.GetPixelsHalf());

        // Dispose lets go of the render texture alone. The finished map has to survive it, since
        // it is a separate texture that the baked asset goes on using.
        recorded.Dispose();
        Assert.Null(recorded.BakedBonesRenderTexture);
        Assert.False(renderTexture.IsCreated);
        Assert.Same(map, recorded.BakedBonesMap);
        // Active is static and would otherwise still point to this test's render texture when
        // other code runs.
        RenderTexture.Active = null;
        w.AssertNoErrors();
    }

    [Theory]
    [InlineData(typeof(GPUAnimationDataScriptableObject), nameof(GPUAnimationDataScriptableObject.GPUAnimationMeshLODSettings), "Editable Settings")]
    [InlineData(typeof(GPUAnimationDataScriptableObject), nameof(GPUAnimationDataScriptableObject.FPS), "Stats")]
    [InlineData(typeof(AnimatorBaker), nameof(AnimatorBaker._bakeLODSkinnedMeshes), "LOD Order")]
    public void Authoring_tools_find_the_headings_over_the_bake_fields(Type type, string field, string heading)
    {
        // The search covers non-public fields as well as public ones, and Single fails if a field
        // has no heading or more than one.
        var attribute = type.GetField(field, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetCustomAttributes(typeof(HeaderAttribute), false).Cast<HeaderAttribute>().Single();
        Assert.Equal(heading, attribute.Header);
    }

    /// <summary>
    /// The file name selects the kind of damage below. The missing case writes no file at all, so
    /// its error has to come from opening the path.
    /// </summary>
    [Theory]
    [InlineData("missing.gpuanim", "Could not find file")]
    [InlineData("garbage.gpuanim", "not a baked animation file")]
    [InlineData("truncated.gpuanim", "Unable to read beyond the end of the stream.")]
    [InlineData("huge-count.gpuanim", "bad count 67108864")]
    [InlineData("bad-string.gpuanim", "7-bit encoded integer")]
    public void A_bad_asset_file_is_an_error_naming_the_file(string name, string problem)
    {
        using var w = new CrowdWorld();
        w.ExpectErrors("[BakedAnimationFile]");
        var folder = TempFolder();
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        if (name == "garbage.gpuanim") File.WriteAllText(path, "hello, world");
        if (name == "truncated.gpuanim")
        {
            // Half of a good file has a valid beginning, so reading gets past the format check and
            // then runs out of bytes.
            var bytes = File.ReadAllBytes(CrowdBake.AssetPath(ContentFolder.Resolve("baked")));
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        }
        if (name is "huge-count.gpuanim" or "bad-string.gpuanim")
        {
            // The shader name's length prefix sits after the 36-byte header; the animation table's count follows the name.
            var bytes = File.ReadAllBytes(CrowdBake.AssetPath(ContentFolder.Resolve("baked")));
            // 1 << 26 is the 67,108,864 in the expected message; it is written past the header,
            // the one-byte length and the name, which works while the name is under 128 bytes. The
            // other case sets five bytes to 0xff, each saying that another follows, and a 7-bit
            // encoded integer may not go on that long.
            if (name == "huge-count.gpuanim") BitConverter.GetBytes(1 << 26).CopyTo(bytes, 36 + 1 + bytes[36]);
            else bytes.AsSpan(36, 5).Fill(0xff);
            File.WriteAllBytes(path, bytes);
        }
        // Read reports a bad file by returning null and logging exactly one error that begins with
        // its path; no exception may reach the caller.
        Assert.Null(BakedAnimationFile.Read(path));
        var error = Assert.Single(Log.Messages(LogLevel.Error));
        Assert.StartsWith($"[BakedAnimationFile] {path}: ", error);
        Assert.Contains(problem, error);
        Directory.Delete(folder, true);
    }
}
