using System.Collections;
using Engine;

namespace GPUAnimationBaker;

/// <summary>
/// Samples every clip of the animator on its object, frame by frame, recording each bone's skinning
/// matrix after each frame. <see cref="Generate"/> advances once per displayed frame: every pose request
/// waits a frame so the animation pass has posed the bones before they are read.
/// </summary>
public sealed class AnimatorBaker : Behaviour
{
    internal Shader? _runtimeShader;
    internal int _animationFps = 20;
    [Header("LOD Order")]
    internal List<Mesh> _bakeLODSkinnedMeshes = new();
    internal float _lodDistanceStep = 10f;
    internal bool _dryRun;

    private Animator? _animator;
    private AnimationClip[] _animationClips = Array.Empty<AnimationClip>();
    private AnimationClip? _currentAnimationClip;
    private int _totalFrames;
    private float _totalDuration;
    private int _currentClipFrames;
    private int _frameCounter;
    private VertexAttributesBaker? _vertexAttributesBaker;

    public int AnimationFps => _animationFps;
    public int TotalFrames => _totalFrames;
    public float TotalDuration => _totalDuration;
    public bool DryRun => _dryRun;

    /// <summary>The recordings of the last <see cref="Generate"/> run (null before one started).</summary>
    public VertexAttributesBaker? VertexAttributesBaker => _vertexAttributesBaker;

    public IEnumerator Generate()
    {
        Log.Info("===== AnimatorBaker Begin Generate ... =====");
        _animator = GetComponent<Animator>();
        _animationClips = _animator?.RuntimeAnimatorController?.AnimationClips ?? Array.Empty<AnimationClip>();
        var skinnedMeshRenderer = GetComponentInChildren<SkinnedMeshRenderer>();
        if (_animator == null || skinnedMeshRenderer is null)
        {
            Log.Error($"[AnimatorBaker] {Name} needs an animator and a skinned mesh renderer below it");
            yield break;
        }
        _animator.Speed = 0f;
        _totalFrames = 0;
        _totalDuration = 0f;
        _vertexAttributesBaker = new VertexAttributesBaker(skinnedMeshRenderer, _bakeLODSkinnedMeshes, _lodDistanceStep);

        foreach (var clip in _animationClips)
        {
            _currentAnimationClip = clip;
            _currentClipFrames = FrameCount(clip.Length, _animationFps);
            _totalFrames += _currentClipFrames;
            _totalDuration += clip.Length;
            Log.Info($"[AnimatorBaker] Generate - animationClip - name: {clip.Name}, duration: {clip.Length}, frames: {_currentClipFrames}");
            _vertexAttributesBaker.MemoryAnimationFrame(clip.Name, _currentClipFrames);
            _animator.Play(clip.Name);
            yield return null;
            for (_frameCounter = 0; _frameCounter < _currentClipFrames; _frameCounter++)
            {
                _animator.Play(clip.Name, 0, (float)_frameCounter / _currentClipFrames);
                yield return null;
                _vertexAttributesBaker.MemoryAllBoneAttributes();
            }
        }
        Log.Info("===== AnimatorBaker End Generate !! =====");
    }

    /// <summary>
    /// The finishing steps after <see cref="Generate"/>: the bones texture from the recorded rows, the runtime
    /// meshes of <c>_bakeLODSkinnedMeshes</c> (level i used beyond i × <c>_lodDistanceStep</c>), the runtime
    /// material from <c>_runtimeShader</c> with the texture bound, all in a new data asset. Null (with an
    /// error line) when no run has recorded anything or the shader is missing.
    /// </summary>
    public GPUAnimationDataScriptableObject? CreateDataAsset(string name)
    {
        var recorded = _vertexAttributesBaker;
        if (recorded is null || _runtimeShader is null)
        {
            Log.Error($"[AnimatorBaker] {Name}: nothing to write (run Generate first, with a runtime shader)");
            return null;
        }
        var skinned = recorded.SkinnedMeshRenderer;
        var texture = recorded.CreateBakedBonesMap(name);
        recorded.Dispose();
        int width = texture.Width, height = texture.Height;
        var material = BakedAnimationFile.CreateRuntimeMaterial(name, _runtimeShader, texture);
        var asset = GPUAnimationDataScriptableObject.Create(_animationFps, _totalDuration, _totalFrames, width, height,
            skinned.Bones.Length, recorded.GPUAnimationFrames, recorded.CreateLODSettings(), material, texture,
            VertexAttributesBaker.GetBoneOffsetMatrices(skinned).ToList());
        asset.Name = name;
        return asset;
    }

    /// <summary>Creates the data asset and writes it to <paramref name="path"/>, unless this is a dry run; false when nothing could be made.</summary>
    public bool WriteDataAsset(string path)
    {
        var asset = CreateDataAsset(Path.GetFileNameWithoutExtension(path));
        if (asset is null) return false;
        if (_dryRun)
        {
            Log.Info($"[AnimatorBaker] dry run: {path} not written");
            return true;
        }
        BakedAnimationFile.Write(asset, path);
        Log.Info($"[AnimatorBaker] wrote {path}: {asset.GPUAnimationFrames.Count} animations, {asset.TotalFrames} frames, " +
                 $"{asset.BoneCount} bones, texture {asset.TextureWidth}x{asset.TextureHeight}");
        return true;
    }

    /// <summary>Whole frames of a clip: the integer part of length ÷ (1 ÷ fps), in single precision.</summary>
    public static int FrameCount(float length, int fps)
    {
        float period = 1f / fps;
        float frames = length / period;
        return (int)frames;
    }
}
