using System.Numerics;
using ActiveRagdoll;
using Engine;

namespace MeshVoxelization;

/// <summary>
/// The runner's voxel enemies: chunky humanoids whose voxel lumps hang on a physical skeleton of sixteen
/// jointed bodies, driven toward an invisible animated twin, with a big head block carrying the face. Two
/// kinds: the purple grunt, two metres tall, and the dark red brute, a third bigger and heavier. Built once
/// in code; levels place them through <see cref="CreateSpawner"/>.
/// </summary>
public static class EnemyContent
{
    /// <summary>The tag of every enemy part, the same as the props' so the ball knows one tag for lumps.</summary>
    public const string PartsTagName = VoxelContent.PartsTagName;

    /// <summary>The tag of every enemy joint body.</summary>
    public const string JointTagName = "RagdollJoint";

    /// <summary>The layer of the skeleton bodies: attached lumps (on <see cref="VoxelContent.PartsLayer"/>) pass through it, broken ones collide.</summary>
    public const int JointLayer = 10;
    public const string JointLayerName = "RagdollJoint";

    public const string IdleState = "Idle";
    public const string WalkState = "Walk";

    /// <summary>The enemy kinds of level files; an empty kind is a grunt.</summary>
    public const string GruntKind = "grunt";
    public const string BruteKind = "brute";

    private const float VoxelSize = 0.1f;
    private const int HeadSide = 7;
    private const float FootClearance = 0.03f;

    private const byte Body = 1, BodyDark = 2, Belt = 3, Hand = 4, Shoe = 5, BodyLight = 6;

    /// <summary>A kind of enemy: its size (1 = the grunt's two metres) and colours by palette index.</summary>
    private sealed record EnemyKind(string Name, float Scale, string[] PaletteHex);

    private static readonly EnemyKind[] Kinds =
    {
        new(GruntKind, 1f, new[] { "#000000", "#7B3FC4", "#5E2E9E", "#3B1D63", "#C7A4F5", "#2A1640", "#9B5DE5" }),
        new(BruteKind, 1.3f, new[] { "#000000", "#A3262A", "#7A1C22", "#3F0E13", "#F2A48E", "#2B0A0E", "#C8403C" }),
    };

    private static readonly VoxelBoneBlueprint[] Bones =
    {
        new("Hips", null, new(0f, 0.9f, 0f), new(0f, 0.9f, 0f), (8, 2, 4), Belt, Belt),
        new("Spine", "Hips", new(0f, 1.0f, 0f), new(0f, 1.15f, 0f), (8, 3, 4), Body, BodyLight),
        new("Chest", "Spine", new(0f, 1.3f, 0f), new(0f, 1.5f, 0f), (9, 4, 5), Body, BodyLight),
        new("Head", "Chest", new(0f, 1.7f, 0f), new(0f, 2.05f, 0f), (3, 3, 3), BodyDark, BodyDark),
        new("LeftUpperArm", "Chest", new(-0.6f, 1.65f, 0f), new(-0.6f, 1.55f, 0f), (3, 3, 3), Body, BodyLight),
        new("LeftLowerArm", "LeftUpperArm", new(-0.6f, 1.4f, 0f), new(-0.6f, 1.25f, 0f), (3, 3, 3), BodyDark, Body),
        new("LeftHand", "LeftLowerArm", new(-0.6f, 1.1f, 0f), new(-0.6f, 1.0f, 0f), (3, 2, 3), Hand, Hand),
        new("RightUpperArm", "Chest", new(0.6f, 1.65f, 0f), new(0.6f, 1.55f, 0f), (3, 3, 3), Body, BodyLight),
        new("RightLowerArm", "RightUpperArm", new(0.6f, 1.4f, 0f), new(0.6f, 1.25f, 0f), (3, 3, 3), BodyDark, Body),
        new("RightHand", "RightLowerArm", new(0.6f, 1.1f, 0f), new(0.6f, 1.0f, 0f), (3, 2, 3), Hand, Hand),
        new("LeftUpperLeg", "Hips", new(-0.2f, 0.8f, 0f), new(-0.2f, 0.65f, 0f), (3, 3, 3), BodyDark, BodyDark),
        new("LeftLowerLeg", "LeftUpperLeg", new(-0.2f, 0.5f, 0f), new(-0.2f, 0.35f, 0f), (3, 3, 3), BodyDark, Body),
        new("LeftFoot", "LeftLowerLeg", new(-0.2f, 0.2f, 0f), new(-0.2f, 0.1f, 0.05f), (3, 2, 4), Shoe, Shoe),
        new("RightUpperLeg", "Hips", new(0.2f, 0.8f, 0f), new(0.2f, 0.65f, 0f), (3, 3, 3), BodyDark, BodyDark),
        new("RightLowerLeg", "RightUpperLeg", new(0.2f, 0.5f, 0f), new(0.2f, 0.35f, 0f), (3, 3, 3), BodyDark, Body),
        new("RightFoot", "RightLowerLeg", new(0.2f, 0.2f, 0f), new(0.2f, 0.1f, 0.05f), (3, 2, 4), Shoe, Shoe),
    };

