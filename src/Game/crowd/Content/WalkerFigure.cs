using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A sample rigged character as an artist would hand it over: the content file "figures/Walker.glb", a
/// stocky figure with a tall helmet and a backpack, sixteen bones and the clips "Walk" and "Idle". It is
/// built here and written through <see cref="GltfExporter"/>, then baked from the file like any figure
/// made in a modelling tool (it faces +z in the file, toward the viewer, as glTF characters do: its
/// armature is turned half round). A test checks the committed file is what this code writes.
/// </summary>
public static class WalkerFigure
{
    public const string FileName = "Walker.glb";
    public const string Folder = "figures";

    // Rest pose: name, parent (-1 for the armature), position in the parent's space; the figure faces +z.
    private static readonly (string Name, int Parent, Vector3 Position)[] Skeleton =
    {
        ("Hips", -1, new(0, 0.56f, 0)),              // 0
        ("Spine", 0, new(0, 0.08f, 0)),              // 1
        ("Chest", 1, new(0, 0.14f, 0)),              // 2
        ("Neck", 2, new(0, 0.17f, 0)),               // 3
        ("Head", 3, new(0, 0.04f, 0)),               // 4
        ("UpperArm.L", 2, new(-0.17f, 0.14f, 0)),    // 5
        ("LowerArm.L", 5, new(0, -0.17f, 0)),        // 6
        ("UpperArm.R", 2, new(0.17f, 0.14f, 0)),     // 7
        ("LowerArm.R", 7, new(0, -0.17f, 0)),        // 8
        ("UpperLeg.L", 0, new(-0.08f, -0.02f, 0)),   // 9
        ("LowerLeg.L", 9, new(0, -0.25f, 0)),        // 10
        ("Foot.L", 10, new(0, -0.24f, 0)),           // 11
        ("UpperLeg.R", 0, new(0.08f, -0.02f, 0)),    // 12
        ("LowerLeg.R", 12, new(0, -0.25f, 0)),       // 13
        ("Foot.R", 13, new(0, -0.24f, 0)),           // 14
        ("Pack", 2, new(0, 0.06f, -0.12f)),          // 15
    };

    private const float Skin = 0f, Shirt = 1f, Trousers = 2f, HairAndShoes = 3f, Eyes = 4f;

    /// <summary>The GLB file's bytes: the same every time.</summary>
    public static byte[] WriteGlb() => GltfExporter.WriteGlb(CreateTemplate());

