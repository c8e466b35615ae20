using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The crowd's source character: a small low-poly humanoid (about one unit tall, facing +z) with a
/// fourteen-bone skeleton, a skinned mesh in four levels of detail built from boxes, and an animator
/// whose states are the "Run" and "Idle" clips of <see cref="CrowdHumanoidClips"/>. It is what the bake
/// samples; at run time crowds play the baked data instead.
/// Colour regions (first texture-coordinate set, u): 0 skin, 1 shirt, 2 trousers, 3 hair and shoes;
/// u beyond 1 marks the eyes, which keep a fixed dark colour.
/// </summary>
public static class CrowdHumanoid
{
    public const string ArmatureName = "Armature";

    // Rest pose: name, parent (-1 for the armature), position in the parent's space.
    private static readonly (string Name, int Parent, Vector3 Position)[] Skeleton =
    {
        ("Hips", -1, new(0, 0.50f, 0)),             // 0
        ("Spine", 0, new(0, 0.06f, 0)),             // 1
        ("Chest", 1, new(0, 0.12f, 0)),             // 2
        ("Head", 2, new(0, 0.16f, 0)),              // 3
        ("UpperArm.L", 2, new(-0.125f, 0.13f, 0)),  // 4
        ("LowerArm.L", 4, new(0, -0.15f, 0)),       // 5
        ("UpperArm.R", 2, new(0.125f, 0.13f, 0)),   // 6
        ("LowerArm.R", 6, new(0, -0.15f, 0)),       // 7
        ("UpperLeg.L", 0, new(-0.065f, -0.02f, 0)), // 8
        ("LowerLeg.L", 8, new(0, -0.21f, 0)),       // 9
        ("Foot.L", 9, new(0, -0.21f, 0)),           // 10
        ("UpperLeg.R", 0, new(0.065f, -0.02f, 0)),  // 11
        ("LowerLeg.R", 11, new(0, -0.21f, 0)),      // 12
        ("Foot.R", 12, new(0, -0.21f, 0)),          // 13
    };

    public static int BoneCount => Skeleton.Length;

    /// <summary>Path of bone <paramref name="index"/> below the character's root, as clips address it.</summary>
    public static string BonePath(int index)
    {
        var path = Skeleton[index].Name;
        for (int p = Skeleton[index].Parent; p >= 0; p = Skeleton[p].Parent) path = Skeleton[p].Name + "/" + path;
        return ArmatureName + "/" + path;
    }

    public static int BoneIndex(string name) => Array.FindIndex(Skeleton, b => b.Name == name);

    /// <summary>Rest position of a bone in the character's space.</summary>
    public static Vector3 RestPosition(int index)
    {
        var p = Vector3.Zero;
        for (int i = index; i >= 0; i = Skeleton[i].Parent) p += Skeleton[i].Position;
        return p;
    }

    /// <summary>
    /// The source template: root "CrowdHumanoid" with an <see cref="Animator"/>, the bone hierarchy under
    /// "Armature" and a "Body" child with the skinned mesh (level 0). <paramref name="lodMeshes"/> receives
    /// the meshes of the four levels, most detailed first.
    /// </summary>
    public static GameObject CreateSourceTemplate(out List<Mesh> lodMeshes)
    {
        var root = GameObject.CreateTemplate("CrowdHumanoid");
        var armature = GameObject.CreateChild(ArmatureName, root.Transform);
        var bones = new Transform[Skeleton.Length];
        for (int i = 0; i < Skeleton.Length; i++)
        {
            var (name, parent, position) = Skeleton[i];
            var bone = GameObject.CreateChild(name, parent < 0 ? armature.Transform : bones[parent]).Transform;
            bone.LocalPosition = position;
            bones[i] = bone;
        }
        var bindPoses = new Matrix4x4[bones.Length];
        for (int i = 0; i < bones.Length; i++) bindPoses[i] = Matrix4x4.CreateTranslation(-RestPosition(i));

        lodMeshes = new List<Mesh> { BuildMesh(0, bindPoses), BuildMesh(1, bindPoses), BuildFarMesh(bindPoses), BuildFarthestMesh(bindPoses) };
        var body = GameObject.CreateChild("Body", root.Transform);
        var skinned = body.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = lodMeshes[0];
        skinned.Bones = bones;
        skinned.RootBone = bones[0];

        root.AddComponent<Animator>().RuntimeAnimatorController =
            new AnimatorController("CrowdHumanoid", CrowdHumanoidClips.Run(), CrowdHumanoidClips.Idle());
        return root;
    }

    private const float Skin = 0f, Shirt = 1f, Trousers = 2f, HairAndShoes = 3f, Eyes = 4f;

