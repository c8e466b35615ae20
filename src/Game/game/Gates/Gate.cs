/*
 * Turns a ball's contact with a gate into an event and shows the gate's operation on its panel.
 * Contacts arrive through a collision relay that Awake subscribes to; the handler filters them for
 * a living ball and raises OnThroughGate. The gate itself neither calculates the result nor
 * closes: a listener such as GateManager does the rest. Both Configure overloads should run before
 * Awake, which reads the relay and draws the view once.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine;
using Utilities;
using static Game.Constants;

namespace Game;

/// <summary>One gate of a pair: an operation and its operand, shown as a sign such as "+10" on a panel coloured for the operation.</summary>
public sealed class Gate : Behaviour
{
    public const string TAG_NAME = "GateBounds";

    private GatePresetScriptableObject? _gatePresetScriptableObject;
    private TextLabel? _numberView;
    private MeshRenderer? _innerGateMeshRenderer;
    private List<MeshRenderer> _sideGateMeshRenderers = new();
    private CollisionEventHandlersBroadcast? _collisionEventHandlersBroadcast;
    private CalculateType _calculateType = CalculateType.Add;
    private int _number = 1;

    /// <summary>Raised with the ball and this gate when the ball passes through.</summary>
    public event Action<Player, Gate>? OnThroughGate;

    public CalculateType CalculateType => _calculateType;
    public int Number => _number;

    internal void Configure(GatePresetScriptableObject presets, TextLabel? numberView, MeshRenderer? inner,
        List<MeshRenderer> sides, CollisionEventHandlersBroadcast relay)
    {
        _gatePresetScriptableObject = presets;
        _numberView = numberView;
        _innerGateMeshRenderer = inner;
        _sideGateMeshRenderers = sides;
        _collisionEventHandlersBroadcast = relay;
    }

    /// <summary>
    /// Changes only the stored values; once Awake has run, the panel and sign stay as they were
    /// until UpdateView is called.
    /// </summary>
    internal void Configure(CalculateType calculateType, int number)
    {
        _calculateType = calculateType;
        _number = number;
    }

    protected override void Awake()
    {
        if (_collisionEventHandlersBroadcast != null) _collisionEventHandlersBroadcast.OnTriggerEnterHandler += OnTriggerEnterHandler;
        GameObject.Tag = TAG_NAME;
        UpdateView();
    }

    protected override void OnDestroy()
    {
        if (_collisionEventHandlersBroadcast != null) _collisionEventHandlersBroadcast.OnTriggerEnterHandler -= OnTriggerEnterHandler;
    }

    /// <summary>The operation's sign: "+", "-", "x", "/" (empty for an unknown operation).</summary>
    public static string Sign(CalculateType calculateType) => calculateType switch
    {
        CalculateType.Add => "+",
        CalculateType.Subtract => "-",
        CalculateType.Multiply => "x",
        CalculateType.Divide => "/",
        _ => "",
    };

    public void UpdateView()
    {
        var preset = _gatePresetScriptableObject?.GetGatePreset(_calculateType);
        // With no preset asset, or none for this operation, the current materials stay and only
        // the text is updated.
        if (preset is not null)
        {
            if (_innerGateMeshRenderer != null) _innerGateMeshRenderer.SharedMaterial = preset.InnerMaterial;
            foreach (var side in _sideGateMeshRenderers) side.SharedMaterial = preset.SideMaterial;
        }
        // Sign and operand are joined as they are: Multiply with 3 reads "x3". The invariant
        // culture keeps the digits and minus sign independent of the device's language.
        if (_numberView != null) _numberView.Text = Sign(_calculateType) + _number.ToString(CultureInfo.InvariantCulture);
    }

    public static bool TryGetComponentByTag(GameObject obj, [NotNullWhen(true)] out Gate? gate) =>
        TagLookup.TryGetComponent(obj, TAG_NAME, 0, out gate);

    private void OnTriggerEnterHandler(Collider other, Collider self)
    {
        // The tag lookup drops contacts from anything but a player, and a dead ball no longer
        // triggers gates.
        if (Player.TryGetComponentByTag(other.GameObject, out var player) && !player.IsDead) OnThroughGate?.Invoke(player, this);
    }
}
