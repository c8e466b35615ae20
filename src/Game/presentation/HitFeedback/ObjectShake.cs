using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>
/// Jitters a target's local position and rotation around the pose it had when this was created, with an
/// intensity that falls linearly to nothing, one step per fixed step.
/// </summary>
public sealed class ObjectShake : Behaviour
{
    private Transform? _targetTransform;
    private float _shakeDecay = 0.003f;
    private float _shakeIntensity = 0.2f;
    private bool _isShaking;
    private Vector3 _originLocalPosition;
    private Quaternion _originLocalRotation = Quaternion.Identity;
    private float _tempShakeIntensity;

    internal void Configure(Transform targetTransform, float shakeIntensity, float shakeDecay)
    {
        _targetTransform = targetTransform;
        (_shakeIntensity, _shakeDecay) = (shakeIntensity, shakeDecay);
    }

    public bool IsShaking => _isShaking;
    public float CurrentIntensity => _tempShakeIntensity;
    public Vector3 OriginLocalPosition => _originLocalPosition;
    public Quaternion OriginLocalRotation => _originLocalRotation;

    protected override void Awake()
    {
        if (_targetTransform == null)
        {
            Log.Error($"[ObjectShake.Awake] no target transform - obj name: {Name}");
            return;
        }
        _originLocalPosition = _targetTransform.LocalPosition;
        _originLocalRotation = _targetTransform.LocalRotation;
    }

    protected override void FixedUpdate()
    {
        if (_tempShakeIntensity <= 0f || !_isShaking || _targetTransform == null)
        {
            _isShaking = false;
            return;
        }
        float i = _tempShakeIntensity;
        _targetTransform.LocalPosition = _originLocalPosition + GameRandom.InsideUnitSphere * i;
        float x = GameRandom.Range(-i, i) * 0.2f;
        float y = GameRandom.Range(-i, i) * 0.2f;
        float z = GameRandom.Range(-i, i) * 0.2f;
        float w = GameRandom.Range(-i, i) * 0.2f;
        var o = _originLocalRotation;
        _targetTransform.LocalRotation = new Quaternion(o.X + x, o.Y + y, o.Z + z, o.W + w);
        _tempShakeIntensity -= _shakeDecay;
    }

    /// <summary>Starts a shake at full intensity; a call during a running shake changes nothing.</summary>
    public void BeginShake()
    {
        if (_isShaking) return;
        _isShaking = true;
        _tempShakeIntensity = _shakeIntensity;
    }

    /// <summary>Ends the shake at once, leaving the target at its last jittered pose.</summary>
    public void StopShake()
    {
        _isShaking = false;
        _tempShakeIntensity = 0f;
    }
}
