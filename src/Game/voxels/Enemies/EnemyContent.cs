using System.Numerics;
using ActiveRagdoll;
using Engine;

namespace MeshVoxelization;

/// <summary>
/// The runner's voxel enemy: a chunky purple humanoid two metres tall whose voxel lumps hang on a physical
/// skeleton of sixteen jointed bodies, driven toward an invisible animated twin, with a big head block
/// carrying the face. Built once in code; levels place it through <see cref="CreateSpawner"/>.
/// </summary>
public static class EnemyContent
{
    /// <summary>The tag of every enemy part, the same as the props' so the ball knows one tag for lumps.</summary>
    public const string PartsTagName = VoxelContent.PartsTagName;

    /// <summary>The tag of every enemy joint body.</summary>
    public const string JointTagName = "RagdollJoint";

    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string CharacterResourcePath = "Enemies/VoxelEnemy";

    private const float VoxelSize = 0.1f;
    private const int HeadSide = 7;
    private const float FootClearance = 0.03f;

    private const byte Body = 1, BodyDark = 2, Belt = 3, Hand = 4, Shoe = 5, BodyLight = 6;

    private static readonly string[] PaletteHex = { "#000000", "#7B3FC4", "#5E2E9E", "#3B1D63", "#C7A4F5", "#2A1640", "#9B5DE5" };

    /// <summary>One bone: its joint's rest position, its voxel box (centre and size in voxels) and colours.</summary>
    private readonly record struct BoneSpec(string Name, string? Parent, Vector3 Pivot, Vector3 BoxCenter, (int X, int Y, int Z) Size, byte Color, byte Shade);

    private static readonly BoneSpec[] Bones =
    {
        new("Hips", null, new(0f, 0.9f, 0f), new(0f, 0.9f, 0f), (8, 2, 4), Belt, Belt),
        new("Spine", "Hips", new(0f, 1.0f, 0f), new(0f, 1.15f, 0f), (8, 3, 4), Body, BodyLight),
        new("Chest", "Spine", new(0f, 1.3f, 0f), new(0f, 1.5f, 0f), (9, 4, 5), Body, BodyLight),
        new("Head", "Chest", new(0f, 1.7f, 0f), new(0f, 2.05f, 0f), (3, 3, 3), BodyDark, BodyDark),
        new("LeftUpperArm", "Chest", new(-0.62f, 1.65f, 0f), new(-0.62f, 1.5f, 0f), (3, 3, 3), Body, BodyLight),
        new("LeftLowerArm", "LeftUpperArm", new(-0.62f, 1.35f, 0f), new(-0.62f, 1.2f, 0f), (3, 3, 3), BodyDark, Body),
        new("LeftHand", "LeftLowerArm", new(-0.62f, 1.05f, 0f), new(-0.62f, 0.95f, 0f), (3, 2, 3), Hand, Hand),
        new("RightUpperArm", "Chest", new(0.62f, 1.65f, 0f), new(0.62f, 1.5f, 0f), (3, 3, 3), Body, BodyLight),
        new("RightLowerArm", "RightUpperArm", new(0.62f, 1.35f, 0f), new(0.62f, 1.2f, 0f), (3, 3, 3), BodyDark, Body),
        new("RightHand", "RightLowerArm", new(0.62f, 1.05f, 0f), new(0.62f, 0.95f, 0f), (3, 2, 3), Hand, Hand),
        new("LeftUpperLeg", "Hips", new(-0.2f, 0.8f, 0f), new(-0.2f, 0.65f, 0f), (3, 3, 3), BodyDark, BodyDark),
        new("LeftLowerLeg", "LeftUpperLeg", new(-0.2f, 0.5f, 0f), new(-0.2f, 0.35f, 0f), (3, 3, 3), BodyDark, Body),
        new("LeftFoot", "LeftLowerLeg", new(-0.2f, 0.2f, 0f), new(-0.2f, 0.1f, 0.05f), (3, 2, 4), Shoe, Shoe),
        new("RightUpperLeg", "Hips", new(0.2f, 0.8f, 0f), new(0.2f, 0.65f, 0f), (3, 3, 3), BodyDark, BodyDark),
        new("RightLowerLeg", "RightUpperLeg", new(0.2f, 0.5f, 0f), new(0.2f, 0.35f, 0f), (3, 3, 3), BodyDark, Body),
        new("RightFoot", "RightLowerLeg", new(0.2f, 0.2f, 0f), new(0.2f, 0.1f, 0.05f), (3, 2, 4), Shoe, Shoe),
    };

