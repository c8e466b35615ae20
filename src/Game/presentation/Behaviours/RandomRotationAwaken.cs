using Engine;

namespace Utilities;

/// <summary>
/// When created, gives the target a random world rotation, axis by axis within a range; a constrained
/// axis keeps this object's own angle instead.
/// </summary>
public sealed class RandomRotationAwaken : Behaviour
{
    private Transform? _targetTransform;
    private float _rangeMinXDegree;
    private float _rangeMaxXDegree;
    private float _rangeMinYDegree;
    private float _rangeMaxYDegree;
    private float _rangeMinZDegree;
    private float _rangeMaxZDegree;
    private bool _constraintX;
    private bool _constraintY;
    private bool _constraintZ;

    internal void Configure(Transform targetTransform, in RandomRotationAwakenSettings settings)
    {
        _targetTransform = targetTransform;
        (_rangeMinXDegree, _rangeMaxXDegree) = (settings.MinX, settings.MaxX);
        (_rangeMinYDegree, _rangeMaxYDegree) = (settings.MinY, settings.MaxY);
        (_rangeMinZDegree, _rangeMaxZDegree) = (settings.MinZ, settings.MaxZ);
        (_constraintX, _constraintY, _constraintZ) = (settings.ConstraintX, settings.ConstraintY, settings.ConstraintZ);
    }

    protected override void Awake()
    {
        if (_targetTransform == null)
        {
            Log.Error($"[RandomRotationAwaken.Awake] no target transform - obj name: {Name}");
            return;
        }
        var own = Transform.EulerAngles;
        // Drawn in the order x, y, z so a seed gives the same rotation whichever axes are constrained.
        float x = _constraintX ? own.X : GameRandom.Range(_rangeMinXDegree, _rangeMaxXDegree);
        float y = _constraintY ? own.Y : GameRandom.Range(_rangeMinYDegree, _rangeMaxYDegree);
        float z = _constraintZ ? own.Z : GameRandom.Range(_rangeMinZDegree, _rangeMaxZDegree);
        _targetTransform.Rotation = MathEx.Euler(x, y, z);
    }
}
