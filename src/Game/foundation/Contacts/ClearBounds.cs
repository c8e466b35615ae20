/*
 * Latches a player touch reported by the collision relay. Awake subscribes to the relay's
 * trigger-enter event, so Configure must supply the relay first. The handler then sets a flag that
 * nothing here clears, and FixedUpdate passes that flag to the watcher.
 */
using Engine;

namespace Utilities;

/// <summary>Latches the first touch by the player and feeds it to a rising-edge watcher every fixed step.</summary>
public sealed class ClearBounds : Behaviour
{
    private const string PlayerTag = "Player";

    private CollisionEventHandlersBroadcast? _collisionEventHandlersBroadcast;
    private bool _isHitted;
    private FlagWatcher? _isHittedFlagWatcher;

    internal void Configure(CollisionEventHandlersBroadcast collisionEventHandlersBroadcast) =>
        _collisionEventHandlersBroadcast = collisionEventHandlersBroadcast;

    internal bool IsHitted => _isHitted;
    internal FlagWatcher? IsHittedFlagWatcher => _isHittedFlagWatcher;

    protected override void Awake()
    {
        if (_collisionEventHandlersBroadcast != null)
            _collisionEventHandlersBroadcast.OnTriggerEnterHandler += OnTriggerEnterHandler;
        else
            Log.Error($"[ClearBounds.Awake] no collision event relay - obj name: {Name}");
        _isHittedFlagWatcher = new FlagWatcher(false, true);
    }

    /// <summary>
    /// The handler only sets the flag, so a touch reaches the watcher at the next fixed step, not
    /// inside the contact callback.
    /// </summary>
    protected override void FixedUpdate() => _isHittedFlagWatcher?.Watch(_isHitted);

    // Subscribed once, when created: re-enabling does not subscribe again.
    protected override void OnDisable()
    {
        if (_collisionEventHandlersBroadcast != null)
            _collisionEventHandlersBroadcast.OnTriggerEnterHandler -= OnTriggerEnterHandler;
    }

    private void OnTriggerEnterHandler(Collider other, Collider self)
    {
        // Other tags leave the flag as it is, and repeated player touches change nothing.
        if (other.CompareTag(PlayerTag)) _isHitted = true;
    }
}
