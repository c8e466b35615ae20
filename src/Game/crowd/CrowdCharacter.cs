using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;
using GPUAnimationBaker;
using Utilities;

namespace Game;

/// <summary>
/// One member of a crowd: a baked-animation figure that stands where it was spawned, running in place.
/// Run over by the ball it becomes a falling solid body with a trail, reports its death once, and
/// destroys itself <c>_autoDestoryDuration</c> seconds later. The template is tagged "CrowdCharacter",
/// sits on the layer "Character", and starts with a trigger collider and a body without gravity.
/// </summary>
public sealed class CrowdCharacter : Behaviour
{
    public const string TAG_NAME = "CrowdCharacter";

    internal bool _initializeOnAwake;
    internal GPUAnimationController? _gpuAnimationController;
    internal Rigidbody? _rigidbody;
    internal Collider? _collider;
    internal TrailRenderer? _trailRenderer;
    internal float _blownAwayMinForce = 60f;
    internal float _blownAwayMaxForce = 80f;
    internal float _blownAwayMinForward = 0.2f;
    internal float _blownAwayMaxForward = 0.4f;
    internal float _blownAwayMinUp = 0.2f;
    internal float _blownAwayMaxUp = 0.4f;
    internal float _blownAwayTorquePower = 10f;
    internal float _autoDestoryDuration = 4f;

    private bool _isInitialized;
    private bool _isDead;
    private Utilities.Timer? _killSelfTimer;
    // Made at initialisation, while the level loads, and started at death.
    [CloneIgnore] private Utilities.Timer? _deathTimer;
    private FlagWatcher _onDeadFlagWatcher = new(false, true);
    // While dozing the body is out of the simulation and the collider is off: out of every physics pass.
    [CloneIgnore] private bool _dozing;
    [CloneIgnore] private Vector4 _palette;

    /// <summary>Run once, at death, with this character.</summary>
    public event Action<CrowdCharacter>? OnDead;

    public Vector3 Position => _rigidbody != null ? _rigidbody.Position : Transform.Position;
    public bool IsDead => _isDead;

    /// <summary>True while the character stands outside physics, waiting for its crowd to be approached.</summary>
    public bool IsDozing => _dozing;
    public bool IsInitialized => _isInitialized;
    public bool OnDeadFlagged => _onDeadFlagWatcher.IsFlagged;
    public float BlownAwayMinForce => _blownAwayMinForce;
    public float BlownAwayMaxForce => _blownAwayMaxForce;
    public float BlownAwayMinForward => _blownAwayMinForward;
    public float BlownAwayMaxForward => _blownAwayMaxForward;
    public float BlownAwayMinUp => _blownAwayMinUp;
    public float BlownAwayMaxUp => _blownAwayMaxUp;
    public float BlownAwayTorquePower => _blownAwayTorquePower;
    public GPUAnimationController? GPUAnimationController => _gpuAnimationController;

    /// <summary>The colour combination set at initialisation ("_ColorPalette").</summary>
    public Vector4 Palette => _palette;

    public static bool TryGetComponentByTag(GameObject obj, [NotNullWhen(true)] out CrowdCharacter? character) =>
        TagLookup.TryGetComponent(obj, TAG_NAME, 0, out character);

    protected override void Awake()
    {
        if (_initializeOnAwake) Initialize(false);
    }

    public void Initialize(bool enabledPhysics)
    {
        var player = _gpuAnimationController!;
        player.Initialize();
        if (!enabledPhysics)
        {
            Destroy(_rigidbody);
            _rigidbody = null;
            _collider!.IsTrigger = true;
        }
        player.PlayAnimation("Run");
        player.SetAnimationOffset(GameRandom.Range(0f, 1f));
        _palette = ColorPalette.Random();
        player.UpdateMaterialVector(ColorPalette.PropertyName, _palette);
        if (_trailRenderer != null) _trailRenderer.Enabled = false;
        _deathTimer ??= new Utilities.Timer(_autoDestoryDuration);
        _isInitialized = true;
        Settle();
    }

    /// <summary>Takes a standing character out of physics until <see cref="WakeUp"/> (its crowd's wake volume calls it).</summary>
    internal void Doze()
    {
        if (_dozing || _isDead || _rigidbody == null) return;
        _rigidbody.Simulated = false;
        // Built now, while the level loads: waking in play then makes no shape.
        _collider!.PrepareShape();
        _collider.Enabled = false;
        _dozing = true;
    }

    /// <summary>Brings back the body (as the template has it: no gravity, at rest) and the trigger collider.</summary>
    public void WakeUp()
    {
        if (!_dozing) return;
        _dozing = false;
        _rigidbody!.Simulated = true;
        _collider!.Enabled = true;
    }

    public void RunOvered(Vector3 force, Vector3 torque)
    {
        WakeUp();
        _gpuAnimationController!.PlayAnimation("Run");
        var body = _rigidbody!;
        body.AddForce(force, ForceMode.Impulse);
        body.UseGravity = true;
        body.AddTorque(torque, ForceMode.Force);
        _collider!.IsTrigger = false;
        Dead();
    }

    private void Dead()
    {
        _isDead = true;
        // A standing member may have been played and drawn by its crowd's batch: from now on it does both itself.
        if (_gpuAnimationController is { } player)
        {
            player.PlayedByCrowd = false;
            if (player.MeshRenderer is { } renderer) renderer.Enabled = true;
        }
        if (_trailRenderer != null) _trailRenderer.Enabled = true;
        _killSelfTimer = _deathTimer ?? new Utilities.Timer(_autoDestoryDuration);
        _killSelfTimer.SetDuration(_autoDestoryDuration);
        _killSelfTimer.Start(Time.FixedTime);
        Settle();
        OnDead?.Invoke(this);
    }

    protected override void Update()
    {
        if (!_isInitialized) return;
        _onDeadFlagWatcher.Watch(_isDead);
        var timer = _killSelfTimer;
        if (timer is not null)
        {
            timer.ManualUpdate();
            if (timer.Rate < 1f) return;
            Destroy(GameObject);
            timer.Stop();
            _killSelfTimer = null;
        }
        Settle();
    }

    // A standing member's frame repeats itself (the watcher sees the same flag, no timer runs) until it dies or is
    // set up: it leaves the update walk until then.
    private void Settle() => Asleep = _isInitialized && _killSelfTimer is null &&
        _onDeadFlagWatcher.CurrentFlag == _isDead && !_onDeadFlagWatcher.IsFlagged;
}