    /// <summary>Registers each kind's template under <see cref="ResourcePath"/> (built on first load).</summary>
    public static void Register()
    {
        foreach (var kind in Kinds)
            if (!Resources.Exists(ResourcePath(kind.Name))) Resources.Register(ResourcePath(kind.Name), () => CreateCharacterTemplate(kind.Name));
    }

    public static string ResourcePath(string kind) => "Enemies/" + kind;

    public static bool IsKind(string kind) => Array.Exists(Kinds, k => k.Name == kind);

    /// <summary>The registered template of a kind (registering the templates when needed).</summary>
    public static VoxelCharacter CharacterTemplate(string kind = GruntKind)
    {
        if (!Resources.Exists(ResourcePath(kind))) Register();
        return Resources.Load<GameObject>(ResourcePath(kind))!.GetComponent<VoxelCharacter>()!;
    }

    /// <summary>
    /// Puts a spawner into a level template: an enemy appears at <paramref name="localPosition"/> when the
    /// level initialises its spawners, facing the spawner's forward (<paramref name="yawDegrees"/> about y;
    /// 180 faces the oncoming ball).
    /// </summary>
    public static VoxelCharacterSpawner CreateSpawner(Transform parent, Vector3 localPosition, float yawDegrees = 180f, string kind = GruntKind)
    {
        var go = GameObject.CreateChild("VoxelCharacterSpawner", parent);
        return SetUpSpawner(go, localPosition, yawDegrees, kind);
    }

    /// <summary>A spawner as a template of its own, for level code that instantiates pieces.</summary>
    public static VoxelCharacterSpawner CreateSpawnerTemplate(Vector3 localPosition, float yawDegrees = 180f, string kind = GruntKind) =>
        SetUpSpawner(GameObject.CreateTemplate("VoxelCharacterSpawner"), localPosition, yawDegrees, kind);

    private static VoxelCharacterSpawner SetUpSpawner(GameObject go, Vector3 localPosition, float yawDegrees, string kind)
    {
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = MathEx.Euler(0f, yawDegrees, 0f);
        go.AddComponent<VoxelEnemyLayerRules>();
        var landmark = GameObject.CreateChild("EditorLandmark", go.Transform);
        var spawner = go.AddComponent<VoxelCharacterSpawner>();
        spawner.Configure(CharacterTemplate(kind), landmark);
        return spawner;
    }

