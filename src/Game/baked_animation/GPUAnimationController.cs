using System.Numerics;
using Engine;

namespace GPUAnimationBaker;

/// <summary>
/// Plays baked animation on one character: puts the data's runtime material and level-0 mesh on the
/// renderer, tracks the playing table entry, hands the playback shader its numbers every frame, and
/// swaps meshes by distance to the main camera. The object needs a mesh renderer and a mesh filter.
/// </summary>
public sealed class GPUAnimationController : Behaviour
{
    // Looked up once: the values are set by id wherever they change.
    internal static readonly int BoneCountId = Shader.PropertyToID("_BoneCount");
    internal static readonly int AnimationSpeedId = Shader.PropertyToID("_AnimationSpeed");
    internal static readonly int TimeOffsetId = Shader.PropertyToID("_BakedAnimationTimeOffset");
    internal static readonly int FpsId = Shader.PropertyToID("_BakedAnimationFPS");
    internal static readonly int TotalDurationId = Shader.PropertyToID("_BakedAnimationTotalDuration");
    internal static readonly int TotalFramesId = Shader.PropertyToID("_BakedAnimationTotalFrames");
    internal static readonly int InitialFrameId = Shader.PropertyToID("_BakedCurrentAnimationInitialFrame");
    internal static readonly int FramesId = Shader.PropertyToID("_BakedCurrentAnimationFrames");
    internal static readonly int TextureWidthId = Shader.PropertyToID("_BakedTextureWidth");
    internal static readonly int TextureHeightId = Shader.PropertyToID("_BakedTextureHeight");
    internal static readonly int OneBoneId = Shader.PropertyToID("_BakedOneBone");
    internal static readonly int CustomColorId = Shader.PropertyToID("_CustomColor");

    internal bool _initializeOnAwake;
    internal Color _instanceBaseColor = new(1f, 1f, 1f, 1f);
    internal bool _enabledLOD = true;
    internal MeshRenderer? _meshRenderer;
    internal MeshFilter? _meshFilter;
    internal bool _enabledGPUInstancing = true;
    internal GPUAnimationDataScriptableObject? _gpuAnimationDataScriptableObject;
    internal int _currentGPUAnimationFrameIndex;
    private bool _isInitialized;
    private MaterialPropertyBlock? _materialPropertyBlock;
    private Material? _materialInstance;
    private GPUAnimationFrame? _currentGPUAnimationFrameInfo;
    private int _currentGPUAnimationInitialFrame;
    private float _animationSpeed = 1f;
    private float _animationOffset;
    private bool _isRuntime;
    // What the shader was last handed; the values change only with the clip, the speed, the offset or the data,
    // so a frame in which none of them changed writes nothing.
    [CloneIgnore] private GPUAnimationDataScriptableObject? _appliedData;
    [CloneIgnore] private GPUAnimationFrame? _appliedClip;
    [CloneIgnore] private float _appliedSpeed, _appliedOffset;
    [CloneIgnore] private int _appliedInitialFrame;
    [CloneIgnore] private Color _appliedColor;
    [CloneIgnore] private bool _running;
    // The last level-of-detail pick: the camera position, the figure's placement version, the list and the mesh.
    [CloneIgnore] private Vector3 _pickedEye;
    [CloneIgnore] private float _pickedReach2 = -1f;
    [CloneIgnore] private uint _pickedPlacement;
    [CloneIgnore] private List<GPUAnimationMeshLODSetting>? _pickedFrom;
    [CloneIgnore] private Mesh? _picked;

    public string[] AnimationNames => _gpuAnimationDataScriptableObject?.AnimationNames() ?? Array.Empty<string>();

    public bool IsInitialized => _isInitialized;
    public int CurrentAnimationIndex => _currentGPUAnimationFrameIndex;
    public int CurrentAnimationInitialFrame => _currentGPUAnimationInitialFrame;
    public GPUAnimationFrame? CurrentAnimation => _currentGPUAnimationFrameInfo;
    public float AnimationSpeed => _animationSpeed;
    public float AnimationOffset => _animationOffset;
    public bool EnabledLOD => _enabledLOD;
    public MeshRenderer? MeshRenderer => _meshRenderer;
    public GPUAnimationDataScriptableObject? Data => _gpuAnimationDataScriptableObject;

    /// <summary>The level-of-detail mesh shown now.</summary>
    public Mesh? CurrentMesh => _meshFilter?.SharedMesh;

    protected override void Awake()
    {
        if (_initializeOnAwake) Initialize();
    }

    /// <summary>For players built from code: stores the data and adds the renderer and filter when missing.</summary>
    public void Setup(GPUAnimationDataScriptableObject data)
    {
        _gpuAnimationDataScriptableObject = data;
        if (_meshRenderer == null) _meshRenderer = GameObject.AddComponent<MeshRenderer>();
        if (_meshFilter == null) _meshFilter = GameObject.AddComponent<MeshFilter>();
    }