    /// <summary>The enemy kind of a level file's placement; an empty kind means it too.</summary>
    public const string VoxelEnemyKind = "voxel";

    /// <summary>
    /// Registers the enemy template under <see cref="CharacterResourcePath"/> (built on first load) and
    /// makes the runner's level builder place a spawner for each enemy of a level file.
    /// </summary>
    public static void Register()
    {
        if (!Resources.Exists(CharacterResourcePath)) Resources.Register(CharacterResourcePath, () => CreateCharacterTemplate());
        Game.RunnerContent.EnemyBuilder = PlaceFromLevelFile;
    }

    /// <summary>A spawner for one enemy placement of a level file, facing the oncoming ball; a bad placement is skipped with a log line.</summary>
    public static void PlaceFromLevelFile(Transform levelRoot, Game.LevelFile.Enemy enemy)
    {
        if (enemy.Position is not { Length: 3 } p)
        {
            Log.Error($"[EnemyContent.PlaceFromLevelFile] level {levelRoot.Name}: an enemy needs a position [x, y, z], got {enemy.Position?.Length ?? 0} numbers; skipped");
            return;
        }
        if (enemy.Kind.Length > 0 && enemy.Kind != VoxelEnemyKind)
        {
            Log.Error($"[EnemyContent.PlaceFromLevelFile] level {levelRoot.Name}: unknown enemy kind \"{enemy.Kind}\" at z {p[2]}; skipped");
            return;
        }
        CreateSpawner(levelRoot, new Vector3(p[0], p[1], p[2]));
    }

    /// <summary>The registered enemy template (registering it when needed).</summary>
    public static VoxelCharacter CharacterTemplate
    {
        get
        {
            if (!Resources.Exists(CharacterResourcePath)) Register();
            return Resources.Load<GameObject>(CharacterResourcePath)!.GetComponent<VoxelCharacter>()!;
        }
    }

    /// <summary>
    /// Puts a spawner into a level template: an enemy appears at <paramref name="localPosition"/> when the
    /// level initialises its spawners, facing the spawner's forward (<paramref name="yawDegrees"/> about y;
    /// 180 faces the oncoming ball).
    /// </summary>
    public static VoxelCharacterSpawner CreateSpawner(Transform parent, Vector3 localPosition, float yawDegrees = 180f)
    {
        var go = GameObject.CreateChild("VoxelCharacterSpawner", parent);
        return SetUpSpawner(go, localPosition, yawDegrees);
    }

    /// <summary>A spawner as a template of its own, for level code that instantiates pieces.</summary>
    public static VoxelCharacterSpawner CreateSpawnerTemplate(Vector3 localPosition, float yawDegrees = 180f) =>
        SetUpSpawner(GameObject.CreateTemplate("VoxelCharacterSpawner"), localPosition, yawDegrees);

    private static VoxelCharacterSpawner SetUpSpawner(GameObject go, Vector3 localPosition, float yawDegrees)
    {
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = MathEx.Euler(0f, yawDegrees, 0f);
        var landmark = GameObject.CreateChild("EditorLandmark", go.Transform);
        var spawner = go.AddComponent<VoxelCharacterSpawner>();
        spawner.SetUp(CharacterTemplate, landmark);
        return spawner;
    }

