/*
 * Lets only one gate of a pair count. Awake shows or hides each gate by its enabled flag, then
 * subscribes to the enabled ones; the first OnThroughGate event to arrive is passed on to the
 * player and later ones are dropped. Configure must run before Awake, which uses the gates and
 * flags.
 */
using Engine;

namespace Game;

/// <summary>A pair of gates across the track: the first one the ball passes is applied, and the pair closes for good.</summary>
public sealed class GateManager : Behaviour
{
    private Gate? _leftGate;
    private Gate? _rightGate;
    private bool _enabledLeftGate = true;
    private bool _enabledRightGate = true;
    private bool _isThrough;

    internal Gate? LeftGate => _leftGate;
    internal Gate? RightGate => _rightGate;
    internal bool EnabledLeftGate => _enabledLeftGate;
    internal bool EnabledRightGate => _enabledRightGate;
    internal bool IsThrough => _isThrough;

    internal void Configure(Gate left, Gate right, bool enabledLeftGate, bool enabledRightGate)
    {
        _leftGate = left;
        _rightGate = right;
        _enabledLeftGate = enabledLeftGate;
        _enabledRightGate = enabledRightGate;
    }

    protected override void Awake()
    {
        ToggleGateActive();
        Initialize();
    }

    public void ToggleGateActive()
    {
        if (_leftGate != null) _leftGate.GameObject.SetActive(_enabledLeftGate);
        if (_rightGate != null) _rightGate.GameObject.SetActive(_enabledRightGate);
    }

    public void Initialize()
    {
        if (_leftGate != null && _enabledLeftGate) _leftGate.OnThroughGate += OnThroughGate;
        if (_rightGate != null && _enabledRightGate) _rightGate.OnThroughGate += OnThroughGate;
    }

    private void OnThroughGate(Player player, Gate gate)
    {
        Log.Info($"[GateManager.OnThroughGate] check through gate...: {gate}");
        if (_isThrough) return;
        Log.Info($"[GateManager.OnThroughGate] on through gate: {gate}");
        // Set before the player is told, so that a second contact, even one raised while
        // ThroughGate is running, finds the pair closed. Nothing here resets it; a reloaded level
        // brings a new pair.
        _isThrough = true;
        player.ThroughGate(gate);
    }
}
