/*
 * Builds fighter templates and colouring presets from two static tables, one of bones and one of
 * colours. CreateFighterTemplate grows two skeletons side by side from the bone table, an animated
 * twin and a physical body whose joints are given the twin's bones, then wires ragdoll, IK rigs,
 * fists and character together, the character last because it needs all the others.
 * CreateColoringPresets makes the skin, debris and head block for each colouring. ConfigureLayers
 * is a separate call that neither of them makes, and the layer numbers assigned to the templates
 * rely on it for their collision rules.
 */
using System.Numerics;
using ActiveRagdoll;
using Engine;
using MeshVoxelization;
using Utilities;

namespace Game;

/// <summary>
/// The brawler's fighters: stocky voxel humanoids on a physical skeleton of sixteen jointed bodies that
/// follow an animated twin, with fists as weapons, IK-swung arms and a big head block with a face, and
/// the colouring presets that dress them. Built once in code.
/// </summary>
public static class BrawlerContent
{
    public const string PartsTagName = VoxelContent.PartsTagName;
    public const string JointTagName = "BrawlerJoint";

    // Lumps meet only fists and the ground: full contacts between hundreds of lumps would cost every step.
    public const int PartsLayer = VoxelContent.PartsLayer;
    /// <summary>
    /// Handed to the ragdoll controller together with the joint tag. Bodies on it meet each other
    /// and the default layer, while the lumps on PartsLayer pass through them.
    /// </summary>
    public const int BodyLayer = 10;
    public const int WeaponLayer = 11;
    public const int BoundsLayer = 12;

    /// <summary>
    /// Turns voxel counts into world units: the hips' (7, 2, 4) voxels become a box of 0.7 by 0.2
    /// by 0.4.
    /// </summary>
    private const float VoxelSize = 0.1f;
    /// <summary>
    /// In voxels, so the block is 0.6 wide. The head bone's own box is 4 voxels, 0.4 wide, and fits
    /// inside it.
    /// </summary>
    private const int HeadSide = 6;
    /// <summary>
    /// Goes to all four IK rigs. In the bone table the arm measures 0.5 from the shoulder pivot (y
    /// 1.45) to the hand pivot (y 0.95), so a change to the arm bones calls for a look at this
    /// value too.
    /// </summary>
    private const float ArmRange = 0.55f;

    /// <summary>
    /// Palette slots shared by the bone table, the Palette method and the head block. A new slot
    /// needs a colour in Palette as well, or it keeps the default Color.
    /// </summary>
    private const byte Main = 1, Dark = 2, Belt = 3, Glove = 4, Shoe = 5, Light = 6;

    /// <summary>Main, dark and light colours of each colouring.</summary>
    private static readonly Dictionary<Constants.CharacterColorings, (string Main, string Dark, string Light)> Colours = new()
    {
        [Constants.CharacterColorings.Purple] = ("#8E44D9", "#5E2E9E", "#B57BF0"),
        [Constants.CharacterColorings.Red] = ("#E8413C", "#A82420", "#FF7A6E"),
        [Constants.CharacterColorings.Blue] = ("#2F7DE1", "#1C4F9A", "#6FB1FF"),
        [Constants.CharacterColorings.Green] = ("#3DBE5A", "#23813A", "#7BE38F"),
        [Constants.CharacterColorings.Yellow] = ("#F5C518", "#B58C00", "#FFE066"),
    };