    /// <summary>Builds a fresh enemy template of a kind (a grunt for an unknown kind).</summary>
    public static GameObject CreateCharacterTemplate(string kindName = GruntKind)
    {
        var kind = Array.Find(Kinds, k => k.Name == kindName) ?? Kinds[0];
        float s = kind.Scale, mass = s * s * s, torque = mass * s;
        var palette = Palette(kind);
        var name = "VoxelEnemy" + char.ToUpperInvariant(kind.Name[0]) + kind.Name[1..];
        var material = VoxelPalette.CreateMaterial(name, palette, palette[BodyDark]);

        var root = GameObject.CreateTemplate(name);
        var character = root.AddComponent<VoxelCharacter>();
        var ragdollObject = GameObject.CreateChild("Ragdoll", root.Transform);
        var controller = ragdollObject.AddComponent<ActiveRagdollController>();
        var ragdoll = ragdollObject.AddComponent<DestructibleVoxelRagdoll>();

        var twinObject = GameObject.CreateChild("Twin", ragdollObject.Transform);
        var twinAnimator = twinObject.AddComponent<Animator>();
        twinAnimator.RuntimeAnimatorController = new AnimatorController(name, EnemyClips.Idle(), EnemyClips.Walk());
        twinObject.AddComponent<VoxelCharacterAnimation>().Configure(twinAnimator, IdleState);

        var bodyObject = GameObject.CreateChild("Body", ragdollObject.Transform);
        var body = bodyObject.AddComponent<DestructibleVoxelSkinnedMesh>();
        // The body the player sees: the physical bones under their humanoid names; it plays nothing.
        var visibleAnimator = bodyObject.AddComponent<Animator>();

        var physical = BuildBody(bodyObject.Transform, twinObject.Transform, palette, material, s);

        var hips = physical["Hips"];
        var rootJoint = hips.GetComponent<ActiveRagdollJoint>()!;
        var spine = physical["Spine"].GetComponent<Rigidbody>();
        controller.Configure(new ActiveRagdollControllerSettings
        {
            Animator = visibleAnimator,
            RagdollAnimator = twinAnimator,
            RootBone = hips,
            SpineRigidbody = spine,
            SpineCollider = physical["Spine"].GetComponent<Collider>(),
            RootJoint = rootJoint,
        });
        controller.Configure(RootJointAttributes(mass, torque), ChildJointAttributes(mass, torque), JointTagName, JointLayer);

        var headBone = physical["Head"].GetComponent<DestructibleVoxelBone>()!;
        // The head's own lumps sit inside the head block: hidden until they break loose.
        foreach (var parts in headBone.VoxelParts) parts.SetVisibility(false);
        var headAnchor = GameObject.CreateChild("HeadAnchor", physical["Head"]);
        headAnchor.Transform.LocalPosition = (BlueprintOf("Head").BoxCenter - BlueprintOf("Head").Pivot) * s;

        var skinned = new DestructibleVoxelSkinnedMeshAttributes
        {
            VoxelHitPointPartsRate = 0.25f,
            EnabledCricicalBones = true,
            CriticalBones = new List<DestructibleVoxelBone> { headBone },
            // A collapse, not an explosion: each loose lump leaves at 1.5 to 2.5 m/s.
            DeadDestructedForceBase = 0.5f,
            DeadDestructedForceRandomMin = 1f,
            DeadDestructedForceRandomMax = 2f,
            DeadDestructedTorqueBase = 1f,
            DeadDestructedTorqueRandomMin = 1f,
            DeadDestructedTorqueRandomMax = 2f,
        };
        var boneAttributes = new DestructibleVoxelBoneAttributes { AutoBreakRateByExistsPartsRate = 0.5f };
        var partsAttributes = new DestructibleVoxelPartsAttributes
        {
            TagName = PartsTagName,
            LayerId = VoxelContent.PartsLayer,
            DestructedLayerId = VoxelContent.DebrisLayer,
            HitPoint = 100f * mass,
            Mass = mass,
            AutoHiddenDurationWhenDestructed = 3f,
            AutoDestructRateEmptyNearestParts = 0.25f,
        };
        body.Configure(skinned, boneAttributes, partsAttributes);
        ragdoll.Configure(new DestructibleVoxelRagdollSettings
        {
            Animator = twinAnimator,
            Body = body,
            Controller = controller,
            SpineRigidbody = spine,
            UpperBodyRigidbody = physical["Chest"].GetComponent<Rigidbody>(),
            SkinnedMeshAttributes = skinned,
            BoneAttributes = boneAttributes,
            PartsAttributes = partsAttributes,
        });
        character.Configure(new VoxelCharacterSettings
        {
            Ragdoll = ragdoll,
            SkinMaterial = material,
            VoxelParticle = VoxelDebris.Create(name, palette[Body]),
            HeadPrefab = CreateHeadBlock(name, palette, material, s),
            HeadBone = headBone,
            HeadSpawnAnchor = headAnchor.Transform,
            // The ball is heavy and fast; these keep a struck lump's flight to a few metres per second.
            BlownAwayForceToSpine = 200f * mass,
            BlownAwayForceToParts = 150f * mass,
            BlownAwayForceToJoint = 600f * mass,
        });
        return root;
    }

