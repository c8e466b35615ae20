/*
 * Supplies the baked animation tests with a way to run a bake, a small hand-made data asset, and
 * figures and a camera to play it with. A test usually passes the result of Data to Player, steps
 * its world, and then reads what the shader would receive through the function that Sent returns.
 * Nothing is cached here: each call builds new objects, and the data assets need no bake or file.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using GPUAnimationBaker;

namespace Game.Tests.BakedAnimation;

/// <summary>Small baked data assets made in code, and players built on them.</summary>
internal static class BakedFixtures
{
    /// <summary>Runs a baker's generation to its end (within 1,000 frames).</summary>
    public static void RunToEnd(CrowdWorld w, AnimatorBaker baker)
    {
        // The coroutine advances as the world steps its frames, so the loop keeps stepping; the
        // assertion turns a generation that never finishes into a failure instead of an endless
        // loop.
        var routine = baker.StartCoroutine(baker.Generate());
        for (int i = 0; i < 1000 && !routine.IsDone; i++) w.Frames(1);
        Xunit.Assert.True(routine.IsDone);
    }

    /// <summary>A table of "Idle" (30 frames) and "Run" (20 frames), one level-of-detail mesh per threshold.</summary>
    public static GPUAnimationDataScriptableObject Data(params float[] thresholds)
    {
        // Without thresholds the asset gets a single level that applies from distance 0.
        if (thresholds.Length == 0) thresholds = new[] { 0f };
        var lods = thresholds.Select((d, i) => new GPUAnimationMeshLODSetting(Mesh("lod" + i), d)).ToList();
        var texture = new Texture2D(4, 2, TextureFormat.RGBAHalf);
        // The figures must agree with each other: 30 + 20 = 50 frames, 50 / 20 per second = 2.5 s,
        // and 4 and 2 repeat the texture's size.
        var data = GPUAnimationDataScriptableObject.Create(20f, 2.5f, 50f, 4, 2, 3,
            new List<GPUAnimationFrame> { new("Idle", 30), new("Run", 20) }, lods,
            new Material { Name = "runtime" }, texture, new List<Matrix4x4> { Matrix4x4.Identity });
        data.Name = "fixture";
        return data;
    }

    private static Mesh Mesh(string name)
    {
        var mesh = new Mesh(name) { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 1, 2 } };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The private settings are filled in after AddComponent, so they are in place before the
    /// test's next world frame but not while the component is being added. Data may be null, for
    /// tests of a player without an asset.
    /// </summary>
    public static GPUAnimationController Player(GPUAnimationDataScriptableObject? data, bool instancing = true, int startIndex = 0,
        Vector3 position = default)
    {
        var go = new GameObject("Figure");
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var player = go.AddComponent<GPUAnimationController>();
        player._gpuAnimationDataScriptableObject = data;
        player._enabledGPUInstancing = instancing;
        player._currentGPUAnimationFrameIndex = startIndex;
        return player;
    }

    public static Camera MainCamera(Vector3 position)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        return go.AddComponent<Camera>();
    }

    /// <summary>The values the shader gets from a player: its property block, or its own material in non-instancing mode.</summary>
    public static Func<string, Vector4> Sent(GPUAnimationController player)
    {
        // The returned function looks the value up anew on each call, so it can be made once and
        // used again after later frames. It falls back to the shared material when no property
        // block is set, and that material must exist by then.
        var renderer = player.GetComponent<MeshRenderer>()!;
        return name =>
        {
            if (player.MeshRenderer is { } r && r.HasPropertyBlock)
            {
                var block = new MaterialPropertyBlock();
                r.GetPropertyBlock(block);
                return block.GetVector(name);
            }
            return renderer.SharedMaterial!.GetVector(name);
        };
    }
}
