/*
 * Runs whole frames of small scenes and checks what the render system culls, sorts, batches and
 * counts. A typical test creates a TestWorld, installs the render system, adds a camera and
 * solids, runs a frame with tw.Frames, then reads system.LastFrame for the figures or a
 * RecordingBackend for the draws themselves. Both describe the latest frame, so they must be read
 * before the next one. The last test calls the shadow matrix directly, without a world.
 */
using System.Numerics;
using Tools;
using Xunit;

namespace Engine.Tests.Rendering;

public class RenderSystemTests
{
    /// <summary>
    /// Gives each solid a new material, and a box of its own unless a mesh is passed, because tests
    /// recognise draws by comparing mesh or material references. Tests about batching pass one mesh
    /// and then replace the material.
    /// </summary>
    private static MeshRenderer Solid(Vector3 position, Mesh? mesh = null)
    {
        var go = new GameObject("solid");
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh ?? PrimitiveMeshes.Box();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material();
        return r;
    }

    /// <summary>
    /// The camera keeps its default transform, so the tests place things in view at positive z and
    /// out of view at negative z.
    /// </summary>
    private static Camera LookingAlongZ()
    {
        var go = new GameObject("cam") { Tag = Camera.MainCameraTag };
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Headless_frames_walk_the_scene_and_skip_every_upload_and_compile()
    {
        // Any GPU call without a window would crash this test process, so getting through it is the check.
        using var tw = new TestWorld();
        var system = RenderSystem.Install(tw.World);
        RenderDemo.Build(tw.World);
        var changing = Solid(new Vector3(0, 1, 6));
        // The sources are not valid GLSL, so any attempt to compile them would show up as an error
        // in the log.
        var broken = new Material(Shader.FromSource("Broken", "not glsl", "not glsl either"));
        var texture = new Texture2D(4, 4, TextureFormat.RGBAHalf);
        broken.MainTexture = texture;
        Solid(new Vector3(1, 1, 6)).SharedMaterial = broken;
        for (int i = 0; i < 5; i++)
        {
            var mesh = changing.GetComponent<MeshFilter>()!.Mesh!;
            // Growing the vertices by one percent and applying the texture again leaves changed
            // data in every frame, so the path that would upload it is taken each time.
            mesh.Vertices = mesh.Vertices.Select(v => v * 1.01f).ToArray();
            texture.Apply();
            tw.Frames(1);
        }
        Assert.True(system.Backend.IsHeadless);
        // Total adds up over the whole run while LastFrame covers the final frame only: 5 frames
        // with 2 cameras make 10 views.
        Assert.Equal(5, system.Total.Frames);
        Assert.Equal(10, system.Total.Views); // the main camera and the one drawing into a texture
        Assert.True(system.LastFrame.MeshDraws >= 10);
        Assert.True(system.LastFrame.InstancedDraws >= 1);
        Assert.True(system.LastFrame.TextDraws >= 3);
        Assert.True(system.LastFrame.UIDraws >= 5);
        tw.AssertNoErrors(); // shaders compile only in a window
    }

    [Fact]
    public void A_headless_frame_counts_exactly_what_a_drawing_backend_is_handed()
    {
        // The headless backend reads nothing of its queues, so they are gathered unordered and unshaped:
        // every figure must still match, frame by frame, while trails grow and effects burst.
        Assert.False(new HeadlessBackend().ReadsQueues);
        // Each call builds its own world and scene, and the lists are compared entry by entry, so
        // a difference in any one of the 120 frames fails the test.
        Assert.Equal(Play(new RecordingBackend()), Play(new HeadlessBackend()));

        static List<RenderStats> Play(IRenderBackend backend)
        {
            using var tw = new TestWorld();
            var system = RenderSystem.Install(tw.World, backend);
            RenderDemo.Build(tw.World);
            var box = PrimitiveMeshes.Box();
            var glass = new Material { Transparent = true };
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", Color.Red);
            var matrices = new[] { Matrix4x4.CreateTranslation(0f, 1f, 6f), Matrix4x4.CreateTranslation(1f, 1f, 6f) };
            var frames = new List<RenderStats>();
            for (int i = 0; i < 120; i++)
            {
                // Draws made through Graphics last for one frame, so they are issued again before
                // each one. The three calls cover a transparent material, a property block and
                // instancing.
                Graphics.DrawMesh(box, matrices[0], glass);
                Graphics.DrawMesh(box, matrices[1], new Material(), block);
                Graphics.DrawMeshInstanced(box, new Material(), matrices, 2);
                tw.Frames(1);
                frames.Add(system.LastFrame);
            }
            tw.AssertNoErrors();
            return frames;
        }
    }

    [Fact]
    public void Each_camera_draws_only_what_its_view_or_the_shadow_box_can_show()
    {
        using var tw = new TestWorld();
        var backend = new RecordingBackend();
        var system = RenderSystem.Install(tw.World, backend);
        LookingAlongZ();
        var ahead = Solid(new Vector3(0, 0, 10));
        var behind = Solid(new Vector3(0, 0, -10));
        var farBehind = Solid(new Vector3(0, 0, -300));
        var farAhead = Solid(new Vector3(0, 0, 300));
        var hidden = Solid(new Vector3(1, 0, 10));
        hidden.Enabled = false;
        var shadowOnly = Solid(new Vector3(-1, 0, 10));
        // A solid that only casts shadows must still be handed over, marked as not visible, so
        // that the shadow pass can draw it.
        shadowOnly.ShadowCasting = ShadowCastingMode.ShadowsOnly;
        // With casting off, only the camera's view can keep this solid, so lying behind the camera
        // is enough to drop it.
        behind.ShadowCasting = ShadowCastingMode.Off;

        tw.Frames(1);
        Assert.Contains(backend.Meshes, d => d.Mesh == MeshOf(ahead) && d.Visible && d.CastShadows);
        // In view but beyond the shadow box: drawn, casting nothing.
        Assert.Contains(backend.Meshes, d => d.Mesh == MeshOf(farAhead) && d.Visible && !d.CastShadows);
        Assert.DoesNotContain(backend.Meshes, d => d.Mesh == MeshOf(behind) || d.Mesh == MeshOf(hidden) || d.Mesh == MeshOf(farBehind));
        Assert.Contains(backend.Meshes, d => d.Mesh == MeshOf(shadowOnly) && !d.Visible && d.CastShadows);
        // The two are behind and farBehind. The disabled solid is not counted as culled, and the
        // one that only casts shadows is kept.
        Assert.Equal(2, system.LastFrame.Culled);
    }

    [Fact]
    public void A_renderer_is_culled_by_where_it_is_now_after_it_its_parent_or_its_mesh_moved()
    {
        using var tw = new TestWorld();
        var system = RenderSystem.Install(tw.World);
        LookingAlongZ();
        var parent = new GameObject("parent");
        var solid = Solid(new Vector3(0, 0, 10));
        // Without a shadow the view alone decides, so each move in or out of view changes the
        // count.
        solid.ShadowCasting = ShadowCastingMode.Off;
        solid.Transform.SetParent(parent.Transform);
        // Runs one frame and returns its count. The scene has one renderer, so the answer is 0
        // when it is drawn and 1 when it is culled.
        int Culled()
        {
            tw.Frames(1);
            return system.LastFrame.Culled;
        }

        Assert.Equal(0, Culled());
        // A second frame in which nothing moved must give the same answer as the first.
        Assert.Equal(0, Culled());
        solid.Transform.Position = new Vector3(0, 0, -10);
        Assert.Equal(1, Culled());
        solid.Transform.Position = new Vector3(0, 0, 10);
        Assert.Equal(0, Culled());
        // The child sits 10 ahead of its parent, so this puts it at z = 10 - 20 = -10, behind the
        // camera, without touching its own transform.
        parent.Transform.Position = new Vector3(0, 0, -20);
        Assert.Equal(1, Culled());
        parent.Transform.Position = Vector3.Zero;
        Assert.Equal(0, Culled());
        var mesh = MeshOf(solid);
        // Only the mesh bounds change here: the object stays at z = 10, but its box is now centred
        // at 10 - 20 = -10.
        mesh.Bounds = new Bounds(new Vector3(0, 0, -20), Vector3.One);
        Assert.Equal(1, Culled());
        solid.GetComponent<MeshFilter>()!.SharedMesh = PrimitiveMeshes.Box();
        Assert.Equal(0, Culled());
        // After all the moves, the renderer's bounds must equal those computed afresh from the
        // current mesh and matrix.
        Assert.Equal(solid.Bounds, MeshRenderer.TransformBounds(MeshOf(solid).Bounds, solid.Transform.LocalToWorldMatrix));
    }

    private static Mesh MeshOf(Renderer r) => r.GetComponent<MeshFilter>()!.SharedMesh!;

    [Fact]
    public void Cameras_draw_in_depth_order_and_layers_outside_the_culling_mask_are_skipped()
    {
        using var tw = new TestWorld();
        var backend = new RecordingBackend();
        RenderSystem.Install(tw.World, backend);
        var second = LookingAlongZ();
        // The camera made first gets the higher depth, so drawing in order of creation would fail
        // the check below.
        second.Depth = 1;
        // The mask has every bit set but bit 5, which hides the layer 5 solid from this camera
        // alone.
        second.CullingMask = ~(1 << 5);
        second.ClearMode = CameraClearMode.DepthOnly;
        var first = LookingAlongZ();
        first.Depth = -1;
        var onLayer5 = Solid(new Vector3(0, 0, 10));
        onLayer5.GameObject.Layer = 5;

        tw.Frames(1);
        Assert.Equal(new[] { CameraClearMode.Sky, CameraClearMode.DepthOnly }, backend.Views.Select(v => v.ClearMode));
        // Two cameras look at the solid and one draw is recorded, the one from the camera whose
        // mask still includes its layer.
        Assert.Single(backend.Meshes);
    }

    [Fact]
    public void Instanced_draws_are_counted_per_call_and_drawn_by_every_camera_of_that_frame_only()
    {
        using var tw = new TestWorld();
        var backend = new RecordingBackend();
        var system = RenderSystem.Install(tw.World, backend);
        LookingAlongZ();
        var mesh = PrimitiveMeshes.Box();
        var material = new Material();
        var matrices = Enumerable.Range(0, 20).Select(i => Matrix4x4.CreateTranslation(i, 0, 5)).ToArray();
        var block = new MaterialPropertyBlock();
        block.SetFloat("_AnimationSpeed", 2f);

        Graphics.DrawMeshInstanced(mesh, 0, material, matrices, 20, block, ShadowCastingMode.Off, receiveShadows: false);
        Graphics.DrawMeshInstanced(mesh, material, matrices, 5);
        // Changed after the draw call but before the frame: the recorded draw must still hold 2,
        // so the values in the block count as they were at the call.
        block.SetFloat("_AnimationSpeed", 7f);
        tw.Frames(1);

        Assert.Equal(2, system.LastFrame.InstancedDraws);
        // The count argument decides, not the array length: 20 from the first call and 5 of the
        // same 20 matrices from the second.
        Assert.Equal(25, system.LastFrame.Instances);
        var first = backend.Instanced[0];
        Assert.Equal((20, false, false), (first.Count, first.CastShadows, first.ReceiveShadows));
        Assert.Equal(2f, first.Block!.GetFloat("_AnimationSpeed"));

        // Nothing was submitted since the last frame, so a draw that lived longer than its own
        // frame would be counted here.
        tw.Frames(1);
        Assert.Equal(0, system.LastFrame.InstancedDraws);
    }

    [Fact]
    public void Repeated_mesh_and_material_go_out_as_one_instanced_call_and_the_odd_ones_draw_alone()
    {
        using var tw = new TestWorld();
        var backend = new RecordingBackend();
        var system = RenderSystem.Install(tw.World, backend);
        LookingAlongZ();
        var mesh = PrimitiveMeshes.Box();
        var shared = new Material();
        var repeated = Enumerable.Range(0, 4).Select(i => Solid(new Vector3(i, 0, 8), mesh)).ToList();
        foreach (var r in repeated) r.SharedMaterial = shared;
        Solid(new Vector3(0, 2, 8), mesh).SharedMaterial = new Material();
        // A shader that places vertices by matModel only cannot take instance matrices: its draws stay separate.
        var plain = new Material(Shader.FromSource("Plain",
            "#version 330\nlayout(location = 0) in vec3 vertexPosition;\nuniform mat4 matModel;\nvoid main() { gl_Position = matModel * vec4(vertexPosition, 1.0); }",
            "#version 330\nout vec4 c;\nvoid main() { c = vec4(1.0); }"));
        for (int i = 0; i < 2; i++) Solid(new Vector3(i, -2, 8), mesh).SharedMaterial = plain;

        tw.Frames(1);
        Assert.Equal(7, system.LastFrame.MeshDraws);
        // The three runs have different lengths, so sorting by count gives a fixed order whatever
        // order they were drawn in. The plain pair still forms one run of 2, only not an instanced
        // one.
        var runs = backend.Runs.OrderBy(r => r.Count).ToList();
        Assert.Equal(new[] { (1, false), (2, false), (4, true) }, runs.Select(r => (r.Count, r.Instanced)));
        var batch = runs[2];
        // M41 is the x translation, which differs for each of the four solids. Sorting both sides
        // by it leaves the order inside the batch open.
        Assert.Equal(repeated.Select(r => r.Transform.LocalToWorldMatrix).OrderBy(m => m.M41),
            backend.InstanceMatrices.Skip(batch.FirstInstance).Take(4).OrderBy(m => m.M41));
        Assert.All(backend.Meshes.Skip(batch.Start).Take(4), d => Assert.Same(shared, d.Material));
        // The sky, then each pass: the batch once, the lone box once, the plain pair twice.
        Assert.Equal(1 + 2 * (1 + 1 + 2), system.LastFrame.DrawCalls - system.LastFrame.UIDraws);
    }

    [Fact]
    public void Each_mix_of_mesh_material_and_block_is_one_run_while_renderers_and_materials_come_and_go()
    {
        using var tw = new TestWorld();
        var backend = new RecordingBackend();
        var system = RenderSystem.Install(tw.World, backend);
        LookingAlongZ();
        var meshes = new[] { PrimitiveMeshes.Box(), PrimitiveMeshes.Box() };
        var materials = new[] { new Material(), new Material(), new Material() };
        var red = new MaterialPropertyBlock();
        red.SetColor("_Color", Color.Red);
        // Interleaved on purpose: no two neighbours in the scene share what they draw with.
        var renderers = Enumerable.Range(0, 24).Select(i =>
        {
            // The mesh follows i % 2, the material i % 3 and the block i % 4 == 0. Since the block
            // falls on even numbers only, it meets the first mesh alone: 6 mixes without a block
            // and 3 with it make 9.
            var r = Solid(new Vector3(i % 6 - 3, i / 6 - 2, 10), meshes[i % 2]);
            r.SharedMaterial = materials[i % 3];
            if (i % 4 == 0) r.SetPropertyBlock(red);
            return r;
        }).ToList();

        // Runs a frame and checks three things: each run holds one mix only, no mix is spread over
        // two runs, and the run lengths add up to all the draws.
        void AssertRunsAreWhole(int expectedDraws)
        {
            tw.Frames(1);
            Assert.Equal(expectedDraws, system.LastFrame.MeshDraws);
            var kinds = backend.Runs.Select(run =>
            {
                var draws = backend.Meshes.Skip(run.Start).Take(run.Count).ToList();
                Assert.All(draws, d => Assert.True(ReferenceEquals(d.Mesh, draws[0].Mesh) && ReferenceEquals(d.Material, draws[0].Material)
                    && ReferenceEquals(d.Block, draws[0].Block)));
                return (draws[0].Mesh, draws[0].Material, draws[0].Block);
            }).ToList();
            Assert.Equal(kinds.Count, kinds.Distinct().Count());
            Assert.Equal(expectedDraws, backend.Runs.Sum(r => r.Count));
        }

        AssertRunsAreWhole(24);
        // Turns off 0, 5, 10, 15 and 20, which leaves the 19 draws expected below.
        for (int i = 0; i < 24; i += 5) renderers[i].Enabled = false;
        var fresh = new Material();
        // These are exactly the renderers that used materials[1], so that material drops out of
        // the scene while a new one comes in.
        for (int i = 1; i < 24; i += 3) renderers[i].SharedMaterial = fresh;
        renderers[2].SetPropertyBlock(red);
        // Renderer 3 had no block, so clearing it changes nothing and must leave its run whole.
        renderers[3].SetPropertyBlock(null);
        AssertRunsAreWhole(19);
        foreach (var r in renderers) r.Enabled = true;
        AssertRunsAreWhole(24);
    }

    [Fact]
    public void Opaque_runs_go_out_nearest_first_by_the_nearest_point_of_their_bounds()
    {
        using var tw = new TestWorld();
        var backend = new RecordingBackend();
        RenderSystem.Install(tw.World, backend);
        LookingAlongZ();
        var far = Solid(new Vector3(0, 0, 14));
        var near = Solid(new Vector3(0, 0, 6));
        // Centred farthest away, but it reaches closest to the camera, as a long floor under the view does.
        var floor = Solid(new Vector3(0, -1, 30));
        // The box now reaches from z = 30 - 26 = 4 to 56, while near starts at 5.5 and far at
        // 13.5. Sorting by centres would put the floor last.
        floor.Transform.LocalScale = new Vector3(4, 1, 52);

        tw.Frames(1);
        // Every solid has its own material, so each run holds one draw and its material tells
        // which solid it is.
        var order = backend.Runs.Select(r => backend.Meshes[r.Start].Material).ToList();
        Assert.Equal(new[] { floor.SharedMaterial, near.SharedMaterial, far.SharedMaterial }, order);
    }

    [Fact]
    public void Idle_effects_are_passed_by_and_the_rest_draw_while_renderers_around_them_come_and_go()
    {
        using var tw = new TestWorld();
        var backend = new RecordingBackend();
        var system = RenderSystem.Install(tw.World, backend);
        LookingAlongZ();
        var effects = Enumerable.Range(0, 3).Select(i =>
        {
            var go = new GameObject("effect " + i);
            go.Transform.Position = new Vector3(i, 0, 10);
            var e = go.AddComponent<ParticleEffect>();
            e.PlayOnAwake = false;
            // A fixed lifetime of 100 keeps emitted particles alive through the few frames run
            // here, so the instance counts depend on Emit and Clear alone.
            e.StartLifetime = new FloatRange(100f, 100f);
            return e;
        }).ToArray();
        var solid = Solid(new Vector3(0, 1, 10));
        tw.Frames(1);
        // The three effects are enabled but hold no particles, so they add no draw at all.
        Assert.Equal((1, 0), (system.LastFrame.MeshDraws, system.LastFrame.InstancedDraws));

        // Disabling the first moves the last renderer into its place; what each one draws must move with it.
        effects[0].Enabled = false;
        effects[2].Emit(3);
        tw.Frames(1);
        // Effect 2 alone has particles: one instanced draw with its 3 instances, beside the
        // solid's mesh draw.
        Assert.Equal((1, 1, 3), (system.LastFrame.MeshDraws, system.LastFrame.InstancedDraws, system.LastFrame.Instances));

        effects[1].Emit(2);
        effects[2].Clear();
        solid.Enabled = false;
        effects[0].Enabled = true;
        effects[0].Emit(1);
        tw.Frames(1);
        // Effect 0 brings 1 particle and effect 1 brings 2, so 2 draws hold 3 instances. The
        // cleared effect and the disabled solid add nothing.
        Assert.Equal((0, 2, 3), (system.LastFrame.MeshDraws, system.LastFrame.InstancedDraws, system.LastFrame.Instances));
    }

    [Fact]
    public void Drawing_without_a_render_system_is_dropped_quietly()
    {
        using var tw = new TestWorld();
        // No render system was installed in this world, so the call has nothing to draw with and
        // must neither throw nor log an error.
        Graphics.DrawMeshInstanced(PrimitiveMeshes.Box(), new Material(), new[] { Matrix4x4.Identity }, 1);
        tw.Frames(1);
        tw.AssertNoErrors();
    }

    [Fact]
    public void The_shadow_box_holds_the_view_ahead_and_moves_in_whole_texels()
    {
        var dir = Light.DefaultDirection;
        var camera = new Vector3(0, 7, -8);
        var forward = Vector3.Normalize(new Vector3(0, -7, 13));
        var m = RenderSystem.ShadowMatrix(dir, camera, forward, 40f, 1024);
        // The camera ray meets the ground at z = -8 + 13 = 5, and these points lie on both sides
        // of that spot.
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 20), new Vector3(5, 1, 10) })
        {
            var c = Vector4.Transform(new Vector4(p, 1), m);
            Assert.InRange(c.X, -1f, 1f);
            Assert.InRange(c.Y, -1f, 1f);
            Assert.InRange(c.Z, -1f, 1f);
        }
        // Moving the camera shifts the box by whole texels only: a fixed world point keeps its place within a texel.
        float Fraction(Vector3 cam)
        {
            var c = Vector4.Transform(new Vector4(0.3f, 0, 0.7f, 1), RenderSystem.ShadowMatrix(dir, cam, forward, 40f, 1024));
            // Clip space is 2 wide and covers 1024 texels, so x = 0.25 lies 128 texels from the
            // centre. Only the fraction is kept, since a shift by whole texels leaves it
            // unchanged.
            float texels = c.X * 1024 / 2f;
            return texels - MathF.Floor(texels);
        }
        float reference = Fraction(camera);
        // The steps run from a tiny nudge to a move of many units, in both directions, and the
        // fraction must agree to two decimals each time.
        foreach (var dx in new[] { 0.001f, 0.37f, 3.1f, -12.4f })
            Assert.Equal(reference, Fraction(camera + new Vector3(dx, 0, dx * 0.5f)), 2);
    }

}