    /// <summary>The bone tree with its lumps under <paramref name="bodyParent"/>; with a twin root, each bone also gets its physical body and joint and a twin bone.</summary>
    private static Dictionary<string, Transform> BuildBody(Transform bodyParent, Transform? twinRoot, Color[] palette, Material material, float scale)
    {
        var physical = new Dictionary<string, Transform>();
        var twin = new Dictionary<string, Transform>();
        var settings = new VoxelPreparationSettings { VoxelSize = VoxelSize * scale, MaxPartVoxels = 12 };
        foreach (var unscaled in Bones)
        {
            var blueprint = unscaled with { Pivot = unscaled.Pivot * scale, BoxCenter = unscaled.BoxCenter * scale };
            var parentPivot = blueprint.Parent is null ? Vector3.Zero : BlueprintOf(blueprint.Parent).Pivot * scale;
            var bone = GameObject.CreateChild(blueprint.Name, blueprint.Parent is null ? bodyParent : physical[blueprint.Parent]);
            bone.Transform.LocalPosition = blueprint.Pivot - parentPivot;
            physical[blueprint.Name] = bone.Transform;
            Transform? twinBone = null;
            if (twinRoot is not null)
            {
                twinBone = GameObject.CreateChild(blueprint.Name, blueprint.Parent is null ? twinRoot : twin[blueprint.Parent]).Transform;
                twinBone.LocalPosition = blueprint.Pivot - parentPivot;
                twin[blueprint.Name] = twinBone;
            }
            if (twinBone is not null) BuildJoint(blueprint, bone, twinBone, physical, settings.VoxelSize, scale);
            blueprint.AddVoxelBone(bone, physical, palette, material, settings);
        }
        // The attached lumps are drawn together, placed from the root bone; each one breaking loose draws itself.
        MergedVoxelParts.Merge(physical[Bones[0].Name], bodyParent.GetComponentsInChildren<DestructibleVoxelParts>(includeInactive: true), material);
        return physical;
    }

    /// <summary>
    /// A test enemy for trying the voxels by hand: the same body without a ragdoll (it stands rigid where it
    /// is put), initialised by <see cref="Enemy"/>, with its head lumps shown instead of a head block.
    /// </summary>
    public static GameObject CreateTestEnemyTemplate()
    {
        var palette = Palette(Kinds[0]);
        var material = VoxelPalette.CreateMaterial("VoxelTestEnemy", palette, palette[BodyDark]);
        var root = GameObject.CreateTemplate("VoxelTestEnemy");
        var bodyObject = GameObject.CreateChild("Body", root.Transform);
        var body = bodyObject.AddComponent<DestructibleVoxelSkinnedMesh>();
        BuildBody(bodyObject.Transform, null, palette, material, 1f);
        root.AddComponent<Enemy>().Configure(body, new DestructibleVoxelSkinnedMeshAttributes { VoxelHitPointPartsRate = 0.25f },
            new DestructibleVoxelBoneAttributes(), new DestructibleVoxelPartsAttributes { TagName = PartsTagName, LayerId = VoxelContent.PartsLayer, HitPoint = 100f });
        return root;
    }

