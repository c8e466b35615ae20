/*
 * Measures a standing crowd through what the engine reports: the state of the members' bodies, the
 * draw counts of the last frame, and the draws handed to a recording backend. Crowd builds and
 * initialises a manager over a fixed 8 by 6 area, and each test that needs a crowd then places a
 * camera or a visitor and steps frames. Render tests install a RenderSystem first and read its
 * results only after a frame has run. RunOvered moves a member out of the shared state, so it
 * wakes, draws itself and picks its own level of detail.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using GPUAnimationBaker;
using Xunit;

namespace Game.Tests.Crowd;

/// <summary>What a standing crowd costs: no physics until something comes near, a few instanced draws, cheap shadows.</summary>
public class CrowdStandingCostTests
{
    /// <summary>
    /// The area is fixed at 8 by 6, so members stand within 4 across and 3 along of the position.
    /// For a crowd at z 30 the near edge is z 27. Unlike a level's crowd on waking, the one
    /// returned already has its members.
    /// </summary>
    private static CrowdManager Crowd(Vector3 position, int count)
    {
        var level = GameObject.CreateTemplate("Level");
        CrowdContent.CreateCrowd(level.Transform, position, new Vector2(8f, 6f), count,
            CrowdContent.CreateCharacterTemplate(CrowdContent.LoadData()!), CrowdContent.CreateDeathBurstTemplate());
        var manager = EngineObject.Instantiate(level).GetComponentInChildren<CrowdManager>()!;
        manager.Initialize();
        return manager;
    }

    private static List<CrowdCharacter> Members(CrowdManager manager) =>
        manager._spawnAnchor!.GetComponentsInChildren<CrowdCharacter>().ToList();

    [Fact]
    public void Standing_members_doze_outside_physics_until_something_comes_near_and_only_those_near_it_wake()
    {
        using var w = new CrowdWorld();
        var manager = Crowd(new Vector3(0f, 0f, 30f), 100);
        w.Frames(2);
        var members = Members(manager);
        Assert.All(members, m =>
        {
            // Dozing means both halves are off: the body is not simulated and the capsule is
            // disabled.
            Assert.True(m.IsDozing);
            Assert.False(m.GetComponent<Rigidbody>()!.Simulated);
            Assert.False(m.GetComponent<CapsuleCollider>()!.Enabled);
        });

        // A body at the crowd's near edge, on its centre line.
        var visitor = new GameObject("Visitor");
        visitor.Transform.Position = new Vector3(0f, 0.5f, 27f);
        // Without gravity the visitor stays where it was put; there is no ground in this world to
        // hold it up.
        visitor.AddComponent<Rigidbody>().UseGravity = false;
        visitor.AddComponent<SphereCollider>().Radius = 0.5f;
        w.Frames(6);

        // A member should wake when the visitor's surface, not its centre, comes within the wake
        // distance, hence the radius is added.
        float reach = 0.5f + CrowdWakeVolume.WakeDistance;
        foreach (var m in members)
        {
            var p = m.Transform.Position;
            // Distance is measured on the ground plane, so the visitor's height of 0.5 does not
            // count.
            float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(0f, 27f));
            // Members within 0.2 of the reach on either side are not judged, as either answer is
            // acceptable so close to the edge.
            if (d < reach - 0.2f) Assert.False(m.IsDozing, $"a member {d:0.00} away still dozes");
            if (d > reach + 0.2f) Assert.True(m.IsDozing, $"a member {d:0.00} away woke");
            if (!m.IsDozing)
            {
                Assert.True(m.GetComponent<Rigidbody>()!.Simulated);
                Assert.True(m.GetComponent<CapsuleCollider>()!.Enabled);
            }
        }
        // The loop above would also pass if the whole crowd had woken or none of it had, so one of
        // each kind is required.
        Assert.Contains(members, m => m.IsDozing);
        Assert.Contains(members, m => !m.IsDozing);

        // Run over while dozing (no one came near): it wakes first and flies like any other.
        var far = members.First(m => m.IsDozing);
        far.RunOvered(new Vector3(0f, 10f, 60f), Vector3.Zero);
        // Read before any frame runs, so waking and dying both happen inside the RunOvered call.
        Assert.False(far.IsDozing);
        Assert.True(far.IsDead);
        w.Frames(3);
        // Either sign of flight will do: a member that started short of the centre may not have
        // passed it after three frames, but it will have left the ground.
        Assert.True(far.Position.Z > far.Transform.Parent!.Position.Z || far.Position.Y > 0.05f);
        w.AssertNoErrors();
    }

    [Fact]
    public void Standing_members_are_drawn_in_one_instanced_call_per_level_of_detail_and_a_member_that_dies_draws_itself()
    {
        using var w = new CrowdWorld();
        var system = RenderSystem.Install(w.World);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 4f, 16f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 30f));
        var manager = Crowd(new Vector3(0f, 0f, 30f), 100);
        w.Frames(2);

        var members = Members(manager);
        var lods = CrowdContent.LoadData()!.GPUAnimationMeshLODSettings;
        // The members' own renderers are off because the crowd draws them together, which is why
        // the frame holds no single mesh draws.
        Assert.All(members, m => Assert.False(m.GPUAnimationController!.MeshRenderer!.Enabled));
        var frame = system.LastFrame;
        Assert.Equal(0, frame.MeshDraws);
        // At most one call per level of detail, and one for all the shadows.
        Assert.InRange(frame.InstancedDraws, 2, lods.Count + 1);
        Assert.True(frame.Instances >= 100);

        var victim = members[0];
        victim.RunOvered(new Vector3(0f, 10f, 60f), Vector3.Zero);
        w.Frames(1);
        Assert.True(victim.GPUAnimationController!.MeshRenderer!.Enabled);
        // Only the victim has left the shared draws, so exactly one single draw appears while the
        // others' renderers stay off.
        Assert.Equal(1, system.LastFrame.MeshDraws);
        Assert.All(members.Skip(1), m => Assert.False(m.GPUAnimationController!.MeshRenderer!.Enabled));

        // Standing members hidden: the 99 left standing go from the frame (the fallen one, its trail and burst stay),
        // and come back when switched on.
        manager.DrawsStandingMembers = false;
        // The switch shows in LastFrame only after another frame has been drawn, so a frame is run
        // after each change.
        w.Frames(1);
        var hidden = system.LastFrame;
        manager.DrawsStandingMembers = true;
        w.Frames(1);
        Assert.True(system.LastFrame.Instances >= hidden.Instances + 99, $"{system.LastFrame.Instances} against {hidden.Instances} hidden");
        // At least two calls come back with the standing members: one for their figures and one
        // for their shadows.
        Assert.True(system.LastFrame.InstancedDraws >= hidden.InstancedDraws + 2);
        w.AssertNoErrors();
    }

    [Fact]
    public void Standing_members_played_by_their_crowd_pick_their_level_of_detail_by_distance_and_one_that_dies_goes_on_picking_its_own()
    {
        using var w = new CrowdWorld();
        RenderSystem.Install(w.World);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        // The camera is moved but not turned in this test, so it can't face the crowd from both
        // far sides. The level must follow distance even for members out of view.
        camera.Transform.Position = new Vector3(0f, 4f, 16f);
        var manager = Crowd(new Vector3(0f, 0f, 30f), 60);
        var members = Members(manager);
        var lods = CrowdContent.LoadData()!.GPUAnimationMeshLODSettings;
        // Works out the level a member should show without asking the crowd. It starts at the
        // first level and moves on while the distance is greater than the next threshold, so a
        // distance equal to a threshold keeps the nearer level. The walk stops at the first
        // threshold not passed, so it relies on thresholds in rising order. Height counts: from
        // (0, 4, 16) to a member at (0, 0, 30) is about 14.6, not 14.
        Mesh Expected(CrowdCharacter m)
        {
            float d = Vector3.Distance(camera.Transform.Position, m.Transform.Position);
            var mesh = lods[0].LODMesh;
            for (int i = 1; i < lods.Count && d > lods[i].ThresholdDistance; i++) mesh = lods[i].LODMesh;
            return mesh!;
        }
        void AssertAllAsExpected(string where) =>
            Assert.All(members, m => Assert.True(ReferenceEquals(Expected(m), m.GPUAnimationController!.CurrentMesh), where));

        var victim = members[0];
        // The extra 40 puts every member past the last threshold from either side, although the
        // crowd is 6 deep and the victim is moving.
        float far = lods[^1].ThresholdDistance + 40f;
        // From inside the crowd out past the last threshold and back, the dead member flying on its own.
        foreach (float z in new[] { 28f, 16f, 30f - far, 30f + far, 22f })
        {
            camera.Transform.Position = new Vector3(0f, 4f, z);
            w.Frames(1);
            AssertAllAsExpected($"camera at z {z}");
            // The victim dies after the first position has been checked, so it is tested once as
            // part of the crowd and four times on its own.
            if (!victim.IsDead) victim.RunOvered(new Vector3(0f, 10f, 60f), Vector3.Zero);
        }
        Assert.Contains(lods, l => members.Any(m => ReferenceEquals(m.GPUAnimationController!.CurrentMesh, l.LODMesh)));
        w.AssertNoErrors();
    }

    [Fact]
    public void Only_the_lowest_level_of_detail_and_the_shadows_skin_with_one_bone()
    {
        using var w = new CrowdWorld();
        var backend = new InstancedRecorder();
        // The backend is handed in so that the test sees each instanced draw with its mesh and
        // material, where LastFrame gives only counts.
        RenderSystem.Install(w.World, backend);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 4f, 12f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 30f));
        Crowd(new Vector3(0f, 0f, 30f), 100);
        w.Frames(2);

        // The batch draws each level's mesh with shared corners and no normals: the flat shader finds the faces'
        // normals itself, and the shadows are cast with the playback's own shadow pass.
        var far = CrowdContent.LoadData()!.GPUAnimationMeshLODSettings[^1].LODMesh;
        // Compared by name, because the mesh in the batch need not be the same object as the one
        // in the baked data.
        bool IsFar(Mesh m) => m.Name == far.Name;
        // These three make sure that a near level, the lowest level and the shadows all occur in
        // the frame; otherwise the checks over all draws could pass with a case missing.
        Assert.Contains(backend.Draws, d => d.Visible && !IsFar(d.Mesh));
        Assert.Contains(backend.Draws, d => d.Visible && IsFar(d.Mesh));
        Assert.Contains(backend.Draws, d => !d.Visible);
        // Holds in both directions: the lowest mesh uses one bone and the others do not. Shadows
        // fall under the same rule, so they must be drawn with the lowest mesh.
        Assert.All(backend.Draws, d => Assert.Equal(IsFar(d.Mesh), d.OneBone));
        Assert.All(backend.Draws, d => Assert.Null(d.Mesh.Normals));
        Assert.All(backend.Draws, d => Assert.Equal(d.Visible ? "baked_animation_flat" : CrowdBake.RuntimeShaderName, d.Shader));
        w.AssertNoErrors();
    }

    /// <summary>Keeps the last frame's instanced draws: their mesh, whether they are seen, the one-bone switch and the shader.</summary>
    private sealed class InstancedRecorder : IRenderBackend
    {
        /// <summary>
        /// Emptied in BeginFrame and filled in RenderView, so after several frames it holds the
        /// draws of the last one only.
        /// </summary>
        public readonly List<(Mesh Mesh, bool Visible, bool OneBone, string Shader)> Draws = new();
        public bool IsHeadless => true;
        public void BeginFrame(int width, int height) => Draws.Clear();
        public void RenderView(in RenderView view, RenderQueue queue)
        {
            // A draw without a property block compares null with 1 and so counts as not using one
            // bone. A material without a shader would throw here.
            foreach (var d in queue.Instanced) Draws.Add((d.Mesh, d.Visible, d.Block?.GetFloat("_BakedOneBone") == 1f, d.Material.Shader!.Name));
        }
        public void RenderUI(UIQueue queue, int width, int height) { }
        public void EndFrame() { }
        public void RequestScreenshot(string path) { }
        public bool CreateRenderTexture(RenderTexture texture) => true;
        public void ReleaseRenderTexture(RenderTexture texture) { }
        public void ClearRenderTexture(RenderTexture texture, bool clearDepth, bool clearColor, Color color) { }
        /// <summary>
        /// Four floats for each pixel, all zero: a 2 by 3 texture gives 24.
        /// </summary>
        public float[] ReadRenderTexture(RenderTexture texture) => new float[texture.Width * texture.Height * 4];
        public void WriteRenderTexture(RenderTexture texture, float[] rgba) { }
    }

    [Fact]
    public void Baked_figures_cast_their_shadows_skinned_and_at_the_lowest_level_of_detail()
    {
        using var w = new CrowdWorld();
        var data = CrowdContent.LoadData()!;
        var template = CrowdContent.CreateFigureTemplate("Figure", data, out _);
        var player = EngineObject.Instantiate(template).GetComponent<GPUAnimationController>()!;
        player.Initialize();
        // The shadow mesh is read after Initialize and must be the very mesh of the last level,
        // not a copy.
        Assert.Same(data.GPUAnimationMeshLODSettings[^1].LODMesh, player.MeshRenderer!.ShadowMesh);
        var caster = Shader.FindShadowVariant(data.RuntimeMaterial!.Shader!);
        Assert.NotNull(caster);
        // The shadow shader needs the bone map and the animation's first frame to pose the figure;
        // without them the shadow could not follow the animation.
        Assert.True(caster!.HasProperty(GPUAnimationDataScriptableObject.BakedBonesMapProperty));
        Assert.True(caster.HasProperty("_BakedCurrentAnimationInitialFrame"));
        // A shader without a shadow variant gives null, so a variant found above belongs to the
        // figure's own shader and is not a general fallback.
        Assert.Null(Shader.FindShadowVariant(Shader.Default!));
        w.AssertNoErrors();
    }
}
