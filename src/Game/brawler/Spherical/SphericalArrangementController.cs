using System.Numerics;
using Engine;
using Game;

namespace Utilities;

/// <summary>
/// Places a target on a sphere around the world origin by a polar angle (around the vertical axis) and an
/// elevation (up from the horizontal plane), facing outwards. The angles are not wrapped: updaters keep
/// adding to them and the trigonometry takes care of the turns.
/// </summary>
public sealed class SphericalArrangementController : Behaviour
{
    // The elevation step that gives the target its up direction: the way the elevation would carry it.
    private const float UpProbeDegrees = 0.01f;

    private Transform? _targetTransform;
    private float _polar = 0.01f;
    private float _elevation = 0.01f;
    private float _radius = 1f;
    private bool _enabledAutoUpdateTransform = true;
    private List<SphericalArrangementBehaviours> _sphericalArrangementBehaviours = new();

    public float Polar => _polar;
    public float Elevation => _elevation;
    public float Radius => _radius;

    /// <summary>Template set-up.</summary>
    internal void Configure(Transform? targetTransform, float polar, float elevation, float radius,
        List<SphericalArrangementBehaviours> behaviours)
    {
        _targetTransform = targetTransform;
        _polar = polar;
        _elevation = elevation;
        _radius = radius;
        _sphericalArrangementBehaviours = behaviours;
    }

    public void AddPolar(float delta) => _polar += delta;

    public void SetPolar(float polar) => _polar = polar;

    public void AddElevation(float delta) => _elevation += delta;

    public void SetElevation(float elevation) => _elevation = elevation;

    public void EnabledAutoUpdateTransform(bool flag) => _enabledAutoUpdateTransform = flag;

    protected override void FixedUpdate()
    {
        ListUtilities.EachExec(_sphericalArrangementBehaviours, static b => b.ManualFixedUpdate());
        if (_enabledAutoUpdateTransform) UpdateTransform();
    }

    /// <summary>Redraws the behaviours' orbit lines and places the target, as after editing the settings.</summary>
    public void OnEdited()
    {
        ListUtilities.EachExec(_sphericalArrangementBehaviours, static b => b.UpdateOrbitLine());
        UpdateTransform();
    }

    public void UpdateTransform()
    {
        var p = SphericalToCartesian(_radius, _polar * MathEx.Deg2Rad, _elevation * MathEx.Deg2Rad);
        var q = SphericalToCartesian(_radius, _polar * MathEx.Deg2Rad, (_elevation + UpProbeDegrees) * MathEx.Deg2Rad);
        var up = MathEx.Normalized(q - p);
        if (_targetTransform is null) return;
        _targetTransform.Position = p;
        _targetTransform.Rotation = MathEx.LookRotation(p, up);
    }

    /// <summary>The point at <paramref name="radius"/> for angles in radians.</summary>
    public static Vector3 SphericalToCartesian(float radius, float polar, float elevation)
    {
        float a = MathF.Cos(elevation) * radius;
        return new Vector3(a * MathF.Cos(polar), MathF.Sin(elevation) * radius, a * MathF.Sin(polar));
    }

    /// <summary>
    /// Points of the orbit from (<paramref name="fromPolar"/>, <paramref name="fromElevation"/>) in steps of the
    /// two deltas (degrees). A sweep whose ends are equal with a positive delta is a full circle; one whose
    /// ends are equal with no positive delta stays put. At least one point, at most
    /// <paramref name="orbitLineMaxCount"/> (at least one). <paramref name="isFill"/> has no effect.
    /// </summary>
    public List<Vector3> GetOrbitPositions(float fromPolar, float toPolar, float deltaPolar, float fromElevation, float toElevation,
        float deltaElevation, int orbitLineMaxCount, bool isFill)
    {
        var positions = new List<Vector3>();
        bool polarCircle = fromPolar == toPolar && deltaPolar > 0f;
        bool elevationCircle = fromElevation == toElevation && deltaElevation > 0f;
        float polarSpan = polarCircle ? 360f : Modulo360(toPolar - fromPolar + 360f);
        float elevationSpan = elevationCircle ? 360f : Modulo360(toElevation - fromElevation + 360f);
        bool polarFrozen = fromPolar == toPolar && deltaPolar <= 0f;
        bool elevationFrozen = fromElevation == toElevation && deltaElevation <= 0f;
        int maxCount = Math.Max(orbitLineMaxCount, 1);

        float d = 0f, e = 0f;
        while (true)
        {
            positions.Add(SphericalToCartesian(_radius, (fromPolar + d) * MathEx.Deg2Rad, (fromElevation + e) * MathEx.Deg2Rad));
            if (positions.Count >= maxCount) return positions;
            bool polarDone = d >= polarSpan;
            bool elevationDone = e >= elevationSpan;
            if (polarCircle && !elevationCircle ? polarDone
                : elevationCircle && !polarCircle ? elevationDone
                : polarDone && elevationDone) return positions;
            if (!polarFrozen) d += deltaPolar;
            if (!elevationFrozen) e += deltaElevation;
        }
    }

    private static float Modulo360(float v)
    {
        v %= 360f;
        return v < 0f ? v + 360f : v;
    }
}