    public void Initialize()
    {
        if (_isInitialized) return;
        var data = _gpuAnimationDataScriptableObject;
        if (data is null)
        {
            Log.Error("invalid data");
            return;
        }
        if (_meshRenderer == null) _meshRenderer = GetComponent<MeshRenderer>();
        if (_meshFilter == null) _meshFilter = GetComponent<MeshFilter>();
        _meshRenderer!.SharedMaterial = data.RuntimeMaterial;
        _meshFilter!.SharedMesh = data.GPUAnimationMeshLODSettings[0].LODMesh;
        // Shadows are small and soft: the figure casts them at its lowest level of detail, with the same skinning.
        _meshRenderer.ShadowMesh = data.GPUAnimationMeshLODSettings[^1].LODMesh;
        if (_enabledGPUInstancing) _materialPropertyBlock = new MaterialPropertyBlock();
        else _materialInstance = _meshRenderer.Material;
        _isRuntime = true;
        _isInitialized = true;
        if (data.GPUAnimationMeshLODSettings.Count <= 1) _enabledLOD = false;
        PlayAnimation(_currentGPUAnimationFrameIndex);
    }

    public void PlayAnimation(string name)
    {
        if (FindAnimation(_gpuAnimationDataScriptableObject?.GPUAnimationFrames, name, Name) is { } entry) Play(entry);
    }

    public void PlayAnimation(int index)
    {
        if (FindAnimation(_gpuAnimationDataScriptableObject?.GPUAnimationFrames, index, Name) is { } entry) Play(entry);
    }

    /// <summary>The first entry named <paramref name="name"/>; null, with an error line naming the player's object, when there is none.</summary>
    internal static GPUAnimationFrame? FindAnimation(List<GPUAnimationFrame>? table, string name, string objectName)
    {
        if (table is not null)
            foreach (var entry in table)
                if (entry is not null && entry.AnimationName == name) return entry;
        Log.Error($"[GPUAnimationController] animation is not found - obj name: {objectName}, animation name: {name}");
        return null;
    }

    /// <summary>The entry at <paramref name="index"/>; null, with an error line naming the player's object, when it is empty.</summary>
    internal static GPUAnimationFrame? FindAnimation(List<GPUAnimationFrame>? table, int index, string objectName)
    {
        // An index outside the table is reported like an empty entry rather than thrown.
        var entry = table is not null && index >= 0 && index < table.Count ? table[index] : null;
        if (entry is null) Log.Error($"[GPUAnimationController] animation is not found - obj name: {objectName}, animation name: {index}");
        return entry;
    }

    private void Play(GPUAnimationFrame entry)
    {
        var table = _gpuAnimationDataScriptableObject!.GPUAnimationFrames;
        _currentGPUAnimationFrameIndex = IndexOf(table, entry);
        _currentGPUAnimationFrameInfo = entry;
        _currentGPUAnimationInitialFrame = GPUAnimationFrame.InitialFrame(table, _currentGPUAnimationFrameIndex);
    }

    /// <summary>Position of the entry itself (by identity, not by name); -1 when it is not in the table.</summary>
    internal static int IndexOf(List<GPUAnimationFrame> table, GPUAnimationFrame entry)
    {
        for (int i = 0; i < table.Count; i++)
            if (ReferenceEquals(table[i], entry)) return i;
        return -1;
    }

    public void SetAnimationSpeed(float speed) => _animationSpeed = speed;

    public void SetAnimationOffset(float offset) => _animationOffset = offset;

    public void UpdateMaterialFloat(string key, float value)
    {
        ReadPropertyBlock();
        SetFloat(key, value);
        WritePropertyBlock();
    }

    public void UpdateMaterialVector(string key, Vector4 value)
    {
        ReadPropertyBlock();
        SetVector(key, value);
        WritePropertyBlock();
    }

    // With instancing the values go into the renderer's property block, read before and written back
    // after; without, into the renderer's own material.
    private void ReadPropertyBlock()
    {
        if (_enabledGPUInstancing) _meshRenderer!.GetPropertyBlock(_materialPropertyBlock!);
    }

    private void WritePropertyBlock()
    {
        if (_enabledGPUInstancing) _meshRenderer!.SetPropertyBlock(_materialPropertyBlock!);
    }

    private void SetFloat(string key, float value) => SetFloat(Shader.PropertyToID(key), value);

    private void SetVector(string key, Vector4 value) => SetVector(Shader.PropertyToID(key), value);

    private void SetFloat(int id, float value)
    {
        if (_enabledGPUInstancing) _materialPropertyBlock!.SetFloat(id, value);
        else _materialInstance!.SetFloat(id, value);
    }

