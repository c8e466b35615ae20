/*
 * Keeps a list of world matrices, one per copy, and hands it to the instanced draw call each
 * frame. Awake picks the first clip and fills the list; PlayAnimation and the setters only store
 * values, which FixedUpdate writes into the property block and Update passes along with the draw.
 * Data, mesh, material and copy count should be in place before Awake, as the list is filled
 * nowhere else.
 */
using System.Numerics;
using Engine;

namespace GPUAnimationBaker;

/// <summary>
/// Draws many copies of one baked-animation mesh with a single instanced call per frame, without a scene
/// object per copy: the copies are scattered once, within 5 units of the world origin, and all play the
/// same animation through one shared property block. The mesh renderer on the object only holds that block.
/// </summary>
public sealed class GPUAnimationControllerMeshInstanced : Behaviour
{
    internal GPUAnimationDataScriptableObject? _gpuAnimationDataScriptableObject;
    internal int _currentGPUAnimationFrameIndex;
    internal Mesh? _instancedMesh;
    internal Material? _instancedMaterial;
    /// <summary>
    /// Read only in Awake; changing it later neither adds nor removes copies.
    /// </summary>
    internal int _instancedNum = 20;
    private MeshRenderer? _meshRenderer;
    private MeshFilter? _meshFilter;
    private MaterialPropertyBlock? _materialPropertyBlock;
    private GPUAnimationFrame? _currentGPUAnimationFrameInfo;
    private int _currentGPUAnimationInitialFrame;
    private float _animationSpeed = 1f;
    private float _animationOffset;
    private readonly List<Matrix4x4> _batches = new();
    private bool _isRuntime = true;
    // The draw call takes an array; it is kept and refilled so frames allocate nothing.
    [CloneIgnore] private Matrix4x4[]? _drawMatrices;

    public string[] AnimationNames => _gpuAnimationDataScriptableObject?.AnimationNames() ?? Array.Empty<string>();
    public IReadOnlyList<Matrix4x4> Batches => _batches;
    public int CurrentAnimationIndex => _currentGPUAnimationFrameIndex;
    public int CurrentAnimationInitialFrame => _currentGPUAnimationInitialFrame;
    public GPUAnimationFrame? CurrentAnimation => _currentGPUAnimationFrameInfo;
    public MaterialPropertyBlock? PropertyBlock => _materialPropertyBlock;

    protected override void Awake()
    {
        _meshRenderer = GetComponent<MeshRenderer>();
        _meshFilter = GetComponent<MeshFilter>();
        _materialPropertyBlock = new MaterialPropertyBlock();
        // Without data no copies are scattered, and a later SetAnimationData does not make up for
        // it.
        if (_gpuAnimationDataScriptableObject is null) return;
        PlayAnimation(_currentGPUAnimationFrameIndex);
        for (int i = 0; i < _instancedNum; i++)
        {
            var p = GameRandom.InsideUnitSphere;
            float ax = GameRandom.Range(-180f, 180f);
            float ay = GameRandom.Range(-180f, 180f);
            float az = GameRandom.Range(-180f, 180f);
            // With row vectors the left matrix applies first: the copy turns about its own origin
            // and is then moved. The other order would swing the offset around the world origin as
            // well. The point has a length of at most 1, so (0.6, 0, 0.8) puts the copy at (3, 0,
            // 4), 5 units out. The object's own transform plays no part.
            _batches.Add(Matrix4x4.CreateFromQuaternion(MathEx.Euler(ax, ay, az)) * Matrix4x4.CreateTranslation(5f * p));
        }
    }

    public void PlayAnimation(string name)
    {
        // An unknown name logs an error and leaves the current clip playing.
        if (GPUAnimationController.FindAnimation(_gpuAnimationDataScriptableObject?.GPUAnimationFrames, name, Name) is { } entry) Play(entry);
    }

    public void PlayAnimation(int index)
    {
        if (GPUAnimationController.FindAnimation(_gpuAnimationDataScriptableObject?.GPUAnimationFrames, index, Name) is { } entry) Play(entry);
    }

    private void Play(GPUAnimationFrame entry)
    {
        var table = _gpuAnimationDataScriptableObject!.GPUAnimationFrames;
        // The entry was just taken from this same table, so the search by identity finds it, even
        // where two entries share a name. The initial frame below depends on this index.
        _currentGPUAnimationFrameIndex = GPUAnimationController.IndexOf(table, entry);
        _currentGPUAnimationFrameInfo = entry;
        _currentGPUAnimationInitialFrame = GPUAnimationFrame.InitialFrame(table, _currentGPUAnimationFrameIndex);
    }

    /// <summary>
    /// Takes effect at the next FixedUpdate that writes the block, as does the offset.
    /// </summary>
    public void SetAnimationSpeed(float speed) => _animationSpeed = speed;

    public void SetAnimationOffset(float offset) => _animationOffset = offset;

    /// <summary>
    /// False stops only the block updates in FixedUpdate; Update does not check the flag and keeps
    /// drawing with the values written last.
    /// </summary>
    public void SetIsRuntime(bool flag) => _isRuntime = flag;

    /// <summary>Replaces the data; the playing entry and its initial frame stay until the next <see cref="PlayAnimation(string)"/>.</summary>
    public void SetAnimationData(GPUAnimationDataScriptableObject data) => _gpuAnimationDataScriptableObject = data;

    protected override void FixedUpdate()
    {
        var data = _gpuAnimationDataScriptableObject;
        if (!_isRuntime || data is null || _meshRenderer is null) return;
        var block = _materialPropertyBlock!;
        // Reads the renderer's block before changing it, so that other values set on the renderer
        // are kept when it is written back. The bone count is not among the values below and has
        // to come from the material.
        _meshRenderer.GetPropertyBlock(block);
        block.SetFloat(GPUAnimationController.AnimationSpeedId, _animationSpeed);
        block.SetFloat(GPUAnimationController.TimeOffsetId, _animationOffset);
        block.SetFloat(GPUAnimationController.FpsId, data.FPS);
        block.SetFloat(GPUAnimationController.TotalDurationId, data.TotalDuration);
        block.SetFloat(GPUAnimationController.TotalFramesId, data.TotalFrames);
        block.SetFloat(GPUAnimationController.InitialFrameId, _currentGPUAnimationInitialFrame);
        // Before any clip has been found the entry is null, and the shader gets 0 frames.
        block.SetFloat(GPUAnimationController.FramesId, _currentGPUAnimationFrameInfo?.Frames ?? 0);
        block.SetFloat(GPUAnimationController.TextureWidthId, data.TextureWidth);
        block.SetFloat(GPUAnimationController.TextureHeightId, data.TextureHeight);
        _meshRenderer.SetPropertyBlock(block);
    }

    protected override void Update()
    {
        if (_instancedMesh is null || _instancedMaterial is null) return;
        // The whole array is drawn, so its length has to equal the number of copies. The list no
        // longer grows after Awake, so the array is allocated on the first draw and then reused.
        if (_drawMatrices is null || _drawMatrices.Length != _batches.Count) _drawMatrices = new Matrix4x4[_batches.Count];
        _batches.CopyTo(_drawMatrices);
        // The block is the same object that FixedUpdate fills, so all copies share its clip, speed
        // and offset and differ only in their matrices.
        Graphics.DrawMeshInstanced(_instancedMesh, 0, _instancedMaterial, _drawMatrices, _drawMatrices.Length,
            _materialPropertyBlock, ShadowCastingMode.Off, false);
    }
}
