using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>
/// A sea surface that keeps its x and y and follows a target along z, and cross-fades its base colour
/// through its renderer's property block ("_BeforeBaseColor" to "_BaseColor" by "_TransitionRate"), so
/// colour changes never copy the material. On a template (content being authored) a colour change only
/// sets the two colours.
/// </summary>
public sealed class PolygonSeaController : Behaviour
{
    public const string TransitionRateProperty = "_TransitionRate";
    public const string BeforeBaseColorProperty = "_BeforeBaseColor";
    public const string BaseColorProperty = "_BaseColor";

    private MeshRenderer? _seaRenderer;
    private Transform? _offsetTarget;
    private float _transitionDuration;
    private float _transitionRate;
    private Vector3 _initialPosition;
    private Vector3 _initialOffset;
    private Color _beforeBaseColor;
    private Color _currentBaseColor;
    private MaterialPropertyBlock? _materialPropertyBlock;
    // Made by the first colour change of a running sea; a copied timer would call back into the original.
    [CloneIgnore] private Timer? _transitionTimer;

    /// <summary>Without an offset target the sea stays where it was placed.</summary>
    internal void Configure(MeshRenderer seaRenderer, Transform? offsetTarget, float transitionDuration)
    {
        _seaRenderer = seaRenderer;
        _offsetTarget = offsetTarget;
        _transitionDuration = transitionDuration;
    }

    /// <summary>The object the sea keeps pace with; the rig hands it each new ball during play.</summary>
    internal Transform? OffsetTarget { get => _offsetTarget; set => _offsetTarget = value; }

    /// <summary>Cross-fade progress shown on the sea: 0 the previous colour, 1 the current one. Setting it pushes it at once.</summary>
    public float TransitionRate
    {
        get => _transitionRate;
        internal set
        {
            _transitionRate = MathEx.Clamp01(value);
            UpdateTransitionRate();
        }
    }

    public Color BeforeBaseColor => _beforeBaseColor;
    public Color CurrentBaseColor => _currentBaseColor;

    protected override void Awake()
    {
        _initialPosition = Transform.Position;
        if (_offsetTarget == null)
        {
            Log.Error($"[PolygonSeaController.Awake] no offset target - obj name: {Name}");
            return;
        }
        _initialOffset = Transform.Position - _offsetTarget.Position;
    }

    protected override void FixedUpdate()
    {
        if (_offsetTarget != null)
            Transform.Position = new Vector3(_initialPosition.X, _initialPosition.Y, _offsetTarget.Position.Z + _initialOffset.Z);
        _transitionTimer?.ManualFixedUpdate();
    }

    public void SetBaseColor(Color color)
    {
        _beforeBaseColor = _currentBaseColor;
        _currentBaseColor = color;
        if (!FetchBlock(out var block)) return;
        block.SetColor(BeforeBaseColorProperty, _beforeBaseColor);
        block.SetColor(BaseColorProperty, _currentBaseColor);
        _seaRenderer!.SetPropertyBlock(block);

        if (GameObject.IsTemplate) return;
        if (_transitionTimer != null)
        {
            _transitionRate = 0f;
            UpdateTransitionRate();
            _transitionTimer.Start(float.NegativeInfinity);
            return;
        }
        _transitionTimer = new Timer(_transitionDuration);
        _transitionTimer.OnUpdate += rate =>
        {
            _transitionRate = rate;
            UpdateTransitionRate();
        };
        _transitionTimer.OnCompleted += () =>
        {
            _transitionRate = 1f;
            UpdateTransitionRate();
        };
        // The first colour shows at once; fades start with the second.
        _transitionRate = 1f;
        UpdateTransitionRate();
    }

    public void UpdateTransitionRate()
    {
        if (!FetchBlock(out var block)) return;
        block.SetFloat(TransitionRateProperty, _transitionRate);
        _seaRenderer!.SetPropertyBlock(block);
    }

    /// <summary>The renderer's current overrides in the reused block; false (with an error line) without a renderer.</summary>
    private bool FetchBlock(out MaterialPropertyBlock block)
    {
        block = _materialPropertyBlock ??= new MaterialPropertyBlock();
        if (_seaRenderer == null)
        {
            Log.Error($"[PolygonSeaController] no sea renderer - obj name: {Name}");
            return false;
        }
        _seaRenderer.GetPropertyBlock(block);
        return true;
    }
}
