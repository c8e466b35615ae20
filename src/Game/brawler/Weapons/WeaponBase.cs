using System.Numerics;
using ActiveRagdoll;
using Engine;
using Utilities;

namespace Game;

/// <summary>
/// A weapon a brawler character carries on one of its body anchors. While it may attack it relays the
/// contacts of its colliders to its owner through <see cref="OnAttacked"/>; it holds the damage its hits
/// deal, emits pooled hit particles, and stops attacking for good when the ragdoll joint carrying it breaks.
/// </summary>
public class WeaponBase : Behaviour
{
    private List<CollisionEventHandlersBroadcast> _collisionEventHandlersBroadcasts = new();
    private Transform? _moveAnchor;
    private Rigidbody? _moveAnchorRigidbody;
    private Transform? _scaleAnchor;
    private ParticleEffect? _hitParticlePrefab;
    private int _hitParticlPoolNum = 5;
    private float _defaultDamageValue = 10f;
    private float _attackingDamageValue = 20f;

    /// <summary>Raised with (this weapon, the other collider, the weapon's own collider) for each contact while it can attack.</summary>
    public event Action<WeaponBase, Collider, Collider>? OnAttacked;

    private bool _allowAttack = true;
    private Character? _owner;
    [CloneIgnore] private GameObjectPool<ParticleEffect>? _particleSystemPool;
    private ActiveRagdollJoint? _constraintJoint;
    private bool _canAttack = true;

    public Transform? MoveAnchor => _moveAnchor;
    public Rigidbody? MoveAnchorRigidbody => _moveAnchorRigidbody;
    public float DefaultDamageValue => _defaultDamageValue;
    public float AttackingDamageValue => _attackingDamageValue;
    public bool CanAttack => _canAttack && _allowAttack;
    public Character? Owner => _owner;
    public ActiveRagdollJoint? ConstraintJoint => _constraintJoint;
    public GameObjectPool<ParticleEffect>? ParticleSystemPool => _particleSystemPool;

    /// <summary>Template set-up.</summary>
    internal void Configure(in WeaponBaseSettings settings)
    {
        _collisionEventHandlersBroadcasts = settings.Broadcasts;
        _moveAnchor = settings.MoveAnchor;
        _moveAnchorRigidbody = settings.MoveAnchorRigidbody;
        _scaleAnchor = settings.ScaleAnchor;
        _hitParticlePrefab = settings.HitParticlePrefab;
        _hitParticlPoolNum = settings.HitParticlPoolNum;
        _defaultDamageValue = settings.DefaultDamageValue;
        _attackingDamageValue = settings.AttackingDamageValue;
    }

    public virtual void Initialize(Character owner, bool allowAttack, float damageMultiplier)
    {
        _owner = owner;
        _allowAttack = allowAttack;
        _defaultDamageValue *= damageMultiplier;
        _attackingDamageValue *= damageMultiplier;
        if (_hitParticlePrefab is not null)
        {
            var physicsRoot = ServiceLocator.Instance?.Resolve<PhysicsRoot>();
            _particleSystemPool = new GameObjectPool<ParticleEffect>(_hitParticlePrefab, _hitParticlPoolNum,
                physicsRoot != null ? physicsRoot.Transform : null);
        }
        ListUtilities.EachExec(_collisionEventHandlersBroadcasts, b =>
        {
            b.OnTriggerEnterHandler += OnTriggerEnterHandler;
            b.OnCollisionEnterHandler += OnCollisionEnterHandler;
        });
        _constraintJoint = SearchJointInParent();
        if (_constraintJoint is not null) _constraintJoint.OnBroken += OnBrokenJointHandler;
    }

    public void OnTriggerEnterHandler(Collider other, Collider self)
    {
        if (CanAttack) OnAttacked?.Invoke(this, other, self);
    }

    public void OnCollisionEnterHandler(Collision collision, Collider self)
    {
        if (CanAttack) OnAttacked?.Invoke(this, collision.Collider, self);
    }

    public void OnBrokenJointHandler(ActiveRagdollJoint joint) => _canAttack = false;

    public void EmitHitParticle(Vector3 p)
    {
        Log.Info($"[WeaponBase.EmitHitParticle] p: {p} has pool: {_particleSystemPool is not null}");
        var particle = _particleSystemPool?.PickObject();
        if (particle is null) return;
        particle.Transform.Position = p;
        particle.Stop();
        particle.Clear();
        particle.Play();
    }

    public void SetScale(float s)
    {
        if (_scaleAnchor is not null) _scaleAnchor.LocalScale = new Vector3(s, s, s);
    }

    public void SetAttackingDamageValue(float value) => _attackingDamageValue = value;

    /// <summary>Stepped by the owner every fixed step; a plain weapon has nothing to do.</summary>
    public virtual void ManualFixedUpdate()
    {
    }

    /// <summary>The first active-ragdoll joint on the weapon's parent or an ancestor of it; none at the root.</summary>
    public ActiveRagdollJoint? SearchJointInParent() => Transform.Parent?.GameObject.GetComponentInParent<ActiveRagdollJoint>();

    protected override void OnDestroy()
    {
        ListUtilities.EachExec(_collisionEventHandlersBroadcasts, b =>
        {
            if (b == null) return;
            b.OnTriggerEnterHandler -= OnTriggerEnterHandler;
            b.OnCollisionEnterHandler -= OnCollisionEnterHandler;
        });
        if (_constraintJoint is not null) _constraintJoint.OnBroken -= OnBrokenJointHandler;
    }
}