    /// <summary>
    /// Each row holds name, parent, pivot, box centre, size in voxels and two palette slots. Pivots
    /// and centres are measured from the fighter's origin, not from the parent. A parent must stand
    /// above its children, because the build loop looks it up among the bones already made and
    /// would throw on a missing key. Names must stay unique, and several are looked up by string
    /// further down.
    /// </summary>
    private static readonly VoxelBoneBlueprint[] Bones =
    {
        new("Hips", null, new(0f, 0.8f, 0f), new(0f, 0.8f, 0f), (7, 2, 4), Belt, Belt),
        new("Spine", "Hips", new(0f, 0.9f, 0f), new(0f, 1.05f, 0f), (7, 3, 4), Main, Light),
        new("Chest", "Spine", new(0f, 1.2f, 0f), new(0f, 1.35f, 0f), (9, 3, 5), Main, Light),
        new("Head", "Chest", new(0f, 1.5f, 0f), new(0f, 1.8f, 0f), (4, 4, 4), Dark, Dark),
        new("LeftUpperArm", "Chest", new(-0.55f, 1.45f, 0f), new(-0.55f, 1.32f, 0f), (3, 3, 3), Main, Light),
        new("LeftLowerArm", "LeftUpperArm", new(-0.55f, 1.2f, 0f), new(-0.55f, 1.07f, 0f), (3, 3, 3), Dark, Main),
        new("LeftHand", "LeftLowerArm", new(-0.55f, 0.95f, 0f), new(-0.55f, 0.85f, 0f), (4, 3, 4), Glove, Glove),
        new("RightUpperArm", "Chest", new(0.55f, 1.45f, 0f), new(0.55f, 1.32f, 0f), (3, 3, 3), Main, Light),
        new("RightLowerArm", "RightUpperArm", new(0.55f, 1.2f, 0f), new(0.55f, 1.07f, 0f), (3, 3, 3), Dark, Main),
        new("RightHand", "RightLowerArm", new(0.55f, 0.95f, 0f), new(0.55f, 0.85f, 0f), (4, 3, 4), Glove, Glove),
        new("LeftUpperLeg", "Hips", new(-0.2f, 0.7f, 0f), new(-0.2f, 0.57f, 0f), (3, 3, 3), Dark, Dark),
        new("LeftLowerLeg", "LeftUpperLeg", new(-0.2f, 0.45f, 0f), new(-0.2f, 0.32f, 0f), (3, 3, 3), Dark, Main),
        new("LeftFoot", "LeftLowerLeg", new(-0.2f, 0.2f, 0f), new(-0.2f, 0.1f, 0.05f), (3, 2, 4), Shoe, Shoe),
        new("RightUpperLeg", "Hips", new(0.2f, 0.7f, 0f), new(0.2f, 0.57f, 0f), (3, 3, 3), Dark, Dark),
        new("RightLowerLeg", "RightUpperLeg", new(0.2f, 0.45f, 0f), new(0.2f, 0.32f, 0f), (3, 3, 3), Dark, Main),
        new("RightFoot", "RightLowerLeg", new(0.2f, 0.2f, 0f), new(0.2f, 0.1f, 0.05f), (3, 2, 4), Shoe, Shoe),
    };

    /// <summary>Names the fighters' layers and sets which of them meet, in the current world.</summary>
    public static void ConfigureLayers()
    {
        Layers.SetName(PartsLayer, VoxelContent.PartsLayerName);
        Layers.SetName(BodyLayer, "BrawlerBody");
        Layers.SetName(WeaponLayer, "BrawlerWeapon");
        Layers.SetName(BoundsLayer, "BrawlerBounds");
        // Pairs with a layer outside this list keep whatever collision setting they already have.
        int[] all = { Layers.Default, PartsLayer, BodyLayer, WeaponLayer, BoundsLayer };
        // Visits each pair in both orders. Meets states a rule in one direction, so both
        // directions are asked: lumps against fists is true as (PartsLayer, WeaponLayer) and false
        // the other way round, and the pair still collides. Since the test gives the same answer
        // for (a, b) and (b, a), the second visit does not undo the first.
        foreach (int a in all)
            foreach (int b in all)
                Physics.IgnoreLayerCollision(a, b, !Meets(a, b) && !Meets(b, a));
    }

    /// <summary>
    /// One-way rule table; call it with both orders, as ConfigureLayers does. A pair not named here
    /// is ignored, which is why fists pass through the ground and the jointed bodies, and lumps do
    /// not touch each other.
    /// </summary>
    private static bool Meets(int a, int b) =>
        (a == PartsLayer && (b == WeaponLayer || b == Layers.Default))
        || (a == BodyLayer && (b == BodyLayer || b == Layers.Default))
        || (a == BoundsLayer && b == BoundsLayer)
        || (a == Layers.Default && b == Layers.Default);

