using System.Collections;

namespace Engine;

/// <summary>
/// A component with an enabled flag and the per-step callbacks. Order of calls for one behaviour:
/// Awake (when its object first becomes active in a live scene) → OnEnable → Start (before its first
/// fixed step or frame) → every fixed step FixedUpdate, then contacts (OnTrigger*/OnCollision*) →
/// every frame Update → LateUpdate → OnDisable (disabled, deactivated or destroyed) → OnDestroy.
/// Behaviours added during a step start in the next step; destruction with Destroy happens at the end
/// of the frame. An exception thrown by a callback is logged with its stack and the frame goes on; a
/// repeating callback (FixedUpdate, Update, LateUpdate, the contact callbacks, OnAnimatorIK) that throws is
/// not called on that behaviour again, so a broken behaviour is reported once instead of every step.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Templates belong to no world: their flag is plain data until they are instantiated.
            GameObject.World?.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && Awoken;

    internal override bool IsEnabledSelf => _enabled;

    internal bool Started { get; set; }
    internal bool InUpdateLists { get; set; }

    /// <summary>When it was last registered with its world: the walks call behaviours in this order.</summary>
    [CloneIgnore] internal long WalkOrder;

    private bool _asleep;

    /// <summary>
    /// Set by a behaviour whose FixedUpdate, Update and LateUpdate would do nothing for now (and cleared the moment
    /// they would): the walks leave it out until then, and call it in its old place again.
    /// </summary>
    protected internal bool Asleep
    {
        get => _asleep;
        set
        {
            if (_asleep == value) return;
            _asleep = value;
            if (InUpdateLists) GameObject.World?.OnAsleepChanged(this);
        }
    }

    /// <summary>The repeating callbacks that threw and are no longer called.</summary>
    internal CallbackMask Failed { get; private set; }

    /// <summary>Reports <paramref name="callback"/>'s exception, with its stack, and switches that callback off for this behaviour.</summary>
    internal void Fail(CallbackMask callback, Exception e)
    {
        Failed |= callback;
        Log.Exception(e, $"[{GetType().Name}.{callback}] on \"{GameObject.Name}\" threw; {callback} is no longer called on it");
    }

    internal bool HasFailed(CallbackMask callback) => (Failed & callback) != 0;

    // Worked out on first use: copies made by the template cloner start from no constructor.
    [CloneIgnore] private CallbackMask _overridden;
    [CloneIgnore] private bool _overriddenKnown;

    /// <summary>The callbacks this behaviour's type overrides.</summary>
    internal CallbackMask Overridden
    {
        get
        {
            if (_overriddenKnown) return _overridden;
            _overridden = CallbackMaskCache.Of(GetType());
            _overriddenKnown = true;
            return _overridden;
        }
    }

    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>A joint on this object was torn; <paramref name="breakForce"/> is the force that tore it.</summary>
    protected internal virtual void OnJointBreak(float breakForce) { }

    /// <summary>The animator on this object runs its IK pass for a layer.</summary>
    protected internal virtual void OnAnimatorIK(int layerIndex) { }

    /// <summary>Starts a stepped sequence owned by this behaviour; it stops when the behaviour is disabled or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => World.Current.Coroutines.Stop(coroutine);

    public void StopAllCoroutines() => World.Current.Coroutines.StopAll(this);
}
