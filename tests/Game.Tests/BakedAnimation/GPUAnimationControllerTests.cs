/*
 * Exercises the baked-animation player on a single figure: which entry it plays, which mesh level
 * it shows and which values reach its shader. A test opens a CrowdWorld, gets a player from the
 * Player and Data fixtures, initialises it, steps frames, and reads the result back through Sent,
 * the mesh filter or the error log. Order matters: template-like fields such as _instanceBaseColor
 * are set before Initialize, play calls come after it, and shader values are read only once a
 * frame has run, because the per-frame update is what sends them.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using GPUAnimationBaker;
using Xunit;
using static Game.Tests.BakedAnimation.BakedFixtures;

namespace Game.Tests.BakedAnimation;

public class GPUAnimationControllerTests
{
    /// <summary>
    /// Starting at 1 - index puts the player on the other entry, so the play call has to cause the
    /// change. An entry's initial frame is the sum of the lengths before it: Idle has 30 frames and
    /// comes first, so Run starts at 30 and lasts 20.
    /// </summary>
    [Theory]
    [InlineData("Run", 1, 30, 20)]
    [InlineData("Idle", 0, 0, 30)]
    public void Playing_by_name_selects_the_entry_its_initial_frame_and_its_frame_count(string name, int index, int initial, int frames)
    {
        using var w = new CrowdWorld();
        var player = Player(Data(), startIndex: 1 - index);
        player.Initialize();
        player.PlayAnimation(name);
        w.Frames(1);
        Assert.Equal(index, player.CurrentAnimationIndex);
        Assert.Equal(initial, Sent(player)("_BakedCurrentAnimationInitialFrame").X);
        Assert.Equal(frames, Sent(player)("_BakedCurrentAnimationFrames").X);
        w.AssertNoErrors();
    }

    /// <summary>
    /// No animation is played here, so the 30 and 20 for the current entry must come from the
    /// starting index alone. The duration follows from the other two totals: 50 frames at 20 per
    /// second give 2.5 seconds.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_frame_the_shader_gets_the_data_the_playing_entry_speed_offset_and_colour(bool instancing)
    {
        using var w = new CrowdWorld();
        var data = Data();
        var player = Player(data, instancing, startIndex: 1);
        player._instanceBaseColor = new Color(0.5f, 0.25f, 1f, 1f);
        player.Initialize();
        player.SetAnimationSpeed(1.5f);
        player.SetAnimationOffset(0.3f);
        w.Frames(1);
        var sent = Sent(player);
        var expected = new (string, float)[]
        {
            ("_BoneCount", 3), ("_AnimationSpeed", 1.5f), ("_BakedAnimationTimeOffset", 0.3f), ("_BakedAnimationFPS", 20),
            ("_BakedAnimationTotalDuration", 2.5f), ("_BakedAnimationTotalFrames", 50), ("_BakedCurrentAnimationInitialFrame", 30),
            ("_BakedCurrentAnimationFrames", 20), ("_BakedTextureWidth", 4), ("_BakedTextureHeight", 2),
        };
        // Exact float comparison works because the values should arrive as they were set; the
        // message names the property that differs.
        foreach (var (name, value) in expected) Assert.True(value == sent(name).X, $"{name}: expected {value}, got {sent(name).X}");
        Assert.Equal(new Vector4(0.5f, 0.25f, 1f, 1f), sent("_CustomColor"));
        var renderer = player.GetComponent<MeshRenderer>()!;
        // Instancing keeps the one shared material; otherwise the renderer has a copy of its own.
        Assert.Equal(instancing, ReferenceEquals(data.RuntimeMaterial, renderer.SharedMaterial));
        // Holds in both modes: a value written into the shared material would show on other
        // figures that use it.
        Assert.False(data.RuntimeMaterial!.HasProperty("_BoneCount"));
        Assert.Same(data.GPUAnimationMeshLODSettings[0].LODMesh, player.GetComponent<MeshFilter>()!.SharedMesh);
    }

    /// <summary>
    /// The comparison is strict, so exactly 10 stays on level 0, 10.01 moves to level 1, and
    /// exactly 20 is still level 1. The first threshold, 99, has no effect: at distance 5 level 0
    /// is chosen although 5 is far below it.
    /// </summary>
    [Theory]
    [InlineData(5f, 0)]
    [InlineData(10f, 0)]
    [InlineData(10.01f, 1)]
    [InlineData(15f, 1)]
    [InlineData(20f, 1)]
    [InlineData(25f, 2)]
    public void The_level_of_detail_is_the_last_whose_threshold_the_camera_distance_exceeds(float distance, int lod)
    {
        using var w = new CrowdWorld();
        var data = Data(99f, 10f, 20f);
        var player = Player(data, position: new Vector3(1, 0, 2));
        // Camera and figure differ only in z, which makes the distance equal to the parameter: for
        // 25 the camera sits at z = -23 and the figure at z = 2.
        MainCamera(new Vector3(1, 0, 2 - distance));
        player.Initialize();
        w.Frames(1);
        Assert.Same(data.GPUAnimationMeshLODSettings[lod].LODMesh, player.GetComponent<MeshFilter>()!.SharedMesh);
    }

    [Theory]
    [InlineData("camera")]
    [InlineData("figure")]
    public void Moving_by_small_steps_the_level_switches_on_the_frame_the_distance_passes_each_threshold(string moving)
    {
        using var w = new CrowdWorld();
        var data = Data(99f, 10f, 20f);
        var player = Player(data, position: new Vector3(1, 0, 2));
        var camera = MainCamera(new Vector3(1, 0, 2 - 9f));
        player.Initialize();
        var filter = player.GetComponent<MeshFilter>()!;
        // Steps of 0.013 from 9 to 21 give over 900 frames and cross both thresholds, so a level
        // check that ran late or skipped small movements would fail on the frame after a crossing.
        for (float distance = 9f; distance < 21f; distance += 0.013f)
        {
            // In the figure case the camera stays at z = -7 and the figure moves to distance - 7,
            // so the gap is again the loop value.
            if (moving == "camera") camera.Transform.Position = new Vector3(1, 0, 2 - distance);
            else player.Transform.Position = new Vector3(1, 0, 2 - 9f + distance);
            w.Frames(1);
            // The expected level comes from the actual positions and not from the loop variable,
            // since rounding could put the two on different sides of a threshold.
            float d = Vector3.Distance(camera.Transform.Position, player.Transform.Position);
            int lod = d > 20f ? 2 : d > 10f ? 1 : 0;
            Assert.True(ReferenceEquals(data.GPUAnimationMeshLODSettings[lod].LODMesh, filter.SharedMesh), $"at {d}");
        }
        // A mesh put on from outside is put right on the next frame, as before.
        filter.SharedMesh = data.GPUAnimationMeshLODSettings[0].LODMesh;
        w.Frames(1);
        // The distance is still just under 21, so no threshold was passed on this frame. A player
        // that acted only on a change of level would leave the wrong mesh in place.
        Assert.Same(data.GPUAnimationMeshLODSettings[2].LODMesh, filter.SharedMesh);
    }

    /// <summary>
    /// The flag is forced on before Initialize, so it is Initialize that must clear it when the
    /// data holds one level.
    /// </summary>
    [Fact]
    public void A_single_level_turns_level_switching_off_whatever_the_template_says()
    {
        using var w = new CrowdWorld();
        var player = Player(Data(0f));
        player._enabledLOD = true;
        player.Initialize();
        Assert.False(player.EnabledLOD);
    }

    /// <summary>
    /// The figure stands 50 units from the world origin with a threshold of 1, so measuring from a
    /// default position at the origin would wrongly give level 1.
    /// </summary>
    [Fact]
    public void Without_a_main_camera_the_mesh_stays_but_values_are_still_sent()
    {
        using var w = new CrowdWorld();
        var data = Data(0f, 1f);
        var player = Player(data, position: new Vector3(0, 0, 50));
        player.Initialize();
        w.Frames(1);
        Assert.Same(data.GPUAnimationMeshLODSettings[0].LODMesh, player.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal(3f, Sent(player)("_BoneCount").X);
    }

    /// <summary>
    /// Both values are set once and then three frames pass. An update that began from an empty
    /// property block would drop them.
    /// </summary>
    [Fact]
    public void A_palette_set_in_instancing_mode_survives_the_per_frame_updates()
    {
        using var w = new CrowdWorld();
        var player = Player(Data());
        player.Initialize();
        var palette = new Vector4(0.125f, 0.375f, 0.625f, 0.875f);
        player.UpdateMaterialVector("_ColorPalette", palette);
        player.UpdateMaterialFloat("_Extra", 2f);
        w.Frames(3);
        Assert.Equal(palette, Sent(player)("_ColorPalette"));
        Assert.Equal(2f, Sent(player)("_Extra").X);
    }

    /// <summary>
    /// A repeated set-up that went back to the starting state would lose the Run selection, seen
    /// here as index 1 and initial frame 30.
    /// </summary>
    [Fact]
    public void A_second_initialisation_changes_nothing()
    {
        using var w = new CrowdWorld();
        var player = Player(Data());
        player.Initialize();
        player.PlayAnimation("Run");
        player.Initialize();
        Assert.Equal(1, player.CurrentAnimationIndex);
        Assert.Equal(30, player.CurrentAnimationInitialFrame);
    }

    [Fact]
    public void Missing_data_is_reported_and_a_later_initialisation_can_succeed()
    {
        using var w = new CrowdWorld();
        w.ExpectErrors("invalid data");
        var player = Player(null);
        player.Initialize();
        w.Frames(1);
        // Exactly one message is allowed although both Initialize and a frame have run, so the
        // frame must not report the problem again. The failed attempt leaves IsInitialized false,
        // which keeps the later call from being ignored as a repeat.
        Assert.Equal(new[] { "invalid data" }, Log.Messages(LogLevel.Error));
        Assert.False(player.IsInitialized);
        Assert.False(player.GetComponent<MeshRenderer>()!.HasPropertyBlock);
        player._gpuAnimationDataScriptableObject = Data();
        player.Initialize();
        Assert.True(player.IsInitialized);
    }

    [Fact]
    public void Unknown_names_and_indices_are_errors_and_the_playing_animation_stays()
    {
        using var w = new CrowdWorld();
        w.ExpectErrors("[GPUAnimationController]");
        var data = Data();
        // The null entry makes index 2 in range but unplayable, while 7 is past the end of the
        // list. The name "run" fails only by its case, so names are matched case-sensitively.
        data.GPUAnimationFrames.Add(null!);
        var player = Player(data, startIndex: 1);
        player.Initialize();
        player.PlayAnimation("run");
        player.PlayAnimation(2);
        player.PlayAnimation(7);
        Assert.Equal(1, player.CurrentAnimationIndex);
        Assert.Equal(new[]
        {
            "[GPUAnimationController] animation is not found - obj name: Figure, animation name: run",
            "[GPUAnimationController] animation is not found - obj name: Figure, animation name: 2",
            "[GPUAnimationController] animation is not found - obj name: Figure, animation name: 7",
        }, Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The first frame sends speed 1. Speed 3 is set afterwards, so a block that still holds 1
    /// proves the second frame sent nothing. The names come back empty instead of the property
    /// throwing on null data.
    /// </summary>
    [Fact]
    public void Removing_the_data_after_initialisation_stops_the_per_frame_work()
    {
        using var w = new CrowdWorld();
        var player = Player(Data());
        player.Initialize();
        w.Frames(1);
        player.SetAnimationSpeed(3f);
        player._gpuAnimationDataScriptableObject = null;
        w.Frames(1);
        Assert.Equal(1f, Sent(player)("_AnimationSpeed").X);
        Assert.Empty(player.AnimationNames);
    }

    /// <summary>
    /// No frame is stepped: Setup and Initialize, in that order, must by themselves leave the
    /// object with a renderer, a filter and a mesh.
    /// </summary>
    [Fact]
    public void Setup_adds_a_renderer_and_a_filter_to_a_bare_object()
    {
        using var w = new CrowdWorld();
        var player = new GameObject("Bare").AddComponent<GPUAnimationController>();
        player.Setup(Data());
        player.Initialize();
        Assert.NotNull(player.GetComponent<MeshRenderer>());
        Assert.NotNull(player.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Equal(new[] { "Idle", "Run" }, player.AnimationNames);
    }
}