    /// <summary>Root "Walker" with an animator, the turned "Armature" with the bones, and a "Body" with the skinned mesh.</summary>
    public static GameObject CreateTemplate()
    {
        var root = GameObject.CreateTemplate("Walker");
        var armature = GameObject.CreateChild("Armature", root.Transform);
        armature.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f);
        var bones = new Transform[Skeleton.Length];
        for (int i = 0; i < Skeleton.Length; i++)
        {
            var (name, parent, position) = Skeleton[i];
            bones[i] = GameObject.CreateChild(name, parent < 0 ? armature.Transform : bones[parent]).Transform;
            bones[i].LocalPosition = position;
        }
        var body = GameObject.CreateChild("Body", root.Transform);
        var skinned = body.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = BuildMesh(bones.Select(b => b.WorldToLocalMatrix).ToArray());
        skinned.Bones = bones;
        skinned.RootBone = bones[0];
        root.AddComponent<Animator>().RuntimeAnimatorController = new AnimatorController("Walker", Walk(), Idle());
        return root;
    }

    private static Vector3 Rest(int bone)
    {
        var p = Vector3.Zero;
        for (int i = bone; i >= 0; i = Skeleton[i].Parent) p += Skeleton[i].Position;
        return p;
    }

    /// <summary>Built facing +z like the bones, then turned half round with the armature.</summary>
    private static Mesh BuildMesh(Matrix4x4[] bindPoses)
    {
        var b = new HumanoidMeshBuilder(3);
        var y = Vector3.UnitY;
        Vector3 P(int bone) => Rest(bone);
        b.Box(P(1), P(0) - 0.07f * y, new(0.26f, 0.16f), new(0.25f, 0.16f), 0, -1, Trousers);
        b.Box(P(2), P(1), new(0.30f, 0.18f), new(0.26f, 0.16f), 1, 0, Shirt);
        b.Box(P(3), P(2), new(0.38f, 0.20f), new(0.30f, 0.18f), 2, 1, Shirt);
        b.Box(P(4) + 0.22f * y, P(4), new(0.22f, 0.21f), new(0.20f, 0.19f), 4, 3, Skin);
        // Helmet: a tall crown and a brim.
        b.Block(P(4) + new Vector3(0, 0.30f, 0), new(0.20f, 0.14f, 0.19f), 4, HairAndShoes);
        b.Block(P(4) + new Vector3(0, 0.225f, 0.01f), new(0.26f, 0.025f, 0.25f), 4, HairAndShoes);
        b.Block(P(4) + new Vector3(-0.05f, 0.12f, 0.10f), new(0.035f, 0.05f, 0.02f), 4, Eyes);
        b.Block(P(4) + new Vector3(0.05f, 0.12f, 0.10f), new(0.035f, 0.05f, 0.02f), 4, Eyes);
        b.Block(P(15), new(0.24f, 0.26f, 0.10f), 15, HairAndShoes);
        foreach (var (upper, lower) in new[] { (5, 6), (7, 8) })
        {
            b.Box(P(upper) + 0.03f * y, P(lower), new(0.10f, 0.10f), new(0.085f, 0.085f), upper, 2, Shirt);
            b.Box(P(lower), P(lower) - 0.18f * y, new(0.08f, 0.08f), new(0.09f, 0.09f), lower, upper, Skin);
        }
        foreach (var (upper, lower, foot) in new[] { (9, 10, 11), (12, 13, 14) })
        {
            b.Box(P(upper), P(lower), new(0.12f, 0.13f), new(0.10f, 0.11f), upper, 0, Trousers);
            b.Box(P(lower), P(foot), new(0.10f, 0.10f), new(0.09f, 0.09f), lower, upper, Trousers);
            b.Box(P(foot) + new Vector3(0, 0.01f, 0.03f), P(foot) + new Vector3(0, -0.07f, 0.03f),
                new(0.11f, 0.18f), new(0.12f, 0.19f), foot, lower, HairAndShoes);
        }
        var mesh = b.Build("Walker", bindPoses);
        var turn = MathEx.Euler(0f, 180f, 0f);
        mesh.Vertices = mesh.Vertices.Select(v => Vector3.Transform(v, turn)).ToArray();
        mesh.Normals = mesh.Normals!.Select(n => Vector3.Transform(n, turn)).ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>An unhurried walk of two steps a second: legs swing 25 degrees, arms counter-swing, a small bob.</summary>
    public static AnimationClip Walk() => Clip("Walk", 1f, (bone, phase) =>
    {
        float s = MathF.Sin(phase);
        float knee = 8f + 40f * MathF.Pow(MathF.Max(0f, MathF.Cos(phase + 0.5f)), 2);
        float kneeR = 8f + 40f * MathF.Pow(MathF.Max(0f, MathF.Cos(phase + 0.5f + MathF.PI)), 2);
        return bone switch
        {
            "Hips" => (new Vector3(0, 0.56f + 0.015f * MathF.Abs(MathF.Cos(phase)), 0), MathEx.Euler(0f, 5f * s, 0f)),
            "Chest" => (null, MathEx.Euler(2f, -6f * s, 0f)),
            "Head" => (null, MathEx.Euler(-2f, 3f * s, 0f)),
            "UpperArm.L" => (null, MathEx.Euler(28f * s, 0f, -6f)),
            "UpperArm.R" => (null, MathEx.Euler(-28f * s, 0f, 6f)),
            "LowerArm.L" => (null, MathEx.Euler(-25f + 8f * s, 0f, 0f)),
            "LowerArm.R" => (null, MathEx.Euler(-25f - 8f * s, 0f, 0f)),
            "UpperLeg.L" => (null, MathEx.Euler(-25f * s, 0f, 0f)),
            "UpperLeg.R" => (null, MathEx.Euler(25f * s, 0f, 0f)),
            "LowerLeg.L" => (null, MathEx.Euler(knee, 0f, 0f)),
            "LowerLeg.R" => (null, MathEx.Euler(kneeR, 0f, 0f)),
            "Pack" => (null, MathEx.Euler(3f * MathF.Cos(2f * phase), 0f, 0f)),
            _ => (null, Quaternion.Identity),
        };
    });

    /// <summary>Standing at ease: a slow breath, the head turning, arms hanging.</summary>
    public static AnimationClip Idle() => Clip("Idle", 2.4f, (bone, phase) =>
    {
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        return bone switch
        {
            "Hips" => (new Vector3(0, 0.56f - 0.005f * (1f + c), 0), Quaternion.Identity),
            "Chest" => (null, MathEx.Euler(1.5f * c, 0f, 0f)),
            "Head" => (null, MathEx.Euler(0f, 14f * s, 0f)),
            "UpperArm.L" => (null, MathEx.Euler(0f, 0f, -7f - 2f * c)),
            "UpperArm.R" => (null, MathEx.Euler(0f, 0f, 7f + 2f * c)),
            _ => (null, Quaternion.Identity),
        };
    });

    private static AnimationClip Clip(string name, float length, Func<string, float, (Vector3?, Quaternion)> pose)
    {
        const int keysPerSecond = 24;
        var clip = new AnimationClip(name, length, keysPerSecond);
        int keys = (int)MathF.Ceiling(length * keysPerSecond);
        for (int b = 0; b < Skeleton.Length; b++)
        {
            var position = new Vector3Curve();
            var rotation = new QuaternionCurve();
            for (int k = 0; k <= keys; k++)
            {
                var (p, r) = pose(Skeleton[b].Name, MathF.Tau * (k % keys) / keys);
                if (p is { } pv) position.AddKey(length * k / keys, pv);
                rotation.AddKey(length * k / keys, r);
            }
            clip.AddCurve(new BoneCurve(BonePath(b)) { Position = position.KeyCount > 0 ? position : null, Rotation = rotation });
        }
        return clip;
    }

    private static string BonePath(int bone)
    {
        var path = Skeleton[bone].Name;
        for (int p = Skeleton[bone].Parent; p >= 0; p = Skeleton[p].Parent) path = Skeleton[p].Name + "/" + path;
        return "Armature/" + path;
    }
}
