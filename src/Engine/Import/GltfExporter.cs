/*
 * Builds a SharpGLTF model in memory from a live object hierarchy and returns its bytes. WriteGlb
 * drives the work: AddNode first mirrors the transforms into nodes and fills a Transform-to-Node
 * dictionary, which the mesh, skin and clip steps then use to find their targets. That order
 * matters, because a lookup before the walk would find nothing. Geometry passes through the
 * Accessor helper into buffer views, except the indices, which WriteMesh stores itself.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;
using GltfAnimation = SharpGLTF.Schema2.Animation;

namespace Engine;

/// <summary>
/// Writes a rigged figure as a GLB file, the inverse of <see cref="GltfImporter"/>: the hierarchy below the
/// root, the first <see cref="SkinnedMeshRenderer"/> (positions, normals, first texture coordinates, up to
/// four influences, bind poses) and the clips of the root's <see cref="Animator"/>, converted to glTF's
/// handedness. For content code that builds a character in code and for tests that need a rigged file.
/// </summary>
public static class GltfExporter
{
    /// <summary>
    /// The root itself gets no node; its name goes to the scene and the skin. The renderer and its
    /// bones must therefore sit below the root, or the dictionary lookups throw
    /// KeyNotFoundException.
    /// </summary>
    public static byte[] WriteGlb(GameObject root)
    {
        var renderer = root.GetComponentInChildren<SkinnedMeshRenderer>()
            ?? throw new ArgumentException($"{root.Name} has no skinned mesh renderer below it.", nameof(root));
        var source = renderer.SharedMesh
            ?? throw new ArgumentException($"{root.Name}'s skinned mesh renderer has no mesh.", nameof(root));
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene(root.Name);
        var nodes = new Dictionary<Transform, Node>();
        foreach (var child in root.Transform.Children) AddNode(child, scene.CreateNode(child.Name), nodes);

        var meshNode = nodes[renderer.Transform];
        meshNode.Mesh = WriteMesh(model, source);
        var skin = model.CreateSkin(root.Name);
        // Joints keep the order of renderer.Bones, so the bone indices in the vertex weights can
        // be written unchanged. Bind pose i belongs to bone i, so there must be at least as many
        // poses as bones.
        skin.BindJoints(renderer.Bones.Select((b, i) => (nodes[b], GltfHandedness.Convert(source.BindPoses![i]))).ToList());
        meshNode.Skin = skin;

        foreach (var clip in root.GetComponent<Animator>()?.RuntimeAnimatorController?.AnimationClips ?? [])
            WriteClip(model.CreateAnimation(clip.Name), clip, root.Transform, nodes);
        return model.WriteGLB().ToArray();
    }

    private static void AddNode(Transform t, Node node, Dictionary<Transform, Node> nodes)
    {
        nodes[t] = node;
        // Scale needs no conversion: mirroring an axis twice leaves a diagonal scale as it was.
        node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(t.LocalScale,
            GltfHandedness.Convert(t.LocalRotation), GltfHandedness.Convert(t.LocalPosition));
        foreach (var child in t.Children) AddNode(child, node.CreateNode(child.Name), nodes);
    }

    private static SharpGLTF.Schema2.Mesh WriteMesh(ModelRoot model, Mesh source)
    {
        var mesh = model.CreateMesh(source.Name);
        var primitive = mesh.CreatePrimitive();
        var positions = Accessor(model, source.Vertices.Select(GltfHandedness.Convert).ToArray(), DimensionType.VEC3);
        // glTF requires minimum and maximum values on the POSITION accessor, so the bounds are
        // computed once the data is set.
        positions.UpdateBounds();
        primitive.SetVertexAccessor("POSITION", positions);
        if (source.Normals is { } normals) primitive.SetVertexAccessor("NORMAL", Accessor(model, normals.Select(GltfHandedness.Convert).ToArray(), DimensionType.VEC3));
        if (source.UV is { } uv) primitive.SetVertexAccessor("TEXCOORD_0", Accessor(model, uv, DimensionType.VEC2));
        var weights = source.BoneWeights!;
        // Flattens the indices to four per vertex, so the element count is passed separately: 2
        // vertices give 8 values but a count of 2.
        var joints = weights.SelectMany(w => new[] { (ushort)w.BoneIndex0, (ushort)w.BoneIndex1, (ushort)w.BoneIndex2, (ushort)w.BoneIndex3 }).ToArray();
        primitive.SetVertexAccessor("JOINTS_0", Accessor(model, joints, DimensionType.VEC4, weights.Length, EncodingType.UNSIGNED_SHORT));
        primitive.SetVertexAccessor("WEIGHTS_0", Accessor(model, weights.Select(w => new Vector4(w.Weight0, w.Weight1, w.Weight2, w.Weight3)).ToArray(), DimensionType.VEC4));

        // Mirroring z turns the winding over.
        var t = source.Triangles;
        var indices = new uint[t.Length];
        // Swaps the last two corners, so 4, 5, 6 becomes 4, 6, 5. The array length must be a
        // multiple of three, or the last step reads past its end.
        for (int i = 0; i < t.Length; i += 3) (indices[i], indices[i + 1], indices[i + 2]) = ((uint)t[i], (uint)t[i + 2], (uint)t[i + 1]);
        var view = model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var indexAccessor = model.CreateAccessor();
        indexAccessor.SetIndexData(view, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(indexAccessor);
        return mesh;
    }

    /// <summary>
    /// Without a count, each array item is one element, which holds for vector types but not for
    /// loose components. The bytes are copied tightly packed into a view of their own.
    /// </summary>
    private static Accessor Accessor<T>(ModelRoot model, T[] data, DimensionType dimensions, int? count = null,
        EncodingType encoding = EncodingType.FLOAT) where T : unmanaged
    {
        var view = model.UseBufferView(MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, count ?? data.Length, new SharpGLTF.Memory.AttributeFormat(dimensions, encoding, false));
        return accessor;
    }

    private static void WriteClip(GltfAnimation animation, AnimationClip clip, Transform root, Dictionary<Transform, Node> nodes)
    {
        // A curve whose path finds no transform, or leads to the root, is skipped, since neither
        // has a node.
        foreach (var curve in clip.Curves)
        {
            var target = Find(root, curve.Path);
            if (target is null || !nodes.TryGetValue(target, out var node)) continue;
            // Key times become dictionary keys, so two keys at the same time make ToDictionary
            // throw.
            if (curve.Position is { KeyCount: > 0 } p)
                animation.CreateTranslationChannel(node, Enumerable.Range(0, p.KeyCount).ToDictionary(p.TimeAt, k => GltfHandedness.Convert(p.ValueAt(k))));
            if (curve.Rotation is { KeyCount: > 0 } r)
                animation.CreateRotationChannel(node, Enumerable.Range(0, r.KeyCount).ToDictionary(r.TimeAt, k => GltfHandedness.Convert(r.ValueAt(k))));
            if (curve.Scale is { KeyCount: > 0 } s)
                animation.CreateScaleChannel(node, Enumerable.Range(0, s.KeyCount).ToDictionary(s.TimeAt, s.ValueAt));
        }
    }

    /// <summary>
    /// Descends one name per path segment, and a missing name leaves null through the remaining
    /// ones. An empty path returns the root.
    /// </summary>
    private static Transform? Find(Transform root, string path)
    {
        Transform? t = root;
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            t = t?.Find(name);
        return t;
    }
}
