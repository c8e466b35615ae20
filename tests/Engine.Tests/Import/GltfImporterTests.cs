/*
 * Round trips a small skinned figure through glTF and checks the skeleton, mesh and clip that come
 * back, the axis conventions written to the file, the scaling to a requested height and the
 * refusal of bad input. Figure builds the source in code, GltfExporter.WriteGlb turns it into
 * bytes, and GltfImporter reads them through ReadGlb (from memory) or Load (from disk). Tests that
 * need a variant parse those bytes with SharpGLTF's ModelRoot, edit the model or its JSON, and
 * write it out again. A refused import returns null and puts its reason in the out string.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;
using Xunit;

namespace Engine.Tests.Import;

public class GltfImporterTests
{
    /// <summary>
    /// A two-bone figure in engine terms: "Armature/Hip" a quarter unit forward (+z) of the root's axis,
    /// "Leg" below it, and a "Body" of two triangles whose lower vertices follow the leg (one of them shared
    /// 30/70 with the hip, listed lighter first), with a one-second "Walk" clip that swings the leg about x.
    /// </summary>
    private static GameObject Figure()
    {
        var root = GameObject.CreateTemplate("Figure");
        var armature = GameObject.CreateChild("Armature", root.Transform);
        // The hip is a grandchild of the root, which is why the curve paths below start with
        // "Armature/" and leave out the name of the root itself.
        var hip = GameObject.CreateChild("Hip", armature.Transform).Transform;
        hip.LocalPosition = new Vector3(0f, 1f, 0.25f);
        var leg = GameObject.CreateChild("Leg", hip).Transform;
        leg.LocalPosition = new Vector3(0f, -0.5f, 0f);
        leg.LocalRotation = MathEx.Euler(0f, 20f, 0f);
        // Vertices are given in the root's space and span y from 0.2 to 1, the 0.8 that the height
        // test expects. BoneIndex values count into the bones array below, so 0 is the hip and 1
        // the leg, and there must be one BoneWeight for each vertex.
        var mesh = new Mesh("Body")
        {
            Vertices = [new(-0.2f, 1f, 0.25f), new(0.2f, 1f, 0.25f), new(0.2f, 0.2f, 0.3f), new(-0.2f, 0.2f, 0.3f)],
            Triangles = [0, 1, 2, 0, 2, 3],
            BoneWeights =
            [
                new BoneWeight { BoneIndex0 = 0, Weight0 = 1f }, new BoneWeight { BoneIndex0 = 0, Weight0 = 1f },
                new BoneWeight { BoneIndex0 = 1, Weight0 = 1f }, new BoneWeight { BoneIndex0 = 0, Weight0 = 0.3f, BoneIndex1 = 1, Weight1 = 0.7f },
            ],
            UV = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
        };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var bones = new[] { hip, leg };
        // Bind poses are taken from the bones as they stand, so this has to come after the hip and
        // leg are placed; a later move of a bone would count as a deformation of the mesh. Their
        // order must match the Bones array.
        mesh.BindPoses = bones.Select(b => b.WorldToLocalMatrix).ToArray();
        var body = GameObject.CreateChild("Body", root.Transform).AddComponent<SkinnedMeshRenderer>();
        body.SharedMesh = mesh;
        body.Bones = bones;
        var walk = new AnimationClip("Walk", 1f);
        var swing = new QuaternionCurve();
        swing.AddKey(0f, MathEx.Euler(-30f, 20f, 0f));
        swing.AddKey(0.5f, MathEx.Euler(30f, 20f, 0f));
        swing.AddKey(1f, MathEx.Euler(-30f, 20f, 0f));
        // The hip's curve ends at 0.5 s while the clip lasts 1 s, so sampling at 0.75 s also
        // compares what both clips do after a curve's last key.
        var bob = new Vector3Curve();
        bob.AddKey(0f, new Vector3(0f, 1f, 0.25f));
        bob.AddKey(0.5f, new Vector3(0f, 1.05f, 0.25f));
        walk.AddCurve(new BoneCurve("Armature/Hip/Leg") { Rotation = swing });
        walk.AddCurve(new BoneCurve("Armature/Hip") { Position = bob });
        root.AddComponent<Animator>().RuntimeAnimatorController = new AnimatorController("Figure", walk);
        return root;
    }

    [Fact]
    public void A_rigged_figure_written_as_GLB_reads_back_as_the_same_skeleton_mesh_and_clip()
    {
        using var w = new TestWorld();
        var source = Figure();
        var read = GltfImporter.ReadGlb(GltfExporter.WriteGlb(source), "Figure", out string error);
        Assert.True(read is not null, error);

        // Bones and vertices are compared by index from here on, so the import has to keep their
        // order as well as their values.
        var a = source.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var b = read!.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Equal(a.Bones.Select(t => t.Name), b.Bones.Select(t => t.Name));
        for (int i = 0; i < a.Bones.Length; i++)
        {
            AssertClose(a.Bones[i].LocalPosition, b.Bones[i].LocalPosition);
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, so 0.99999 allows about half a degree. No absolute value is taken: a
            // quaternion read back with its sign flipped would fail, though it stands for the same
            // rotation.
            Assert.True(Quaternion.Dot(a.Bones[i].LocalRotation, b.Bones[i].LocalRotation) > 0.99999f);
            AssertClose(a.SharedMesh!.BindPoses![i], b.SharedMesh!.BindPoses![i]);
        }
        Assert.Equal(a.SharedMesh!.Triangles, b.SharedMesh!.Triangles);
        Assert.Equal(a.SharedMesh.UV, b.SharedMesh.UV);
        // Influences come back by decreasing weight.
        Assert.Equal((1, 0.7f, 0, 0.3f), (b.SharedMesh.BoneWeights![3].BoneIndex0, b.SharedMesh.BoneWeights[3].Weight0,
            b.SharedMesh.BoneWeights[3].BoneIndex1, b.SharedMesh.BoneWeights[3].Weight1));

        var clip = Assert.Single(read.GetComponent<Animator>()!.RuntimeAnimatorController!.AnimationClips);
        Assert.Equal(("Walk", 1f), (clip.Name, clip.Length));
        // Posed by the clip at the same times, both skin their vertices to the same places.
        foreach (float t in new[] { 0f, 0.3f, 0.75f })
        {
            // Fresh copies are posed for each time, so source and read stay in their rest pose and
            // no sample builds on the one before.
            var posedA = EngineObject.Instantiate(source);
            var posedB = EngineObject.Instantiate(read);
            // Each figure is posed by its own clip, so an error in either the imported curves or
            // the imported skinning shows up as a vertex in the wrong place.
            source.GetComponent<Animator>()!.RuntimeAnimatorController!.AnimationClips[0].SampleAnimation(posedA.Transform, t);
            clip.SampleAnimation(posedB.Transform, t);
            var meshA = new Mesh();
            var meshB = new Mesh();
            posedA.GetComponentInChildren<SkinnedMeshRenderer>()!.BakeMesh(meshA);
            posedB.GetComponentInChildren<SkinnedMeshRenderer>()!.BakeMesh(meshB);
            for (int i = 0; i < meshA.VertexCount; i++) AssertClose(meshA.Vertices[i], meshB.Vertices[i]);
            for (int i = 0; i < meshA.VertexCount; i++) AssertClose(meshA.Normals![i], meshB.Normals![i]);
        }
        w.AssertNoErrors();
    }

    [Fact]
    public void The_file_is_right_handed_with_z_toward_the_viewer_and_counter_clockwise_front_faces()
    {
        // The bytes are read with SharpGLTF and not with GltfImporter, because an exporter and
        // importer that shared the same axis mistake would cancel out in the round trip.
        var model = ModelRoot.ParseGLB(GltfExporter.WriteGlb(Figure()));
        var hip = model.LogicalNodes.Single(n => n.Name == "Hip");
        // The engine's hip sits at z = 0.25; the file's z axis points the other way, which gives
        // -0.25 with x and y unchanged.
        Assert.Equal(new Vector3(0f, 1f, -0.25f), hip.LocalTransform.Translation);
        // 20 degrees about y, left-handed, is -20 degrees about y right-handed.
        var leg = model.LogicalNodes.Single(n => n.Name == "Leg");
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -20f * MathF.PI / 180f), leg.LocalTransform.Rotation) > 0.99999f);

        var primitive = model.LogicalMeshes[0].Primitives[0];
        var p = primitive.GetVertexAccessor("POSITION").AsVector3Array();
        var n = primitive.GetVertexAccessor("NORMAL").AsVector3Array();
        foreach (var (i, j, k) in primitive.GetTriangleIndices())
        {
            // In a right-handed system the cross product of the edges i-j and i-k points to the
            // side from which i, j, k run counter-clockwise, so a positive dot product with the
            // stored normal makes that side the front. Mirroring z reverses the turn of every
            // triangle, so the index order has to be right for the mirrored positions.
            var face = Vector3.Cross(p[j] - p[i], p[k] - p[i]);
            Assert.True(Vector3.Dot(face, n[i]) > 0f, "a triangle winds against its normal");
        }
    }

    [Fact]
    public void A_gltf_file_with_its_buffer_beside_it_loads_like_a_glb()
    {
        var folder = Directory.CreateTempSubdirectory("gltf-").FullName;
        try
        {
            string file = Path.Combine(folder, "Walker.gltf");
            // SaveGLTF writes the JSON to Walker.gltf and the binary data to Walker.bin in the
            // same folder, so loading has to follow a link from one to the other.
            ModelRoot.ParseGLB(GltfExporter.WriteGlb(Figure())).SaveGLTF(file);
            var figure = GltfImporter.Load(file, out string error);
            Assert.True(figure is not null, error);
            // The figure's name is taken from the file name without its extension, not from the
            // "Figure" that was exported.
            Assert.Equal("Walker", figure!.Name);
            Assert.Equal(4, figure.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMesh!.VertexCount);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// A .gltf file in a folder of its own whose buffer (or an image) links to <paramref name="link"/>, beside a
    /// copy of its buffer outside that folder ("secret.bin") that would load fine if a link reached it.
    /// </summary>
    private static string LinkedFile(string top, string link, bool image)
    {
        string folder = Path.Combine(top, "figure");
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "Walker.gltf");
        ModelRoot.ParseGLB(GltfExporter.WriteGlb(Figure())).SaveGLTF(file);
        byte[] buffer = File.ReadAllBytes(Path.Combine(folder, "Walker.bin"));
        File.WriteAllBytes(Path.Combine(top, "secret.bin"), buffer);
        // Links inside the folder: alias.bin ends at the figure's own buffer, escape.bin at the
        // copy one level up, and the directory link "up" at the parent. The relative targets are
        // resolved from the folder that holds the link.
        File.CreateSymbolicLink(Path.Combine(folder, "alias.bin"), "Walker.bin");
        File.CreateSymbolicLink(Path.Combine(folder, "escape.bin"), "../secret.bin");
        Directory.CreateSymbolicLink(Path.Combine(folder, "up"), top);
        // TOP and BASE64 are placeholders, since the temporary path and the buffer's bytes are
        // known only once the test runs.
        link = link.Replace("TOP", top).Replace("BASE64", Convert.ToBase64String(buffer));
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
        // With image set, the buffer keeps its working link, so the image's link is the only one
        // that can cause a refusal.
        if (image) json["images"] = new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject { ["uri"] = link });
        else json["buffers"]![0]!["uri"] = link;
        File.WriteAllText(file, json.ToJsonString());
        return file;
    }

    /// <summary>
    /// Each row is a link, whether it goes on an image instead of the buffer, and whether the
    /// figure should load. What decides is where the link ends: "up/figure/Walker.bin" leaves
    /// through a symbolic link but comes back in and is read, while "escape.bin" looks local and is
    /// refused. The folder "parts" is never created, so "parts/../Walker.bin" depends on the path
    /// being reduced first. "../secret.png" does not exist either, yet the error must be about its
    /// place and not about a missing file.
    /// </summary>
    public static TheoryData<string, bool, bool> Links() => new()
    {
        { "Walker.bin", false, true },
        { "parts/../Walker.bin", false, true },
        { "alias.bin", false, true },
        { "data:application/octet-stream;base64,BASE64", false, true },
        { "../secret.bin", false, false },
        { "%2E%2E/secret.bin", false, false },
        { "TOP/secret.bin", false, false },
        { "file://TOP/secret.bin", false, false },
        { "escape.bin", false, false },
        { "up/secret.bin", false, false },
        { "up/figure/Walker.bin", false, true },
        { "../secret.png", true, false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_gltf_file_reads_only_files_inside_its_own_folder(string link, bool image, bool read)
    {
        using var w = new TestWorld();
        // Lets the rows that are refused log their error without failing the TestWorld when it is
        // disposed; the rows that load check below that nothing was logged.
        w.ExpectErrors("[GltfImporter]");
        string top = Directory.CreateTempSubdirectory("gltf-links-").FullName;
        try
        {
            string file = LinkedFile(top, link, image);
            var figure = GltfImporter.Load(file, out string error);
            if (read)
            {
                Assert.True(figure is not null, error);
                Assert.Equal(4, figure!.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMesh!.VertexCount);
                Assert.Empty(Log.Messages(LogLevel.Error));
                return;
            }
            // The message quotes the link as it stands in the file, so "%2E%2E/secret.bin" is
            // expected with its percent signs and only TOP is filled in.
            string written = link.Replace("TOP", top);
            Assert.Null(figure);
            // Comparing the whole list also makes sure that a refusal logs one error and no more.
            Assert.Equal([$"[GltfImporter] {file}: its link \"{written}\" leads outside its folder (only files in its folder and data: URIs are read)"],
                Log.Messages(LogLevel.Error));
        }
        finally
        {
            Directory.Delete(top, true);
        }
    }

    [Fact]
    public void A_figure_loaded_at_a_height_stands_that_tall_and_moves_as_the_file_does_at_that_scale()
    {
        using var w = new TestWorld();
        string folder = Directory.CreateTempSubdirectory("gltf-height-").FullName;
        try
        {
            string file = Path.Combine(folder, "Figure.glb");
            File.WriteAllBytes(file, GltfExporter.WriteGlb(Figure()));
            var own = GltfImporter.Load(file, out string error)!;
            Assert.True(own is not null, error);
            // The lowest vertices are at y = 0.2 and the highest at 1, so the rest height is 0.8.
            // Asking for 2 then means a factor of 2 / 0.8 = 2.5.
            float height = GltfImporter.RestHeight(own);
            Assert.Equal(0.8f, height, 4);
            var tall = GltfImporter.Load(file, out error, 2f)!;
            Assert.Equal(2f, GltfImporter.RestHeight(tall), 4);

            var clipOwn = own.GetComponent<Animator>()!.RuntimeAnimatorController!.AnimationClips[0];
            var clipTall = tall.GetComponent<Animator>()!.RuntimeAnimatorController!.AnimationClips[0];
            foreach (float t in new[] { 0f, 0.3f, 0.75f })
            {
                var posedOwn = EngineObject.Instantiate(own);
                var posedTall = EngineObject.Instantiate(tall);
                clipOwn.SampleAnimation(posedOwn.Transform, t);
                clipTall.SampleAnimation(posedTall.Transform, t);
                var meshOwn = new Mesh();
                var meshTall = new Mesh();
                posedOwn.GetComponentInChildren<SkinnedMeshRenderer>()!.BakeMesh(meshOwn);
                posedTall.GetComponentInChildren<SkinnedMeshRenderer>()!.BakeMesh(meshTall);
                // Every posed vertex must be 2.5 times as far from the origin, which holds only if
                // bone offsets, bind poses and position keys are scaled with the mesh. The hip's
                // key at y = 1.05, for example, has to become 2.625.
                for (int i = 0; i < meshOwn.VertexCount; i++) AssertClose(meshOwn.Vertices[i] * (2f / height), meshTall.Vertices[i]);
            }
            var tallMesh = tall.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMesh!;
            // The bounds are in the mesh's own space, so the size is expected in the vertices
            // themselves; a scale on a transform alone would leave 0.8 here.
            Assert.Equal(2f, tallMesh.Bounds.Size.Y, 4);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Pairs the name of a defect with the start of the error it must give. Accessor[11] is the one
    /// the test adds last to the exported model, so that number changes if the exporter writes more
    /// or fewer accessors.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "no skin", "its meshes have no skin (a rigged character needs a skinned mesh)" },
        { "no mesh", "it holds no mesh" },
        { "five influences", "its skinned mesh gives vertices more than 4 bone influences (WEIGHTS_1); the engine skins with at most 4" },
        { "joint out of range", "not a readable GLB file (Accessor[11] JOINTS_0[2]: Is out of bounds)" },
        { "no influence", "not a readable GLB file (MeshPrimitive[0] weights0: Weight Sum invalid at Index 0 (Parameter 'weights0'))" },
        { "garbage", "not a readable GLB file (" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_no_usable_rigged_figure_is_refused_with_what_is_wrong(string kind, string expected)
    {
        byte[] glb = GltfExporter.WriteGlb(Figure());
        // "garbage" skips the editing and keeps only the first third of the bytes, so the data
        // stops short of the length that the GLB header gives.
        if (kind != "garbage")
        {
            var model = ModelRoot.ParseGLB(glb);
            var primitive = model.LogicalMeshes[0].Primitives[0];
            switch (kind)
            {
                case "no skin":
                    foreach (var node in model.LogicalNodes) node.Skin = null;
                    break;
                case "no mesh":
                    // The assignments run from left to right, taking the skin off before the mesh.
                    // The mesh stays in the model's list, but no node uses it any more.
                    foreach (var node in model.LogicalNodes) (node.Skin, node.Mesh) = (null, null);
                    break;
                case "five influences":
                    primitive.SetVertexAccessor("JOINTS_1", Vec4(model, [Vector4.Zero, Vector4.Zero, Vector4.Zero, Vector4.Zero]));
                    // Vertex 1 splits its weight into 0.9 here and 0.1 in WEIGHTS_1, so every
                    // vertex still sums to 1 and the second set of influences is the only thing to
                    // object to.
                    primitive.SetVertexAccessor("WEIGHTS_0", Vec4(model, [Vector4.UnitX, new(0.9f, 0f, 0f, 0f), Vector4.UnitX, new(0.3f, 0.7f, 0f, 0f)]));
                    primitive.SetVertexAccessor("WEIGHTS_1", Vec4(model, [Vector4.Zero, new(0.1f, 0f, 0f, 0f), Vector4.Zero, Vector4.Zero]));
                    break;
                case "joint out of range":
                    // The third vertex asks for joint 5 in a skin of two joints (0 and 1), hence
                    // the [2] in the expected message.
                    primitive.SetVertexAccessor("JOINTS_0", Vec4(model, [Vector4.Zero, Vector4.Zero, new(5f, 0f, 0f, 0f), Vector4.Zero]));
                    break;
                case "no influence":
                    // The first vertex has weights that sum to 0, hence "Index 0" in the expected
                    // message.
                    primitive.SetVertexAccessor("WEIGHTS_0", Vec4(model, [Vector4.Zero, Vector4.UnitX, Vector4.UnitX, Vector4.UnitX]));
                    break;
            }
            // Validation is skipped on writing so that the broken model gets into the bytes and
            // the importer is the one to refuse it.
            glb = model.WriteGLB(new WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip }).ToArray();
        }
        else glb = glb[..(glb.Length / 3)];
        Assert.Null(GltfImporter.ReadGlb(glb, "Figure", out string error));
        // Only the start is compared, because the text after "not a readable GLB file (" may vary
        // with the way the data is broken.
        Assert.True(error.StartsWith(expected), error);
    }

    /// <summary>
    /// Adds a vertex accessor of four floats per value, 16 bytes each and tightly packed, so four
    /// vertices take 64 bytes. AsBytes only views the array; ToArray gives the model bytes of its
    /// own. Joint indices are stored as floats here too.
    /// </summary>
    private static Accessor Vec4(ModelRoot model, Vector4[] values)
    {
        var view = model.UseBufferView(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC4, EncodingType.FLOAT, false));
        return accessor;
    }

    /// <summary>
    /// A NaN in either vector fails as well, since its comparison with the tolerance is false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares element by element, so the tolerance applies to rotation and translation entries
    /// alike.
    /// </summary>
    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
