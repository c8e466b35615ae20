namespace Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on the hierarchy below its object. A state is
/// named like its clip. Poses are evaluated once per frame in the world's animation pass (after Update
/// and the stepped sequences, before LateUpdate): the first evaluation after <see cref="Play"/> shows
/// the requested time exactly, later ones advance by the frame time × <see cref="Speed"/>.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    // Per clip, the transforms its curves drive; built on first play so evaluation never searches by name.
    [CloneIgnore] private Dictionary<AnimationClip, Transform?[]>? _bindings;
    // Position in the world's animator list; clones start unlisted (uninitialised fields are false).
    [CloneIgnore] internal bool InSystem;
    [CloneIgnore] internal int SystemIndex;
    private AnimationClip? _clip;
    private Transform?[]? _bound;
    private float _time;
    private bool _jumped;

    public AnimatorController? RuntimeAnimatorController { get; set; }

    /// <summary>Playback speed factor; 0 freezes the pose where the last <see cref="Play"/> put it.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Name of the playing state, or null before the first <see cref="Play"/>.</summary>
    public string? CurrentStateName => _clip?.Name;

    /// <summary>Playback time of the current state in clip lengths (grows past 1 as a looping state repeats).</summary>
    public float NormalizedTime => _clip is null || _clip.Length <= 0f ? 0f : _time / _clip.Length;

    /// <summary>
    /// Plays the state <paramref name="stateName"/> from <paramref name="normalizedTime"/> (in clip lengths).
    /// Negative infinity keeps the time when the state is already playing and starts at 0 otherwise.
    /// Only the base layer exists: layer -1 and 0 both mean it.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (layer > 0)
        {
            Log.Warning($"[Animator.Play] {Name} has no layer {layer}");
            return;
        }
        var clip = RuntimeAnimatorController?.FindClip(stateName);
        if (clip is null)
        {
            Log.Warning($"[Animator.Play] {Name} has no state named {stateName}");
            return;
        }
        if (float.IsNegativeInfinity(normalizedTime)) normalizedTime = ReferenceEquals(clip, _clip) ? NormalizedTime : 0f;
        if (_clip is not null && !ReferenceEquals(clip, _clip)) ExitState(_clip.Name);
        _clip = clip;
        _bound = BindingsOf(clip);
        _time = normalizedTime * clip.Length;
        _jumped = true;
    }

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The parameter's value, 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Poses the bones at the current time; the animation pass calls it once per frame.</summary>
    internal void Evaluate(float deltaTime)
    {
        if (_clip is null || _bound is null) return;
        if (_jumped) _jumped = false;
        else _time += deltaTime * Speed * StateSpeedMultiplier(_clip.Name);
        _clip.Sample(_bound, _time);
        RunIKPass();
    }

    private Transform?[] BindingsOf(AnimationClip clip)
    {
        _bindings ??= new Dictionary<AnimationClip, Transform?[]>();
        if (!_bindings.TryGetValue(clip, out var bound))
        {
            bound = clip.Bind(Transform);
            _bindings[clip] = bound;
        }
        return bound;
    }

    protected internal override void OnEnable() => GameObject.World!.Animation.Add(this);

    protected internal override void OnDisable() => GameObject.World!.Animation.Remove(this);
}