    /// <summary>
    /// Level 2, for figures a few metres off: seven boxes without bottom faces (trunk in two
    /// colours, head, and each limb as one box swinging from its upper bone).
    /// </summary>
    private static Mesh BuildFarMesh(Matrix4x4[] bindPoses)
    {
        var b = new HumanoidMeshBuilder(2, bottomCaps: false);
        Vector3 P(int bone) => RestPosition(bone);
        var y = new Vector3(0, 1, 0);
        b.Box(P(1), P(0) - 0.06f * y, new(0.22f, 0.13f), new(0.21f, 0.13f), 0, -1, Trousers);
        b.Box(P(3) - 0.01f * y, P(1), new(0.26f, 0.15f), new(0.22f, 0.13f), 1, 0, Shirt);
        b.Box(P(3) + 0.20f * y, P(3), new(0.19f, 0.18f), new(0.17f, 0.16f), 3, 2, Skin);
        foreach (var (upper, lower) in new[] { (4, 5), (6, 7) })
            b.Box(P(upper) + 0.02f * y, P(lower) - 0.16f * y, new(0.075f, 0.075f), new(0.065f, 0.065f), upper, 2, Shirt);
        foreach (var (upper, foot) in new[] { (8, 10), (11, 13) })
            b.Box(P(upper), P(foot) - 0.06f * y, new(0.10f, 0.11f), new(0.085f, 0.09f), upper, 0, Trousers);
        return b.Build("CrowdHumanoid_LOD2", bindPoses);
    }

    /// <summary>
    /// Level 3, for figures across the track and for shadows: four boxes without bottom faces. Seen from
    /// that far the sleeves only overlap the chest, so the shirt box takes the arms' width, and the legs run
    /// up to the waist in place of the hips' box; they still swing. The software renderer's cost is per
    /// corner and per triangle: this is about half of level 2's.
    /// </summary>
    private static Mesh BuildFarthestMesh(Matrix4x4[] bindPoses)
    {
        var b = new HumanoidMeshBuilder(2, bottomCaps: false);
        Vector3 P(int bone) => RestPosition(bone);
        var y = new Vector3(0, 1, 0);
        b.Box(P(3) - 0.01f * y, P(1), new(0.32f, 0.15f), new(0.29f, 0.13f), 1, 0, Shirt);
        b.Box(P(3) + 0.20f * y, P(3), new(0.19f, 0.18f), new(0.17f, 0.16f), 3, 2, Skin);
        foreach (var (upper, foot) in new[] { (8, 10), (11, 13) })
            b.Box(P(1), P(foot) - 0.06f * y, new(0.11f, 0.13f), new(0.085f, 0.09f), upper, 0, Trousers);
        return b.Build("CrowdHumanoid_LOD3", bindPoses);
    }

    /// <summary>Level 0 has a middle ring per limb, hair and eyes; level 1 is plain boxes.</summary>
    private static Mesh BuildMesh(int lod, Matrix4x4[] bindPoses)
    {
        var b = new HumanoidMeshBuilder(lod == 0 ? 3 : 2);
        Vector3 P(int bone) => RestPosition(bone);
        var y = new Vector3(0, 1, 0);

        // Trunk: hips (trousers), belly and chest (shirt).
        b.Box(P(1), P(0) - 0.06f * y, new(0.22f, 0.13f), new(0.21f, 0.13f), 0, -1, Trousers);
        b.Box(P(2), P(1), new(0.23f, 0.14f), new(0.22f, 0.13f), 1, 0, Shirt);
        b.Box(P(3) - 0.01f * y, P(2), new(0.26f, 0.15f), new(0.23f, 0.14f), 2, 1, Shirt);
        // Head: a big friendly block.
        b.Box(P(3) + 0.20f * y, P(3), new(0.19f, 0.18f), new(0.17f, 0.16f), 3, 2, Skin);
        if (lod == 0)
        {
            b.Block(P(3) + new Vector3(0, 0.205f, -0.01f), new(0.20f, 0.04f, 0.19f), 3, HairAndShoes);
            b.Block(P(3) + new Vector3(-0.045f, 0.11f, 0.087f), new(0.03f, 0.04f, 0.015f), 3, Eyes);
            b.Block(P(3) + new Vector3(0.045f, 0.11f, 0.087f), new(0.03f, 0.04f, 0.015f), 3, Eyes);
        }
        // Arms: sleeves, then forearm and hand in skin.
        foreach (var (upper, lower) in new[] { (4, 5), (6, 7) })
        {
            b.Box(P(upper) + 0.02f * y, P(lower), new(0.075f, 0.075f), new(0.065f, 0.065f), upper, 2, Shirt);
            b.Box(P(lower), P(lower) - 0.16f * y, new(0.06f, 0.06f), new(0.065f, 0.065f), lower, upper, Skin);
        }
        // Legs: thigh and shin in trousers, a shoe that reaches forward.
        foreach (var (upper, lower, foot) in new[] { (8, 9, 10), (11, 12, 13) })
        {
            b.Box(P(upper), P(lower), new(0.10f, 0.11f), new(0.085f, 0.09f), upper, 0, Trousers);
            b.Box(P(lower), P(foot), new(0.08f, 0.085f), new(0.07f, 0.075f), lower, upper, Trousers);
            b.Box(P(foot) + new Vector3(0, 0.01f, 0.025f), P(foot) + new Vector3(0, -0.06f, 0.025f),
                new(0.085f, 0.15f), new(0.09f, 0.16f), foot, lower, HairAndShoes);
        }
        return b.Build(lod == 0 ? "CrowdHumanoid_LOD0" : "CrowdHumanoid_LOD1", bindPoses);
    }
}
