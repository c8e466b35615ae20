/*
 * Checks a breakable head block, the face drawn on it, single voxels and voxel groups by building
 * real components in code and reading their state afterwards. xUnit makes a new instance of the
 * class for each test case, so every case runs between the creation of its own _world and Dispose.
 * MakeHead wires a head to its body and collider, and MakeFace builds on that head to add the face
 * quad, its textures and the controller. Only the face test moves time on through _world; the
 * others call the methods directly and check straight after.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using MeshVoxelization;
using Xunit;
using Face = MeshVoxelization.FacialExpressionController.FacialExpressionTypes;

namespace Game.Tests.Voxels;

public class ProxyBlockAndFaceTests : IDisposable
{
    private readonly VoxelWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The body and the box are added before Configure because the head is handed both as
    /// references. They also go out to the caller, so a test can look at their physics flags
    /// without searching the object.
    /// </summary>
    private static DestructibleVoxelProxyBlockHead MakeHead(out Rigidbody body, out BoxCollider box)
    {
        var go = new GameObject("Head");
        body = go.AddComponent<Rigidbody>();
        box = go.AddComponent<BoxCollider>();
        var head = go.AddComponent<DestructibleVoxelProxyBlockHead>();
        head.Configure(body, box);
        return head;
    }

    /// <summary>
    /// The camera stands at -Z, half a turn from the unrotated head, so the expected angle is rate
    /// x 180: 0.1 gives 18, 0.5 gives 90, and 0 leaves the head where it was.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 18f)]
    [InlineData(0.5f, 90f)]
    [InlineData(0f, 0f)]
    public void A_head_turns_a_fixed_share_of_the_way_toward_the_camera_every_step(float rate, float expectedDegrees)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var head = MakeHead(out _, out _);
        head.LookAtCameraRate = rate;
        // The angle is checked after each of five calls because it must stay the same: at rate 0.1
        // it is 18 degrees after the first call and still 18 after the fifth, not 36, 54 and so
        // on.
        for (int i = 0; i < 5; i++)
        {
            head.LookAtCamera();
            Assert.Equal(expectedDegrees, MathEx.Angle(Quaternion.Identity, head.Transform.Rotation), 2);
        }
        // The rotation is put back to identity by hand first, so that a call which still turned
        // the head would show up as a difference.
        head.EnabledLookAtCamera = false;
        head.Transform.Rotation = Quaternion.Identity;
        head.LookAtCamera();
        Assert.Equal(Quaternion.Identity, head.Transform.Rotation);
    }

    [Fact]
    public void A_proxy_block_stays_a_fixed_trigger_until_broken_and_then_falls_under_its_new_parent()
    {
        var head = MakeHead(out var body, out var box);
        var loose = new GameObject("Loose").Transform;
        // The flags are read both before and after Break, since each of the three has to flip:
        // kinematic to dynamic, no gravity to gravity, trigger to solid.
        head.Initialize();
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        Assert.True(box.IsTrigger);
        head.Break(loose);
        Assert.True(head.IsBroken);
        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
        Assert.False(box.IsTrigger);
        Assert.Same(loose, head.Transform.Parent);
    }

    /// <summary>
    /// Returns the face together with what it was built from, so a test can compare the shown
    /// texture by reference and confirm that the shared material stays untouched.
    /// </summary>
    private static (FacialExpressionController Face, MeshRenderer Renderer, DestructibleVoxelProxyBlockHead Head, Dictionary<Face, Texture2D> Textures,
        Material Shared) MakeFace(float returnAfter)
    {
        var head = MakeHead(out _, out _);
        var faceObject = GameObject.CreateChild("Face", head.Transform);
        faceObject.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad();
        var renderer = faceObject.AddComponent<MeshRenderer>();
        var shared = new Material { Name = "FaceShared" };
        renderer.SharedMaterial = shared;
        var textures = new Dictionary<Face, Texture2D>
        {
            [Face.Default] = FacialExpressionTextures.Default(),
            [Face.Damaged] = FacialExpressionTextures.Damaged(),
            [Face.Dead] = FacialExpressionTextures.Dead(),
        };
        // The controller sits on the head's object while the renderer belongs to the child quad,
        // which is why Configure is given the renderer explicitly.
        var controller = head.GameObject.AddComponent<FacialExpressionController>();
        controller.Configure(head, renderer, textures.Select(t => new FacialExpressionController.FacialExpressionInfo
        {
            FacialExpressionType = t.Key,
            FacialExpressionTexture = t.Value,
        }).ToList());
        controller.AutoChangeDefaultFacialExpressionDuration = returnAfter;
        return (controller, renderer, head, textures, shared);
    }

    /// <summary>
    /// Reads the material at the time of the call, so it follows the renderer after the controller
    /// has replaced the shared material with its own copy.
    /// </summary>
    private static Texture? Shown(MeshRenderer renderer) => renderer.SharedMaterial!.GetTexture(FacialExpressionController.FaceTextureProperty);

    [Fact]
    public void A_face_starts_default_shows_a_hit_until_its_timer_returns_it_and_stays_dead_once_the_head_breaks()
    {
        var (face, renderer, head, textures, shared) = MakeFace(returnAfter: 0.5f);
        _world.Frames(1);
        Assert.Equal(Face.Default, face.CurrentFacialType);
        Assert.Same(textures[Face.Default], Shown(renderer));
        // The expression goes to the face's own copy of its material, never to the shared one.
        Assert.NotSame(shared, renderer.SharedMaterial);
        Assert.Null(shared.GetTexture(FacialExpressionController.FaceTextureProperty));

        // The timer lasts 0.5 s. After 0.3 s the damaged face must still show, and after 0.6 s in
        // total the default one must be back.
        face.ChangeDamagedFacialExpression();
        face.StartChangeDefaultFacialExpressionTimer();
        _world.Seconds(0.3f);
        Assert.Same(textures[Face.Damaged], Shown(renderer));
        _world.Seconds(0.3f);
        Assert.Same(textures[Face.Default], Shown(renderer));

        // The damaged face alone does not return by itself.
        face.ChangeDamagedFacialExpression();
        // One second is twice the return duration, so a timer left running from the first hit
        // would be noticed here.
        _world.Seconds(1f);
        Assert.Equal(Face.Damaged, face.CurrentFacialType);

        head.Break(null);
        _world.Frames(1);
        Assert.Same(textures[Face.Dead], Shown(renderer));
        // Asking for the default face after the break must not win: one frame later the type is
        // still Dead.
        face.ChangeDefaultFacialExpression();
        _world.Frames(1);
        Assert.Equal(Face.Dead, face.CurrentFacialType);
    }

    [Fact]
    public void Faces_are_sixteen_pixel_textures_that_differ_and_leave_the_background_clear()
    {
        var faces = new[] { FacialExpressionTextures.Default(), FacialExpressionTextures.Damaged(), FacialExpressionTextures.Dead() };
        Assert.All(faces, f => Assert.Equal((16, 16), (f.Width, f.Height)));
        Assert.All(faces, f => Assert.Equal(0f, f.GetPixel(0, 0).A));
        // Compares the alpha channel alone, so the three faces must differ in which pixels are
        // drawn, not merely in colour.
        Assert.Equal(3, faces.Select(f => string.Join(",", f.GetPixels().Select(c => c.A))).Distinct().Count());
    }

    [Fact]
    public void A_single_voxel_hands_its_first_texture_coordinate_to_the_material_or_zero_without_one()
    {
        // Prepare runs on the template and the result is an instance of it, so the coordinates and
        // the mesh have to survive Instantiate.
        DestructibleVoxel Make(params Vector2[] uvs)
        {
            var template = GameObject.CreateTemplate("Voxel");
            template.AddComponent<MeshFilter>();
            template.AddComponent<MeshRenderer>();
            template.AddComponent<DestructibleVoxel>().Prepare(new Voxel(default, uvs.ToList()), new Mesh(), null);
            return EngineObject.Instantiate(template).GetComponent<DestructibleVoxel>()!;
        }

        var block = new MaterialPropertyBlock();
        Make(new Vector2(0.25f, 0.5f), new Vector2(0.9f, 0.9f)).GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        Assert.Equal(new Vector4(0.25f, 0.5f, 0, 0), block.GetVector(DestructibleVoxel.VoxelUVProperty));
        var colourless = Make();
        // The same block is read into again, still holding (0.25, 0.5) from the first voxel.
        // Getting zero therefore shows that the second voxel's value replaced it.
        colourless.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        Assert.Equal(Vector4.Zero, block.GetVector(DestructibleVoxel.VoxelUVProperty));
        Assert.Same(colourless.VoxelMesh, colourless.Mesh);
    }

    /// <summary>
    /// A rate of 1 must keep all 40 voxels. A rate of 0 may leave up to 3, as the fill rate is met
    /// only approximately.
    /// </summary>
    [Theory]
    [InlineData(1f, 40, 40)]
    [InlineData(0f, 0, 3)]
    public void Trimming_keeps_about_the_fill_rate_of_the_voxels_and_never_fails_on_an_emptied_group(float rate, int min, int max)
    {
        var group = GameObject.CreateTemplate("Group").AddComponent<DestructibleVoxelGroup>();
        for (int i = 0; i < 40; i++)
        {
            // The voxels form a row with coordinates (0,0,0) to (39,0,0). No two share a cell, so
            // the grid can hold one entry for each voxel that is left, which the last assertion
            // relies on.
            var v = GameObject.CreateChild("Voxel", group.Transform).AddComponent<DestructibleVoxel>();
            v.Prepare(new Voxel(new VoxelCoord(i, 0, 0), new List<Vector2>()), new Mesh(), null);
            group.AddVoxel(v);
        }
        group.TrimVoxelFillRate(rate);
        Assert.InRange(group.DestructibleVoxels.Count, min, max);
        Assert.Equal(group.DestructibleVoxels.Count, group.BuildVoxelGrids().Count);
    }
}
