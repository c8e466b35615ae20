using System.Numerics;
using Engine;
using MeshVoxelization;
using Utilities;
using Utilities.Scripts;

namespace Game;

/// <summary>
/// The runner's camera and feedback: a virtual camera that glides after the ball (through a
/// <see cref="VirtualCameraController"/>) and looks down the track ahead of it, its x pinned to the
/// track's centre line; a brain that moves the real camera; a short camera shake and a global hit stop
/// for hits; and the polygon sea beside the track, which changes colour when a level starts.
/// The real camera becomes a child of the brain's object so that the shake can jitter it locally while
/// the brain places the rig.
/// </summary>
public sealed class PresentationRig : Behaviour
{
    /// <summary>Where the camera stands from the ball: behind and above, looking down about 30 degrees.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 9f, -9.5f);

    /// <summary>How far ahead of the ball, on the track's centre line, the camera looks.</summary>
    public const float LookAheadDistance = 8f;

    /// <summary>What the ball's trigger touches when it hits a crowd figure (a flick of the camera).</summary>
    public static readonly string[] CrowdHitTags = { CrowdCharacter.TAG_NAME };

    /// <summary>What it touches when it hits a voxel enemy (a thump and a hit stop).</summary>
    public static readonly string[] EnemyHitTags = { EnemyContent.PartsTagName, EnemyContent.JointTagName };

    // Hit stops closer together than this (real seconds) are skipped: a crowd is many hits in a row.
    private const float HitStopInterval = 0.6f;

    // Per unit of ball scale above 1 the camera backs off this much more, so a big ball leaves the track ahead in view.
    private const float SizePull = 0.22f;

    // Fraction of the way to a new centre line per fixed step when the track shifts sideways.
    private const float CenterChase = 0.06f;

    /// <summary>
    /// How much of the ball's sideways distance from the centre line the camera follows: enough that the
    /// ball and its number stay on screen at either edge, little enough that the track still reads as fixed.
    /// </summary>
    public const float SideFollow = 0.55f;

    /// <summary>
    /// Where the camera swings to from the ball when it celebrates: ahead and to the right, looking back at
    /// it. It gets there round the ball, at about the same distance, so the ball stays in the picture.
    /// </summary>
    public static readonly Vector3 CelebrateOffset = CelebrateSwing(1f);

    private const float CelebrateYawDegrees = 140f;
    private const float CelebrateHeight = 4.2f;
    private const float CelebrateDistance = 10.5f;

    // Seconds of the swing from behind the ball to the celebration view.
    private const float CelebrateSwingTime = 1.1f;

    private VirtualCameraController? _controller;
    private Transform? _ball;
    private Transform? _fallPoint;
    private float _celebrateBlend;
    private VirtualCameraXLock? _xLock;
    private Transform? _lookAhead;
    private ObjectShake? _crowdShake;
    private ObjectShake? _enemyShake;
    private GlobalHitStopperObj? _hitStopper;
    private PolygonSeaController? _sea;
    private Camera? _camera;
    private CollisionEventHandlersBroadcast? _relay;
    private ITrackCenterLine? _track;
    private IFollowedLevels? _levels;
    private Rigidbody? _followedBody;
    private TargetValueChaserV1 _centerX = new(0f, CenterChase, 0f);
    private HashSet<string> _lightHitTags = new(StringComparer.Ordinal);
    private HashSet<string> _heavyHitTags = new(StringComparer.Ordinal);
    private float _lastHitStopTime = float.NegativeInfinity;
    private int _shownLevel = -1;
    private float _trackCenterX;

    public VirtualCameraController? Controller => _controller;
    public VirtualCamera? VirtualCamera => _controller?.VirtualCamera;
    public GlobalHitStopperObj? HitStopper => _hitStopper;
    public PolygonSeaController? Sea => _sea;
    public Transform? Ball => _ball;

    /// <summary>The centre line the camera keeps to now (it glides when the track shifts).</summary>
    public float CenterX => _centerX.GetCurrentValue();

    /// <summary>
    /// Builds the rig around <paramref name="camera"/> with the track's centre line at
    /// <paramref name="trackCenterX"/> (until a followed level's track says otherwise) and the sea's
    /// surface at <paramref name="seaLevel"/>. The rig joins the camera's tree (beside it), so a camera
    /// inside a template gets a rig inside that template.
    /// </summary>
    public static PresentationRig AttachTo(Camera camera, float trackCenterX = 0f, float seaLevel = -1.2f)
    {
        var parent = camera.Transform.Parent;
        var root = parent is null ? new GameObject("Presentation Rig") : GameObject.CreateChild("Presentation Rig", parent);
        root.SetActive(false);
        var rig = root.AddComponent<PresentationRig>();
        rig._camera = camera;
        rig._trackCenterX = trackCenterX;
        rig._centerX.Sync(trackCenterX);

        var brainObject = GameObject.CreateChild("Camera Brain", root.Transform);
        brainObject.AddComponent<VirtualCameraBrain>();
        brainObject.Transform.SetPositionAndRotation(camera.Transform.Position, camera.Transform.Rotation);
        camera.Transform.SetParent(brainObject.Transform, worldPositionStays: false);
        camera.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);

