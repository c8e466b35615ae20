using System.Numerics;
using Engine;
using MeshVoxelization;

namespace Game;

/// <summary>
/// Drives a brawl: the player's fighter is pushed toward where the pointer presses, the others press
/// toward their nearest living opponent in short bursts, every fighter is stepped through its controller,
/// lumps knocked off a fighter go to the parts pool, and fighters that fall off the arena die.
/// </summary>
public sealed class BrawlerArena : Behaviour
{
    // Below this height a fighter has fallen off the arena; far below it, bodies and lumps are put away.
    private const float FallHeight = -3f;
    private const float PutAwayHeight = -20f;

    /// <summary>
    /// Where the camera sits relative to the middle of the fighters still standing: off the arena's end,
    /// so its long side runs up the portrait screen.
    /// </summary>
    public static readonly Vector3 CameraOffset = new(-7.5f, 6.5f, 0f);

    private readonly List<ParticipantController> _participants = new();
    // Shared with the parts pool by reference, so lumps only ever fly to fighters still standing.
    private readonly List<Character> _livingCharacters = new();
    private ParticipantController? _player;
    private VoxelPartsPool? _voxelPartsPool;
    private Camera? _camera;
    private Transform? _physicsRoot;
    private float _movePower = 900f;
    private float[] _nextDecisionTime = Array.Empty<float>();
    private bool[] _aiPressing = Array.Empty<bool>();
    private bool _roundOver;

    public IReadOnlyList<ParticipantController> Participants => _participants;
    public IReadOnlyList<Character> LivingCharacters => _livingCharacters;
    public ParticipantController? Player => _player;
    public VoxelPartsPool? VoxelPartsPool => _voxelPartsPool;

    /// <summary>
    /// Takes the fighters (already initialised by their controllers); <paramref name="player"/> among them is
    /// the pointer's, the rest are computer-driven. <paramref name="movePower"/> turns a unit direction into a push.
    /// </summary>
    public void Initialize(ParticipantController? player, List<ParticipantController> participants, VoxelPartsPool pool,
        Camera? camera, float movePower, Transform? physicsRoot)
    {
        _physicsRoot = physicsRoot;
        _player = player;
        _voxelPartsPool = pool;
        _camera = camera;
        _movePower = movePower;
        _participants.AddRange(participants);
        _nextDecisionTime = new float[participants.Count];
        _aiPressing = new bool[participants.Count];
        foreach (var participant in participants)
        {
            participant.SetCurrentMovePower(movePower);
            participant.SetOtherParticipantControllers(participants.Where(p => p != participant).ToList());
            var character = participant.ControlCharacter;
            if (character is null) continue;
            _livingCharacters.Add(character);
            var body = character.ControlDestructibleVoxelSkinnedMesh;
            if (body is not null) body.OnDestructedParts += parts => OnDestructedParts(character, parts);
            character.OnDamaged += (_, knockBack) =>
            {
                if (!knockBack) character.ControlDestructibleVoxelRagdoll?.Animator?.GetComponent<BrawlerAnimation>()?.PlayDamage();
            };
        }
        pool.Initialize(_livingCharacters);
    }

    private void OnDestructedParts(Character owner, DestructibleVoxelParts parts)
    {
        if (!owner.IsDead) _voxelPartsPool?.AddParts(owner, parts);
    }

    protected override void FixedUpdate()
    {
        SteerPlayer();
        for (int i = 0; i < _participants.Count; i++)
        {
            var participant = _participants[i];
            if (participant.IsDead)
            {
                PutAwayWhenFallen(participant);
                continue;
            }
            if (participant != _player) SteerComputer(i, participant);
            participant.DeterminantMovingAndAttacking();
            participant.ManualFixedUpdate();
            if (participant.ControlCharacter!.SpinePosition.Y < FallHeight) participant.ControlCharacter.ControlDestructibleVoxelRagdoll?.Dead();
        }
        _livingCharacters.RemoveAll(c => c == null || c.IsDead);
        if (!_roundOver && _livingCharacters.Count <= 1 && _participants.Count > 1)
        {
            _roundOver = true;
            Log.Info($"[BrawlerArena] round over - winner: {(_livingCharacters.Count == 1 ? _livingCharacters[0].Name : "none")}");
        }
    }

    // Falling things cost physics every step until they are gone.
    private static void PutAwayWhenFallen(ParticipantController participant)
    {
        var character = participant.ControlCharacter;
        if (character is null || !participant.GameObject.ActiveSelf || character.SpinePosition.Y > PutAwayHeight) return;
        participant.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var root = _physicsRoot;
        if (root is null) return;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i);
            if (child.Position.Y < PutAwayHeight && child.GetComponent<DestructibleVoxelParts>() is not null) Destroy(child.GameObject);
        }
    }

    private void SteerPlayer()
    {
        if (_player is null || _player.IsDead) return;
        if (!Input.GetMouseButton(0) || _camera is null)
        {
            _player.PointerUp();
            return;
        }
        var ray = _camera.ScreenPointToRay(Input.MousePosition);
        if (MathF.Abs(ray.Direction.Y) < 1e-4f) return;
        float t = -ray.Origin.Y / ray.Direction.Y;
        if (t <= 0f) return;
        var point = ray.Origin + ray.Direction * t;
        var from = _player.ControlCharacter!.SpinePosition;
        var dir = MathEx.Normalized(new Vector3(point.X - from.X, 0f, point.Z - from.Z));
        _player.PointerDown(dir);
    }

    // Short presses toward the nearest opponent, with pauses between them, so computer fighters charge and slide.
    private void SteerComputer(int index, ParticipantController participant)
    {
        float now = Time.FixedTime;
        if (now < _nextDecisionTime[index])
        {
            if (_aiPressing[index]) Press(participant);
            return;
        }
        _aiPressing[index] = !_aiPressing[index] && Nearest(participant) is not null;
        _nextDecisionTime[index] = now + (_aiPressing[index] ? GameRandom.Range(0.25f, 0.5f) : GameRandom.Range(0.4f, 1.1f));
        if (_aiPressing[index]) Press(participant);
        else participant.PointerUp();
    }

    private void Press(ParticipantController participant)
    {
        var target = Nearest(participant);
        if (target is null)
        {
            participant.PointerUp();
            return;
        }
        var d = target.SpinePosition - participant.ControlCharacter!.SpinePosition;
        participant.PointerDown(MathEx.Normalized(new Vector3(d.X, 0f, d.Z)));
    }

    private Character? Nearest(ParticipantController participant)
    {
        var self = participant.ControlCharacter;
        if (self is null) return null;
        Character? best = null;
        float bestDistance = float.MaxValue;
        foreach (var other in _livingCharacters)
        {
            if (other == self || other.IsDead) continue;
            float d = Vector3.DistanceSquared(other.SpinePosition, self.SpinePosition);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = other;
            }
        }
        return best;
    }

    protected override void LateUpdate()
    {
        if (_camera is null || _livingCharacters.Count == 0) return;
        var centre = Vector3.Zero;
        foreach (var c in _livingCharacters) centre += c.SpinePosition;
        centre /= _livingCharacters.Count;
        centre.Y = 0f;
        var t = _camera.Transform;
        var wanted = centre + CameraOffset;
        t.Position = Vector3.Lerp(t.Position, wanted, 0.08f);
        t.LookAt(centre + new Vector3(0f, 0.8f, 0f));
    }
}