    private void SetVector(int id, Vector4 value)
    {
        if (_enabledGPUInstancing) _materialPropertyBlock!.SetVector(id, value);
        else _materialInstance!.SetVector(id, value);
    }

    protected override void Update() => Advance(_enabledLOD ? Camera.Main : null);

    // Whether the world has this player running (active and enabled): a crowd playing it asks, as the walk would.
    protected override void OnEnable() => _running = true;

    protected override void OnDisable() => _running = false;

    /// <summary>
    /// True while a crowd plays this figure with its other standing members (<see cref="Advance"/>, once per
    /// frame, in the crowd's own Update): the figure leaves the update walk until then.
    /// </summary>
    internal bool PlayedByCrowd
    {
        get => Asleep;
        set => Asleep = value;
    }

    /// <summary>A frame of playback: the shader's numbers, and the level of detail for the distance to <paramref name="camera"/>.</summary>
    internal void Advance(Camera? camera)
    {
        var data = _gpuAnimationDataScriptableObject;
        if (!_running || !_isRuntime || data is null) return;
        UpdateMaterial(data);
        UpdateLOD(data, camera);
    }

    /// <summary>
    /// Hands the shader its numbers when any of them changed since they were last handed over (the shader
    /// takes the running time itself, so a playing clip needs no per-frame values).
    /// </summary>
    private void UpdateMaterial(GPUAnimationDataScriptableObject data)
    {
        if (ReferenceEquals(data, _appliedData) && ReferenceEquals(_currentGPUAnimationFrameInfo, _appliedClip) &&
            _animationSpeed == _appliedSpeed && _animationOffset == _appliedOffset &&
            _currentGPUAnimationInitialFrame == _appliedInitialFrame && _instanceBaseColor == _appliedColor)
            return;
        _appliedData = data;
        _appliedClip = _currentGPUAnimationFrameInfo;
        _appliedSpeed = _animationSpeed;
        _appliedOffset = _animationOffset;
        _appliedInitialFrame = _currentGPUAnimationInitialFrame;
        _appliedColor = _instanceBaseColor;
        ReadPropertyBlock();
        SetFloat(BoneCountId, data.BoneCount);
        SetFloat(AnimationSpeedId, _animationSpeed);
        SetFloat(TimeOffsetId, _animationOffset);
        SetFloat(FpsId, data.FPS);
        SetFloat(TotalDurationId, data.TotalDuration);
        SetFloat(TotalFramesId, data.TotalFrames);
        SetFloat(InitialFrameId, _currentGPUAnimationInitialFrame);
        SetFloat(FramesId, _currentGPUAnimationFrameInfo?.Frames ?? 0);
        SetFloat(TextureWidthId, data.TextureWidth);
        SetFloat(TextureHeightId, data.TextureHeight);
        SetVector(CustomColorId, _instanceBaseColor.ToVector4());
        WritePropertyBlock();
    }

    private void UpdateLOD(GPUAnimationDataScriptableObject data, Camera? camera)
    {
        if (!_enabledLOD || camera is null) return;
        var eye = camera.Transform.Position;
        var lods = data.GPUAnimationMeshLODSettings;
        var t = Transform;
        // Nearer to where the level was picked than to any threshold, and still standing there with that mesh:
        // every comparison below would come out as it did.
        if (ReferenceEquals(lods, _pickedFrom) && t.PlacementVersion == _pickedPlacement && ReferenceEquals(_meshFilter!.SharedMesh, _picked) &&
            Vector3.DistanceSquared(eye, _pickedEye) < _pickedReach2)
            return;
        float d2 = Vector3.DistanceSquared(eye, t.Position);
        var chosen = lods[0].LODMesh;
        for (int i = 1; i < lods.Count; i++)
        {
            float threshold = lods[i].ThresholdDistance;
            if (d2 > threshold * threshold) chosen = lods[i].LODMesh;
            else break;
        }
        if (!ReferenceEquals(_meshFilter!.SharedMesh, chosen)) _meshFilter.SharedMesh = chosen;
        Picked(lods, eye, t, MathF.Sqrt(d2), chosen);
    }

    /// <summary>
    /// Remembers the pick and how far the camera may move before its distance could reach a threshold: the
    /// nearest threshold's distance less a margin far above the rounding of the comparisons.
    /// </summary>
    private void Picked(List<GPUAnimationMeshLODSetting> lods, Vector3 eye, Transform t, float distance, Mesh? chosen)
    {
        float reach = float.MaxValue;
        for (int i = 1; i < lods.Count; i++) reach = MathF.Min(reach, MathF.Abs(distance - lods[i].ThresholdDistance));
        reach -= 1e-3f * (1f + distance);
        _pickedReach2 = reach > 0f ? reach * reach : -1f;
        _pickedEye = eye;
        _pickedPlacement = t.PlacementVersion;
        _pickedFrom = lods;
        _picked = chosen;
    }
}