    /// <summary>Builds a fresh enemy template.</summary>
    public static GameObject CreateCharacterTemplate()
    {
        var palette = Palette();
        var material = VoxelPalette.CreateMaterial("VoxelEnemy", palette, Color.FromHex(PaletteHex[BodyDark]));

        var root = GameObject.CreateTemplate("VoxelEnemy");
        var character = root.AddComponent<VoxelCharacter>();
        var ragdollObject = GameObject.CreateChild("Ragdoll", root.Transform);
        var controller = ragdollObject.AddComponent<ActiveRagdollController>();
        var ragdoll = ragdollObject.AddComponent<DestructibleVoxelRagdoll>();

        var twinObject = GameObject.CreateChild("Twin", ragdollObject.Transform);
        var twinAnimator = twinObject.AddComponent<Animator>();
        twinAnimator.RuntimeAnimatorController = new AnimatorController("VoxelEnemy", EnemyClips.Idle(), EnemyClips.Walk());
        twinObject.AddComponent<VoxelCharacterAnimation>().SetUp(twinAnimator, IdleState);

        var bodyObject = GameObject.CreateChild("Body", ragdollObject.Transform);
        var body = bodyObject.AddComponent<DestructibleVoxelSkinnedMesh>();
        // Finds the physical bones by their humanoid names; it plays nothing.
        var ragdollAnimator = bodyObject.AddComponent<Animator>();

        var physical = BuildBody(bodyObject.Transform, twinObject.Transform, palette, material);

        var hips = physical["Hips"];
        var rootJoint = hips.GetComponent<ActiveRagdollJoint>()!;
        var spine = physical["Spine"].GetComponent<Rigidbody>();
        controller.SetUp(twinAnimator, ragdollAnimator, hips, spine, physical["Spine"].GetComponent<Collider>(), rootJoint);
        controller.SetTuning(RootJointAttributes(), ChildJointAttributes(), JointTagName, Layers.Default);

        var headBone = physical["Head"].GetComponent<DestructibleVoxelBone>()!;
        // The head's own lumps sit inside the head block: hidden until they break loose.
        foreach (var parts in headBone.VoxelParts) parts.GetComponent<MeshRenderer>()!.Enabled = false;
        var headAnchor = GameObject.CreateChild("HeadAnchor", physical["Head"]);
        headAnchor.Transform.LocalPosition = Spec("Head").BoxCenter - Spec("Head").Pivot;

        var skinned = new DestructibleVoxelSkinnedMeshAttributes
        {
            VoxelHitPointPartsRate = 0.25f,
            EnabledCricicalBones = true,
            CriticalBones = new List<DestructibleVoxelBone> { headBone },
            DeadDestructedForceBase = 1f,
            DeadDestructedForceRandomMin = 2f,
            DeadDestructedForceRandomMax = 4f,
            DeadDestructedTorqueBase = 1f,
            DeadDestructedTorqueRandomMin = 1f,
            DeadDestructedTorqueRandomMax = 2f,
        };
        var boneAttributes = new DestructibleVoxelBoneAttributes { AutoBreakRateByExistsPartsRate = 0.5f };
        var partsAttributes = new DestructibleVoxelPartsAttributes
        {
            TagName = PartsTagName,
            HitPoint = 100f,
            Mass = 1f,
            AutoHiddenDurationWhenDestructed = 3f,
            AutoDestructRateEmptyNearestParts = 0.25f,
        };
        body.SetUp(skinned, boneAttributes, partsAttributes);
        ragdoll.SetUp(twinAnimator, body, controller, spine, physical["Chest"].GetComponent<Rigidbody>(), skinned, boneAttributes, partsAttributes);
        character.SetUp(ragdoll, material, null, CreateHeadBlock(palette, material), headBone, headAnchor.Transform);
        // The ball is heavy and fast; these keep a struck lump's flight to a few metres per second.
        character.SetBlownAwayForces(spine: 200f, parts: 150f, joint: 600f);
        return root;
    }

    /// <summary>The bone tree with its lumps under <paramref name="bodyParent"/>; with a twin root, each bone also gets its physical body and joint and a twin bone.</summary>
    private static Dictionary<string, Transform> BuildBody(Transform bodyParent, Transform? twinRoot, Color[] palette, Material material)
    {
        var physical = new Dictionary<string, Transform>();
        var twin = new Dictionary<string, Transform>();
        var settings = new VoxelPreparationSettings { VoxelSize = VoxelSize, MaxPartVoxels = 12 };
        foreach (var spec in Bones)
        {
            var parentPivot = spec.Parent is null ? Vector3.Zero : Spec(spec.Parent).Pivot;
            var bone = GameObject.CreateChild(spec.Name, spec.Parent is null ? bodyParent : physical[spec.Parent]);
            bone.Transform.LocalPosition = spec.Pivot - parentPivot;
            physical[spec.Name] = bone.Transform;
            Transform? twinBone = null;
            if (twinRoot is not null)
            {
                twinBone = GameObject.CreateChild(spec.Name, spec.Parent is null ? twinRoot : twin[spec.Parent]).Transform;
                twinBone.LocalPosition = spec.Pivot - parentPivot;
                twin[spec.Name] = twinBone;
            }
            BuildBone(spec, bone, twinBone, physical, palette, material, settings);
        }
        return physical;
    }

