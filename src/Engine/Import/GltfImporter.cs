using System.Numerics;
using SharpGLTF.Schema2;
using GltfAnimation = SharpGLTF.Schema2.Animation;
using GltfMesh = SharpGLTF.Schema2.Mesh;

namespace Engine;

/// <summary>
/// Reads a rigged character from a glTF 2.0 file (.gltf with its buffers, or .glb): the nodes of its scene
/// become a transform hierarchy under a template root named after the file, the first skinned mesh a
/// <see cref="SkinnedMeshRenderer"/> on its node's object (its triangles merged into one mesh), the skin's
/// joints its bones with the inverse bind matrices as bind poses, and every animation an
/// <see cref="AnimationClip"/> of an <see cref="Animator"/> on the root, whose states are named like the
/// clips. Everything is converted once to the engine's handedness (<see cref="GltfHandedness"/>).
/// Materials, textures, morph targets and cameras are not read.
/// </summary>
public static class GltfImporter
{
    /// <summary>Bone influences a vertex may have: what <see cref="BoneWeight"/> holds.</summary>
    public const int MaxInfluences = 4;

    /// <summary>Rate at which curves that are not linear (step, cubic spline) are resampled into linear keys.</summary>
    public const float ResampleRate = 30f;

    /// <summary>
    /// The figure in <paramref name="path"/> as a template, or null with <paramref name="error"/> saying what is
    /// wrong, also logged as one error line naming the file. With a <paramref name="height"/> above 0 the whole
    /// figure (skeleton, mesh, clips) is scaled to stand that tall in its rest pose; otherwise it keeps the file's
    /// size. A .gltf file's buffers and images are read only from its own folder (<see cref="GltfFolderReader"/>).
    /// </summary>
    public static GameObject? Load(string path, out string error, float height = 0f)
    {
        GameObject? figure;
        var links = new GltfFolderReader(path);
        try
        {
            ModelRoot model;
            using (var stream = File.OpenRead(path)) model = links.Context.ReadSchema2(stream);
            string name = Path.GetFileNameWithoutExtension(path);
            figure = Read(model, name, 1f, out error);
            if (figure is not null && height > 0f && RestHeight(figure) is var own && own > 0f && own != height)
                figure = Read(model, name, height / own, out error);
        }
        // The parser reports bad JSON, broken links and invalid data with many exception types of its own.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            figure = null;
            error = links.RefusedLink is { } link
                ? $"its link \"{link}\" leads outside its folder (only files in its folder and data: URIs are read)"
                : "not a readable glTF 2.0 file (" + Complaint(e.Message) + ")";
        }
        if (figure is null) Log.Error($"[GltfImporter] {path}: {error}");
        return figure;
    }

    /// <summary>How tall the figure's skinned mesh stands in the pose of its bones: its vertical extent.</summary>
    public static float RestHeight(GameObject figure) =>
        figure.GetComponentInChildren<SkinnedMeshRenderer>() is { } renderer ? renderer.PosedHeight() : 0f;

    /// <summary>The figure in GLB bytes, as <see cref="Load"/> reads a file.</summary>
    public static GameObject? ReadGlb(byte[] glb, string name, out string error)
    {
        ModelRoot model;
        try
        {
            model = ModelRoot.ParseGLB(glb);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = "not a readable GLB file (" + Complaint(e.Message) + ")";
            return null;
        }
        return Read(model, name, 1f, out error);
    }

    /// <summary>The figure with every length multiplied by <paramref name="scale"/>.</summary>
    private static GameObject? Read(ModelRoot model, string name, float scale, out string error)
    {
        var scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault();
        if (scene is null)
        {
            error = "it has no scene";
            return null;
        }
        var root = GameObject.CreateTemplate(name);
        var objects = new Dictionary<Node, GameObject>();
        foreach (var node in scene.VisualChildren) AddNode(node, root.Transform, objects, scale);

        var skinned = objects.Keys.FirstOrDefault(n => n.Mesh is not null && n.Skin is not null);
        if (skinned is null)
        {
            error = objects.Keys.Any(n => n.Mesh is not null)
                ? "its meshes have no skin (a rigged character needs a skinned mesh)"
                : "it holds no mesh";
            return null;
        }
        var skin = skinned.Skin;
        var bones = new Transform[skin.JointsCount];
        var bindPoses = new Matrix4x4[skin.JointsCount];
        for (int i = 0; i < bones.Length; i++)
        {
            var (joint, inverseBind) = skin.GetJoint(i);
            if (!objects.TryGetValue(joint, out var boneObject))
            {
                error = $"joint {i} of its skin (node {joint.LogicalIndex}) is not in its scene";
                return null;
            }
            bones[i] = boneObject.Transform;
            // Scaling every position by s turns a bone's bind matrix M into S M S^-1: only its translation changes.
            bindPoses[i] = GltfHandedness.Convert(inverseBind);
            bindPoses[i].Translation *= scale;
        }
        var mesh = ReadMesh(skinned.Mesh, bones.Length, scale, out error);
        if (mesh is null) return null;
        mesh.BindPoses = bindPoses;

        var renderer = objects[skinned].AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Bones = bones;
        renderer.RootBone = bones.Length > 0 ? TopBone(bones) : null;

        var clips = new List<AnimationClip>();
        for (int i = 0; i < model.LogicalAnimations.Count; i++)
            clips.Add(ReadClip(model.LogicalAnimations[i], i, root.Transform, objects, scale));
        root.AddComponent<Animator>().RuntimeAnimatorController = new AnimatorController(name, clips.ToArray());
        error = "";
        return root;
    }

    private static void AddNode(Node node, Transform parent, Dictionary<Node, GameObject> objects, float scale)
    {
        var child = GameObject.CreateChild(ObjectName(node, parent), parent);
        Matrix4x4.Decompose(node.LocalMatrix, out var localScale, out var rotation, out var translation);
        child.Transform.LocalPosition = GltfHandedness.Convert(translation) * scale;
        child.Transform.LocalRotation = GltfHandedness.Convert(Quaternion.Normalize(rotation));
        child.Transform.LocalScale = localScale;
        objects[node] = child;
        foreach (var c in node.VisualChildren) AddNode(c, child.Transform, objects, scale);
    }

    /// <summary>Clips address bones by paths of names, so a name is made unique among its siblings and free of '/'.</summary>
    private static string ObjectName(Node node, Transform parent)
    {
        string name = string.IsNullOrEmpty(node.Name) ? "node" + node.LogicalIndex : node.Name.Replace('/', '_');
        return parent.Find(name) is null ? name : name + "_" + node.LogicalIndex;
    }

    private static Transform TopBone(Transform[] bones)
    {
        var top = bones[0];
        foreach (var b in bones)
            if (Depth(b) < Depth(top)) top = b;
        return top;

        static int Depth(Transform t)
        {
            int d = 0;
            for (var p = t.Parent; p is not null; p = p.Parent) d++;
            return d;
        }
    }

    private static Mesh? ReadMesh(GltfMesh source, int boneCount, float scale, out string error)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        bool allNormals = true;
        foreach (var primitive in source.Primitives)
        {
            string where = source.Primitives.Count == 1 ? "its skinned mesh" : $"primitive {primitive.LogicalIndex} of its skinned mesh";
            var positions = primitive.GetVertexAccessor("POSITION");
            var joints = primitive.GetVertexAccessor("JOINTS_0");
            var jointWeights = primitive.GetVertexAccessor("WEIGHTS_0");
            if (positions is null || joints is null || jointWeights is null)
            {
                error = $"{where} lacks {(positions is null ? "POSITION" : "JOINTS_0 and WEIGHTS_0")}";
                return null;
            }
            if (primitive.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN))
            {
                error = $"{where} draws {primitive.DrawPrimitiveType}, not triangles";
                return null;
            }
            if (primitive.GetVertexAccessor("WEIGHTS_1") is { } more && more.AsVector4Array().Any(w => w != Vector4.Zero))
            {
                error = $"{where} gives vertices more than {MaxInfluences} bone influences (WEIGHTS_1); the engine skins with at most {MaxInfluences}";
                return null;
            }
            int first = vertices.Count;
            var p = positions.AsVector3Array();
            var j = joints.AsVector4Array();
            var w = jointWeights.AsVector4Array();
            var n = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
            var uv = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            allNormals &= n is not null;
            for (int i = 0; i < p.Count; i++)
            {
                vertices.Add(GltfHandedness.Convert(p[i]) * scale);
                normals.Add(n is null ? Vector3.UnitY : GltfHandedness.Convert(n[i]));
                uvs.Add(uv is null ? Vector2.Zero : uv[i]);
                if (!TryInfluences(j[i], w[i], boneCount, out var bw))
                {
                    error = $"vertex {i} of {where} has {(bw.Weight0 > 0f ? $"a bone index beyond the skin's {boneCount} joints" : "no bone influence")}";
                    return null;
                }
                weights.Add(bw);
            }
            // Mirroring z turns the winding over, so each triangle is written the other way round.
            foreach (var (a, b, c) in primitive.GetTriangleIndices())
            {
                if (a >= p.Count || b >= p.Count || c >= p.Count)
                {
                    error = $"{where} has a triangle index beyond its {p.Count} vertices";
                    return null;
                }
                triangles.Add(first + a);
                triangles.Add(first + c);
                triangles.Add(first + b);
            }
        }
        if (triangles.Count == 0)
        {
            error = "its skinned mesh has no triangles";
            return null;
        }
        var mesh = new Mesh(source.Name ?? "Skinned")
        {
            Vertices = vertices.ToArray(),
            UV = uvs.ToArray(),
            Triangles = triangles.ToArray(),
            BoneWeights = weights.ToArray(),
        };
        if (allNormals) mesh.Normals = normals.ToArray();
        else mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        error = "";
        return mesh;
    }

    /// <summary>The vertex's influences by decreasing weight; false when none has weight or one names a joint the skin lacks.</summary>
    private static bool TryInfluences(Vector4 joints, Vector4 weights, int boneCount, out BoneWeight result)
    {
        Span<(int Bone, float Weight)> pairs =
        [
            ((int)joints.X, weights.X), ((int)joints.Y, weights.Y), ((int)joints.Z, weights.Z), ((int)joints.W, weights.W),
        ];
        // Insertion sort, stable, so equal weights keep the file's order.
        for (int i = 1; i < pairs.Length; i++)
            for (int k = i; k > 0 && pairs[k].Weight > pairs[k - 1].Weight; k--) (pairs[k], pairs[k - 1]) = (pairs[k - 1], pairs[k]);
        result = default;
        foreach (var (bone, weight) in pairs)
            if (weight > 0f && (bone < 0 || bone >= boneCount))
            {
                result.Weight0 = 1f;
                return false;
            }
        if (!(pairs[0].Weight > 0f)) return false;
        result = new BoneWeight
        {
            BoneIndex0 = pairs[0].Bone, Weight0 = pairs[0].Weight,
            BoneIndex1 = pairs[1].Weight > 0f ? pairs[1].Bone : 0, Weight1 = Math.Max(pairs[1].Weight, 0f),
            BoneIndex2 = pairs[2].Weight > 0f ? pairs[2].Bone : 0, Weight2 = Math.Max(pairs[2].Weight, 0f),
            BoneIndex3 = pairs[3].Weight > 0f ? pairs[3].Bone : 0, Weight3 = Math.Max(pairs[3].Weight, 0f),
        };
        return true;
    }

    private static AnimationClip ReadClip(GltfAnimation animation, int index, Transform root, Dictionary<Node, GameObject> objects, float scale)
    {
        var clip = new AnimationClip(string.IsNullOrEmpty(animation.Name) ? "Animation" + index : animation.Name, animation.Duration, ResampleRate);
        var curves = new Dictionary<Node, BoneCurve>();
        foreach (var channel in animation.Channels)
        {
            var node = channel.TargetNode;
            if (node is null || !objects.TryGetValue(node, out var target)) continue;
            if (!curves.TryGetValue(node, out var curve))
            {
                curve = new BoneCurve(PathBelow(root, target.Transform));
                curves[node] = curve;
                clip.AddCurve(curve);
            }
            switch (channel.TargetNodePath)
            {
                case PropertyPath.translation:
                    curve.Position = Vector3Keys(channel.GetTranslationSampler(), animation.Duration, v => GltfHandedness.Convert(v) * scale);
                    break;
                case PropertyPath.scale:
                    curve.Scale = Vector3Keys(channel.GetScaleSampler(), animation.Duration, v => v);
                    break;
                case PropertyPath.rotation:
                    var rotation = new QuaternionCurve();
                    foreach (var (time, q) in Keys(channel.GetRotationSampler(), animation.Duration))
                        if (rotation.KeyCount == 0 || time > rotation.TimeAt(rotation.KeyCount - 1)) rotation.AddKey(time, GltfHandedness.Convert(q));
                    curve.Rotation = rotation;
                    break;
            }
        }
        return clip;
    }

    private static Vector3Curve Vector3Keys(IAnimationSampler<Vector3> sampler, float duration, Func<Vector3, Vector3> convert)
    {
        var curve = new Vector3Curve();
        foreach (var (time, v) in Keys(sampler, duration))
            if (curve.KeyCount == 0 || time > curve.TimeAt(curve.KeyCount - 1)) curve.AddKey(time, convert(v));
        return curve;
    }

    /// <summary>Linear keys as the file has them; other interpolations sampled at <see cref="ResampleRate"/>.</summary>
    private static IEnumerable<(float Time, T Value)> Keys<T>(IAnimationSampler<T> sampler, float duration)
    {
        if (sampler.InterpolationMode == AnimationInterpolationMode.LINEAR) return sampler.GetLinearKeys();
        var curve = sampler.CreateCurveSampler(true);
        int steps = Math.Max(1, (int)MathF.Ceiling(duration * ResampleRate));
        return Enumerable.Range(0, steps + 1).Select(i => i * duration / steps).Select(t => (t, curve.GetPoint(t)));
    }

    private static string PathBelow(Transform root, Transform t)
    {
        var path = t.Name;
        for (var p = t.Parent; p is not null && p != root; p = p.Parent) path = p.Name + "/" + path;
        return path;
    }

    /// <summary>The parser's complaint, without the advice it appends about the tool that made the file.</summary>
    private static string Complaint(string message)
    {
        string line = message.Split('\n')[0];
        int advice = line.IndexOf("Model generated by", StringComparison.Ordinal);
        return (advice > 0 ? line[..advice] : line).Trim();
    }
}