        var vcam = GameObject.CreateChild("Virtual Camera", root.Transform).AddComponent<VirtualCamera>();
        vcam.FollowOffset = CameraOffset;
        vcam.FollowDamping = new Vector3(0.15f, 0.25f, 0.05f);
        vcam.AimDamping = 0.15f;
        vcam.AimDeadZoneAngle = 0.5f;
        rig._xLock = vcam.GameObject.AddComponent<VirtualCameraXLock>();
        rig._xLock.m_XPosition = trackCenterX;

        var start = GameObject.CreateChild("Start", root.Transform).Transform;
        rig._lookAhead = GameObject.CreateChild("Look Ahead", root.Transform).Transform;
        rig._fallPoint = GameObject.CreateChild("Fall Point", root.Transform).Transform;

        var controller = root.AddComponent<VirtualCameraController>();
        controller.Configure(vcam, start, rig._lookAhead,
            realFollowTarget: GameObject.CreateChild("Follow Proxy", root.Transform).Transform,
            realLookAtTarget: GameObject.CreateChild("Look At Proxy", root.Transform).Transform);
        controller.FollowChaserDeltaMultiplier = 0.25f;
        controller.LookAtChaserDeltaMultiplier = 0.2f;
        rig._controller = controller;

        // Two shakes of the camera: a flick for crowds, a thump for enemies. Each decays within a quarter second.
        rig._crowdShake = Shake(root, camera.Transform, 0.05f, 0.004f);
        rig._enemyShake = Shake(root, camera.Transform, 0.14f, 0.012f);

        var stopper = root.AddComponent<GlobalHitStopperObj>();
        stopper.Configure(enabledHitStop: true, hitStopRealDelayTime: 0.07f, hitStopDelayTimeScale: 0.25f);
        rig._hitStopper = stopper;

        rig._sea = PresentationContent.CreateSea(new Vector3(trackCenterX, seaLevel, 60f), start, root.Transform);