    private static VoxelBoneBlueprint BlueprintOf(string name) => Array.Find(Bones, b => b.Name == name);

    /// <summary>The bone's physical body, its damping growing with the fourth power of the kind's size.</summary>
    private static void BuildJoint(VoxelBoneBlueprint blueprint, GameObject bone, Transform twinBone, Dictionary<string, Transform> physical, float voxelSize,
        float scale)
    {
        var size = new Vector3(blueprint.Size.X, blueprint.Size.Y, blueprint.Size.Z) * voxelSize;
        var boxCenter = blueprint.BoxCenter - blueprint.Pivot;
        // A little smaller than the lumps, so neighbouring limbs do not rub; a foot's reaches a little
        // below its lumps, so that lumps standing on the track do not overlap it (and hear nothing).
        var solid = size * 0.9f;
        var center = boxCenter;
        if (blueprint.Name.EndsWith("Foot", StringComparison.Ordinal))
        {
            solid.Y = size.Y + FootClearance;
            center.Y -= FootClearance * 0.5f;
        }
        float torque = scale * scale * scale * scale;
        blueprint.AddJoint(bone, physical, center, solid, (blueprint.Parent is null ? 150f : 40f) * torque, twinBone);
    }

    /// <summary>The root's tuning; masses grow with the cube of the kind's size and springs with its fourth power.</summary>
    private static ActiveRagdollJointAttributes RootJointAttributes(float mass, float torque) => new()
    {
        AngularXDrivePositionSpring = 3000f * torque,
        AngularYZDrivePositionSpring = 3000f * torque,
        RigidbodyMass = 12f * mass,
        RigidbodyDrag = 0.5f,
        RigidbodyAngularDrag = 2f,
    };

    private static ActiveRagdollJointAttributes ChildJointAttributes(float mass, float torque) => new()
    {
        AngularXDrivePositionSpring = 1200f * torque,
        AngularYZDrivePositionSpring = 1200f * torque,
        RigidbodyMass = 4f * mass,
        RigidbodyDrag = 0.5f,
        RigidbodyAngularDrag = 2f,
    };

    private static Color[] Palette(EnemyKind kind)
    {
        var palette = new Color[VoxelModel.PaletteSize];
        for (int i = 1; i < kind.PaletteHex.Length; i++) palette[i] = Color.FromHex(kind.PaletteHex[i]);
        return palette;
    }

    /// <summary>The head block: one big voxel cube with the face on its front (+z), fixed to the head bone until it breaks off.</summary>
    private static DestructibleVoxelProxyBlockHead CreateHeadBlock(string name, Color[] palette, Material material, float scale)
    {
        float voxelSize = VoxelSize * scale;
        var mesh = VoxelHeadBlock.CheckeredCube(name + "Head", HeadSide, palette, Body, BodyLight, voxelSize, material);
        float half = HeadSide * voxelSize * 0.5f;

        var go = GameObject.CreateTemplate("HeadBlock");
        VoxelHeadBlock.AddCubeRenderer(go, mesh, material);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(HeadSide * voxelSize);
        var rigidbody = go.AddComponent<Rigidbody>();
        rigidbody.Mass = 3f * scale * scale * scale;
        var head = go.AddComponent<DestructibleVoxelProxyBlockHead>();
        head.Configure(rigidbody, box);
        VoxelHeadBlock.AddFace(head, new Vector3(0f, 0.02f, half + 0.01f), MathEx.Euler(0f, 180f, 0f), half * 1.8f, name + "Face");
        return head;
    }
}