    /// <summary>
    /// A test enemy for trying the voxels by hand: the same body without a ragdoll (it stands rigid where it
    /// is put), initialised by <see cref="Enemy"/>, with its head lumps shown instead of a head block.
    /// </summary>
    public static GameObject CreateTestEnemyTemplate()
    {
        var palette = Palette();
        var material = VoxelPalette.CreateMaterial("VoxelTestEnemy", palette, Color.FromHex(PaletteHex[BodyDark]));
        var root = GameObject.CreateTemplate("VoxelTestEnemy");
        var bodyObject = GameObject.CreateChild("Body", root.Transform);
        var body = bodyObject.AddComponent<DestructibleVoxelSkinnedMesh>();
        BuildBody(bodyObject.Transform, null, palette, material);
        root.AddComponent<Enemy>().SetUp(body, new DestructibleVoxelSkinnedMeshAttributes { VoxelHitPointPartsRate = 0.25f },
            new DestructibleVoxelBoneAttributes(), new DestructibleVoxelPartsAttributes { TagName = PartsTagName, HitPoint = 100f });
        return root;
    }

    private static BoneSpec Spec(string name) => Array.Find(Bones, b => b.Name == name);

    private static void BuildBone(BoneSpec spec, GameObject bone, Transform? twinBone, Dictionary<string, Transform> physical,
        Color[] palette, Material material, VoxelPreparationSettings settings)
    {
        var size = new Vector3(spec.Size.X, spec.Size.Y, spec.Size.Z) * VoxelSize;
        var boxCenter = spec.BoxCenter - spec.Pivot;
        if (twinBone is not null) BuildJoint(spec, bone, twinBone, physical, size, boxCenter);
        bool isRoot = spec.Parent is null;

        var voxelBone = bone.AddComponent<DestructibleVoxelBone>();
        if (!isRoot) physical[spec.Parent!].GetComponent<DestructibleVoxelBone>()!.AddChildBone(voxelBone);

        var model = new VoxelModel(spec.Name, spec.Size.X, spec.Size.Y, spec.Size.Z);
        Array.Copy(palette, model.Palette, palette.Length);
        for (int y = 0; y < spec.Size.Y; y++)
            for (int z = 0; z < spec.Size.Z; z++)
                for (int x = 0; x < spec.Size.X; x++)
                    model.Add(x, y, z, (x + y + z) % 3 == 0 ? spec.Shade : spec.Color);
        var prepared = DestructibleVoxelMeshPreparer.Prepare(model, settings, material);
        var bottom = boxCenter - new Vector3(0f, size.Y * 0.5f, 0f);
        foreach (var parts in prepared.GetComponentsInChildren<DestructibleVoxelParts>(includeInactive: true))
        {
            var local = parts.Transform.LocalPosition;
            parts.Transform.SetParent(bone.Transform, worldPositionStays: false);
            parts.Transform.LocalPosition = bottom + local;
            parts.SetVoxelBone(voxelBone);
            voxelBone.VoxelParts.Add(parts);
        }
        voxelBone.SetPartsCount(voxelBone.VoxelParts.Count);
        voxelBone.CachePartsInitialLocalPositions();
    }

    /// <summary>The bone's physical body: a rigid body, a solid box, the joint to its parent body and the twin bone it follows.</summary>
    private static void BuildJoint(BoneSpec spec, GameObject bone, Transform twinBone, Dictionary<string, Transform> physical, Vector3 size, Vector3 boxCenter)
    {
        bone.AddComponent<Rigidbody>();
        var collider = bone.AddComponent<BoxCollider>();
        // A little smaller than the lumps, so neighbouring limbs do not rub; a foot's reaches a little
        // below its lumps, so that lumps standing on the track do not overlap it (and hear nothing).
        var solid = size * 0.9f;
        var center = boxCenter;
        if (spec.Name.EndsWith("Foot", StringComparison.Ordinal))
        {
            solid.Y = size.Y + FootClearance;
            center.Y -= FootClearance * 0.5f;
        }
        collider.Center = center;
        collider.Size = solid;
        var joint = bone.AddComponent<ConfigurableJoint>();
        bool isRoot = spec.Parent is null;
        if (isRoot)
        {
            // Turns about the vertical; the drive holds the body upright against the world.
            joint.Axis = new Vector3(0f, -1f, 0f);
            joint.SecondaryAxis = new Vector3(0f, 0f, 1f);
        }
        else
        {
            joint.ConnectedBody = physical[spec.Parent!].GetComponent<Rigidbody>();
        }
        var drive = new JointDrive { PositionDamper = isRoot ? 150f : 40f };
        joint.AngularXDrive = drive;
        joint.AngularYZDrive = drive;
        bone.AddComponent<ActiveRagdollJoint>().SetTargetTransform(twinBone);
    }