        root.SetActive(true);
        return rig;
    }

    private static ObjectShake Shake(GameObject root, Transform target, float intensity, float decay)
    {
        var shake = root.AddComponent<ObjectShake>();
        shake.Configure(target, intensity, decay);
        return shake;
    }

    /// <summary>
    /// Follows the ball of whatever level <paramref name="levels"/> runs: each new level's ball is
    /// picked up on the next fixed step, with its contacts, its track and its sea colour.
    /// </summary>
    public PresentationRig FollowLevels(IFollowedLevels levels)
    {
        _levels = levels;
        return this;
    }

    /// <summary>
    /// Points the rig at a new ball: the camera cuts to it and glides after it from then on, keeping to
    /// the centre line of <paramref name="track"/> (or the rig's own when there is none); the sea
    /// follows it; and trigger contacts reported by <paramref name="relay"/> with one of the given tags give
    /// feedback (light: a flick; heavy: a thump and a hit stop).
    /// </summary>
    public void Follow(Transform ball, CollisionEventHandlersBroadcast? relay, IEnumerable<string> lightHitTags,
        IEnumerable<string> heavyHitTags, ITrackCenterLine? track = null)
    {
        if (_controller == null || _sea == null) return;
        _ball = ball;
        _celebrateBlend = 0f;
        _track = track;
        _centerX.Sync(CenterLineAt(ball.Position.Z));
        PlaceLookAhead(ball);
        _controller.SetFollowTarget(ball);
        _controller.SetLookAtTarget(_lookAhead!);
        // A new level starts far from where the last one ended: cut rather than fly back over it.
        _controller.SyncToTargets();
        if (_controller.VirtualCamera != null) _controller.VirtualCamera.PreviousStateIsValid = false;
        _sea.OffsetTarget = ball;

        if (_relay != null) _relay.OnTriggerEnterHandler -= OnBallTriggerEnter;
        _relay = relay;
        if (_relay != null) _relay.OnTriggerEnterHandler += OnBallTriggerEnter;
        _lightHitTags.Clear();
        _lightHitTags.UnionWith(lightHitTags);
        _heavyHitTags.Clear();
        _heavyHitTags.UnionWith(heavyHitTags);
        // Everything not tagged (the track itself) would otherwise count as a hit on every step.
        _lightHitTags.Remove(GameObject.UntaggedTag);
        _heavyHitTags.Remove(GameObject.UntaggedTag);
    }

    /// <summary>
    /// Fades the sea to the colour of <paramref name="levelIndex"/> (once per level): the level's own sea and
    /// sky when it has them, else the next of the shared sea colours.
    /// </summary>
    public void ShowLevel(int levelIndex, LevelSurroundings? surroundings = null)
    {
        if (_sea == null || levelIndex == _shownLevel) return;
        _shownLevel = levelIndex;
        if (surroundings is { } s)
        {
            _sea.SetBaseColor(s.Sea);
            if (_camera != null)
            {
                _camera.SkyTopColor = s.SkyTop;
                _camera.SkyHorizonColor = s.SkyHorizon;
            }
            return;
        }
        var colors = PresentationContent.SeaColors;
        _sea.SetBaseColor(colors[(levelIndex % colors.Length + colors.Length) % colors.Length]);
    }

    /// <summary>Feedback for one hit: a camera flick, or for a heavy hit a thump with a hit stop.</summary>
    public void Hit(bool heavy)
    {
        if (!heavy)
        {
            _crowdShake?.BeginShake();
            return;
        }
        _enemyShake?.BeginShake();
        float now = Time.RealtimeSinceStartup;
        if (_hitStopper == null || now - _lastHitStopTime < HitStopInterval) return;
        _lastHitStopTime = now;
        _hitStopper.StartDelay();
    }

    protected override void FixedUpdate()
    {
        if (_levels is not null) PickUpLevel(_levels);
        var ball = _ball;
        var vcam = VirtualCamera;
        if (ball == null || ball.IsDestroyed || vcam == null || _xLock == null || _controller == null) return;
        var moment = _levels?.CurrentMoment ?? CameraMoment.Follow;
        if (moment == CameraMoment.WatchFall)
        {
            WatchFall(ball);
            return;
        }
        _centerX.SetTargetValue(CenterLineAt(ball.Position.Z + LookAheadDistance));
        _centerX.Update();
        _celebrateBlend = moment == CameraMoment.Celebrate ? MathF.Min(1f, _celebrateBlend + Time.FixedDeltaTime / CelebrateSwingTime) : 0f;
        float swing = _celebrateBlend * _celebrateBlend * (3f - 2f * _celebrateBlend);
        var offset = CelebrateSwing(swing) * (1f + SizePull * MathF.Max(0f, ball.LossyScale.X - 1f));
        // The x lock replaces the camera's x, so the swing's sideways part is added to it here.
        _xLock.m_XPosition = SideFollowX(ball) + offset.X;
        vcam.FollowOffset = offset;
        PlaceLookAhead(ball);
        // Looking at a point above the ball keeps it low in the frame, clear of the result ribbon.
        if (swing > 0f) _lookAhead!.Position = Vector3.Lerp(_lookAhead.Position, ball.Position + new Vector3(0f, 0.9f * ball.LossyScale.X, 0f), MathF.Sqrt(swing));
    }

    /// <summary>The camera's offset from the ball a part <paramref name="swing"/> (0 to 1) of the way round from behind it to the celebration view.</summary>
    private static Vector3 CelebrateSwing(float swing)
    {
        float yaw = CelebrateYawDegrees * MathF.PI / 180f * swing;
        float distance = -CameraOffset.Z + (CelebrateDistance + CameraOffset.Z) * swing;
        float height = CameraOffset.Y + (CelebrateHeight - CameraOffset.Y) * swing;
        return new Vector3(distance * MathF.Sin(yaw), height, -distance * MathF.Cos(yaw));
    }

    /// <summary>The camera stops where the ball left the track and tilts down to watch it drop into the sea.</summary>
    private void WatchFall(Transform ball)
    {
        if (!ReferenceEquals(_controller!.FollowTarget, _fallPoint))
        {
            var p = ball.Position;
            _fallPoint!.Position = new Vector3(p.X, 0.5f, p.Z);
            _controller.SetFollowTarget(_fallPoint);
        }
        _xLock!.m_XPosition = SideFollowX(_fallPoint!);
        _lookAhead!.Position = ball.Position;
    }

    private void PickUpLevel(IFollowedLevels levels)
    {
        if (levels.CurrentBall is not { } body) return;
        if (ReferenceEquals(body, _followedBody) || body.IsDestroyed) return;
        _followedBody = body;
        Follow(body.Transform, levels.CurrentBallContacts, CrowdHitTags, EnemyHitTags, levels.CurrentTrack);
        ShowLevel(levels.CurrentLevelIndex, levels.CurrentSurroundings);
    }

    private float CenterLineAt(float z) => _track is not null && _track.TryGetCenterLineAt(z, out float x) ? x : _trackCenterX;

    private void PlaceLookAhead(Transform ball)
    {
        var p = ball.Position;
        _lookAhead!.Position = new Vector3(SideFollowX(ball), p.Y, p.Z + LookAheadDistance);
    }

    private float SideFollowX(Transform ball)
    {
        float center = _centerX.GetCurrentValue();
        return center + SideFollow * (ball.Position.X - center);
    }

    private void OnBallTriggerEnter(Collider other, Collider self)
    {
        var tag = other.GameObject.Tag;
        if (_heavyHitTags.Contains(tag)) Hit(heavy: true);
        else if (_lightHitTags.Contains(tag)) Hit(heavy: false);
    }

    protected override void OnDestroy()
    {
        if (_relay != null) _relay.OnTriggerEnterHandler -= OnBallTriggerEnter;
    }
}