    /// <summary>The presets of every colouring: skin material, debris particle, head block and label colours.</summary>
    public static CharacterColoringPresetScriptableObject CreateColoringPresets()
    {
        // Builds a fresh set of assets on each call, so a caller that wants shared materials and
        // templates should keep the result.
        var presets = new CharacterColoringPresetScriptableObject { Name = "BrawlerColoringPresets" };
        foreach (var (coloring, hex) in Colours)
        {
            // The palette and material are made once per colouring and used for both the skin and
            // the head block, so the two match.
            var palette = Palette(coloring);
            var material = VoxelPalette.CreateMaterial("Brawler" + coloring, palette, Color.FromHex(hex.Dark));
            presets.CharacterColoringPresets.Add(new CharacterColoringPresetScriptableObject.CharacterColoringPreset
            {
                Coloring = coloring,
                DestructibleVoxelPartsMaterial = material,
                DestructibleVoxelParticle = CreateDebrisParticle(coloring),
                HeadVoxelProxyBlockPrefab = CreateHeadBlock(coloring, palette, material),
                NameInnerColor = Color.White,
                NameOuterColor = Color.FromHex(hex.Dark),
            });
        }
        return presets;
    }

    /// <summary>
    /// A fighter template. Its skin, debris and head come from a colouring preset when its controller
    /// initialises it; until then its lumps show <paramref name="coloring"/>.
    /// </summary>
    public static ParticipantController CreateFighterTemplate(string name, Constants.CharacterColorings coloring = Constants.CharacterColorings.Purple)
    {
        // A colouring without an entry in Colours throws here, before any object is created.
        var palette = Palette(coloring);
        var material = VoxelPalette.CreateMaterial("Brawler" + coloring, palette, Color.FromHex(Colours[coloring].Dark));

        var root = GameObject.CreateTemplate(name);
        var character = root.AddComponent<Character>();
        var controller = root.AddComponent<ParticipantController>();
        // The controller takes just the reference at this point; the character gets its own
        // settings at the end, once the parts they name exist.
        controller.Configure(character);

        var bounds = GameObject.CreateChild("AttackBounds", root.Transform);
        bounds.Tag = Character.CharacterBoundsTag;
        bounds.Layer = BoundsLayer;
        // Moved by the character every step; a kinematic body lets two fighters' bounds meet.
        bounds.AddComponent<Rigidbody>().IsKinematic = true;
        // The trigger sits on BoundsLayer, which among the configured layers meets itself alone,
        // so fists, lumps and ground do not set it off. Its contacts reach the character through
        // the broadcast passed as AttackBounds.
        var boundsCollider = bounds.AddComponent<SphereCollider>();
        boundsCollider.Radius = 0.75f;
        boundsCollider.IsTrigger = true;
        var boundsBroadcast = bounds.AddComponent<CollisionEventHandlersBroadcast>();

        var ragdollObject = GameObject.CreateChild("Ragdoll", root.Transform);
        var ragdollController = ragdollObject.AddComponent<ActiveRagdollController>();
        var ragdoll = ragdollObject.AddComponent<DestructibleVoxelRagdoll>();

        // The twin and the body are siblings under the ragdoll, so moving a twin bone does not
        // move a physical bone through the hierarchy; the link between them is the joint made in
        // BuildBone.
        var twinObject = GameObject.CreateChild("Twin", ragdollObject.Transform);
        var twinAnimator = twinObject.AddComponent<Animator>();
        // The clips bring the state names with them, and the calls below refer to states by those
        // names, so the controller is assigned first.
        twinAnimator.RuntimeAnimatorController = new AnimatorController(name, BrawlerClips.Idle(), BrawlerClips.Walk(), BrawlerClips.Damage());
        twinAnimator.AddStateBehaviour(BrawlerClips.DamageState, new StateMachineBehaviourDamageAnimation());
        // The same parameter that BrawlerAnimation compares with its walk threshold also scales
        // the walk's speed, so one value both starts the walk and paces it.
        twinAnimator.SetStateSpeedParameter(BrawlerClips.WalkState, Character.LowerBodyAnimationSpeedMultiplierParameter);
        // The HumanoidIKController added to this same object further down bends the arms in this
        // animator's IK pass.
        twinAnimator.IKPass = true;
        twinObject.AddComponent<BrawlerAnimation>().Configure(twinAnimator);

        var bodyObject = GameObject.CreateChild("Body", ragdollObject.Transform);
        var body = bodyObject.AddComponent<DestructibleVoxelSkinnedMesh>();
        // The body the player sees: the physical bones under their humanoid names; it plays nothing.
        var visibleAnimator = bodyObject.AddComponent<Animator>();

        // Both maps are keyed by bone name. Take from physical whatever must follow the simulated
        // body, and from twin whatever steers the animation.
        var physical = new Dictionary<string, Transform>();
        var twin = new Dictionary<string, Transform>();
        var settings = new VoxelPreparationSettings { VoxelSize = VoxelSize, MaxPartVoxels = 6 };
        foreach (var blueprint in Bones)
        {
            // Table pivots are measured from the fighter's origin, but local positions from the
            // parent. The left lower arm at y 1.2 under an upper arm at y 1.45 gets a local offset
            // of (0, -0.25, 0). The root has no parent and keeps its pivot unchanged.
            var parentPivot = blueprint.Parent is null ? Vector3.Zero : BlueprintOf(blueprint.Parent).Pivot;
            var bone = GameObject.CreateChild(blueprint.Name, blueprint.Parent is null ? bodyObject.Transform : physical[blueprint.Parent]);
            bone.Transform.LocalPosition = blueprint.Pivot - parentPivot;
            physical[blueprint.Name] = bone.Transform;
            // The twin bone gets the same name and offset as the physical one, so both skeletons
            // start in the same pose.
            var twinBone = GameObject.CreateChild(blueprint.Name, blueprint.Parent is null ? twinObject.Transform : twin[blueprint.Parent]);
            twinBone.Transform.LocalPosition = blueprint.Pivot - parentPivot;
            twin[blueprint.Name] = twinBone.Transform;
            // Runs after the bone is in the physical map and its twin exists, as the joint is
            // given both.
            BuildBone(blueprint, bone, twinBone.Transform, physical, palette, material, settings);
        }

        // These lookups need the finished loop: the rigidbody, collider and joint they fetch are
        // put on the bones by BuildBone.
        var hips = physical["Hips"];
        var spine = physical["Spine"].GetComponent<Rigidbody>();
        ragdollController.Configure(new ActiveRagdollControllerSettings
        {
            Animator = visibleAnimator,
            RagdollAnimator = twinAnimator,
            RootBone = hips,
            SpineRigidbody = spine,
            SpineCollider = physical["Spine"].GetComponent<Collider>(),
            RootJoint = hips.GetComponent<ActiveRagdollJoint>()!,
        });
        // This second overload carries the tuning: one set of attributes for the root joint, one
        // for the child joints, and the tag and layer for the bodies.
        ragdollController.Configure(RootJointAttributes(), ChildJointAttributes(), JointTagName, BodyLayer);

        var headBone = physical["Head"].GetComponent<DestructibleVoxelBone>()!;
        // The head's own lumps sit inside the head block: hidden until they break loose.
        foreach (var parts in headBone.VoxelParts) parts.GetComponent<MeshRenderer>()!.Enabled = false;
        var headAnchor = GameObject.CreateChild("HeadAnchor", physical["Head"]);
        // Places the anchor at the middle of the head's box, 1.8 - 1.5 = 0.3 above the neck pivot.
        // A 0.6 block centred there spans y 1.5 to 2.1 and encloses the hidden lumps, which span
        // 1.6 to 2.0.
        headAnchor.Transform.LocalPosition = BlueprintOf("Head").BoxCenter - BlueprintOf("Head").Pivot;

        // This object and the two attribute sets below go to both the skinned mesh and the
        // ragdoll, so a value changed here reaches both.
        var skinned = new DestructibleVoxelSkinnedMeshAttributes
        {
            VoxelHitPointPartsRate = 0.35f,
            EnabledCricicalBones = true,
            CriticalBones = new List<DestructibleVoxelBone> { headBone },
            DeadDestructedForceBase = 1f,
            DeadDestructedForceRandomMin = 2f,
            DeadDestructedForceRandomMax = 4f,
            DeadDestructedTorqueBase = 1f,
            DeadDestructedTorqueRandomMin = 1f,
            DeadDestructedTorqueRandomMax = 2f,
        };
        var boneAttributes = new DestructibleVoxelBoneAttributes { AutoBreakRateByExistsPartsRate = 0.4f };
        var partsAttributes = new DestructibleVoxelPartsAttributes
        {
            TagName = PartsTagName,
            LayerId = PartsLayer,
            HitPoint = 30f,
            Mass = 0.5f,
            AutoHiddenDurationWhenDestructed = 6f,
            AutoDestructRateEmptyNearestParts = 0.2f,
            EnabledAdsorption = true,
            HidePartsWhenAdsorpted = false,
        };
        // The anchors point at physical bones, not at the twin's, so a weapon goes where the
        // simulated limb really is. The two fists below use the LeftHand and RightHand entries.
        var anchors = new List<WeaponAnchorInfo>
        {
            new() { WeaponAnchorType = WeaponAnchorTypes.Spine, TargetTransform = physical["Spine"] },
            new() { WeaponAnchorType = WeaponAnchorTypes.LeftHand, TargetTransform = physical["LeftHand"] },
            new() { WeaponAnchorType = WeaponAnchorTypes.RightHand, TargetTransform = physical["RightHand"] },
            new() { WeaponAnchorType = WeaponAnchorTypes.LeftFoot, TargetTransform = physical["LeftFoot"] },
            new() { WeaponAnchorType = WeaponAnchorTypes.RightFoot, TargetTransform = physical["RightFoot"] },
        };
        // The mesh is configured before the ragdoll, which receives it as its Body.
        body.Configure(skinned, boneAttributes, partsAttributes, anchors);
        ragdoll.Configure(new DestructibleVoxelRagdollSettings
        {
            Animator = twinAnimator,
            Body = body,
            Controller = ragdollController,
            SpineRigidbody = spine,
            UpperBodyRigidbody = physical["Chest"].GetComponent<Rigidbody>(),
            SkinnedMeshAttributes = skinned,
            BoneAttributes = boneAttributes,
            PartsAttributes = partsAttributes,
        });

        // The IK works on the twin: the swing bends the animated arm, and the physical arm follows
        // through its joints.
        var ik = twinObject.AddComponent<HumanoidIKController>();
        ik.Configure(new List<HumanoidIKController.IKControlInfo>
        {
            new() { AvatorIKGoal = AvatarIKGoal.LeftHand, AvatorIKHint = AvatarIKHint.LeftElbow, PositionWeight = 1f },
            new() { AvatorIKGoal = AvatarIKGoal.RightHand, AvatorIKHint = AvatarIKHint.RightElbow, PositionWeight = 1f },
            // The feet stay with the walk: their entries carry no weight.
            new() { AvatorIKGoal = AvatarIKGoal.LeftFoot, AvatorIKHint = AvatarIKHint.LeftKnee },
            new() { AvatorIKGoal = AvatarIKGoal.RightFoot, AvatorIKHint = AvatarIKHint.RightKnee },
        });
        // Side is -1 for the left arm and 1 for the right and mirrors the rig. The shoulders come
        // from the twin, still in its starting pose, because ArmRig copies their position.
        var leftHand = ArmRig("LeftArmIK", AvatarIKGoal.LeftHand, twinObject.Transform, twin["LeftUpperArm"], -1f);
        var rightHand = ArmRig("RightArmIK", AvatarIKGoal.RightHand, twinObject.Transform, twin["RightUpperArm"], 1f);
        var leftFoot = FootRig("LeftFootIK", AvatarIKGoal.LeftFoot, twinObject.Transform, twin["LeftFoot"]);
        var rightFoot = FootRig("RightFootIK", AvatarIKGoal.RightFoot, twinObject.Transform, twin["RightFoot"]);

        // One template serves both hands; each entry in the weapons list pairs it with a different
        // anchor.
        var fist = CreateFistTemplate();
        character.Configure(new CharacterSettings
        {
            Ragdoll = ragdoll,
            AttackBounds = boundsBroadcast,
            HeadVoxelBone = headBone,
            HeadSpawnAnchor = headAnchor.Transform,
            VoxelPartsTagName = PartsTagName,
            HumanoidIKController = ik,
            LeftHand = leftHand,
            RightHand = rightHand,
            LeftFoot = leftFoot,
            RightFoot = rightFoot,
            Weapons = new List<Character.WeaponInfo>
            {
                new() { WeaponAnchorType = WeaponAnchorTypes.LeftHand, WeaponPrefab = fist },
                new() { WeaponAnchorType = WeaponAnchorTypes.RightHand, WeaponPrefab = fist },
            },
            BlownAwayForceToSpine = 300f,
            BlownAwayForceToJoint = 60f,
        });
        // With a linear curve the play speed rises evenly: a spine speed of 0 gives 0.2, 2 gives
        // 0.2 + 0.5 * 1.3 = 0.85, and 4 gives 1.5.
        character.Configure(new CharacterLowerBodyAnimation
        {
            MinPlaySpeed = 0.2f,
            MaxPlaySpeed = 1.5f,
            MinMoveSpeed = 0f,
            MaxMoveSpeed = 4f,
            PlaySpeedCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f),
        });
        return controller;
    }

    /// <summary>
    /// Array.Find gives the type's default value instead of throwing when no row has the name, so
    /// pass names that are in the table.
    /// </summary>
    private static VoxelBoneBlueprint BlueprintOf(string name) => Array.Find(Bones, b => b.Name == name);

    /// <summary>
    /// Puts the joint on a physical bone first and its voxels second. The twin's bone gets neither;
    /// it is passed in for the joint.
    /// </summary>
    private static void BuildBone(VoxelBoneBlueprint blueprint, GameObject bone, Transform twinBone, Dictionary<string, Transform> physical,
        Color[] palette, Material material, VoxelPreparationSettings settings)
    {
        var size = new Vector3(blueprint.Size.X, blueprint.Size.Y, blueprint.Size.Z) * VoxelSize;
        // Recentres the box on the bone's own pivot: the chest's centre at y 1.35 and pivot at y
        // 1.2 give 0.15 above the bone.
        var boxCenter = blueprint.BoxCenter - blueprint.Pivot;
        // A little smaller than the lumps, so neighbouring limbs do not rub.
        blueprint.AddJoint(bone, physical, boxCenter, size * 0.9f, blueprint.Parent is null ? 200f : 30f, twinBone);
        blueprint.AddVoxelBone(bone, physical, palette, material, settings);
    }

    // An arm swing rig pinned to the twin's shoulder: the spread sweeps from behind, past the side, to the front.
    private static IKTargetController ArmRig(string name, AvatarIKGoal goal, Transform twin, Transform shoulder, float side)
    {
        var go = GameObject.CreateChild(name, twin);
        // Sets the world position after parenting, so the rig lands on the shoulder although it
        // hangs from the twin's root and not from the arm.
        go.Transform.Position = shoulder.Position;
        var source = GameObject.CreateChild("ChaseSource", go.Transform);
        var target = GameObject.CreateChild("ChaseTarget", go.Transform);
        // A guard pose in front of the shoulder, slightly outward and below it. Its length is
        // about 0.552, almost exactly ArmRange, so change the two together.
        var rest = new Vector3(side * 0.15f, -0.35f, 0.4f);
        source.Transform.LocalPosition = rest;
        target.Transform.LocalPosition = rest;
        // The pitch angles are multiplied by side and so mirrored: the right arm goes from 150 to
        // -10, the left from -150 to 10. The yaw is the same for both arms, 35 down to -25.
        var swing = new IKTargetControllerMoveBehaviourScriptableObject
        {
            Name = name + "Swing",
            FromPitchAngle = side * 150f,
            ToPitchAngle = side * -10f,
            PitchRotationSpeed = 9f,
            FromYawAngle = 35f,
            ToYawAngle = -25f,
            YawRotationSpeed = 13f,
            ChaseMultiplier = 0.35f,
        };
        var controller = go.AddComponent<IKTargetController>();
        controller.Configure(new IKTargetControllerSettings
        {
            Goal = goal,
            OriginAnchor = shoulder,
            ChaseSource = source.Transform,
            ChaseTarget = target.Transform,
            ArmRange = ArmRange,
            MoveBehaviour = swing,
        });
        return controller;
    }

    // Feet keep no swing of their own: without a move behaviour their rigs stay inert.
    private static IKTargetController FootRig(string name, AvatarIKGoal goal, Transform twin, Transform foot)
    {
        var go = GameObject.CreateChild(name, twin);
        go.Transform.Position = foot.Position;
        // Source and target keep their local zero position, so both rest on the foot itself.
        var source = GameObject.CreateChild("ChaseSource", go.Transform);
        var target = GameObject.CreateChild("ChaseTarget", go.Transform);
        var controller = go.AddComponent<IKTargetController>();
        controller.Configure(new IKTargetControllerSettings
        {
            Goal = goal,
            OriginAnchor = null,
            ChaseSource = source.Transform,
            ChaseTarget = target.Transform,
            ArmRange = ArmRange,
            MoveBehaviour = null,
        });
        return controller;
    }

    /// <summary>A bare fist: a trigger ball at the hand that relays what it touches, with a pooled spark for hits.</summary>
    public static WeaponNaked CreateFistTemplate()
    {
        var go = GameObject.CreateTemplate("Fist");
        // Among the configured layers WeaponLayer meets PartsLayer alone, so the fist's trigger
        // reports voxel lumps.
        go.Layer = WeaponLayer;
        var collider = go.AddComponent<SphereCollider>();
        // The hand's box is centred 0.1 below its pivot (0.85 against 0.95), so a fist placed on
        // the hand bone surrounds the glove and not the wrist.
        collider.Center = new Vector3(0f, -0.1f, 0f);
        collider.Radius = 0.2f;
        collider.IsTrigger = true;
        var broadcast = go.AddComponent<CollisionEventHandlersBroadcast>();
        var weapon = go.AddComponent<WeaponNaked>();
        // The fist moves and scales as one object, so both anchors are its own transform, and it
        // has no rigidbody to hand over.
        weapon.Configure(new WeaponBaseSettings
        {
            Broadcasts = new List<CollisionEventHandlersBroadcast> { broadcast },
            MoveAnchor = go.Transform,
            MoveAnchorRigidbody = null,
            ScaleAnchor = go.Transform,
            HitParticlePrefab = CreateHitParticle(),
        });
        return weapon;
    }

    // A quick yellow burst where a fist lands.
    private static ParticleEffect CreateHitParticle()
    {
        var effect = GameObject.CreateTemplate("HitSpark").AddComponent<ParticleEffect>();
        // Keeps the spark silent when it is created; it has to be played explicitly at the hit.
        effect.PlayOnAwake = false;
        effect.Duration = 0.3f;
        effect.BurstCount = 14;
        effect.StartLifetime = new FloatRange(0.15f, 0.35f);
        effect.StartSpeed = new FloatRange(3f, 6f);
        effect.StartSize = new FloatRange(0.06f, 0.14f);
        // Sparks shrink to a fifth, from 0.1 to 0.02 for example, while the end colour's zero
        // alpha fades them out.
        effect.EndSizeMultiplier = 0.2f;
        effect.StartColor = Color.FromHex("#FFE45C");
        effect.EndColor = Color.FromHex("#FF8A1F").WithAlpha(0f);
        effect.ShapeRadius = 0.1f;
        return effect;
    }

    // Cubes of the fighter's colour that tumble off where a lump breaks.
    private static DestructibleVoxelParticle CreateDebrisParticle(Constants.CharacterColorings coloring)
    {
        var go = GameObject.CreateTemplate("Debris" + coloring);
        var effect = go.AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Duration = 0.8f;
        effect.BurstCount = 8;
        effect.StartLifetime = new FloatRange(0.5f, 0.9f);
        effect.StartSpeed = new FloatRange(1.5f, 3.5f);
        // Close to one voxel, 0.1, so the cubes look like pieces of the lump.
        effect.StartSize = new FloatRange(0.06f, 0.12f);
        effect.GravityModifier = 1f;
        effect.StartColor = Color.FromHex(Colours[coloring].Main);
        effect.EndColor = Color.FromHex(Colours[coloring].Dark).WithAlpha(0f);
        effect.ShapeRadius = 0.15f;
        // The component sits on the same object as the effect set up above, so the returned
        // reference brings the burst with it.
        return go.AddComponent<DestructibleVoxelParticle>();
    }

    /// <summary>
    /// The root is three times as stiff and four times as heavy as a child. With these masses on
    /// the hips and the other fifteen bones, a fighter weighs 12 + 15 * 3 = 57.
    /// </summary>
    private static ActiveRagdollJointAttributes RootJointAttributes() => new()
    {
        AngularXDrivePositionSpring = 3000f,
        AngularYZDrivePositionSpring = 3000f,
        RigidbodyMass = 12f,
        RigidbodyDrag = 1f,
        RigidbodyAngularDrag = 2f,
    };

    /// <summary>
    /// Heavier limbs need stiffer drives to keep up with the twin, so tune mass and spring
    /// together.
    /// </summary>
    private static ActiveRagdollJointAttributes ChildJointAttributes() => new()
    {
        AngularXDrivePositionSpring = 1000f,
        AngularYZDrivePositionSpring = 1000f,
        RigidbodyMass = 3f,
        RigidbodyDrag = 0.5f,
        RigidbodyAngularDrag = 2f,
    };

    private static Color[] Palette(Constants.CharacterColorings coloring)
    {
        var (main, dark, light) = Colours[coloring];
        // A new array each call, so changing one palette leaves other fighters alone. Slot 0 and
        // those above Light keep the default Color. Belt, glove and shoe colours are the same in
        // every colouring.
        var palette = new Color[VoxelModel.PaletteSize];
        palette[Main] = Color.FromHex(main);
        palette[Dark] = Color.FromHex(dark);
        palette[Belt] = Color.FromHex("#2B2B33");
        palette[Glove] = Color.FromHex("#F4F4F0");
        palette[Shoe] = Color.FromHex("#3A3A44");
        palette[Light] = Color.FromHex(light);
        return palette;
    }

    /// <summary>The head block: one big voxel cube with the face on its front (+z), fixed to the head bone until it breaks off.</summary>
    private static DestructibleVoxelProxyBlockHead CreateHeadBlock(Constants.CharacterColorings coloring, Color[] palette, Material material)
    {
        var mesh = VoxelHeadBlock.CheckeredCube("BrawlerHead" + coloring, HeadSide, palette, Main, Light, VoxelSize, material);
        // Half the block's width, 6 * 0.1 * 0.5 = 0.3: the distance from its centre to each side.
        float half = HeadSide * VoxelSize * 0.5f;

        var go = GameObject.CreateTemplate("HeadBlock" + coloring);
        // The prepared mesh is centred on the block, like its box and face.
        VoxelHeadBlock.AddCubeRenderer(go, mesh, material);
        var box = go.AddComponent<BoxCollider>();
        // The single-value constructor fills all three axes, giving a 0.6 cube that matches the
        // mesh.
        box.Size = new Vector3(HeadSide * VoxelSize);
        var rigidbody = go.AddComponent<Rigidbody>();
        rigidbody.Mass = 2f;
        var head = go.AddComponent<DestructibleVoxelProxyBlockHead>();
        head.Configure(rigidbody, box);
        // The face lies at z 0.31, 0.01 in front of the cube's side, so the two surfaces do not
        // flicker into each other. Its size is 0.3 * 1.8 = 0.54, and even raised by 0.02 it ends
        // at y 0.29, just inside the block's edge at 0.3.
        VoxelHeadBlock.AddFace(head, new Vector3(0f, 0.02f, half + 0.01f), MathEx.Euler(0f, 180f, 0f), half * 1.8f, "BrawlerFace");
        return head;
    }
}
