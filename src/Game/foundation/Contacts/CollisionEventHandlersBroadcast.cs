using Engine;

namespace Utilities;

/// <summary>
/// Re-raises the contacts of the collider beside it as events any object can subscribe to, each carrying
/// the contact and this collider. Collision stay is never raised.
/// </summary>
public sealed class CollisionEventHandlersBroadcast : Behaviour
{
    private Collider? _collider;

    public event Action<Collision, Collider>? OnCollisionEnterHandler;
    // Subscribers may add to it, but collision stay is deliberately never relayed.
#pragma warning disable CS0067
    public event Action<Collision, Collider>? OnCollisionStayHandler;
#pragma warning restore CS0067
    public event Action<Collision, Collider>? OnCollisionExitHandler;
    public event Action<Collider, Collider>? OnTriggerEnterHandler;
    public event Action<Collider, Collider>? OnTriggerStayHandler;
    public event Action<Collider, Collider>? OnTriggerExitHandler;

    public Collider? TargetCollider => _collider;

    /// <summary>
    /// Finds the collider on this object. Components that depend on the relay call it again from their own
    /// creation step, so the order in which components wake does not matter.
    /// </summary>
    public void Initialize() => _collider = GetComponent<Collider>();

    protected override void Awake() => Initialize();

    protected override void OnTriggerEnter(Collider other) => OnTriggerEnterHandler?.Invoke(other, Self);
    protected override void OnTriggerStay(Collider other) => OnTriggerStayHandler?.Invoke(other, Self);
    protected override void OnTriggerExit(Collider other) => OnTriggerExitHandler?.Invoke(other, Self);
    protected override void OnCollisionEnter(Collision collision) => OnCollisionEnterHandler?.Invoke(collision, Self);
    protected override void OnCollisionExit(Collision collision) => OnCollisionExitHandler?.Invoke(collision, Self);

    // A contact arrives through a collider on this object, so one exists even if it was added after Awake.
    private Collider Self
    {
        get
        {
            if (_collider == null) Initialize();
            return _collider!;
        }
    }
}
