using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Utilities;

/// <summary>
/// Marks a trigger volume with a kind. The relay's collider sits on a child object, which this component
/// tags so that whatever touches it can find the volume through <see cref="TryGetComponentByTag"/>.
/// </summary>
public class TriggerBounds : Behaviour
{
    public enum TriggerType
    {
        Goal = 0,
        Restart = 1,
        Damage = 2,
        Dead = 3,
        Fall = 4,
        Buoyancy = 5,
    }

    public const string TAG_NAME = "TriggerBounds";

    private TriggerType _boundsTriggerType;
    private CollisionEventHandlersBroadcast? _collisionEventHandlersBroadcast;

    public TriggerType BoundsTriggerType => _boundsTriggerType;

    internal void Configure(TriggerType boundsTriggerType, CollisionEventHandlersBroadcast collisionEventHandlersBroadcast)
    {
        _boundsTriggerType = boundsTriggerType;
        _collisionEventHandlersBroadcast = collisionEventHandlersBroadcast;
    }

    protected override void Awake()
    {
        if (_collisionEventHandlersBroadcast == null)
        {
            Log.Error($"[TriggerBounds.Awake] no collision event relay - obj name: {Name}");
            return;
        }
        _collisionEventHandlersBroadcast.Initialize();
        _collisionEventHandlersBroadcast.OnTriggerEnterHandler += OnTriggerEnterHandler;
        var target = _collisionEventHandlersBroadcast.TargetCollider;
        if (target == null)
        {
            Log.Error($"[TriggerBounds.Awake] no collider beside the relay - obj name: {Name}");
            return;
        }
        target.Tag = TAG_NAME;
    }

    protected override void OnDestroy()
    {
        if (_collisionEventHandlersBroadcast != null)
            _collisionEventHandlersBroadcast.OnTriggerEnterHandler -= OnTriggerEnterHandler;
    }

    public virtual void OnTriggerEnterHandler(Collider other, Collider self)
    {
    }

    /// <summary>The volume whose relay collider is <paramref name="obj"/>: tagged "TriggerBounds", component on the parent.</summary>
    public static bool TryGetComponentByTag(GameObject obj, [NotNullWhen(true)] out TriggerBounds? triggerBounds) =>
        TagLookup.TryGetComponent(obj, TAG_NAME, 1, out triggerBounds);
}
