/*
 * Exercises the player that draws many copies of one baked figure in a single instanced call, and
 * the component that stores vertex indices as texture coordinates. Instanced fills in a template
 * and instantiates it; the tests then call no initialiser but just step frames and look at
 * Batches, the render statistics or the renderer's property block through Sent. Tests that count
 * draws first install a RenderSystem and a main camera.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using GPUAnimationBaker;
using Xunit;
using static Game.Tests.BakedAnimation.BakedFixtures;

namespace Game.Tests.BakedAnimation;

public class InstancedPlaybackTests
{
    /// <summary>
    /// The fields are filled on a template so that they are already in place when the live copy is
    /// created. The template stands far from the origin, which lets a test tell placement around
    /// the world origin from placement around the object. With null data a plain mesh is used, so
    /// the data is the one thing lacking.
    /// </summary>
    private static GPUAnimationControllerMeshInstanced Instanced(GPUAnimationDataScriptableObject? data, int startIndex = 0, int count = 20)
    {
        var template = GameObject.CreateTemplate("Crowd");
        template.Transform.Position = new Vector3(100, 50, -30);
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>();
        var instanced = template.AddComponent<GPUAnimationControllerMeshInstanced>();
        instanced._gpuAnimationDataScriptableObject = data;
        instanced._currentGPUAnimationFrameIndex = startIndex;
        instanced._instancedMesh = data?.GPUAnimationMeshLODSettings[0].LODMesh ?? new Mesh();
        instanced._instancedMaterial = new Material();
        instanced._instancedNum = count;
        return EngineObject.Instantiate(instanced);
    }

    private static float Sent(GPUAnimationControllerMeshInstanced instanced, string name)
    {
        var block = new MaterialPropertyBlock();
        instanced.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        return block.GetFloat(name);
    }

    [Fact]
    public void Twenty_copies_are_drawn_in_one_instanced_call_within_five_units_of_the_world_origin()
    {
        using var w = new CrowdWorld();
        var system = RenderSystem.Install(w.World);
        MainCamera(new Vector3(0, 0, -20));
        var instanced = Instanced(Data());
        w.Frames(3);
        Assert.Equal(20, instanced.Batches.Count);
        // The template is about 116 units from the origin, so copies placed relative to it would
        // fail. The extra 0.0001 allows for rounding at the radius of 5.
        Assert.All(instanced.Batches, m => Assert.True(m.Translation.Length() <= 5.0001f));
        Assert.Equal(1, system.LastFrame.InstancedDraws);
        Assert.Equal(20, system.LastFrame.Instances);
        w.AssertNoErrors();
    }

    /// <summary>
    /// The two figures have different bone counts, 14 and 16, so a scene that ignored its figure
    /// argument would fail one of the cases.
    /// </summary>
    [Theory]
    [InlineData(CrowdBake.AssetName, 14)]
    [InlineData("Walker", 16)]
    public void The_instanced_demo_runs_the_baked_figure_it_is_given(string figure, int bones)
    {
        using var w = new CrowdWorld();
        Demo.InstancedDemoScene.Build(w.World, figure);
        w.Frames(2);
        var instanced = w.World.FindObjectOfType<GPUAnimationControllerMeshInstanced>()!;
        Assert.Equal(bones, instanced._gpuAnimationDataScriptableObject!.BoneCount);
        Assert.Equal("Run", instanced.CurrentAnimation!.AnimationName);
        Assert.Equal(Demo.InstancedDemoScene.Copies, instanced.Batches.Count);
        w.AssertNoErrors();
    }

    /// <summary>
    /// Speed 2 is sent while updates run; speed 5 is set after SetIsRuntime(false) and must not
    /// arrive. Drawing is separate from sending, so the single instanced call goes on.
    /// </summary>
    [Fact]
    public void Frozen_properties_keep_their_values_while_the_copies_are_still_drawn()
    {
        using var w = new CrowdWorld();
        var system = RenderSystem.Install(w.World);
        MainCamera(new Vector3(0, 0, -20));
        var instanced = Instanced(Data());
        instanced.SetAnimationSpeed(2f);
        w.Frames(3);
        instanced.SetIsRuntime(false);
        instanced.SetAnimationSpeed(5f);
        w.Frames(3);
        Assert.Equal(2f, Sent(instanced, "_AnimationSpeed"));
        Assert.Equal(1, system.LastFrame.InstancedDraws);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Playing_run_selects_its_range_whatever_the_starting_index(int startIndex)
    {
        using var w = new CrowdWorld();
        var instanced = Instanced(Data(), startIndex);
        // Played before the first frame, so the choice must survive whatever the component does
        // when it starts. Starting index 1 is already Run, and playing it again must still give
        // frames 30 to 49.
        instanced.PlayAnimation("Run");
        w.Frames(3);
        Assert.Equal(30f, Sent(instanced, "_BakedCurrentAnimationInitialFrame"));
        Assert.Equal(20f, Sent(instanced, "_BakedCurrentAnimationFrames"));
        Assert.False(instanced.GetComponent<MeshRenderer>()!.HasPropertyBlock && Sent(instanced, "_BoneCount") != 0f);
    }

    [Fact]
    public void New_data_keeps_the_old_range_until_the_next_play()
    {
        using var w = new CrowdWorld();
        var instanced = Instanced(Data(), startIndex: 1);
        var other = Data();
        // Seven frames in front move Run from 30 to 37, and index 1 now means Idle, which starts
        // at 7. Reading 30 therefore shows that the stored range was kept and not looked up again
        // by index; only the next play by name finds 37.
        other.GPUAnimationFrames.Insert(0, new GPUAnimationFrame("Wave", 7));
        instanced.SetAnimationData(other);
        w.Frames(3);
        Assert.Equal(30f, Sent(instanced, "_BakedCurrentAnimationInitialFrame"));
        instanced.PlayAnimation("Run");
        w.Frames(3);
        Assert.Equal(37f, Sent(instanced, "_BakedCurrentAnimationInitialFrame"));
    }

    /// <summary>
    /// Camera and render system are present and the count is 20, so zero batches and zero draws can
    /// be put down to the null data alone. Playing a name must log an error here and not throw.
    /// </summary>
    [Fact]
    public void Without_data_nothing_is_placed_and_unknown_names_are_errors()
    {
        using var w = new CrowdWorld();
        w.ExpectErrors("[GPUAnimationController]");
        var system = RenderSystem.Install(w.World);
        MainCamera(new Vector3(0, 0, -20));
        var instanced = Instanced(null);
        w.Frames(3);
        Assert.Empty(instanced.Batches);
        Assert.Equal(0, system.LastFrame.InstancedDraws);
        instanced.PlayAnimation("Run");
        Assert.Equal(new[] { "[GPUAnimationController] animation is not found - obj name: Crowd, animation name: Run" }, Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Each index maps to (index + 0.5) / width, with the width rounded up to a power of two. Five
    /// vertices need width 8, so index 0 gives 0.5 / 8 = 0.0625 and index 4 gives 4.5 / 8 = 0.5625.
    /// Two vertices fit width 2 exactly, giving 0.25 and 0.75.
    /// </summary>
    [Fact]
    public void Vertex_indices_become_texel_column_centres_of_a_power_of_two_width()
    {
        Assert.Equal(new[] { 0.0625f, 0.1875f, 0.3125f, 0.4375f, 0.5625f }, VertexIdxToUv.Coordinates(5).Select(c => c.X));
        Assert.All(VertexIdxToUv.Coordinates(5), c => Assert.Equal(0f, c.Y));
        Assert.Equal(new[] { 0.25f, 0.75f }, VertexIdxToUv.Coordinates(2).Select(c => c.X));
    }

    /// <summary>
    /// Writing into the shared mesh would change other objects that use it, so its channel 2 must
    /// stay null. The last of the five vertices gets 4.5 / 8 = 0.5625 in the copy.
    /// </summary>
    [Fact]
    public void Vertex_indices_are_written_into_the_objects_own_copy_of_its_mesh()
    {
        using var w = new CrowdWorld();
        var shared = new Mesh("shared") { Vertices = new Vector3[5] };
        var go = new GameObject("Indexed");
        go.AddComponent<MeshFilter>().SharedMesh = shared;
        go.AddComponent<VertexIdxToUv>();
        w.Frames(1);
        var own = go.GetComponent<MeshFilter>()!.SharedMesh!;
        Assert.NotSame(shared, own);
        Assert.Null(shared.GetUVs(2));
        Assert.Equal(0.5625f, own.GetUVs(2)![4].X);
    }
}