    private static ActiveRagdollJointAttributes RootJointAttributes() => new()
    {
        AngularXDrivePositionSpring = 3000f,
        AngularYZDrivePositionSpring = 3000f,
        RigidbodyMass = 12f,
        RigidbodyDrag = 0.5f,
        RigidbodyAngularDrag = 2f,
    };

    private static ActiveRagdollJointAttributes ChildJointAttributes() => new()
    {
        AngularXDrivePositionSpring = 1200f,
        AngularYZDrivePositionSpring = 1200f,
        RigidbodyMass = 4f,
        RigidbodyDrag = 0.5f,
        RigidbodyAngularDrag = 2f,
    };

    private static Color[] Palette()
    {
        var palette = new Color[VoxelModel.PaletteSize];
        for (int i = 1; i < PaletteHex.Length; i++) palette[i] = Color.FromHex(PaletteHex[i]);
        return palette;
    }

    /// <summary>The head block: one big voxel cube with the face on its front (+z), fixed to the head bone until it breaks off.</summary>
    private static DestructibleVoxelProxyBlockHead CreateHeadBlock(Color[] palette, Material material)
    {
        var model = new VoxelModel("EnemyHead", HeadSide, HeadSide, HeadSide);
        Array.Copy(palette, model.Palette, palette.Length);
        for (int x = 0; x < HeadSide; x++)
            for (int y = 0; y < HeadSide; y++)
                for (int z = 0; z < HeadSide; z++)
                    model.Add(x, y, z, (x + y + z) % 3 == 0 ? BodyLight : Body);
        var settings = new VoxelPreparationSettings { VoxelSize = VoxelSize, MaxPartVoxels = model.Voxels.Count };
        // One lump holding every voxel: its merged mesh is the head's single block.
        var mesh = DestructibleVoxelMeshPreparer.Prepare(model, settings, material).GetComponentInChildren<MeshFilter>(includeInactive: true)!.SharedMesh!;
        float half = HeadSide * VoxelSize * 0.5f;

        var go = GameObject.CreateTemplate("HeadBlock");
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(HeadSide * VoxelSize);
        var rigidbody = go.AddComponent<Rigidbody>();
        rigidbody.Mass = 3f;
        var head = go.AddComponent<DestructibleVoxelProxyBlockHead>();
        head.SetUp(rigidbody, box);

        var face = GameObject.CreateChild("Face", go.Transform);
        face.Transform.LocalPosition = new Vector3(0f, 0.02f, half + 0.01f);
        face.Transform.LocalRotation = MathEx.Euler(0f, 180f, 0f);
        face.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad(half * 1.8f, half * 1.8f);
        var faceRenderer = face.AddComponent<MeshRenderer>();
        faceRenderer.SharedMaterial = new Material(Shader.Find("voxelface")) { Name = "EnemyFace" };
        faceRenderer.ShadowCasting = ShadowCastingMode.Off;
        go.AddComponent<FacialExpressionController>().SetUp(head, faceRenderer, new List<FacialExpressionController.FacialExpressionInfo>
        {
            new() { FacialExpressionType = FacialExpressionController.FacialExpressionTypes.Default, FacialExpressionTexture = FacialExpressionTextures.Default() },
            new() { FacialExpressionType = FacialExpressionController.FacialExpressionTypes.Damaged, FacialExpressionTexture = FacialExpressionTextures.Damaged() },
            new() { FacialExpressionType = FacialExpressionController.FacialExpressionTypes.Dead, FacialExpressionTexture = FacialExpressionTextures.Dead() },
        });
        return head;
    }
}
