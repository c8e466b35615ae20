/*
 * Swaps the texture on a head's face material as the head is hurt, recovers or breaks. Each change
 * goes through ChangeFacialExpressionTexture, which looks up the entry given to Configure. Update
 * polls two things in order: a broken head, which forces the dead face, then the timer that brings
 * the default face back. Showing the damaged face does not start that timer, so a caller wanting a
 * temporary expression must also call StartChangeDefaultFacialExpressionTimer.
 */
using Engine;
using Utilities;

namespace MeshVoxelization;

/// <summary>
/// Shows a facial expression on a head block's face: the default one, a temporary one that returns to
/// the default after a while, and the dead one from the moment the head block is broken.
/// </summary>
public class FacialExpressionController : Behaviour
{
    public enum FacialExpressionTypes
    {
        Default = 0,
        Damaged = 1,
        Dead = 2,
    }

    public class FacialExpressionInfo
    {
        public FacialExpressionTypes FacialExpressionType;
        public Texture2D? FacialExpressionTexture;
    }

    /// <summary>The face material's texture that shows the expression.</summary>
    public const string FaceTextureProperty = "_MainTex";

    /// <summary>
    /// May be null; the dead face then appears only when a caller asks for it.
    /// </summary>
    private DestructibleVoxelProxyBlockHead? _destructibleVoxelProxyBlockHead;
    private MeshRenderer? _faceMeshRenderer;
    private List<FacialExpressionInfo> _facialExpressionInfos = new();
    private float _autoChangeDefaultFacialExpressionDuration = 1f;
    /// <summary>
    /// Made on the first successful change and reused afterwards, so this face's texture changes do
    /// not reach other renderers using the same source material.
    /// </summary>
    private Material? _facialExpressionMaterialInstance;
    private Timer? _autoChangeDefaultFacialExpressionTimer;
    /// <summary>
    /// Follows the face only after a texture has been set, so a request that finds no entry leaves
    /// it as it was.
    /// </summary>
    private FacialExpressionTypes _currentFacialType;

    public FacialExpressionTypes CurrentFacialType => _currentFacialType;

    /// <summary>Seconds after which a temporary expression returns to the default (0.01 to 10).</summary>
    public float AutoChangeDefaultFacialExpressionDuration
    {
        get => _autoChangeDefaultFacialExpressionDuration;
        // Out-of-range values are pulled in rather than refused: 0 becomes 0.01 and 30 becomes 10.
        // A timer already running keeps the duration it was created with.
        set => _autoChangeDefaultFacialExpressionDuration = MathEx.Clamp(value, 0.01f, 10f);
    }

    internal void Configure(DestructibleVoxelProxyBlockHead? head, MeshRenderer faceMeshRenderer, List<FacialExpressionInfo> infos)
    {
        _destructibleVoxelProxyBlockHead = head;
        _faceMeshRenderer = faceMeshRenderer;
        _facialExpressionInfos = infos;
    }

    protected override void Start() => ChangeFacialExpressionTexture(FacialExpressionTypes.Default);

    protected override void Update()
    {
        if (_destructibleVoxelProxyBlockHead is not null && _destructibleVoxelProxyBlockHead.IsBroken)
        {
            // Set again on every update while the head is broken, so it overrides other
            // expressions, and the return keeps a pending timer from restoring the default.
            ChangeFacialExpressionTexture(FacialExpressionTypes.Dead);
            return;
        }
        if (_autoChangeDefaultFacialExpressionTimer is null) return;
        _autoChangeDefaultFacialExpressionTimer.ManualUpdate();
        if (_autoChangeDefaultFacialExpressionTimer.IsCompleted) OnCompletedChangeDefaultFacialExpressionTimer();
    }

    public void ChangeDefaultFacialExpression() => ChangeFacialExpressionTexture(FacialExpressionTypes.Default);

    public void ChangeDamagedFacialExpression() => ChangeFacialExpressionTexture(FacialExpressionTypes.Damaged);

    public void ChangeDeadFacialExpression() => ChangeFacialExpressionTexture(FacialExpressionTypes.Dead);

    /// <summary>Shows the texture of the entry for <paramref name="facialExpressionType"/> on the face's own material copy.</summary>
    public void ChangeFacialExpressionTexture(FacialExpressionTypes facialExpressionType)
    {
        FacialExpressionInfo? info = null;
        foreach (var entry in _facialExpressionInfos)
        {
            // The first entry of a type wins; later duplicates are ignored.
            if (entry.FacialExpressionType != facialExpressionType) continue;
            info = entry;
            break;
        }
        if (info is null || _faceMeshRenderer is null) return;
        if (_facialExpressionMaterialInstance is null)
        {
            if (_faceMeshRenderer.SharedMaterial is null) return;
            _facialExpressionMaterialInstance = new Material(_faceMeshRenderer.SharedMaterial);
            _faceMeshRenderer.SharedMaterial = _facialExpressionMaterialInstance;
        }
        _facialExpressionMaterialInstance.SetTexture(FaceTextureProperty, info.FacialExpressionTexture);
        _currentFacialType = facialExpressionType;
    }

    public void StartChangeDefaultFacialExpressionTimer()
    {
        // Dropping the running timer first makes a repeated call count the full duration again
        // from the latest one.
        StopChangeDefaultFacialExpressionTimer();
        _autoChangeDefaultFacialExpressionTimer = new Timer(_autoChangeDefaultFacialExpressionDuration);
        _autoChangeDefaultFacialExpressionTimer.Start(Time.FixedTime);
    }

    public void StopChangeDefaultFacialExpressionTimer()
    {
        _autoChangeDefaultFacialExpressionTimer?.Stop();
        _autoChangeDefaultFacialExpressionTimer = null;
    }

    public void OnCompletedChangeDefaultFacialExpressionTimer()
    {
        // Clearing the timer first stops the next Update from completing it a second time.
        StopChangeDefaultFacialExpressionTimer();
        ChangeFacialExpressionTexture(FacialExpressionTypes.Default);
    }
}
